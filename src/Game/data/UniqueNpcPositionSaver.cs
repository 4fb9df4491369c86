using System.Numerics;
using Thessarine.Engine;
using Thessarine.Utils;
using Thessarine.Economy;

namespace Thessarine.Data;

/// <summary>The mover of a character that follows the player.</summary>
public interface IUniqueNpcMover
{
    Transform Transform { get; }
    /// <summary>Places the character and makes the place its home.</summary>
    void InitPosition(Vector3 position);
    event Action<float>? OnMove;
}

/// <summary>Keeps the position of a character that follows the player in the progress record.</summary>
public sealed class UniqueNpcPositionSaver : Component
{
    /// <summary>Supplies the hash.</summary>
    [Designer] private EntityData? _data;
    [Designer] private Component? _uniqueNpc;
    private UniqueNpcPosition? _savedData;
    private IUniqueNpcMover? _mover;

    internal UniqueNpcPosition? SavedData => _savedData;

    public void Link(EntityData data, Component mover)
    {
        _data = data;
        _uniqueNpc = mover;
    }

    protected override void OnStart()
    {
        _mover = _uniqueNpc as IUniqueNpcMover;
        var key = RecordKeys.Of(_data, this);
        _savedData = Claim(DataManager.PlayerData, key, Transform.Position, out bool adopted);
        if (_mover == null) return;
        if (adopted) _mover.InitPosition(_savedData.Position);
        _mover.OnMove += Moved;
    }

    protected override void OnDestroyed()
    {
        if (_mover != null) _mover.OnMove -= Moved;
    }

    private void Moved(float _)
    {
        if (_savedData != null && _mover != null) _savedData.Position = _mover.Transform.Position;
    }

    /// <summary>The saved position record of the hash (adopted), or a new one at
    /// <paramref name="current"/> entered under the hash.</summary>
    internal static UniqueNpcPosition Claim(DataManager.PlayerPrefsDataObject? data, string? key, Vector3 current, out bool adopted)
    {
        adopted = false;
        if (data != null && key != null && GameUtils.InitEntityData(data.UniqueNpcPositions, key, out var saved))
        {
            adopted = true;
            return saved!;
        }
        var record = new UniqueNpcPosition { Hash = key ?? "", Position = current };
        if (data != null && key != null)
        {
            data.UniqueNpcPositionList.Add(record);
            data.UniqueNpcPositions.Add(key, record);
        }
        return record;
    }
}
