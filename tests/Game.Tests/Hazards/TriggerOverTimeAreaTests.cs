/*
 * Tests the on and off signals of a TriggerOverTimeArea with a two-second delay. The constructor's
 * handlers log each signal with the value of _clock, and the tests compare that log with the
 * expected order and spacing. Enter and Leave only move the player; the area reacts when Seconds
 * runs frames, so each move has to be followed by a call to it.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Game.Tests.Areas;

namespace Thessarine.Game.Tests.Hazards;

public sealed class TriggerOverTimeAreaTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly AreaWorld _w = new();
    private readonly List<(string what, float at)> _signals = new();
    private readonly SceneObject _player;
    private float _clock;

    public TriggerOverTimeAreaTests()
    {
        var o = _w.World.CreateObject("Spinner switch");
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var area = o.Add<TriggerOverTimeArea>();
        AreaWorld.Set(area, "_activateDelay", 2f);
        area.OnTrigger += () => _signals.Add(("on", _clock));
        area.OffTrigger += () => _signals.Add(("off", _clock));
        _player = _w.Player();
    }

    public void Dispose() => _w.Dispose();

    private void Seconds(float s)
    {
        // Rounded, so that float division cannot lose a frame: 6.3 seconds give 315 frames.
        for (int i = 0, n = (int)MathF.Round(s / Dt); i < n; i++)
        {
            // The clock moves before the frame runs, so a signal is logged with the time at that
            // frame's end.
            _clock += Dt;
            _w.Frame(Dt);
        }
    }

    private void Enter() => _player.Transform.Position = Vector3.Zero;

    private void Leave() => _player.Transform.Position = new Vector3(-100, 0, 0);

    private float[] Ons() => _signals.Where(s => s.what == "on").Select(s => s.at).ToArray();

    [Fact]
    public void A_player_inside_is_signalled_on_entry_then_every_delay_and_once_off_on_leaving()
    {
        // Another shape in the volume signals nothing.
        var crate = _w.World.CreateObject("Crate");
        crate.Add<SphereCollider>().Radius = 0.2f;
        // The crate sits inside for longer than the delay and is then taken out, so entry, repeat
        // and exit are all covered.
        Seconds(3f);
        crate.Transform.Position = new Vector3(50, 0, 0);
        Seconds(1f);
        Assert.Empty(_signals);

        Enter();
        Seconds(6.3f);
        var ons = Ons();
        // Signals fall at about 0, 2, 4 and 6 seconds; even two frames late at each gap, the
        // fourth comes before 6.3.
        Assert.Equal(4, ons.Length);
        for (int i = 1; i < ons.Length; i++)
            Assert.InRange(ons[i] - ons[i - 1], 2f - 1e-3f, 2f + 2 * Dt + 1e-3f);

        Leave();
        Seconds(5f);
        // Four on and one off: five seconds outside, more than two delays, add nothing.
        Assert.Equal(5, _signals.Count);
        Assert.Equal("off", _signals[^1].what);
    }

    [Fact]
    public void Coming_back_before_the_delay_waits_for_the_rearm_and_after_it_signals_at_once()
    {
        Enter();
        Seconds(0.2f);
        float first = Ons().Single();
        Leave();
        Seconds(0.5f);
        Enter();
        // This ends about 1.7 seconds after the first signal, still short of the delay.
        Seconds(1f);
        Assert.Single(Ons()); // still disarmed

        Seconds(1f);
        var ons = Ons();
        Assert.Equal(2, ons.Length);
        Assert.InRange(ons[1] - first, 2f - 1e-3f, 2f + 2 * Dt + 1e-3f);

        // Away longer than the delay: the area re-armed on its own.
        Leave();
        Seconds(3f);
        Enter();
        // One frame is enough here, since no delay is left to wait for.
        Seconds(Dt);
        Assert.Equal(3, Ons().Length);
        Assert.Equal(new[] { "on", "off", "on", "off", "on" }, _signals.Select(s => s.what));
    }
}
