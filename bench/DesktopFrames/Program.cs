using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Thessarine.Engine.Graphics.Sprites;
using Thessarine.Desktop.Demo;
using Thessarine.Desktop.Rendering;
using Thessarine.Desktop.Ui;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Thessarine.DesktopFrames;

/// <summary>Median frame time of the demo scene scaled up, and of an empty frame, in one window.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/DesktopFrames -- [objects] [frames] [--static] [--main-camera-only]</summary>
public static class Program
{
    private const int Warmup = 30;

    public static int Main(string[] args)
    {
        int objects = args.Length > 0 ? int.Parse(args[0]) : 2000;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 300;
        bool merged = args.Contains("--static");
        bool mainOnly = args.Contains("--main-camera-only");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Needs a display: run it under xvfb-run.");
            return 1;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        InitWindow(1280, 720, "Thessarine frame benchmark");
        SetTargetFPS(0);
        var bench = new Bench(objects, merged, mainOnly);
        var empty = bench.Measure(frames, scene: false);
        var full = bench.Measure(frames, scene: true);
        double submit = bench.SubmitMedian;
        Console.WriteLine($"renderers: {bench.Renderers}, draw calls: {bench.DrawCalls}, visible meshes: {bench.Visible}, UI items: {bench.UiItems}");
        Console.WriteLine($"empty frame: median {empty:F2} ms");
        Console.WriteLine($"demo scene:  median {full:F2} ms ({frames} frames after {Warmup} warm-up, 1280x720, extra objects {(merged ? "merged into static batches" : "instanced")})");
        Console.WriteLine($"  of which before EndDrawing (engine step + draw submission): {submit:F2} ms");
        bench.Dispose();
        CloseWindow();
        return 0;
    }

    private sealed class Bench : IDisposable
    {
        private readonly World _world = new();
        private readonly TextureStore _textures = new();
        private readonly UiFont _font;
        private readonly SceneRenderer _scene;
        private readonly UiRenderer _ui;
        private readonly ParticleDrawer _particles;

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
        }

        public int Renderers { get; }
        public int DrawCalls { get; private set; }
        public int Visible { get; private set; }
        public int UiItems { get; private set; }
        /// <summary>Median time spent before EndDrawing (engine step and draw submission) in the last run.</summary>
        public double SubmitMedian { get; private set; }
        private readonly Stopwatch _submit = new();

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
            }
            else ClearBackground(Raylib_cs.Color.SkyBlue);
            _submit.Stop();
            EndDrawing();
        }

        public void Dispose()
        {
            _scene.Dispose();
            _textures.Dispose();
            _font.Dispose();
        }
    }
}
