namespace Thessarine.Desktop.Tests;

/// <summary>The window under a real window manager: minimise pauses, activation resumes, closing quits.</summary>
[Collection("Window")]
public class WindowManagerTests
{
    [Fact]
    public void MinimiseRestoreAndCloseDriveThePauseAndQuit()
    {
        var missing = new[] { "xvfb-run", "openbox", "xdotool" }.Where(t => ChildProcess.FindOnPath(t) == null).ToList();
        if (missing.Count > 0)
        {
            Console.WriteLine($"SKIPPED: {string.Join(", ", missing)} not installed (.ci/run installs them); the window-manager test cannot run.");
            return;
        }
        var data = Directory.CreateTempSubdirectory("thessarine-wm").FullName;
        // Alt+F4 is openbox's close: the window gets a polite close request, as from its close button.
        string script = $"""
            openbox >/dev/null 2>&1 &
            sleep 1
            dotnet '{ChildProcess.GameDll}' --data-dir '{data}' --frames 100000 &
            GAME=$!
            W=
            for i in $(seq 1 100); do W=$(xdotool search --name '^Thessarine$' 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 0.2; done
            if [ -z "$W" ]; then echo 'no window' >&2; kill $GAME; exit 3; fi
            sleep 1.5
            xdotool windowminimize $W; sleep 1.5
            xdotool windowactivate --sync $W; sleep 1.5
            xdotool key --window $W alt+F4
            wait $GAME
            """;
        var r = ChildProcess.Run(ChildProcess.XvfbRun!, new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script }, timeoutSeconds: 90);
        string log = r.StdErr;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{log}\n{r.StdOut}");

        var lines = log.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Paused at", StringComparison.Ordinal)
            || l.StartsWith("Resumed at", StringComparison.Ordinal) || l.StartsWith("The window was closed", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count >= 3, "expected pause, resume and quit lines, got:\n" + log);
        Assert.StartsWith("Paused at frame ", lines[0]);
        Assert.StartsWith("Resumed at frame ", lines[1]);
        Assert.StartsWith("The window was closed", lines[^1]);
        // No engine steps between the pause and the resume: both report the same frame.
        long FrameOf(string line) => long.Parse(line.Split(' ')[3].TrimEnd(':', '.'));
        Assert.Equal(FrameOf(lines[0]), FrameOf(lines[1]));
        Assert.True(FrameOf(lines[0]) > 0, "the game never ran before it was minimised");
    }
}
