using System.Numerics;
using Thessarine.Desktop.Demo;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Tests;

/// <summary>The real window under Xvfb: the picture the demo draws.</summary>
[Collection("Window")]
public class ScreenshotTests
{
    [Fact]
    public void DemoIslandScreenshotLooksLikeAGame()
    {
        if (ChildProcess.XvfbRun == null)
        {
            Console.WriteLine("SKIPPED: xvfb-run is not installed (.ci/run installs the xvfb package); the window test cannot run.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("thessarine-shot");
        var shot = Path.Combine(dir.FullName, "sub", "shot.png");
        var r = ChildProcess.RunGame(new[] { "--demo", "--screenshot", shot, "--frames", "120", "--data-dir", dir.FullName }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        // No sound card and no gamepad here: quiet about it, and nothing goes wrong.
        Assert.DoesNotContain("ALSA", r.StdErr);
        Assert.DoesNotContain("ERROR", r.StdErr);
        Assert.True(File.Exists(Path.Combine(dir.FullName, "analytics.jsonl")), "the analytics sink did not write into --data-dir");
        var img = PngImage.Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));

        var colours = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2) colours.Add(img.Rgb(x, y));
        Assert.True(colours.Count > 400, $"only {colours.Count} distinct colours: lighting or fog is missing");

        // Where the engine's camera says the character is, the window shows it: same projection, same handedness.
        var world = new World();
        DemoScene.Build(world);
        world.Step(1f / 60f);
        var cam = Camera.Main(world)!;
        var character = world.AllObjects().First(o => o.Name == "Character");
        var p = cam.WorldToScreenPoint(character.Transform.Position + new Vector3(0, DemoScene.ChestHeight, 0));
        int px = (int)p.X, py = world.Screen.Height - 1 - (int)p.Y;
        int rgb = img.Rgb(px, py);
        int red = rgb >> 16, green = (rgb >> 8) & 255, blue = rgb & 255;
        Assert.True(blue > red + 20, $"expected the character's blue shirt at ({px},{py}), got #{rgb:X6}");

        // The plot on the ground shows in the open but not through the hut standing in front of it.
        (int R, int G, int B) At(Vector3 worldPoint)
        {
            var s = cam.WorldToScreenPoint(worldPoint);
            int c = img.Rgb((int)s.X, world.Screen.Height - 1 - (int)s.Y);
            return (c >> 16, (c >> 8) & 255, c & 255);
        }
        var open = At(DemoScene.PlotOpenSpot);
        Assert.True(open.B > open.R + 60, $"the plot is missing in the open: {open}");
        var wall = At(DemoScene.HutPosition + new Vector3(0, 1.0f, 0));
        Assert.True(wall.B < wall.R, $"the plot shows through the hut's wall: {wall}");

        // The title sits on its light panel in dark letters: both must be there in the title's box.
        int dark = 0, light = 0;
        for (int y = 36; y < 80; y++)
            for (int x = 60; x < 360; x++)
            {
                int c = img.Rgb(x, y);
                int lum = ((c >> 16) * 3 + ((c >> 8) & 255) * 6 + (c & 255)) / 10;
                if (lum < 110) dark++; else if (lum > 200) light++;
            }
        Assert.True(dark > 800 && light > 3000, $"title area: {dark} dark and {light} light pixels; the text is missing or unreadable");
    }

    [Fact]
    public void WindowKeepsToTheTargetFrameRate()
    {
        if (ChildProcess.XvfbRun == null)
        {
            Console.WriteLine("SKIPPED: xvfb-run is not installed; the frame-rate test cannot run.");
            return;
        }
        // 40 frames at 10 per second cannot take less than 4 s; at the default 60 they would take under 1 s.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = ChildProcess.RunGame(new[] { "--fps", "10", "--frames", "40", "--data-dir", Directory.CreateTempSubdirectory("fps").FullName }, underXvfb: true);
        watch.Stop();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.True(watch.Elapsed.TotalSeconds >= 3.9, $"40 frames at --fps 10 took only {watch.Elapsed.TotalSeconds:F2} s");
    }

    [Fact]
    public void UnwritableScreenshotIsAClearFailure()
    {
        if (ChildProcess.XvfbRun == null)
        {
            Console.WriteLine("SKIPPED: xvfb-run is not installed; the window test cannot run.");
            return;
        }
        var r = ChildProcess.RunGame(new[] { "--screenshot", "/proc/no-such-place/shot.png", "--frames", "2", "--data-dir", Directory.CreateTempSubdirectory("shot").FullName }, underXvfb: true);
        Assert.True(r.ExitCode == 1 && r.StdErr.Contains("could not write the screenshot to '/proc/no-such-place/shot.png'", StringComparison.Ordinal),
            $"exit {r.ExitCode}\n{r.StdErr}");
    }
}
