/*
 * Starts whole sessions without a window and inspects the world they produce. Most tests go
 * through HeadlessRunner.CreateHost, which returns a host whose world is already set up; the
 * broken-content test calls GameSession.Setup on its own world so that it can choose the content
 * folder and the log sink first. What depends on running frames, such as particles and the HUD's
 * draw items, is read after stepping the host. Sessions in one test may share a data folder.
 */
using Thessarine.Desktop.Hosting;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;

namespace Thessarine.Desktop.Tests;

/// <summary>The headless session in-process: what --seed, --fps and --data-dir do to the world.</summary>
public class SessionTests
{
    [Fact]
    public void SeedFpsAndDataDirReachTheWorld()
    {
        var dir = Directory.CreateTempSubdirectory("session");
        // The first two hosts share a seed but not a frame rate, so equal numbers from them also
        // show that --fps does not disturb the random sequence.
        var a = HeadlessRunner.CreateHost(new LaunchOptions { Game = false, Seed = 5, Fps = 30, DataDir = dir.FullName });
        var b = HeadlessRunner.CreateHost(new LaunchOptions { Game = false, Seed = 5, DataDir = dir.FullName });
        var c = HeadlessRunner.CreateHost(new LaunchOptions { Game = false, Seed = 6, DataDir = dir.FullName });
        // Drawing advances the generator, so the first host's eight numbers are stored in a list
        // and compared twice instead of being drawn again.
        var ra = Enumerable.Range(0, 8).Select(_ => a.World.Random.Range(0, 1_000_000)).ToList();
        Assert.Equal(ra, Enumerable.Range(0, 8).Select(_ => b.World.Random.Range(0, 1_000_000)));
        // One draw out of a million could match by chance; eight in a row practically cannot.
        Assert.NotEqual(ra, Enumerable.Range(0, 8).Select(_ => c.World.Random.Range(0, 1_000_000)));
        Assert.Equal(30, a.World.Time.TargetFrameRate);
        // FrameTimeFor gives seconds per frame, so its inverse must come back to 30, within three
        // decimals.
        Assert.Equal(30f, 1f / HeadlessRunner.FrameTimeFor(a.World.Time.TargetFrameRate), 3);
        Assert.Equal(dir.FullName, a.World.Storage.Root);
        // No frame has been stepped by the test, so creating the host is enough to record the
        // event, and it must land inside the given data folder.
        Assert.Contains("Demo:Start", File.ReadAllText(Path.Combine(dir.FullName, "analytics.jsonl")));
    }

    [Fact]
    public void DemoSceneHasEveryKindOfDrawableAndItsHudLaysOut()
    {
        var host = HeadlessRunner.CreateHost(new LaunchOptions { Game = false, DataDir = Directory.CreateTempSubdirectory("session").FullName });
        // Particles and UI draw items are inspected below, so the scene gets 30 steps to fill them
        // first.
        host.Step(30);
        var w = host.World;
        var list = new DrawList();
        // Collect fills the list it is given, sorted into static, grouped and sprite entries that
        // are checked separately.
        w.Drawables.Collect(Camera.Main(w)!, list);
        Assert.NotEmpty(list.Static);                              // merged scenery
        Assert.Contains(list.Groups, g => g.Count > 1);            // instanced parts (two characters share meshes only across layers, trees repeat)
        Assert.NotEmpty(list.Sprites);
        Assert.True(w.Particles.BusySystems > 0);
        var cams = Camera.AllEnabled(w);
        // The count is exact, so adding or removing an enabled camera in the demo scene means
        // changing this number.
        Assert.Equal(3, cams.Count);
        Assert.Contains(cams, c => c.TargetTexture != null);                        // into a texture…
        // Camera and raw image are matched by texture name, so the target texture needs a name
        // that no other raw image's texture uses for this check to mean anything.
        Assert.Contains(w.Ui.DrawItems.ToArray(), i => i.RawImage?.Texture?.Name == cams.First(c => c.TargetTexture != null).TargetTexture!.Name); // …shown by a raw image
        Assert.Contains(cams, c => c.Orthographic && c.ClearDepthOnly && c.Viewport.Width < 0.5f); // a corner viewport over the HUD
        var texts = w.Ui.DrawItems.ToArray().Where(i => i.Text != null).Select(i => i.Text!.Value).ToList();
        Assert.Contains("Thessarine", texts);
        Assert.Contains(w.Ui.DrawItems.ToArray(), i => i.Clipped);
        Assert.Contains(w.Ui.DrawItems.ToArray(), i => i.Image is { Type: ImageType.Filled, FillMethod: FillMethod.Radial360 });
        Assert.Contains(w.Ui.DrawCanvases.ToArray(), c => c.Mode == CanvasRenderMode.WorldSpace && c.ItemCount > 0);
    }

    [Fact]
    public void BrokenSpriteOrSoundFilesAreReportedAndTheGameStillStarts()
    {
        var root = Directory.CreateTempSubdirectory("content");
        Directory.CreateDirectory(Path.Combine(root.FullName, "sprites"));
        Directory.CreateDirectory(Path.Combine(root.FullName, "sounds"));
        // The sprite has no size and the sound layer names an unknown wave. Both files are called
        // bad.json, so the words "size" and "kazoo" tell the two reports apart below.
        File.WriteAllText(Path.Combine(root.FullName, "sprites", "bad.json"), "{ \"sprites\": [ { \"name\": \"x\" } ] }");
        File.WriteAllText(Path.Combine(root.FullName, "sounds", "bad.json"), "{ \"sounds\": [ { \"name\": \"y\", \"layers\": [ { \"wave\": \"kazoo\" } ] } ] }");
        var sink = new Thessarine.Engine.RecordingLogSink();
        var world = new Thessarine.Engine.World(new Thessarine.Engine.WorldOptions { LogSink = sink });
        // Must be set before Setup, which loads the sprite and sound files from this folder.
        world.Resources.ContentRoot = root.FullName;
        var parts = GameSession.Setup(world, new LaunchOptions { Game = false, DataDir = root.FullName }, paintSprites: false);
        world.Step(1f / 60f);
        // One bad sprite file leaves the session without an atlas, yet the step above has to run
        // without throwing.
        Assert.Null(parts.Atlas);
        Assert.Contains(sink.Lines, l => l.Level == Thessarine.Engine.LogLevel.Error && l.Message.Contains("bad.json") && l.Message.Contains("size"));
        Assert.Contains(sink.Lines, l => l.Level == Thessarine.Engine.LogLevel.Error && l.Message.Contains("bad.json") && l.Message.Contains("kazoo"));
    }

    [Fact]
    public void TheGameStartsByDefaultAndTheDemoOnlyWhenAsked()
    {
        var dir = Directory.CreateTempSubdirectory("session").FullName;
        // With no mode switch on the command line the parser's default decides, and that must be
        // the game.
        var game = HeadlessRunner.CreateHost(CommandLine.Parse(new[] { "--data-dir", dir }));
        game.Step(60);
        Assert.Contains(game.World.Roots, o => o.Name == "Startup");
        Assert.DoesNotContain(game.World.AllObjects(), o => o.Name == Thessarine.Desktop.Demo.DemoScene.CharacterName);

        var demo = HeadlessRunner.CreateHost(CommandLine.Parse(new[] { "--demo", "--data-dir", dir }));
        // The demo host is not stepped, so its character must already exist when CreateHost
        // returns. The two names are checked both ways: present in one session, absent in the
        // other.
        Assert.DoesNotContain(demo.World.Roots, o => o.Name == "Startup");
        Assert.Contains(demo.World.AllObjects(), o => o.Name == Thessarine.Desktop.Demo.DemoScene.CharacterName);
    }
}
