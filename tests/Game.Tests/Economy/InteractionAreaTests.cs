using System.Reflection;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Economy;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor gives every case its own
/// fixture and actor, and Dispose ends them.
/// </summary>
public class InteractionAreaTests : IDisposable
{
    private readonly FlightFixture _f = new();
    private readonly ResourceAgentTests.StandInActor _actor;

    public InteractionAreaTests()
    {
        _f.World.CreateObject("Relay").Add<CustomUpdate>();
        _actor = _f.World.CreateObject("Player").Add<ResourceAgentTests.StandInActor>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes a private field declared on the direct base class. Reflection does not return
    /// inherited private fields from the derived type, hence BaseType. A field that is renamed or
    /// moved to another level is not found, and the call throws.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().BaseType!.GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    /// <summary>
    /// The same for a private field declared on the target's own class.
    /// </summary>
    private static void SetOwn(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    [Theory]
    [InlineData(EquipmentType.Hand, true)]
    [InlineData(EquipmentType.Axe, false)]
    public void APickUpHandsItsAmountToAnActorItAcceptsOnce(EquipmentType mask, bool taken)
    {
        var o = _f.World.CreateObject("Crystal");
        o.Add<SphereCollider>().IsTrigger = true;
        var visible = _f.World.CreateObject("Model", o.Transform);
        var item = o.Add<ResourceItem>();
        item.Item = visible;
        Set(item, "_interactingMask", mask);
        SetOwn(item, "_resourceType", ResourceType.REDCRYSTAL);
        SetOwn(item, "_resourceCount", 3);
        _f.Host.Step();

        item.Interact(_actor);
        // The second call must add nothing: a taken item is spent even though the actor would
        // still be accepted.
        item.Interact(_actor);

        Assert.Equal(taken ? new[] { (ResourceType.REDCRYSTAL, 3) } : Array.Empty<(ResourceType, int)>(), _actor.Collected.Select(r => (r.Type, r.Count)));
        // Taking the item hides the model and switches off the collider; a refused item keeps
        // both.
        Assert.Equal(!taken, visible.ActiveSelf);
        Assert.Equal(!taken, o.Find<Collider>()!.Enabled);
    }

    [Fact]
    public void AConverterQueuesOnePaidConversionPerInteractionAndNeverBecomesBusy()
    {
        var data = DataManager.BaseDataSO!;
        data.ResourceChangeTime = 2f;
        data.ResourceExchangeData.ResourceExchanges[0] = new ResourceExchangeData.ResourceExchange
            { Id = 0, ValueType = ResourceType.WOOD, ValueCost = 5, TargetType = ResourceType.LUMBER, TargetCost = 1 };
        // The ledger adds amounts and does not set them, so the difference brings wood to exactly
        // 12.
        AddResourceByType(ResourceType.WOOD, 12 - GetResourceCountByType(ResourceType.WOOD, false), false);
        var proto = _f.World.CreatePrototype("Sawpit");
        var record = proto.Add<EntityData>();
        record.CurrentData.Hash = "sawpit";
        record.CurrentData.State = UnlockBase.UnlockState.Open;
        var exchange = proto.Add<ExchangeEntityData>();
        exchange.BaseEntityData = record;
        proto.Add<ChangeResourceArea>().ExchangeEntityData = exchange;
        // The parts are wired on the prototype first; the test then works with the copy.
        var area = _f.World.Instantiate(proto).Find<ChangeResourceArea>()!;
        _f.Host.Step();

        foreach (var _ in Enumerable.Range(0, 3))
        {
            area.Interact(_actor);
            Assert.False(area.IsInteracting);
        }
        // At 5 wood each, 12 goes to 7 and then to 2. The third interaction cannot be paid, so
        // wood stays at 2 and two conversions are queued.
        Assert.Equal(2, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.Equal(2, area.RemainingCount);

        var units = new List<float>();
        _f.Host.RunUntilOrThrow(() =>
        {
            // One conversion yields one lumber, so a balance above the number of recorded times
            // means a new unit has just arrived.
            if (GetResourceCountByType(ResourceType.LUMBER, false) > units.Count) units.Add(_f.World.Time.Now);
            return units.Count == 2;
        }, 500, "two conversions");
        // Only the spacing is checked: 2 s of change time, plus 0.05 s because units arrive on
        // whole frames.
        Assert.InRange(units[1] - units[0], 2f, 2.05f);
        Assert.Equal(0, area.RemainingCount);
        Assert.False(area.IsConverting);
    }
}
