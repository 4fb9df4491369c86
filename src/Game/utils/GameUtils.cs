using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Utils;

/// <summary>Game shortcuts that send common bus requests.</summary>
public static partial class GameUtils
{
    public static void CreateDiePoof(Vector3 position)
    {
        var m = Spare<CreateDiePoof_Message>.Take();
        m.Position = position;
        TOLVEK.Emit(m);
        Spare<CreateDiePoof_Message>.Put(m);
    }

    public static void CreateProjectile(Vector3 origin, IEntityMediator mediator, RangeWeaponType type, Vector3 direction)
    {
        var unit = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : direction;
        var m = Spare<CreateProjectile_Message>.Take();
        (m.Creator, m.Type, m.Origin, m.Direction) = (mediator, type, origin, unit);
        TOLVEK.Emit(m);
        m.Creator = null;
        Spare<CreateProjectile_Message>.Put(m);
    }

    /// <summary>Any actor on the collider's object or its ancestors.</summary>
    public static bool TryGetEntityMediator(Collider collider, out IEntityMediator? mediator)
    {
        mediator = collider.Object.FindInParents<IEntityMediator>();
        return mediator != null;
    }

    /// <summary>True when the committed balances hold at least 1 of some resource type.</summary>
    private static readonly ResourceManager.ResourceType[] s_resourceTypes = Enum.GetValues<ResourceManager.ResourceType>();

    public static bool PlayerHasSomeResource()
    {
        foreach (var type in s_resourceTypes)
            if (ResourceManager.GetResourceCountByType(type, false) >= 1) return true;
        return false;
    }

    /// <summary>How many flying views show a payment: the last designer entry whose threshold is below the
    /// payment wins; 1 when none is.</summary>
    public static int GetEmiisionCount(int spendResource)
    {
        var count = 1;
        var entries = DataManager.BaseDataSO?.ExchangeEmissionResourceList;
        if (entries == null) return count;
        foreach (var entry in entries)
            if (entry.NeedSpendResourceCount < spendResource) count = entry.EmissionCount;
        return count;
    }

    /// <summary>Shows or hides the ground interaction marker and the investment progress view, every custom id.</summary>
    public static void SetActiveInteractView(bool isActive)
    {
        TolvekWrapper.SetActive(TOLVEK.Entity.GOEntityGroundInteractView, isActive, -1);
        TolvekWrapper.SetActive(TOLVEK.Entity.UIEntityInvestProgresstion, isActive, -1);
    }
}
