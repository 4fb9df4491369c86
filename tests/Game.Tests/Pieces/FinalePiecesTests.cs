/*
 * Checks the radar that leads a player to a missing resource, and the finale that follows the
 * opening of a treasury's last cell. Both tests spawn the cells first, write references to them
 * into a template's fields, and only then spawn the piece that watches them. From there the
 * balance and the character's position drive everything, and the game runs frame by frame. The
 * journal listens on the static message bus and keeps what arrives in order, so the finale can be
 * compared as one exact sequence.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Framework;
using Thessarine.UI;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Pieces;

/// <summary>The radar area and the finale pieces in the running game on the test island.</summary>
public sealed class FinalePiecesTests : IDisposable
{
    /// <summary>The finale's bus traffic in arrival order.</summary>
    private sealed class Journal : List<string>, IAnimationEvent, IGateOpen, ITreasureReachCamera, IPlayerCompleteLevel
    {
        public void I_AnimationEvent(object? data)
        {
            // Only completion messages are noted, with their id; other animation messages would
            // upset the exact comparison.
            if (data is AnimationEvent_Message m && m.AnimationEvent == AnimationEvents.EnviromentEventComplete) Add("event " + m.AnimationId);
        }
        public void I_GateOpen(object? data) => Add("gate open");
        public void I_TreasureReachCamera(object? data) => Add("treasure at camera");
        public void I_PlayerCompleteLevel(object? data) => Add("level complete");
    }

    private readonly LiveGame _game = new LiveGame().Play("TestIsland");
    private readonly Journal _journal = new();

    /// <summary>
    /// Field initialisers run before this body, so the game has already reached its view and the
    /// journal holds nothing from the start-up.
    /// </summary>
    public FinalePiecesTests() => TOLVEK.AddAllInterfaceListeners(_journal);

    public void Dispose()
    {
        // The bus is static, so the journal has to be taken off it or it would go on listening
        // after the test.
        TOLVEK.RemoveAllInterfaceListeners(_journal);
        _game.Dispose();
    }

    /// <summary>
    /// Sets the field, public or not, on the first component of the template that has it, and
    /// throws if none does, so a renamed field fails here and not in a later check. GetField on a
    /// component's type does not return private fields of its base classes, so such a field must be
    /// declared in the component's own class.
    /// </summary>
    private static void SetField(Template template, string field, object value)
    {
        var components = new List<Component>();
        template.Root.FindAll(components);
        foreach (var c in components)
        {
            var f = c.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            if (f == null) continue;
            f.SetValue(c, value);
            return;
        }
        throw new InvalidOperationException($"{template.Name} has no field {field}");
    }

    private Template TemplateOf(string name) => _game.World.Resources.TryGetTemplate(name)!;

    [Fact]
    public void TheRadarPointsAtTheSourceWhileThePlayerLacksWhatTheCellNeedsAndGoesWhenItOpens()
    {
        var ground = _game.Spawn("GroundCell", new Vector3(0, 0, -19), 180f);
        var invest = ground.FindChild("Invest")!.Find<InvestEntityData>()!; // 10 wood
        var source = _game.Level.FindChild("Resources/Tree A")!;
        var radarTemplate = TemplateOf("RadarArea");
        // The references must be in the template before Spawn, which copies it and runs a frame at
        // once.
        SetField(radarTemplate, "_investData", invest);
        SetField(radarTemplate, "_targetObject", source);
        var area = _game.Spawn("RadarArea", new Vector3(6, 1.2f, -6));
        var radar = _game.World.FindFirst<TargetRadar>()!;
        LiveGame.SetBalance(ResourceType.WOOD, 0);

        Assert.False(radar.NeedToShowRadar);
        _game.StandAt(new Vector3(6, 1.2f, -6), 5);
        Assert.True(radar.NeedToShowRadar, "no wood: the radar shows the way to the tree");
        Assert.Same(source.Transform, radar.Target);

        // The radar follows the balance from frame to frame against a need of 10 wood: 0 shows it,
        // 10 hides it, 10 - 4 = 6 shows it again. The 4 added further down make the price whole.
        AddResourceByType(ResourceType.WOOD, 10, false);
        _game.Host.Step();
        Assert.False(radar.NeedToShowRadar, "enough wood: no radar");
        SpendResourceByType(new Thessarine.Economy.PlayerResourceType(ResourceType.WOOD, 4), false, false);
        _game.Host.Step();
        Assert.True(radar.NeedToShowRadar, "short again while still in the area");

        AddResourceByType(ResourceType.WOOD, 4, false);
        _game.StandAt(new Vector3(0, 1.2f, -11));
        _game.Host.RunUntilOrThrow(() => ground.Find<EntityData>()!.CurrentData.State == UnlockState.Open, 900, "the ground opens");
        _game.Host.Step();
        // The player has walked off to pay, which could hide the radar by itself; the inactive
        // area shows that the opened cell removed it.
        Assert.False(area.ActiveSelf, "the radar area goes with the opened cell");
        Assert.False(radar.NeedToShowRadar);
    }

    [Fact]
    public void OpeningTheLastCellOfTheTreasurySwingsTheDoorReleasesTheTreasureAndBringsTheFinishScreen()
    {
        var ground = _game.Spawn("GroundCell", new Vector3(0, 0, -19), 180f);
        var monument = _game.Spawn("CrystalMonument", new Vector3(-6, 1.2f, -6));
        // The treasury watches these two records and must wait until both are Open, so the test
        // opens them one after the other.
        SetField(TemplateOf("Treasury"), "_entityDataList", new List<EntityData> { ground.Find<EntityData>()!, monument.Find<EntityData>()! });
        var treasure = _game.Spawn("Treasure_Idol", new Vector3(6, 1.2f, -8));
        _game.Spawn("Treasury", new Vector3(6, 1.2f, -10));
        var finish = _game.Element<TOLVEKUIEntity>(TOLVEK.Entity.UIFinishScreen, -1).Object;

        LiveGame.SetBalance(ResourceType.WOOD, 10);
        _game.StandAt(new Vector3(0, 1.2f, -11));
        _game.Host.RunUntilOrThrow(() => ground.Find<EntityData>()!.CurrentData.State == UnlockState.Open, 900, "the ground opens");
        // 120 frames are 2 s, well beyond the 0.3 s after which a finished level is declared, so
        // an early start would show in the journal.
        _game.Host.Step(120);
        Assert.Empty(_journal); // one of two cells open: the door stays shut

        LiveGame.SetBalance(ResourceType.REDCRYSTAL, 1);
        LiveGame.SetBalance(ResourceType.COINS, 10);
        _game.StandAt(new Vector3(-6, 1.2f, -9));
        // The finish screen comes at the end of the sequence, so waiting for it lets the whole
        // journal be compared, order and length alike.
        _game.Host.RunUntilOrThrow(() => finish.ActiveInHierarchy, 900, "the finish screen");
        // The door starts to swing (101) before the level is declared complete 0.3 s after the last opening.
        Assert.Equal(new[] { "event 101", "level complete", "event 103", "gate open", "treasure at camera" }, _journal);
        Assert.False(SceneObject.Exists(treasure), "the treasure flew into the camera");
    }
}
