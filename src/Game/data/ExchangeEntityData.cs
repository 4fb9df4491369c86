/*
 * Keeps the number of exchanges left and ties it to the progress record. Init adopts the record
 * saved under the key or enters this component's Data as a new one. Later reads and writes go
 * through Current to that same object, so a change needs no copying back. Without a key or
 * progress data, the count stays in Data and is not entered.
 */
using Thessarine.Engine;
using Thessarine.Utils;
using Thessarine.Economy;

namespace Thessarine.Data;

/// <summary>The persisted remaining exchange count of a resource changer.</summary>
public sealed class ExchangeEntityData : Component
{
    /// <summary>Supplies the hash.</summary>
    public EntityData? BaseEntityData;
    /// <summary>The starting remaining count.</summary>
    public ExchangeEntityDataType Data = new();
    private ExchangeEntityDataType? _currentData;

    public bool ExchangeAmountMoreZero => Current.RemainingCountForExchange > 0;

    public int RemainingCountForExchange
    {
        get => Current.RemainingCountForExchange;
        set => Current.RemainingCountForExchange = value;
    }

    private ExchangeEntityDataType Current => _currentData ?? Data;

    protected override void OnCreated() => Init();

    public void Init()
    {
        var key = RecordKeys.Of(BaseEntityData, this);
        var data = DataManager.PlayerData;
        if (key == null || data == null)
        {
            _currentData = Data;
            return;
        }
        if (GameUtils.InitEntityData(data.ExchangeEntityData, key, out var saved))
        {
            _currentData = saved;
            return;
        }
        _currentData = Data;
        _currentData.Hash = key;
        // The list and the lookup receive the same object, so a later change of the count shows in
        // both.
        data.ExchangeEntityDataList.Add(_currentData);
        data.ExchangeEntityData.Add(key, _currentData);
    }

    /// <summary>Adds <paramref name="change"/> (negative to use up); there is no floor.</summary>
    public void ChangeRemainingCountForExchange(int change) => Current.RemainingCountForExchange += change;
}
