namespace Thessarine.Desktop.Tests;

/// <summary>The window under a real window manager: minimise pauses, activation resumes, F11 goes
/// fullscreen and back, closing quits.</summary>
[Collection("Window")]
public class WindowManagerTests
{
    [Fact]
    public void MinimiseRestoreF11AndCloseDoWhatTheySay()
    {
        var missing = new[] { "xvfb-run", "openbox", "xdotool" }.Where(t => ChildProcess.FindOnPath(t) == null).ToList();
        if (missing.Count > 0)
        {
            Console.WriteLine($"SKIPPED: {string.Join(", ", missing)} not installed (.ci/run installs them); the window-manager test cannot run.");
            return;
        }
        var data = Directory.CreateTempSubdirectory("thessarine-wm").FullName;
        // Alt+F4 is openbox's close: the window gets a polite close request, as from its close button.
        string log = Path.Combine(data, "game.err");
        // Each step waits for the game to report the previous one, so a slow machine only makes it slower;
        // F11 is held for half a second because a key pressed and released inside one slow frame is never seen.
        string script = $"""
            openbox >/dev/null 2>&1 &
            sleep 1
            dotnet '{ChildProcess.GameDll}' --data-dir '{data}' --frames 3000 2>'{log}' &
            GAME=$!
            W=
            for i in $(seq 1 150); do W=$(xdotool search --name '^Thessarine$' 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 0.2; done
            if [ -z "$W" ]; then echo 'no window' >&2; kill $GAME; exit 3; fi
            sleep 1
            xdotool windowminimize $W
            for i in $(seq 1 100); do grep -q 'Paused at' '{log}' && break; sleep 0.2; done
            sleep 0.5
            xdotool windowactivate --sync $W
            for i in $(seq 1 100); do grep -q 'Resumed at' '{log}' && break; sleep 0.2; done
            echo "before $(xdotool getwindowgeometry $W | grep Geometry)"
            xdotool keydown --window $W F11; sleep 0.5; xdotool keyup --window $W F11; sleep 1.5
            echo "fullscreen $(xdotool getwindowgeometry $W | grep Geometry)"
            xdotool keydown --window $W F11; sleep 0.5; xdotool keyup --window $W F11; sleep 1.5
            echo "after $(xdotool getwindowgeometry $W | grep Geometry)"
            for i in $(seq 1 30); do kill -0 $GAME 2>/dev/null || break; xdotool key --window $W alt+F4; sleep 1; done
            wait $GAME
            CODE=$?
            cat '{log}' >&2
            exit $CODE
            """;
        var r = ChildProcess.Run(ChildProcess.XvfbRun!, ChildProcess.XvfbArgs("1600x900").Concat(new[] { "bash", "-c", script }), timeoutSeconds: 150);
        string err = r.StdErr;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{err}\n{r.StdOut}");

        var lines = err.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Paused at", StringComparison.Ordinal)
            || l.StartsWith("Resumed at", StringComparison.Ordinal) || l.StartsWith("The window was closed", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count >= 3, "expected pause, resume and quit lines, got:\n" + err);
        Assert.StartsWith("Paused at frame ", lines[0]);
        Assert.StartsWith("Resumed at frame ", lines[1]);
        Assert.StartsWith("The window was closed", lines[^1]);
        // No engine steps between the pause and the resume: both report the same frame.
        long FrameOf(string line) => long.Parse(line.Split(' ')[3].TrimEnd(':', '.'));
        Assert.Equal(FrameOf(lines[0]), FrameOf(lines[1]));
        Assert.True(FrameOf(lines[0]) > 0, "the game never ran before it was minimised");

        // F11 fills the 1600×900 screen, a second F11 gives the 1280×720 window back.
        string Geometry(string label) => r.StdOut.Split('\n').First(l => l.StartsWith(label + " ", StringComparison.Ordinal)).Split(' ').Last().Trim();
        Assert.Equal("1280x720", Geometry("before"));
        Assert.Equal("1600x900", Geometry("fullscreen"));
        Assert.Equal("1280x720", Geometry("after"));
    }
}
