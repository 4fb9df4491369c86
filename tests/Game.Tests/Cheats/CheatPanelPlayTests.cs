/*
 * Plays a whole game on TestIsland with the developer switch on and checks what the cheat panel's
 * buttons do to the running game. Both tests begin with StartDeveloperRun, which leaves progress
 * in the data folder of _g and resumes the game from it. They then look the panel up in the live
 * world, open it with its activate button and step the host before reading results.
 * HitsToKillASoldier turns damage into a count of health drops, so that a fight before a change
 * can be compared with one after it.
 */
using System.Numerics;
using Thessarine.Cheats;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.UI;
using Thessarine.Flow;
using Thessarine.Game.Tests.Pieces;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Cheats;

/// <summary>The shipped developer panel in a whole game on TestIsland, worked through its buttons.</summary>
public sealed class CheatPanelPlayTests : IDisposable
{
    private readonly LiveGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Searches the world's roots again on every read, so read it after the game has been resumed;
    /// First throws when no root holds a panel.
    /// </summary>
    private CheatUI Panel => _g.World.Roots.Select(r => r.FindInChildren<CheatUI>(true)).First(p => p != null)!;

    /// <summary>
    /// Fails before clicking when the button is missing or it or a parent is inactive, so a click
    /// that no user could make is not taken for a working button.
    /// </summary>
    private static void Press(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.Object.ActiveInHierarchy, $"'{b.Object.Name}' is not on screen");
        b.Click();
    }

    /// <summary>
    /// Single throws unless exactly one row matches, so a filter that fits no row or two rows stops
    /// the test instead of picking one.
    /// </summary>
    private T Row<T>(Func<T, bool> which) where T : Component =>
        Panel.CheatUIParent!.FindAllInChildren<T>(true).Single(which);

    /// <summary>Blows the hero lands on a soldier standing beside it, until it falls (or the frames run out).</summary>
    private int HitsToKillASoldier()
    {
        var enemy = _g.Spawn("Enemy", _g.Player.Transform.Position + new Vector3(2.5f, 0f, 0f)).FindInChildren<EnemyMediator>(true)
            ?? _g.Level.FindAllInChildren<EnemyMediator>(true).Last();
        var health = enemy.Health!;
        int hits = 0;
        float last = health.CurrentHealth;
        // A frame counts as one hit whatever the size of the drop. With 30 health and blows of 10,
        // the drops to 20, 10 and 0 give 3.
        for (int i = 0; i < 1200 && !health.IsDead; i++)
        {
            _g.Host.Step();
            if (health.CurrentHealth < last) hits++;
            last = health.CurrentHealth;
        }
        Assert.True(health.IsDead, $"the soldier is still standing with {health.CurrentHealth} after {hits} hits");
        return hits;
    }

    /// <summary>As LiveGame.Play, with a developer's run switched on after the statics are reset.</summary>
    private void StartDeveloperRun()
    {
        // Progress is placed through a separate host over the same data folder as _g, so that the
        // Resume below has a level to start from.
        var first = new HeadlessHost(new HeadlessHostOptions { DataFolder = _g.DataFolder, LogSink = new RecordingLogSink(), DefaultFrameTime = LiveGame.Dt });
        GameBootstrap.PlaceProgressOnLevel(first.World, "TestIsland");
        LiveGame.ResetStatics();
        // Set after ResetStatics, so the reset cannot undo it, and before Resume, so it is already
        // on while the panel starts.
        CheatSettings.Enabled = true;
        _g.Resume("TestIsland");
    }

    [Fact]
    public void The_panel_gives_resources_and_a_raised_melee_damage_kills_a_soldier_in_fewer_hits()
    {
        StartDeveloperRun();
        var panel = Panel;
        Assert.False(panel.CheatUIParent!.ActiveSelf);
        Press(panel.ActivateButton);
        _g.Host.Step(2);
        Assert.True(panel.CheatUIParent.ActiveInHierarchy);

        // The ActiveSelf condition keeps an inactive row of the same type from counting as a
        // second match.
        var coins = Row<ResourceChangeButtonCheat>(r => r.Object.ActiveSelf && r.ResourceType == ResourceType.COINS);
        int before = LiveGame.Count(ResourceType.COINS);
        Press(coins.AddButton);
        Press(coins.AddButton);
        _g.Host.Step();
        // Two clicks bring 200, so one click is worth 100. The row's text has to show the new
        // total, not the amount given.
        Assert.Equal(before + 200, LiveGame.Count(ResourceType.COINS));
        Assert.Equal((before + 200).ToString(), coins.ResourceText!.Find<Text>()!.Value);

        int baseHits = HitsToKillASoldier();
        // From a base of one hit the count could not drop any further, and the comparison at the
        // end would show nothing.
        Assert.True(baseHits > 1, $"a soldier fell to {baseHits} hit at the base damage");

        var melee = Row<PlayerChangeDamageCheat>(r => r.Distance == PlayerChangeDamageCheat.DistanceType.Melee);
        for (int i = 0; i < 40; i++) Press(melee.Add);
        // The row and the hero must agree before the second fight, so that a lower hit count can
        // be put down to the raised damage.
        Assert.Equal(_g.Player.Find<PlayerMediator>()!.Damage, melee.CurrentDamage);
        int raisedHits = HitsToKillASoldier();
        Assert.True(raisedHits < baseHits, $"{raisedHits} hits with the raised damage, {baseHits} before");
    }

    [Fact]
    public void The_overview_swaps_in_the_follower_camera_kept_in_its_bounds_and_the_fog_reads_as_designers_write_it()
    {
        StartDeveloperRun();
        var panel = Panel;
        Press(panel.ActivateButton);
        _g.Host.Step(2);

        var fog = panel.CheatUIParent!.FindInChildren<CheatFogReadout>(true)!;
        var c = _g.World.Render.FogColor;
        // Two upper-case hex digits per channel and a fixed FF at the end: channels 16, 32 and 255
        // read as #1020FFFF.
        Assert.Equal($"Fog #{c.R8:X2}{c.G8:X2}{c.B8:X2}FF", fog.Label!.Value);

        var overview = panel.Find<CheatOverviewCamera>()!;
        // Fetched before the toggle, while the game's own camera is still the main one; afterwards
        // the same call returns the follower's.
        var gameCamera = Thessarine.Engine.Graphics.Camera.Main(_g.World)!;
        Press(overview.ToggleButton);
        Assert.True(overview.IsOn);
        var follower = overview.Follower!;
        Assert.Same(follower.CameraComponent, Thessarine.Engine.Graphics.Camera.Main(_g.World));
        Assert.False(gameCamera.Enabled);
        _g.Walk(new Vector2(1, 0), 90);
        var box = overview.Bounds!.WorldBounds;
        Assert.True(box.Contains(follower.Transform.Position), $"the follower at {follower.Transform.Position} left {box}");
        Assert.True(Vector3.Distance(follower.LookAtPos, _g.Player.Transform.Position) < 6f, "the follower does not look at the hero");

        Press(overview.ToggleButton);
        // One frame passes before the checks. By then the follower's object must no longer exist,
        // which is more than being switched off.
        _g.Host.Step(1);
        Assert.False(overview.IsOn);
        Assert.Same(gameCamera, Thessarine.Engine.Graphics.Camera.Main(_g.World));
        Assert.False(SceneObject.Exists(follower.Object));
    }
}
