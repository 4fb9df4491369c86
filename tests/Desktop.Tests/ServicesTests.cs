/*
 * Runs the desktop services against temporary folders, a hand-set clock and a recording log sink,
 * so nothing here needs a window, a pad or the real time. The file-backed services are checked by
 * what reaches the disk: notifications by opening a second store on the same path, analytics by
 * parsing the written lines. Rumble, stick mapping and the key table are checked through plain
 * inputs and results. Tests build their own objects and folders and share just the fixed start
 * time, so they can run in any order.
 */
using System.Numerics;
using System.Text.Json;
using Thessarine.Desktop.Input;
using Thessarine.Desktop.Services;
using Thessarine.Engine;
using Thessarine.Engine.Input;
using Thessarine.Engine.Services;

namespace Thessarine.Desktop.Tests;

public class ServicesTests
{
    /// <summary>
    /// Handed to the stores as the current time, so what counts as overdue does not depend on the
    /// machine's clock.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    private static ScheduledNotification At(DateTime when, string title = "Come back") =>
        new("Corvalune", title, "Your island misses you", "icon_0", new Color(1, 0.5f, 0), when);

    [Fact]
    public void NotificationsSurviveARestartAndFallDueInOrder()
    {
        var dir = Directory.CreateTempSubdirectory("notes");
        var path = Path.Combine(dir.FullName, NotificationStore.FileName);
        var log = new EngineLog { Sink = new RecordingLogSink() };
        var store = new NotificationStore(path, log, Noon);
        store.RegisterChannel(new NotificationChannel("Corvalune", "Default Channel", "Generic notifications", 4));
        store.Schedule(At(Noon.AddHours(2), "later"));
        store.Schedule(At(Noon.AddMinutes(5), "soon"));

        var again = new NotificationStore(path, log, Noon);
        // Pending keeps the order of scheduling, while TakeDue below sorts by due time: "soon" was
        // scheduled second but is due at 12:05, before "later" at 14:00.
        Assert.Equal(new[] { "later", "soon" }, again.Pending.Select(n => n.Title));
        Assert.Equal(new Color(1, 0.5f, 0).R8, again.Pending[0].AccentColor.R8);
        Assert.Equal("Default Channel", Assert.Single(again.Channels).Name);
        Assert.Empty(again.TakeDue(Noon.AddMinutes(1)));
        Assert.Equal(new[] { "soon", "later" }, again.TakeDue(Noon.AddHours(3)).Select(n => n.Title));
        // Opened at noon, before both due times, so the list cannot be empty because the entries
        // were dropped as overdue.
        Assert.Empty(new NotificationStore(path, log, Noon).Pending);   // shown ones are gone from the file
    }

    [Fact]
    public void CancelAllOverdueAndUnreadableFilesLeaveNothingPending()
    {
        var dir = Directory.CreateTempSubdirectory("notes");
        var path = Path.Combine(dir.FullName, NotificationStore.FileName);
        var sink = new RecordingLogSink();
        var log = new EngineLog { Sink = sink };
        var store = new NotificationStore(path, log, Noon);
        store.Schedule(At(Noon.AddHours(1)));
        store.CancelAll();
        // The reopened store still believes it is an hour before the due time, so an empty list
        // means the cancellation reached the file.
        Assert.Empty(new NotificationStore(path, log, Noon).Pending);

        // The cancelled store stays usable. This entry is due at 13:00, and the next store opens
        // at 12:00 the following day, 23 hours too late.
        store.Schedule(At(Noon.AddHours(1)));
        Assert.Empty(new NotificationStore(path, log, Noon.AddDays(1)).Pending);   // fell due while the game was closed

        // A damaged file must not make the constructor throw: the store starts empty and leaves a
        // log line.
        File.WriteAllText(path, "{ not json");
        Assert.Empty(new NotificationStore(path, log, Noon).Pending);
        Assert.True(sink.Contains("unreadable"));
    }

    [Fact]
    public void AnalyticsWritesOneJsonObjectALine()
    {
        var dir = Directory.CreateTempSubdirectory("analytics");
        // The "sub" folder does not exist yet, so the writer has to create it before its first
        // line.
        var path = Path.Combine(dir.FullName, "sub", JsonLinesAnalytics.FileName);
        var clock = new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        var a = new JsonLinesAnalytics(path, clock, new EngineLog { Sink = new RecordingLogSink() });
        a.Initialize();
        a.DesignEvent("Level:Start:3");
        a.ResourceEvent(ResourceFlow.Sink, "COINS", 12.5f, "Exchange", "");
        // Lines are parsed one at a time, so an object spread over several lines would throw here.
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "initialize", "design", "resource" }, lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("Level:Start:3", lines[1].GetProperty("name").GetString());
        Assert.Equal("sink", lines[2].GetProperty("flow").GetString());
        // 12.5 has an exact binary form, so the float survives the trip to a JSON double and needs
        // no tolerance.
        Assert.Equal(12.5, lines[2].GetProperty("amount").GetDouble());
        Assert.StartsWith("2026-03-04T05:06:07", lines[0].GetProperty("time").GetString());
    }

    [Fact]
    public void RumbleFindsTheJoystickWithForceFeedbackAndIsSilentWithout()
    {
        // Blank lines separate the devices. The keyboard has no js handler, the first pad has one
        // but reports FF=0, and the last has both. Its handlers also come in the other order, js
        // before event, so the event name cannot be taken by position.
        const string devices = """
            I: Bus=0011 Vendor=0001 Product=0001 Version=ab41
            N: Name="AT Translated Set 2 keyboard"
            H: Handlers=sysrq kbd event0 leds
            B: EV=120013

            I: Bus=0003 Vendor=046d Product=c21d Version=4014
            N: Name="Logitech Gamepad F310"
            H: Handlers=event7 js1
            B: EV=1b
            B: FF=0

            I: Bus=0003 Vendor=045e Product=028e Version=0114
            N: Name="Microsoft X-Box 360 pad"
            H: Handlers=js0 event21
            B: EV=20000b
            B: FF=107030000 0
            """;
        Assert.Equal("/dev/input/event21", GamepadRumble.FindRumblePad(devices));
        // The text is cut just before the last pad, which leaves a joystick without force
        // feedback; that must not be chosen.
        Assert.Null(GamepadRumble.FindRumblePad(devices[..devices.IndexOf("I: Bus=0003 Vendor=045e", StringComparison.Ordinal)]));
        Assert.Null(GamepadRumble.FindRumblePad(null));

        var sink = new RecordingLogSink();
        // The supplied function returns null, so no pad is found; both vibrate calls must then do
        // nothing and log nothing.
        using var rumble = new GamepadRumble(new EngineLog { Sink = sink }, () => null);
        rumble.Vibrate(300);
        rumble.VibrateDefault();
        Assert.Null(rumble.DevicePath);
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// Arguments are the four keys left, right, up, down, then the pad's x and y, then the expected
    /// stick. A diagonal is scaled to length 1, hence 0.7071 on both axes. The last row fits a dead
    /// zone of 0.15 stretched back to the full range: (0.575 - 0.15) / 0.85 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0f, 0f, 0f, 0f)]
    [InlineData(false, true, false, false, 0f, 0f, 1f, 0f)]          // D / right arrow
    [InlineData(true, false, true, false, 0f, 0f, -0.7071f, 0.7071f)] // diagonal keys are no faster
    [InlineData(false, false, false, false, 0.1f, 0f, 0f, 0f)]       // inside the dead zone
    [InlineData(false, false, false, false, 0f, -1f, 0f, 1f)]        // pad up (device y down) is stick up
    [InlineData(false, false, false, false, 0.575f, 0f, 0.5f, 0f)]   // dead zone rescaled
    public void KeysAndPadMakeOneStick(bool l, bool r, bool u, bool d, float px, float py, float x, float y)
    {
        var v = StickMapping.Combine(l, r, u, d, new Vector2(px, py));
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    [Fact]
    public void EveryKeyHasItsOwnRaylibKey()
    {
        // The table holds one entry fewer than the enum has values, so a new key without a table
        // entry fails here.
        Assert.Equal(Enum.GetValues<Key>().Length - 1, KeyMap.All.Length);
        Assert.DoesNotContain(KeyMap.All, k => k.Raylib == Raylib_cs.KeyboardKey.Null);
        Assert.Equal(KeyMap.All.Length, KeyMap.All.Select(k => k.Raylib).Distinct().Count());
        // Two swapped entries would pass the count and uniqueness checks above, so a few pairs are
        // compared directly.
        Assert.Equal(Raylib_cs.KeyboardKey.S, KeyMap.ToRaylib(Key.S));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, KeyMap.ToRaylib(Key.D7));
        Assert.Equal(Raylib_cs.KeyboardKey.F11, KeyMap.ToRaylib(Key.F11));
    }
}
