using Thessarine.Framework;
using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Economy;

namespace Thessarine.Data;

/// <summary>Binds an object's persisted state to it by the object's designer-set hash.</summary>
public sealed class EntityData : Component
{
    public EntityDataType CurrentData = new();

    public event Action<UnlockBase.UnlockState>? OnChangeState;

    protected override void OnCreated() => Init();

    /// <summary>Adopts the saved record of the hash, or enters this one in the progress record;
    /// then raises the state once.</summary>
    public void Init()
    {
        if (string.IsNullOrEmpty(CurrentData.Hash))
        {
            LogSystem.Log("Entitty hash is empty - " + Object.Name, LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        }
        else
        {
            var data = DataManager.PlayerData;
            if (data != null)
            {
                if (data.EntityData.TryGetValue(CurrentData.Hash, out var saved))
                {
                    CurrentData = saved;
                }
                else
                {
                    data.EntityDataList.Add(CurrentData);
                    data.EntityData.Add(CurrentData.Hash, CurrentData);
                }
            }
        }
        ChangeState(CurrentData.State);
    }

    /// <summary>Sets the state and raises it, also when it does not change.</summary>
    public void ChangeState(UnlockBase.UnlockState newState)
    {
        CurrentData.State = newState;
        OnChangeState?.Invoke(newState);
    }
}
