/*
 * Tests TargetRadar alone: where it puts the arrow, how it turns it, and when it shows it. The
 * constructor sets a known camera, player and recorders; the scene tests place the target, call
 * Radar to build the canvas and the radar, and step the host. Expected positions are computed here
 * from the camera's own projection, then compared with what the recorders were sent.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.UI;

namespace Thessarine.Game.Tests.Finale;

public class TargetRadarTests : FinaleFixture
{
    private static readonly Vector3 PlayerAt = new(0, 0, 3);
    private readonly RadarRecorder _arrow;
    private readonly RadarRecorder _icon;
    private readonly SceneObject _player;
    private readonly SceneObject _target;

    public TargetRadarTests()
    {
        // Camera at the origin looking along +z over a 1280 × 720 screen.
        Camera.Transform.Position = Vector3.Zero;
        _arrow = RadarRecorder.Create(World, TOLVEK.Entity.UISpriteNPCRadar);
        _icon = RadarRecorder.Create(World, TOLVEK.Entity.UISpriteNPCRadarIcon);
        _player = World.CreateObject("Player");
        _player.Transform.Position = PlayerAt;
        _target = World.CreateObject("Target");
    }

    private TargetRadar Radar(float scaleFactor = 1f)
    {
        var ui = World.CreateObject("UI");
        ui.Tag = TargetRadar.MainCanvasTag;
        ui.Add<Canvas>();
        if (scaleFactor != 1f)
        {
            var scaler = ui.Add<CanvasScaler>();
            scaler.Mode = CanvasScaleMode.ConstantPixelSize;
            scaler.ConstantScaleFactor = scaleFactor;
        }
        var radar = World.CreateObject("Radar", ui.Transform).Add<TargetRadar>();
        // Init hands over target, player and sprite before SetActive, so the radar has something
        // to point at when it is switched on.
        radar.Init(_target, _player.Transform, "icon_WOOD");
        radar.SetActive(true);
        return radar;
    }

    /// <summary>
    /// Screen position of a world point, pulled to the nearest border when it lies outside. Z
    /// becomes 0 because the arrow's position is compared as a flat screen point.
    /// </summary>
    private Vector3 Clamped(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector3(Math.Clamp(s.X, 0f, World.Screen.Width), Math.Clamp(s.Y, 0f, World.Screen.Height), 0f);
    }

    [Theory]
    [InlineData(-4f, false)] // 4 units away: its own position plus the offset
    [InlineData(-30f, true)] // 30 units away: 5 units from the player towards it
    public void The_arrow_points_at_the_target_or_at_a_point_five_units_towards_it(float targetX, bool far)
    {
        _target.Transform.Position = new Vector3(targetX, 0, 3);
        var aim = _target.Transform.Position + new Vector3(0, 1, 0);
        // For x = -30 the lead is 5 units along (-30, 1, 0), about (-5.0, 0.17, 3). For x = -4 the
        // aim (-4, 1, 3) is about 4.1 units away, within five, so it is used as it is.
        var lead = PlayerAt + Vector3.Normalize(aim - PlayerAt) * 5f;
        Radar();
        Host.Step();

        Assert.Equal("icon_WOOD", _icon.Sprite);
        Assert.True(_arrow.IsShown);
        var expected = Clamped(far ? lead : aim);
        var other = Clamped(far ? aim : lead);
        // Both candidates clamp to X = 0, so only their heights differ; without a clear gap the
        // next check could pass under the wrong rule.
        Assert.True(Vector3.Distance(expected, other) > 20f, "the two rules must be told apart by this set-up");
        Assert.True(Vector3.Distance(expected, _arrow.Position!.Value) < 0.01f, $"arrow at {_arrow.Position}, expected {expected}");
        Assert.Equal(0f, _arrow.Position!.Value.X); // clamped to the left edge
        Assert.Equal(new Vector3(0, 0, 0), _arrow.Rotation);
        Assert.Equal(Vector3.Zero, _icon.Rotation);
    }

    /// <summary>
    /// 0 is the left edge, and the angle grows through bottom 90, right 180 and top 270. A corner
    /// takes the middle of its two edges: bottom-right is (90 + 180) / 2 = 135, top-left is (270 +
    /// 360) / 2 = 315. X = 1279.995 still counts as the right edge, so the comparison must keep a
    /// small tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 45f)]       // bottom-left corner
    [InlineData(0f, 720f, 315f)]    // top-left corner
    [InlineData(1280f, 0f, 135f)]   // bottom-right corner
    [InlineData(1280f, 720f, 225f)] // top-right corner
    [InlineData(1280f, 300f, 180f)] // right edge
    [InlineData(1279.995f, 300f, 180f)]
    [InlineData(600f, 720f, 270f)]  // top edge
    [InlineData(600f, 0f, 90f)]     // bottom edge
    [InlineData(0f, 300f, 0f)]      // left edge
    public void The_arrow_turns_by_the_edges_it_is_clamped_to(float x, float y, float degrees) =>
        Assert.Equal(degrees, TargetRadar.EdgeAngle(x, y, 1280f, 720f));

    [Fact]
    public void The_arrow_shows_only_while_the_target_is_off_screen_and_the_radar_is_on()
    {
        _target.Transform.Position = new Vector3(0, 0, 4); // in view
        var radar = Radar();
        Host.Step(3);
        Assert.False(_arrow.IsShown);
        Assert.Null(_arrow.Position);

        _target.Transform.Position = new Vector3(-40, 0, 3);
        Host.Step(3);
        Assert.True(_arrow.IsShown);
        Assert.Equal(1, _arrow.Shown.Count(shown => shown)); // shown once, not every frame

        _target.Transform.Position = new Vector3(0, 0, 4);
        Host.Step();
        Assert.False(_arrow.IsShown);

        _target.Transform.Position = new Vector3(-40, 0, 3);
        Host.Step();
        radar.SetActive(false);
        Assert.False(_arrow.IsShown);
        // Cleared so that a position sent while the radar is off would show up as a non-null
        // value.
        _arrow.Position = null;
        Host.Step(3);
        Assert.Null(_arrow.Position);

        radar.SetActive(true);
        Host.Step();
        Assert.True(_arrow.IsShown);
        radar.Object.Destroy();
        Host.Step();
        Assert.False(_arrow.IsShown);
    }

    [Fact]
    public void A_scaled_canvas_counts_the_whole_screen_height_as_on_screen()
    {
        // Projects to about y = 672 px: inside the 720 px screen, above the canvas's 360 units.
        _target.Transform.Position = new Vector3(0, 1, 4);
        Radar(scaleFactor: 2f);
        Host.Step(2);
        // Guards the set-up: the point must lie between 360 and 720, where a check against canvas
        // units would show the arrow and a check against pixels would not.
        Assert.InRange(Camera.WorldToScreenPoint(_target.Transform.Position + Vector3.UnitY).Y, 361f, 719f);
        Assert.False(_arrow.IsShown);
    }

}
