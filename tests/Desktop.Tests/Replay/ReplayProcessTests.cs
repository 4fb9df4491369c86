/*
 * Runs the built game in child processes to record sessions and play them back, crossing between a
 * window under Xvfb and headless mode. Most tests follow one path: play a fixed level with the
 * autopilot, take or damage the recording, replay it, then judge by exit code, printed text and
 * files on disk. Exit code 0 goes with a full match, 1 with a recording that ends early or is
 * refused. Each test makes its own temp folders, so they can run in any order. Window runs are
 * left out, and the test still passes, where xvfb-run is missing.
 */
using Thessarine.Desktop.Replay;

namespace Thessarine.Desktop.Tests.Replay;

/// <summary>Recording and replaying through the built game, as a player and a developer run it.</summary>
public class ReplayProcessTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void AWindowedAutopilotSessionReplaysHeadlessToTheSameProgressAndAnalytics()
    {
        if (ChildProcess.XvfbRun == null)
        {
            Console.WriteLine("SKIPPED: xvfb-run is not installed (.ci/run installs the xvfb package); the window test cannot run.");
            return;
        }
        var data = Directory.CreateTempSubdirectory("thessarine-rec-window").FullName;
        // No --record flag is given here, because the test relies on a window session being
        // recorded by default.
        var played = ChildProcess.RunGame(["--autoplay", "--level", "0", "--frames", "600", "--data-dir", data], underXvfb: true, timeoutSeconds: 240);
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}\n{Tail(played.StdErr)}");
        // Recorded by default, in the data folder's replays/, and the log says where.
        var recording = Assert.Single(ReplayFolder.List(ReplayFolder.PathIn(data))).FullName;
        Assert.Contains($"This session is recorded in {recording}", played.StdErr);

        // The replay gets a data folder that does not exist yet, so the files compared at the end
        // can only have been written by the replay itself.
        var into = Path.Combine(Directory.CreateTempSubdirectory("thessarine-replay").FullName, "data");
        var r = ChildProcess.RunGame(["--replay", recording, "--headless", "--data-dir", into], NoDisplay, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{Tail(r.StdErr)}");
        // MATCH alone would not show how far the replay went; 600 is the --frames value of the
        // session, so this proves it reached the last frame.
        Assert.Contains("600 frames played", r.StdOut);
        Assert.Contains("replay: MATCH", r.StdOut);
        // The same bytes as the window's own files, not merely what the replay compared.
        foreach (var name in new[] { "pp.dat", "gs.dat", "notifications.json", "analytics.jsonl" })
            Assert.True(File.ReadAllBytes(Path.Combine(data, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(into, name))), $"{name} differs");
    }

    /// <summary>
    /// Damages one file in two ways: first a cut that leaves a usable beginning, then plain text
    /// with nothing to replay. Both exit with 1, but the first reports on standard output how far
    /// it got, and the second is refused on standard error.
    /// </summary>
    [Fact]
    public void ACutRecordingReplaysAsFarAsItIsWholeAndAStrangerIsRefused()
    {
        var data = Directory.CreateTempSubdirectory("thessarine-rec-cut").FullName;
        var file = Path.Combine(data, "run.threc");
        var played = ChildProcess.RunGame(["--headless", "--autoplay", "--level", "0", "--frames", "400", "--data-dir", Path.Combine(data, "d"), "--record", file], NoDisplay);
        Assert.True(played.ExitCode == 0, Tail(played.StdErr));
        var bytes = File.ReadAllBytes(file);
        // Keeps the first three quarters, multiplying before dividing: 1001 bytes leave 3003 / 4 =
        // 750. The bytes are already in memory, so the same file can be overwritten.
        File.WriteAllBytes(file, bytes[..(bytes.Length * 3 / 4)]);

        var r = ChildProcess.RunGame(["--replay", file, "--headless"], NoDisplay);
        Assert.Equal(1, r.ExitCode);
        // The cut falls at an arbitrary byte, so the frame number and which of the three reasons
        // is given depend on where it lands; the pattern accepts each of them.
        Assert.Matches(@"replay: the recording stops after frame \d+: the (file is cut off|compressed data is damaged|recording is damaged)", r.StdOut);
        Assert.Contains("It was replayed that far", r.StdOut);

        File.WriteAllText(file, "not a recording at all");
        var refused = ChildProcess.RunGame(["--replay", file, "--headless"], NoDisplay);
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("cannot replay", refused.StdErr);
        Assert.Contains("is not a Thessarine recording", refused.StdErr);
    }

    /// <summary>
    /// Covers a session that never gets to close its file. What Recording.Load counts as whole
    /// frames in this process must be what the replaying game then plays and reports.
    /// </summary>
    [Fact]
    public void AKilledSessionLeavesARecordingThatReplaysUpToItsLastCheckpoint()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-rec-kill").FullName;
        var file = Path.Combine(dir, "killed.threc");
        // Started directly because the test needs the live process in order to kill it.
        // UseShellExecute must be false for the redirected streams and the changed environment to
        // be allowed.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // A million frames keep the session from finishing by itself before the kill.
        foreach (var a in new[] { ChildProcess.GameDll, "--headless", "--autoplay", "--level", "0", "--frames", "1000000", "--data-dir", Path.Combine(dir, "d"), "--record", file })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            // Both pipes have to be drained: a child that fills an unread pipe blocks on its next
            // write and would stop playing. The text itself is not needed, so the tasks are
            // dropped.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // Well past start-up and the first checkpoints, then no chance to close anything.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while ((!File.Exists(file) || new FileInfo(file).Length < 4000) && DateTime.UtcNow < deadline && !p.HasExited) Thread.Sleep(100);
            // The wait above ends at 4000 bytes, after 60 seconds or when the child exits. This
            // pause lets more play be recorded, and the next check catches a child that ended
            // early.
            Thread.Sleep(2500);
            Assert.False(p.HasExited, "the session should still be playing");
            p.Kill(entireProcessTree: true);
            // Waits until the process is really gone, so the file no longer changes while it is
            // measured and loaded.
            p.WaitForExit();
        }
        long onDisk = new FileInfo(file).Length;
        var recording = Recording.Load(file);
        Assert.False(recording.Complete);
        Assert.True(recording.WholeFrames > 0, $"{onDisk} bytes on disk, no whole frame");

        var r = ChildProcess.RunGame(["--replay", file, "--headless"], NoDisplay, timeoutSeconds: 240);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"{recording.WholeFrames} frames played", r.StdOut);
        Assert.Contains($"the recording stops after frame {recording.WholeFrames}: the file is cut off", r.StdOut);
    }

    /// <summary>
    /// The opposite crossing to the first test: recorded without a display, replayed in the window.
    /// </summary>
    [Fact]
    public void AHeadlessRecordingReplaysInTheWindowToTheSameEnd()
    {
        if (ChildProcess.XvfbRun == null)
        {
            Console.WriteLine("SKIPPED: xvfb-run is not installed (.ci/run installs the xvfb package); the window test cannot run.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("thessarine-rec-watch").FullName;
        var file = Path.Combine(dir, "run.threc");
        var played = ChildProcess.RunGame(["--headless", "--autoplay", "--level", "0", "--frames", "240", "--data-dir", Path.Combine(dir, "d"), "--record", file], NoDisplay);
        Assert.True(played.ExitCode == 0, Tail(played.StdErr));
        // The replay writes to "watched" and the recording run wrote to "d", so the last check
        // sees only what the replay left behind.
        var r = ChildProcess.RunGame(["--replay", file, "--data-dir", Path.Combine(dir, "watched")], underXvfb: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{Tail(r.StdErr)}");
        Assert.Contains("240 frames played", r.StdOut);
        Assert.Contains("replay: MATCH", r.StdOut);
        // A replay is not itself recorded.
        Assert.False(Directory.Exists(ReplayFolder.PathIn(Path.Combine(dir, "watched"))));
    }

    [Fact]
    public void NoRecordLeavesNoRecordingAndTheRecordFlagsTakeTheirValues()
    {
        // Parsing happens inside the test process and needs no window, so these checks come before
        // the xvfb-run test and run everywhere.
        var p = Hosting.CommandLine.Parse(["--record", "a.threc"]);
        Assert.Equal("a.threc", p.RecordPath);
        Assert.True(Hosting.CommandLine.Parse(["--no-record"]).NoRecord);
        Assert.Equal("x.threc", Hosting.CommandLine.Parse(["--replay", "x.threc", "--headless"]).ReplayPath);
        // Each pair holds arguments that must be rejected and a piece of the message that must
        // name the reason, down to the offending flag.
        foreach (var (args, message) in new (string[], string)[]
                 {
                     (["--record", "a", "--no-record"], "contradict"),
                     (["--replay", "x", "--autoplay"], "takes only --headless and --data-dir, not --autoplay"),
                     (["--replay", "x", "--level", "0"], "not --level"),
                     (["--replay"], "--replay needs a value"),
                 })
            Assert.Contains(message, Assert.Throws<Hosting.CommandLineException>(() => Hosting.CommandLine.Parse(args)).Message);

        if (ChildProcess.XvfbRun == null) return;
        var data = Directory.CreateTempSubdirectory("thessarine-norec").FullName;
        // A window session is recorded unless told otherwise, so a missing replays folder here is
        // the work of --no-record.
        var r = ChildProcess.RunGame(["--no-record", "--frames", "5", "--data-dir", data], underXvfb: true);
        Assert.True(r.ExitCode == 0, Tail(r.StdErr));
        Assert.False(Directory.Exists(ReplayFolder.PathIn(data)));
    }

    /// <summary>
    /// Keeps the last 3000 characters, where a failing run's final messages are; a shorter text is
    /// returned whole.
    /// </summary>
    private static string Tail(string s) => s.Length > 3000 ? s[^3000..] : s;
}
