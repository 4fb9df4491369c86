/*
 * Opens one desktop window and prints median frame times of a chosen scene beside those of an
 * empty frame or of other states of the same scene. Main reads the options and hands over to
 * LevelBench.Run for a shipped level, or builds a nested Bench for the demo scene, the test island
 * or the treasure collection. Bench.Measure repeats Frame and returns the median; SubmitMedian and
 * the draw counts are left in properties that later frames overwrite, so callers read them before
 * measuring again. A bench is disposed before the window closes, because its textures need the GL
 * context.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Thessarine.Engine.Graphics.Sprites;
using System.Numerics;
using Thessarine.Desktop.Demo;
using Thessarine.Desktop.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Desktop.Rendering;
using Thessarine.Desktop.Ui;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Thessarine.DesktopFrames;

/// <summary>Median frame time of the demo scene scaled up, and of an empty frame, in one window.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/DesktopFrames -- [objects] [frames] [--static] [--main-camera-only]
/// With --island the game itself runs on TestIsland (entry 4 of the level list), the character walking circles;
/// --flat-world-ui draws world-space canvases over the scene instead of in its 3D pass; --compare times both in turns.
/// --level NAME [--settle S] [--rounds N] [--profile] [--screenshot PNG]: a shipped level mid-play, played by the bot, against empty frames.
/// With --collection the game shows Palm Reef's start screen with every treasure found, and times it with the
/// treasure collection closed and open, in turns.</summary>
public static class Program
{
    private const int Warmup = 30;

    /// <summary>
    /// The object and frame counts are positional: when an option is given, both numbers come
    /// before it, as in "2000 300 --static", because int.Parse throws on a word. Returns 1 without
    /// a display, otherwise the result of the chosen path.
    /// </summary>
    public static int Main(string[] args)
    {
        int objects = args.Length > 0 ? int.Parse(args[0]) : 2000;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 300;
        bool merged = args.Contains("--static");
        bool mainOnly = args.Contains("--main-camera-only");
        bool island = args.Contains("--island");
        bool flatUi = args.Contains("--flat-world-ui");
        bool collection = args.Contains("--collection");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Needs a display: run it under xvfb-run.");
            return 1;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        int width = 1280, height = 720;
        int sizeAt = Array.IndexOf(args, "--size");
        // Only a value with exactly one x matches: "800x600" splits into two parts, while "800"
        // gives one and the default size stays.
        if (sizeAt >= 0 && sizeAt + 1 < args.Length && args[sizeAt + 1].Split('x') is [var w, var h]) { width = int.Parse(w); height = int.Parse(h); }
        InitWindow(width, height, "Thessarine frame benchmark");
        // Zero lifts raylib's frame cap, whose waiting inside EndDrawing would otherwise be timed
        // as frame cost.
        SetTargetFPS(0);
        if (args.Contains("--level")) { int r = LevelBench.Run(args, frames); CloseWindow(); return r; }
        if (collection) return CompareCollection(new Bench(collection: true), frames);
        var bench = island ? new Bench() : new Bench(objects, merged, mainOnly);
        bench.FlatWorldUi = flatUi;
        if (island && args.Contains("--compare")) return Compare(bench, frames);
        // The scene must be measured after the empty frame: SubmitMedian, read below, belongs to
        // the latest Measure call, and the empty run writes it too.
        var empty = bench.Measure(frames, scene: false);
        var full = bench.Measure(frames, scene: true);
        double submit = bench.SubmitMedian;
        Console.WriteLine($"renderers: {bench.Renderers}, draw calls: {bench.DrawCalls}, visible meshes: {bench.Visible}, UI items: {bench.UiItems}");
        Console.WriteLine($"empty frame: median {empty:F2} ms");
        if (island) Console.WriteLine($"TestIsland:  median {full:F2} ms ({frames} frames after {Warmup} warm-up, 1280x720, walking circles in the game view; world-space UI {(flatUi ? "flat over the scene" : $"in the 3D pass, {bench.WorldUiItems} items")})");
        else Console.WriteLine($"demo scene:  median {full:F2} ms ({frames} frames after {Warmup} warm-up, 1280x720, extra objects {(merged ? "merged into static batches" : "instanced")})");
        Console.WriteLine($"  of which before EndDrawing (engine step + draw submission): {submit:F2} ms");
        bench.Dispose();
        CloseWindow();
        return 0;
    }

    /// <summary>Both ways of drawing world-space UI in turns within one run, so that the load of a shared
    /// machine, which drifts over seconds, falls on both alike.</summary>
    private static int Compare(Bench bench, int frames)
    {
        const int Rounds = 6;
        var inScene = new List<double>();
        var flat = new List<double>();
        int items = 0;
        for (int r = 0; r < Rounds; r++)
        {
            bench.FlatWorldUi = false;
            inScene.Add(bench.Measure(frames, scene: true));
            items = bench.WorldUiItems;
            bench.FlatWorldUi = true;
            flat.Add(bench.Measure(frames, scene: true));
            Console.WriteLine($"round {r + 1}: in the 3D pass {inScene[^1]:F2} ms, flat over the scene {flat[^1]:F2} ms");
        }
        Console.WriteLine($"TestIsland, median of {Rounds} rounds of {frames} frames: world-space UI in the 3D pass {Median(inScene):F2} ms, flat over the scene {Median(flat):F2} ms ({items} world-space items)");
        bench.Dispose();
        CloseWindow();
        return 0;
    }

    /// <summary>The start screen with the treasure collection closed, open with its studios still (no
    /// filming) and open filming, in turns, as <see cref="Compare"/>: what the overlay costs, and what the studios add.</summary>
    private static int CompareCollection(Bench bench, int frames)
    {
        const int Rounds = 6;
        var shut = new List<double>();
        var still = new List<double>();
        var open = new List<double>();
        var collection = bench.Collection ?? throw new InvalidOperationException("No treasure collection on the start screen.");
        int calls = 0, studios = 0;
        for (int r = 0; r < Rounds; r++)
        {
            // Each round has to close the collection itself, since the bench is set up on the
            // collection screen and every round ends with it open.
            collection.Close();
            shut.Add(bench.Measure(frames, scene: true));
            collection.Open();
            // The intervals are kept, raised for the still measurement and put back after it. Zip
            // pairs them by position, so this relies on Studios giving the same studios in the
            // same order both times; the property searches the roots afresh on each access.
            var film = bench.Studios.Select(s => s.FilmEvery).ToList();
            foreach (var s in bench.Studios) s.FilmEvery = int.MaxValue;
            still.Add(bench.Measure(frames, scene: true));
            foreach (var (s, f) in bench.Studios.Zip(film)) s.FilmEvery = f;
            open.Add(bench.Measure(frames, scene: true));
            calls = bench.DrawCalls;
            studios = bench.Studios.Count;
            Console.WriteLine($"round {r + 1}: start screen {shut[^1]:F2} ms, collection open and still {still[^1]:F2} ms, filming {open[^1]:F2} ms");
        }
        Console.WriteLine($"Palm Reef's start screen, median of {Rounds} rounds of {frames} frames: collection closed {Median(shut):F2} ms, open with its studios still {Median(still):F2} ms, open and filming {Median(open):F2} ms ({studios} studios, {calls} draw calls in the last frame)");
        bench.Dispose();
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Averages the middle pair when the count is even, as with six rounds: 4, 5, 6, 8, 9, 12 give
    /// 7. The list needs at least one entry.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// A world with its renderers, ready to be timed. The constructor chosen decides the scene;
    /// Measure, Frame and Dispose are shared and tell the cases apart by two fields: _walk, set
    /// only for the island, and _dataDir, null only for the demo scene.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        private readonly World _world = new();
        private readonly TextureStore _textures = new();
        private readonly UiFont _font;
        private readonly SceneRenderer _scene;
        private readonly UiRenderer _ui;
        private readonly ParticleDrawer _particles;

        /// <summary>
        /// Brings the demo scene up to the number of objects asked for. The scene is built once
        /// just to count its own renderers, then again in a fresh world: with 2000 asked for and
        /// 150 of its own, 1850 is passed as the extra count. Asking for fewer than its own adds
        /// none.
        /// </summary>
        public Bench(int objects, bool merged, bool mainOnly)
        {
            var root = _world.Resources.ContentRoot ?? throw new DirectoryNotFoundException("content/ not found above the program");
            _font = new UiFont(Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf"));
            _world.Ui.TextMeasurer = _font;
            var atlas = SpriteAtlas.Build(SpriteDescriptions.LoadFolder(Path.Combine(root, "sprites")), paint: true);
            atlas.RegisterIn(_world);
            _textures.AddAtlas(atlas);
            DemoScene.Build(_world);
            int own = _world.Drawables.Renderers.Count;
            // The new world starts without the text measurer and the sprites, so both are given
            // again; the texture store already holds the atlas and is kept.
            _world = new World();
            _world.Ui.TextMeasurer = _font;
            atlas.RegisterIn(_world);
            DemoScene.Build(_world, Math.Max(0, objects - own), merged);
            Renderers = _world.Drawables.Renderers.Count;
            if (mainOnly)
                foreach (var c in Camera.AllEnabled(_world))
                    if (c.Object.Tag != Camera.MainCameraTag) c.Enabled = false;
            _scene = new SceneRenderer(new WorldSpriteDrawer(_textures), _textures);
            _particles = new ParticleDrawer(_textures, _world.Resources.Find<Sprite>("dot"));
            _scene.DrawExtras = _particles.Draw;
            _ui = new UiRenderer(_textures, _font);
            _scene.DrawWorldUi = _ui.DrawWorld;
        }

        /// <summary>Palm Reef's start screen, every island finished, its treasure collection open.</summary>
        public Bench(bool collection)
        {
            var root = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content/ not found above the program");
            _font = new UiFont(Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf"));
            _world.Ui.TextMeasurer = _font;
            _dataDir = Directory.CreateTempSubdirectory("thessarine-frames-").FullName;
            var parts = GameSession.Setup(_world, new LaunchOptions { Game = true, Level = 0, Screen = "collection", DataDir = _dataDir }, paintSprites: true);
            if (parts.Atlas == null) throw new InvalidOperationException("The sprite atlas did not load.");
            _textures.AddAtlas(parts.Atlas);
            _scene = new SceneRenderer(new WorldSpriteDrawer(_textures), _textures);
            _particles = new ParticleDrawer(_textures, _world.Resources.Find<Sprite>("dot"));
            _scene.DrawExtras = _particles.Draw;
            _ui = new UiRenderer(_textures, _font);
            _scene.DrawWorldUi = _ui.DrawWorld;
            for (int i = 0; i < IslandSettleFrames; i++) Frame(scene: true);
            var progress = Thessarine.Data.DataManager.PlayerData;
            // One past the end of the level list: with 12 entries this becomes 13. Without base
            // data the count is taken as 0 and the value is 1.
            progress.CurrentLevel = 1 + (Thessarine.Data.DataManager.BaseDataSO?.LevelInfoList.Count ?? 0);
            Collection = _world.Roots.Select(r => r.FindInChildren<Thessarine.UI.TreasureCollection>(true)).FirstOrDefault(c => c != null);
            Renderers = _world.Drawables.Renderers.Count;
        }

        public Thessarine.UI.TreasureCollection? Collection { get; }
        public List<Thessarine.UI.UiModelStudio> Studios => _world.Roots.Select(r => r.Find<Thessarine.UI.UiModelStudio>()).Where(s => s != null).Select(s => s!).ToList();

        /// <summary>The game on TestIsland, loaded, tapped to play and brought into the game view by a stick touch.</summary>
        public Bench()
        {
            var root = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content/ not found above the program");
            _font = new UiFont(Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf"));
            _world.Ui.TextMeasurer = _font;
            _dataDir = Directory.CreateTempSubdirectory("thessarine-frames-").FullName;
            var parts = GameSession.Setup(_world, new LaunchOptions { Game = true, Level = LevelStart.Resolve("TestIsland"), Screen = "game", DataDir = _dataDir }, paintSprites: true);
            if (parts.Atlas == null) throw new InvalidOperationException("The sprite atlas did not load.");
            _textures.AddAtlas(parts.Atlas);
            _scene = new SceneRenderer(new WorldSpriteDrawer(_textures), _textures);
            _particles = new ParticleDrawer(_textures, _world.Resources.Find<Sprite>("dot"));
            _scene.DrawExtras = _particles.Draw;
            _ui = new UiRenderer(_textures, _font);
            _scene.DrawWorldUi = _ui.DrawWorld;
            // Must be set before the loop below: Frame sends stick input only with _walk, and
            // without a stick touch the camera would not move into the game view.
            _walk = true;
            // Loading, the start screen's settle time and the camera's moves into the game view.
            for (int i = 0; i < IslandSettleFrames; i++) Frame(scene: true);
            // Stops here rather than timing the wrong view. A missing controller leaves rig null,
            // which fails the comparison as well.
            var rig = _world.FindFirst<Thessarine.Cameras.PlayerCameraController>();
            if (rig?.CurrentCameraState != Thessarine.Cameras.PlayerCameraController.CameraState.GameView)
                throw new InvalidOperationException($"The camera is not in the game view after {IslandSettleFrames} frames (state {rig?.CurrentCameraState.ToString() ?? "no controller"}).");
            Renderers = _world.Drawables.Renderers.Count;
        }

        /// <summary>
        /// Frames the two game constructors step and draw before anything is timed: 480 at 1/60 s
        /// is 8 s of game time. On the island the stick rests for the first 150, which leaves 330
        /// frames, or 5.5 s, for the camera to reach the game view.
        /// </summary>
        private const int IslandSettleFrames = 480;
        private readonly bool _walk;
        private readonly string? _dataDir;
        /// <summary>
        /// Counts only frames that send stick input, so the walk goes on in each measurement from
        /// where the last one left it.
        /// </summary>
        private int _frame;

        public int Renderers { get; private set; }
        public int WorldUiItems { get; private set; }
        /// <summary>World-space canvases drawn flat over the scene, as the window did before they went into the 3D pass.</summary>
        public bool FlatWorldUi { set => _ui.WorldCanvasesInScene = !value; }
        public int DrawCalls { get; private set; }
        public int Visible { get; private set; }
        public int UiItems { get; private set; }
        /// <summary>Median time spent before EndDrawing (engine step and draw submission) in the last run.</summary>
        public double SubmitMedian { get; private set; }
        /// <summary>
        /// Restarted at the top of Frame and stopped just before EndDrawing, so once Frame returns
        /// it still holds that frame's submission time for Measure to read.
        /// </summary>
        private readonly Stopwatch _submit = new();

        /// <summary>
        /// Returns the median, in milliseconds, of the frames that follow the warm-up. A time spans
        /// the end of one Frame to the end of the next and so includes EndDrawing; a submit time
        /// does not. For an even count the upper middle value is taken, index 150 for 300 frames,
        /// and frames must be at least 1 for that index to exist.
        /// </summary>
        public double Measure(int frames, bool scene)
        {
            var times = new List<double>(frames);
            var submits = new List<double>(frames);
            var watch = Stopwatch.StartNew();
            long last = watch.ElapsedTicks;
            for (int i = 0; i < Warmup + frames; i++)
            {
                Frame(scene);
                long now = watch.ElapsedTicks;
                if (i >= Warmup) { times.Add((now - last) * 1000.0 / Stopwatch.Frequency); submits.Add(_submit.Elapsed.TotalMilliseconds); }
                last = now;
            }
            times.Sort();
            submits.Sort();
            SubmitMedian = submits[submits.Count / 2];
            return times[times.Count / 2];
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Frame(bool scene)
        {
            _submit.Restart();
            if (scene && _walk)
            {
                // Hands off the stick for the first seconds, then a full circle every 3 s.
                float a = _frame * MathF.Tau / 180f;
                // The angle counts from frame 0, not from the first push, so the stick comes in at
                // frame 150 with 150 / 180 of a turn, 300 degrees: about (0.5, -0.87). Its length
                // stays 1, a full push, all the way round.
                _world.Input.SetStick(_frame < 150 ? Vector2.Zero : new Vector2(MathF.Cos(a), MathF.Sin(a)));
                _frame++;
            }
            // The step is fixed, so a given number of frames plays the same stretch of game time
            // however long drawing takes.
            if (scene) _world.Step(1f / 60f);
            BeginDrawing();
            if (scene)
            {
                _scene.Render(_world);
                _ui.Draw(_world);
                _scene.RenderOverlays(_world);
                DrawCalls = _scene.LastDrawCalls;
                Visible = _scene.LastVisibleMeshes;
                UiItems = _ui.LastItems;
                WorldUiItems = _ui.LastWorldItems;
            }
            else ClearBackground(Raylib_cs.Color.SkyBlue);
            _submit.Stop();
            EndDrawing();
        }

        /// <summary>
        /// Call this while the window is still open. The demo scene makes no data folder, so there
        /// is none to delete for it.
        /// </summary>
        public void Dispose()
        {
            _scene.Dispose();
            _textures.Dispose();
            _font.Dispose();
            if (_dataDir != null) Directory.Delete(_dataDir, recursive: true);
        }
    }
}
