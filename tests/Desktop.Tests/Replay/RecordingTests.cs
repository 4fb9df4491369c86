/*
 * Records short scripted sessions, replays them and compares what the game could see in each
 * frame. RecordSession drives a world by hand and notes a Seen value after each step; Replay
 * rebuilds a world from the recording and collects the same values through the player's AfterStep
 * callback. The comparison is exact, so the order of clock, input, recorder and step calls within
 * a frame matters. Other tests cut or alter a recording, open ones that must be refused, and check
 * which files survive pruning of the replays folder.
 */
using System.Numerics;
using Thessarine.Desktop.Hosting;
using Thessarine.Desktop.Replay;
using Thessarine.Engine;
using Thessarine.Engine.Input;

namespace Thessarine.Desktop.Tests.Replay;

public class RecordingTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Without an argument the header carries the running build's version, which lets a test reach
    /// refusals other than the version one.
    /// </summary>
    private static RecordingHeader Header(string? version = null) => new()
    {
        Version = version ?? BuildIdentity.Version, Seed = 3, Args = ["--level", "0"],
        StartUtcTicks = Start.Ticks, Host = "test",
    };

    /// <summary>What the game could see of one frame.</summary>
    private readonly record struct Seen(Vector2 Pointer, bool Pressed, bool Released, bool Held, Vector2 Stick, bool KeyA, bool KeyAPressed, float Scroll, DateTime Utc, DateTime Local, float Dt, int ScreenWidth, int ScreenHeight);

    /// <summary>
    /// Must be called right after a step, in the live session and the replay alike, as presses,
    /// releases and scroll belong to a single frame. Seen is a record struct, so two looks are
    /// equal only if every field is.
    /// </summary>
    private static Seen Look(World w) => new(w.Input.PointerPosition, w.Input.PointerPressed, w.Input.PointerReleased, w.Input.PointerHeld,
        w.Input.Stick, w.Input.KeyHeld(Key.A), w.Input.KeyPressed(Key.A), w.Input.ScrollDelta, w.Time.UtcNow, w.Time.LocalNow, w.Time.FrameTime, w.Screen.Width, w.Screen.Height);

    // Frame i's reports, as devices or a bot make them: repeats, a click inside one frame, a key, the wheel.
    private static void Report(InputState input, int i)
    {
        var at = new Vector2(100 + i, 50.5f);
        // The button is first reported up in each frame. Frames 4 to 6 therefore report up and
        // then down at the same spot, and frame 7 reports the final release.
        input.SetPointer(at, false);
        if (i == 2) { input.SetPointer(at, true); input.SetPointer(at, false); }
        if (i is >= 4 and < 7) input.SetPointer(at, true);
        input.SetKey(Key.A, i is 3 or 4);
        input.SetStick(i < 5 ? new Vector2(0.25f * i, -0.1f) : Vector2.Zero);
        if (i == 6) input.AddScroll(1.5f);
    }

    /// <summary>
    /// Plays a session of the given length and returns its file with what was seen live. Flushing
    /// every 7 frames in a run of 20 flushes after frames 7 and 14 and leaves the last six to
    /// Finish.
    /// </summary>
    private static (string Path, List<Seen> Live) RecordSession(string dir, int frames, int flushEvery)
    {
        var path = Path.Combine(dir, "s.threc");
        var live = new LiveClock(Start, TimeSpan.FromHours(1));
        var world = new World(new WorldOptions { Clock = live.Wall.Clock, Seed = 3 });
        var files = new List<(string, byte[])> { ("pp.dat", [1, 2, 3]) };
        var rec = SessionRecorder.Start(path, Header(), files, world);
        // From here the input reports made through world.Input also reach the recorder, so Report
        // needs no recorder of its own.
        world.Input.Tap = rec;
        live.Recorder = rec;
        var seen = new List<Seen>();
        var real = Start;
        for (int i = 0; i < frames; i++)
        {
            // Frame times that take each of the three forms a recording has for them.
            float dt = i == 15 ? 0.1f : i == 16 ? 1f / 30f : FrameTimes.Round(i % 3 == 0 ? 0.0171f : 0.0162f);
            // Frame 8 comes after a stall the frame time is capped for: the wall clock jumps.
            real = real.AddSeconds(i == 8 ? 5 : dt);
            // The recorder hears of each change before the world does. Three minutes pass between
            // pausing and resuming, and the live clock is given the new time before the world runs
            // again.
            if (i == 10) { rec.Paused(true); world.SetApplicationPaused(true); real = real.AddMinutes(3); live.Resumed(real); rec.Paused(false); world.SetApplicationPaused(false); }
            live.BeforeInput(real, dt, world.Time.NowPrecise);
            // The window is made larger, then reports its unchanged size again.
            var size = i < 5 ? (1280, 720) : (1600, 900);
            world.Screen.Width = size.Item1;
            world.Screen.Height = size.Item2;
            rec.ScreenSize(size.Item1, size.Item2);
            Report(world.Input, i);
            // Closes the frame for the recorder, so it comes after this frame's screen size and
            // input and before the step that uses them.
            rec.Frame(dt);
            live.Wall.BeforeStep(dt);
            world.Step(dt);
            seen.Add(Look(world));
            if ((i + 1) % flushEvery == 0) rec.Flush();
        }
        rec.Quit();
        world.Quit();
        rec.Finish([("pp.dat", [4, 5])], "{\"event\":\"x\"}\n"u8);
        return (path, seen);
    }

    /// <summary>
    /// Takes seed, start time and local offset from the header, so the result doesn't depend on the
    /// machine's clock or time zone. The player must end on a recorded quit, so this suits complete
    /// recordings only.
    /// </summary>
    private static List<Seen> Replay(Recording recording)
    {
        var clock = new ManualClock(new DateTime(recording.Header.StartUtcTicks, DateTimeKind.Utc), TimeSpan.FromTicks(recording.Header.LocalOffsetTicks));
        var world = new World(new WorldOptions { Clock = clock, Seed = recording.Header.Seed });
        var seen = new List<Seen>();
        var player = new ReplayPlayer(recording, world, new FrameWall(clock)) { AfterStep = () => seen.Add(Look(world)) };
        while (player.StepFrame()) { }
        Assert.True(player.Quit);
        return seen;
    }

    [Fact]
    public void AReplayShowsTheGameEveryFramesInputTimeAndWallClockAsRecorded()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-rec").FullName;
        var (path, live) = RecordSession(dir, 20, flushEvery: 7);
        var recording = Recording.Load(path);
        Assert.True(recording.Complete, recording.StopReason);
        Assert.Equal(20, recording.WholeFrames);
        Assert.Equal([1, 2, 3], recording.StartFiles.Single(f => f.Name == "pp.dat").Bytes);
        Assert.Equal([4, 5], recording.EndFiles!.Single().Bytes);
        Assert.Equal(live, Replay(recording));
        // The click inside frame 2 is seen as a press and a release; the stall and the pause move the wall clock.
        Assert.True(live[2].Pressed && live[2].Released && !live[2].Held);
        // Frame 8 adds 5 seconds to the wall clock although its frame time is about 0.016, so the
        // gap exceeds 4 seconds only if the stall got through.
        Assert.True(live[8].Utc - live[7].Utc > TimeSpan.FromSeconds(4));
        Assert.True(live[10].Utc - live[9].Utc > TimeSpan.FromMinutes(3));
    }

    [Fact]
    public void ACutOrDamagedRecordingReplaysAsFarAsItIsWhole()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-rec").FullName;
        var (path, live) = RecordSession(dir, 400, flushEvery: 100);
        var bytes = File.ReadAllBytes(path);
        var full = Recording.Load(path);
        // The last frames' checkpoint comes before the files the session ended with.
        foreach (var (what, damaged, leastFrames, mostFrames) in new (string, byte[], int, int)[]
                 {
                     ("cut in half", bytes[..(bytes.Length / 2)], 100, 300),
                     ("cut inside its end", bytes[..^12], 400, 400),
                     ("a byte flipped", Flip(bytes, bytes.Length * 2 / 3), 100, 300),
                 })
        {
            var p = Path.Combine(dir, "damaged.threc");
            File.WriteAllBytes(p, damaged);
            var r = Recording.Load(p);
            Assert.False(r.Complete, what);
            Assert.NotNull(r.StopReason);
            // Flushes fall after frames 100, 200, 300 and 400, and a damaged file counts as whole
            // only up to such a point. Losing the last 12 bytes hits the ending alone, so all 400
            // frames remain.
            Assert.True(r.WholeFrames % 100 == 0 && r.WholeFrames >= leastFrames && r.WholeFrames <= mostFrames, $"{what}: {r.WholeFrames} frames whole");
            // What is whole replays exactly as it was played.
            var clock = new ManualClock(Start, TimeSpan.FromHours(1));
            var world = new World(new WorldOptions { Clock = clock, Seed = 3 });
            var seen = new List<Seen>();
            var player = new ReplayPlayer(r, world, new FrameWall(clock)) { AfterStep = () => seen.Add(Look(world)) };
            while (player.StepFrame()) { }
            // Compares just the whole frames: with 200 of them, the first 200 live looks must
            // match and the player must have stepped no further.
            Assert.Equal(live.Take((int)r.WholeFrames), seen);
        }
        Assert.True(full.Complete);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a nonzero value always changes the byte, and working on a clone keeps the
        // source bytes intact for the other cases.
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void WhatCannotBeReplayedIsRefusedWithAMessageSayingWhy()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-rec").FullName;
        var notOne = Path.Combine(dir, "notes.threc");
        File.WriteAllText(notOne, "hello");
        Assert.Contains("is not a Thessarine recording", Assert.Throws<RecordingException>(() => Recording.Load(notOne)).Message);
        var (path, _) = RecordSession(dir, 3, flushEvery: 100);
        // Twenty bytes of a real recording are enough to be recognised as one but too few for its
        // start to be read, which gives a different message from plain text.
        File.WriteAllBytes(notOne, File.ReadAllBytes(path)[..20]);
        Assert.Contains("damaged at its start", Assert.Throws<RecordingException>(() => Recording.Load(notOne)).Message);

        var other = Path.Combine(dir, "other.threc");
        // Disposing the recorder closes the file before it is opened for replay; the session is
        // never finished, yet the version is what gets reported.
        using (var rec = SessionRecorder.Start(other, Header(version: "0.9.7"), [], new World())) rec.Frame(0.016f);
        var e = Assert.Throws<ReplayRefusedException>(() => ReplaySession.Open(new LaunchOptions { ReplayPath = other, Headless = true }));
        Assert.Contains("recorded by Thessarine 0.9.7", e.Message);
        Assert.Contains($"this is Thessarine {BuildIdentity.Version}", e.Message);

        // A folder with a player's files in it is not overwritten.
        var full = Path.Combine(dir, "data");
        Directory.CreateDirectory(full);
        File.WriteAllText(Path.Combine(full, "pp.dat"), "mine");
        var busy = Assert.Throws<ReplayRefusedException>(() => ReplaySession.Open(new LaunchOptions { ReplayPath = path, DataDir = full, Headless = true }));
        Assert.Contains("already holds game files (pp.dat)", busy.Message);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(full, "pp.dat")));
    }

    [Fact]
    public void TheReplaysFolderKeepsTheNewestRecordingsWithinItsBounds()
    {
        // The first case is limited by count, with one place left free for the new recording. In
        // the second, two files of 100 bytes fit in 250 and a third would make 300. In the third,
        // 30 bytes are within both bounds and nothing goes.
        foreach (var (count, size, maxBytes, expectKept) in new[] { (12, 10, ReplayFolder.MaxTotalBytes, ReplayFolder.Keep - 1), (5, 100, 250L, 2), (3, 10, 1000L, 3) })
        {
            var data = Directory.CreateTempSubdirectory("thessarine-replays").FullName;
            var dir = ReplayFolder.PathIn(data);
            Directory.CreateDirectory(dir);
            for (int i = 0; i < count; i++)
            {
                var f = Path.Combine(dir, $"session-{i:00}{RecordingFormat.Extension}");
                File.WriteAllBytes(f, new byte[size]);
                // Sets the ages explicitly, a minute apart, because files written this quickly
                // could otherwise share a time.
                File.SetLastWriteTimeUtc(f, Start.AddMinutes(i));
            }
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a recording");
            // NewRecording prunes by itself and only hands back a path; a file created there would
            // show up in the list below.
            if (maxBytes == ReplayFolder.MaxTotalBytes) Assert.StartsWith(dir, ReplayFolder.NewRecording(data, Start));
            else ReplayFolder.Prune(dir, ReplayFolder.Keep - 1, maxBytes);
            var left = ReplayFolder.List(dir).Select(f => f.Name).ToList();
            // The newest are kept, the oldest go; other files are left alone.
            Assert.Equal(Enumerable.Range(count - expectKept, expectKept).Reverse().Select(i => $"session-{i:00}{RecordingFormat.Extension}"), left);
            Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
        }
    }
}
