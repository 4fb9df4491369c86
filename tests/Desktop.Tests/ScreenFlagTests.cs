namespace Thessarine.Desktop.Tests;

/// <summary>--screen and --level in the real window under Xvfb: the picture is the game's, laid out with its data.</summary>
[Collection("Window")]
public class ScreenFlagTests
{
    [Fact]
    public void GameScreenOnTheTestIslandShowsTheWorldUnderTheHud()
    {
        if (ChildProcess.XvfbRun == null)
        {
            Console.WriteLine("SKIPPED: xvfb-run is not installed (.ci/run installs the xvfb package); the window test cannot run.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("thessarine-screen");
        var island = Path.Combine(dir.FullName, "island.png");
        var r = ChildProcess.RunGame(new[] { "--screen", "game", "--level", "TestIsland", "--data-dir", dir.FullName, "--frames", "200", "--screenshot", island }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("ERROR", r.StdErr);
        Assert.DoesNotContain("no main camera", r.StdErr);
        var img = PngImage.Load(island);
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // The island's lit, fogged ground gives many colours; a HUD over the flat clear colour gives few.
        var colours = new HashSet<int>();
        int green = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                int c = img.Rgb(x, y);
                colours.Add(c);
                int red = c >> 16, g = (c >> 8) & 255, blue = c & 255;
                if (g > red + 30 && g > blue + 30) green++;
            }
        Assert.True(colours.Count > 400, $"only {colours.Count} distinct colours: the island is not drawn behind the HUD");
        Assert.True(green > 20000, $"only {green} grass-green samples: --level TestIsland did not open the test island");

        // The game screen's settings button (orange, top right) is up: the tap to play reached the HUD.
        int orange = 0;
        for (int y = 25; y < 90; y++)
            for (int x = 1190; x < 1255; x++)
            {
                int c = img.Rgb(x, y);
                int red = c >> 16, g = (c >> 8) & 255, blue = c & 255;
                if (red > 200 && g > 110 && g < 190 && blue < 80) orange++;
            }
        Assert.True(orange > 1000, $"only {orange} orange pixels where the settings button belongs");

        // The tap to play hid the start screen's card.
        int card = 0;
        for (int y = 120; y < 300; y += 2)
            for (int x = 420; x < 860; x += 2)
            {
                int c = img.Rgb(x, y);
                if (c >> 16 > 240 && ((c >> 8) & 255) > 225 && (c & 255) > 190 && (c & 255) < 225) card++;
            }
        Assert.True(card < 2000, $"{card} cream card pixels in the middle: the start screen is still up");
    }
}
