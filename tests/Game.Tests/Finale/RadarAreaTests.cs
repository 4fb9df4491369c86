/*
 * Drives RadarArea through a small level kept as JSON and watches whether the on-screen radar
 * points at a missing resource. The constructor places the camera, makes two recorders for arrow
 * and icon, a canvas with the TargetRadar and a player, then spawns the level and steps once.
 * Tests hand a Walker to an area's Interact, change the resource ledger or a cell's state, and
 * read the radar's flag and the recorders. The ledger and DataManager.PlayerData are static, so
 * tests measure the stock they find or set a cell's state before a spawn.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.UI;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Finale;

public class RadarAreaTests : FinaleFixture
{
    /// <summary>
    /// Three areas share the Forest target and differ in their link: BridgeRadar's cell still lacks
    /// 10 wood and 50 stone, HutRadar's invest data lists nothing remaining, and LooseRadar has no
    /// invest data at all. References read as object name, colon, component type.
    /// </summary>
    private const string Level = """
    {
      "name": "RadarLevel",
      "children": [
        { "name": "Bridge", "components": [ { "type": "EntityData", "fields": { "CurrentData": { "Hash": "bridge", "State": "Unlocked" } } } ] },
        { "name": "BridgeInvest", "components": [ { "type": "InvestEntityData", "fields": {
          "InvestedEntityData": "Bridge:EntityData",
          "Data": { "RemainingInvestList": [ { "Type": "WOOD", "Count": 10 }, { "Type": "STONE", "Count": 50 } ] } } } ] },
        { "name": "Hut", "components": [ { "type": "EntityData", "fields": { "CurrentData": { "Hash": "hut", "State": "Unlocked" } } } ] },
        { "name": "HutInvest", "components": [ { "type": "InvestEntityData", "fields": { "InvestedEntityData": "Hut:EntityData" } } ] },
        { "name": "Forest", "transform": { "position": [-30, 0, 3] } },
        { "name": "BridgeRadar", "components": [ { "type": "RadarArea", "fields": {
          "_targetObject": "Forest", "_investData": "BridgeInvest:InvestEntityData", "_interactingMask": "Hand" } } ] },
        { "name": "HutRadar", "components": [ { "type": "RadarArea", "fields": {
          "_targetObject": "Forest", "_investData": "HutInvest:InvestEntityData", "_interactingMask": "Hand" } } ] },
        { "name": "LooseRadar", "components": [ { "type": "RadarArea", "fields": { "_targetObject": "Forest", "_interactingMask": "Hand" } } ] }
      ]
    }
    """;

    /// <summary>
    /// Carries just what these tests vary: a transform, the equipment in hand and a side that
    /// defaults to Friend. The action methods do nothing, so an interaction can't alter the walker.
    /// </summary>
    private sealed class Walker : IEntityMediator
    {
        public Walker(Transform t, EquipmentType hand, EntityRelation.EntityRelationType side = EntityRelation.EntityRelationType.Friend)
        {
            transform = t;
            CurrentEquipment = new EquipmentData(hand, 1);
            RelationType = side;
        }
        public Transform transform { get; }
        public EquipmentData CurrentEquipment { get; }
        public EntityRelation.EntityRelationType RelationType { get; }
        public void Collect(PlayerResourceType resource) { }
        public void Punch(EquipmentType equipmentType) { }
        public void ClearHand() { }
        public void TakeDamage(float damage) { }
        public void Atack(IEntityMediator target) { }
        public void Kill() { }
        public void Fall() { }
    }

    private readonly RadarRecorder _arrow;
    private readonly RadarRecorder _icon;
    private readonly TargetRadar _radar;
    private readonly SceneObject _level;
    private readonly SceneObject _player;

    public RadarAreaTests() : base(("levels/RadarLevel.json", Level))
    {
        Camera.Transform.Position = Vector3.Zero;
        _arrow = RadarRecorder.Create(World, TOLVEK.Entity.UISpriteNPCRadar);
        _icon = RadarRecorder.Create(World, TOLVEK.Entity.UISpriteNPCRadarIcon);
        var ui = World.CreateObject("UI");
        ui.Tag = TargetRadar.MainCanvasTag;
        ui.Add<Canvas>();
        _radar = World.CreateObject("Radar", ui.Transform).Add<TargetRadar>();
        _player = World.CreateObject("Player");
        _player.Transform.Position = new Vector3(0, 0, 3);
        _level = Spawn("RadarLevel");
        Host.Step();
    }

    private RadarArea Area(string name) => _level.FindChild(name)!.Find<RadarArea>()!;
    private Walker Hand => new(_player.Transform, EquipmentType.Hand);

    [Fact]
    public void The_radar_leads_to_the_missing_resource_while_the_area_is_worked()
    {
        var area = Area("BridgeRadar");
        // The starting stock is measured, not assumed, and must be under 10 for wood to be
        // missing. With 4 in stock, the later top-up of 10 - 4 adds 6 and lands exactly on the
        // requirement.
        int wood = GetResourceCountByType(ResourceType.WOOD, false);
        Assert.True(wood < 10);

        area.Interact(Hand);
        Host.Step();
        Assert.True(area.IsInteracting);
        Assert.True(_radar.NeedToShowRadar);
        Assert.Same(_level.FindChild("Forest")!.Transform, _radar.Target);
        Assert.Equal("icon_WOOD", _icon.Sprite); // the first requirement's sprite
        Assert.True(_arrow.IsShown);
        Assert.Equal(0f, _arrow.Position!.Value.X); // the forest lies off the left edge

        // Enough wood: the radar goes off; one short of it again: back on.
        AddResourceByType(ResourceType.WOOD, 10 - wood, false);
        // No step is taken first: the ledger change itself must switch the radar off.
        Assert.False(_radar.NeedToShowRadar);
        Assert.False(_arrow.IsShown);
        AddResourceByType(ResourceType.WOOD, -1, false);
        Host.Step();
        Assert.True(_radar.NeedToShowRadar);
        Assert.True(_arrow.IsShown);

        // Other resources change nothing; once the work ends, neither does wood.
        AddResourceByType(ResourceType.STONE, 100, false);
        Assert.True(_radar.NeedToShowRadar);
        area.CompleteInteract();
        Assert.False(area.IsInteracting);
        // Wood goes from 9 to 10, which hid the radar earlier; it stays on now because the
        // finished area no longer reacts.
        AddResourceByType(ResourceType.WOOD, 1, false);
        Assert.True(_radar.NeedToShowRadar);
    }

    [Fact]
    public void An_actor_with_the_wrong_equipment_gets_no_radar()
    {
        var area = Area("BridgeRadar");
        // BridgeRadar's interacting mask is Hand, so an Axe must be turned away even though the
        // walker is on the friendly side.
        area.Interact(new Walker(_player.Transform, EquipmentType.Axe));
        Host.Step();
        Assert.False(area.IsInteracting);
        Assert.False(_radar.NeedToShowRadar);
        Assert.Null(_icon.Sprite);
    }

    [Fact]
    public void Opening_the_cell_takes_the_area_and_its_radar_away()
    {
        var area = Area("BridgeRadar");
        area.Interact(Hand);
        Host.Step();
        Assert.True(_arrow.IsShown);

        _level.FindChild("Bridge")!.Find<EntityData>()!.ChangeState(UnlockState.Open);
        // The checks follow with no step between, so ChangeState must reach the area
        // synchronously.
        Assert.False(area.Object.ActiveSelf);
        Assert.False(_radar.NeedToShowRadar);
        Assert.False(_arrow.IsShown);

        // No longer listening: neither the cell nor the ledger brings it back.
        _level.FindChild("Bridge")!.Find<EntityData>()!.ChangeState(UnlockState.Locked);
        AddResourceByType(ResourceType.WOOD, -3, false);
        Host.Step();
        Assert.False(area.Object.ActiveSelf);
        Assert.False(_radar.NeedToShowRadar);
    }

    [Fact]
    public void An_area_waits_while_its_cell_is_locked_and_wakes_when_the_cell_can_be_paid()
    {
        // The constructor's level goes first, so its bridge is gone before a second one with the
        // same hash is spawned. The saved state must be set before Spawn: Locked there wins over
        // the Unlocked written in the level text.
        World.DestroyImmediate(_level);
        DataManager.PlayerData.EntityData["bridge"].State = UnlockState.Locked;
        var level = Spawn("RadarLevel");
        Host.Step();
        var area = level.FindChild("BridgeRadar")!;
        Assert.False(area.ActiveSelf);

        level.FindChild("Bridge")!.Find<EntityData>()!.ChangeState(UnlockState.Unlocked);
        Assert.True(area.ActiveSelf);
        area.Find<RadarArea>()!.Interact(Hand);
        Host.Step();
        Assert.True(_radar.NeedToShowRadar);
    }

    [Fact]
    public void An_area_of_an_open_cell_starts_inactive()
    {
        World.DestroyImmediate(_level);
        DataManager.PlayerData.EntityData["bridge"].State = UnlockState.Open;
        var level = Spawn("RadarLevel");
        Host.Step();
        Assert.False(level.FindChild("BridgeRadar")!.ActiveSelf);
        // The hut cell was left Unlocked, which shows that the opened bridge does not put other
        // cells' areas to sleep.
        Assert.True(level.FindChild("HutRadar")!.ActiveSelf);
    }

    [Fact]
    public void Areas_without_a_requirement_or_a_link_show_nothing()
    {
        // HutInvest has no remaining list, so there is no first requirement to aim for.
        Area("HutRadar").Interact(Hand);
        Host.Step();
        Assert.False(_radar.NeedToShowRadar);
        Assert.False(_arrow.IsShown);

        // The complaint is already logged by the constructor's spawn and step, before anyone
        // interacts with the area.
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("[Radar Area]: Not linked invest entity data in LooseRadar"));
        Area("LooseRadar").Interact(Hand);
        Host.Step();
        Assert.False(_radar.NeedToShowRadar);
    }

    [Fact]
    public void An_enemy_walking_through_neither_aims_the_radar_nor_keeps_the_area_busy()
    {
        var area = Area("BridgeRadar");
        var enemy = World.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(5, 0, 5);
        // Same equipment as the player's hand, so the side alone decides the refusal.
        area.Interact(new Walker(enemy.Transform, EquipmentType.Hand, EntityRelation.EntityRelationType.Enemy));
        Host.Step();
        Assert.False(area.IsInteracting);
        Assert.False(_radar.NeedToShowRadar);

        // The refused enemy must leave the area free, so a friendly walker can start on it
        // straight away.
        area.Interact(Hand);
        Assert.True(area.IsInteracting);
        Assert.True(_radar.NeedToShowRadar);
    }
}
