/*
 * Times frames of a level played by a bot against frames that only clear the window. Run reads the
 * options and builds one LevelBench, whose constructor plays the level undrawn for the settle
 * time. It then calls Round for empty and level frames in turn, taking the returned median and the
 * Last... properties after each call. Level rounds all step the same world, so play moves on from
 * one to the next, and renderer settings stay as last set until Run changes them. The window must
 * be open before construction and stay open until Dispose.
 */
using System.Diagnostics;
using Raylib_cs;
using Thessarine.Desktop.Hosting;
using Thessarine.Desktop.Rendering;
using Thessarine.Desktop.Ui;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using static Raylib_cs.Raylib;

namespace Thessarine.DesktopFrames;

/// <summary>A shipped level mid-play against an empty frame, in alternating rounds of one run: the bot
/// plays the level headless (no drawing) for the settle time, then keeps playing while frames are
/// timed; between level rounds an empty round (clear + EndDrawing) is timed. With a profile, a last
/// round times each pass on its own (each pass waits for the GL, so that round is slower overall).</summary>
internal sealed class LevelBench : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new();
    private readonly TextureStore _textures = new();
    private readonly UiFont _font;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly string _dataDir;
    private readonly Autopilot.AutopilotDriver _bot;
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <summary>
    /// Reads the screen size from the open window. The settle loop runs settleSeconds / Dt steps,
    /// so 90 s is about 5400 steps of bot and world with nothing drawn. Hold is still false here,
    /// because an object initializer sets it only after the constructor returns; the bot therefore
    /// plays the settle time even with --hold.
    /// </summary>
    public LevelBench(string level, float settleSeconds)
    {
        var root = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content/ not found above the program");
        _font = new UiFont(Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf"));
        _world.Ui.TextMeasurer = _font;
        _dataDir = Directory.CreateTempSubdirectory("thessarine-level-frames-").FullName;
        int? id = level == "Level_Tutorial" ? null : LevelStart.Resolve(level);
        var parts = GameSession.Setup(_world, new LaunchOptions { Game = true, Level = id, DataDir = _dataDir, Autoplay = true }, paintSprites: true);
        if (parts.Atlas == null) throw new InvalidOperationException("The sprite atlas did not load.");
        _textures.AddAtlas(parts.Atlas);
        _scene = new SceneRenderer(new WorldSpriteDrawer(_textures), _textures);
        var particles = new ParticleDrawer(_textures, _world.Resources.Find<Engine.Graphics.Sprite>("dot"));
        _scene.DrawExtras = particles.Draw;
        _ui = new UiRenderer(_textures, _font);
        _scene.DrawWorldUi = _ui.DrawWorld;
        _world.Screen.Width = GetScreenWidth();
        _world.Screen.Height = GetScreenHeight();
        _bot = new Autopilot.AutopilotDriver(_world, new Autopilot.AutopilotOptions { Seed = 1, TapNextLevel = false });
        for (int i = 0; i < settleSeconds / Dt; i++) Step();
        Level = level;
        _atlas = parts.Atlas;
    }

    private readonly Engine.Graphics.Sprites.SpriteAtlas _atlas;

    public void UiReport()
    {
        var px = _atlas.Pixels!;
        foreach (ref readonly var it in _world.Ui.DrawItems)
        {
            var b = it.DrawQuad.Bounds;
            string extra = "";
            if (it.Graphic is Engine.UI.Image img && img.Sprite is Engine.Graphics.Sprite s)
            {
                int clear = 0, n = 0;
                // Four bytes per pixel with alpha last: in an atlas 1024 wide, pixel (2, 1) has
                // its alpha at (1 * 1024 + 2) * 4 + 3 = 4107. Only alpha 0 counts as clear; a
                // faint edge pixel does not.
                for (int y = (int)s.Rect.Y; y < (int)s.Rect.YMax; y++)
                    for (int x = (int)s.Rect.X; x < (int)s.Rect.XMax; x++) { n++; if (px[(y * _atlas.Width + x) * 4 + 3] == 0) clear++; }
                extra = $" sprite {s.Name} {s.Rect.Width}x{s.Rect.Height} clear {100.0 * clear / Math.Max(1, n):F0}% type {img.Type} border {s.Border}";
            }
            Console.WriteLine($"{_world.Ui.DrawCanvases[it.CanvasIndex].Mode,-10} {it.Graphic.Kind,-6} {it.Graphic.Name,-20} {b.Width:F0}x{b.Height:F0} a={it.Color.A:F2}{extra}");
        }
    }

    public string Level { get; }
    public int DrawCalls { get; private set; }
    /// <summary>Process CPU time (all threads, the rasteriser's included) per frame in the last round.</summary>
    public double LastCpuPerFrame { get; private set; }
    /// <summary>Mean time of the engine step and the bot per frame in the last round.</summary>
    public double LastStepPerFrame { get; private set; }
    /// <summary>Mean time inside EndDrawing (waiting for the rasteriser, then the swap) per frame in the last round.</summary>
    public double LastPresentPerFrame { get; private set; }
    public int Visible { get; private set; }

    /// <summary>With <c>--hold</c> the bot stops after the settle time, so a level it would finish
    /// while frames are timed stays mid-play (the world keeps stepping; the character stands).</summary>
    public bool Hold { get; set; }

    private void Step()
    {
        if (!Hold) _bot.Tick();
        _world.Step(Dt);
    }

    /// <summary>Median frame time of <paramref name="frames"/> frames after a few warm-up frames.</summary>
    public double Round(int frames, bool level, PassProfile? profile = null)
    {
        _scene.Profile = profile;
        _ui.Profile = profile;
        var times = new List<double>(frames);
        var me = Process.GetCurrentProcess();
        TimeSpan cpu0 = default;
        double step = 0, present = 0;
        // Each time runs from the end of one EndDrawing to the end of the next, so it holds the
        // whole frame. This mark moves on during warm-up too, which keeps the ten warm-up frames
        // out of the first counted time.
        long last = _watch.ElapsedTicks;
        for (int i = 0; i < 10 + frames; i++)
        {
            // Frame 10 is the first counted one. CPU time is read and step cleared here, while
            // present and times are gated by i >= 10 below, so each total is divided by frames and
            // not by frames + 10.
            if (i == 10) { me.Refresh(); cpu0 = me.TotalProcessorTime; step = 0; }
            BeginDrawing();
            if (level)
            {
                long s0 = _watch.ElapsedTicks;
                Step();
                step += (_watch.ElapsedTicks - s0) * 1000.0 / Stopwatch.Frequency;
                _scene.Render(_world);
                profile?.Begin();
                _ui.Draw(_world);
                _scene.RenderOverlays(_world);
                profile?.Mark("screen UI");
                DrawCalls = _scene.LastDrawCalls;
                Visible = _scene.LastVisibleMeshes;
            }
            else ClearBackground(Raylib_cs.Color.SkyBlue);
            long e0 = _watch.ElapsedTicks;
            EndDrawing();
            if (i >= 10) present += (_watch.ElapsedTicks - e0) * 1000.0 / Stopwatch.Frequency;
            if (profile != null) { profile.Begin(); profile.EndFrame(); }
            long now = _watch.ElapsedTicks;
            if (i >= 10) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        _scene.Profile = null;
        _ui.Profile = null;
        // Refresh drops what the Process object has cached. The CPU time sums over threads and can
        // exceed the frame time: three threads busy through a 4 ms frame make 12 ms.
        me.Refresh();
        LastCpuPerFrame = (me.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        LastStepPerFrame = step / frames;
        LastPresentPerFrame = present / frames;
        times.Sort();
        return times[times.Count / 2];
    }

    public static int Run(string[] args, int frames)
    {
        string level = Arg(args, "--level") ?? "Level_1";
        float settle = float.Parse(Arg(args, "--settle") ?? "90", System.Globalization.CultureInfo.InvariantCulture);
        int rounds = int.Parse(Arg(args, "--rounds") ?? "6");
        // Each round times an empty frame, then the level once per shadow quality asked for.
        var shadowKinds = (Arg(args, "--shadows") ?? "Planar,Blobs").Split(',').Select(Enum.Parse<ShadowQuality>).ToArray();
        // --ab TWEAK times every shadow kind with the renderer's tweak on and off, round by round.
        string? ab = Arg(args, "--ab");
        // Each shadow kind appears once, or twice in a row with --ab: Planar,Blobs with bake gives
        // Planar with, Planar without, Blobs with, Blobs without.
        var qualities = ab == null ? shadowKinds.Select(k => (Shadows: k, Tweak: true)).ToArray()
            : shadowKinds.SelectMany(k => new[] { (Shadows: k, Tweak: true), (Shadows: k, Tweak: false) }).ToArray();
        string Name((ShadowQuality Shadows, bool Tweak) q) => ab == null ? q.Shadows.ToString() : $"{q.Shadows} {(q.Tweak ? "with" : "without")} {ab}";
        using var b = new LevelBench(level, settle) { Hold = args.Contains("--hold") };
        if (Arg(args, "--flush-after") is string after)
        {
            b._scene.FlushAfter.Clear();
            foreach (var pass in after.Split(',')) b._scene.FlushAfter.Add(pass);
        }
        var empty = new List<double>();
        var full = qualities.Select(_ => new List<double>()).ToArray();
        var cpu = qualities.Select(_ => new List<double>()).ToArray();
        var steps = new List<double>();
        var presents = new List<double>();
        var emptyCpu = new List<double>();
        // Level rounds keep playing: six rounds of two shadow kinds at 300 frames, plus 10 warm-up
        // frames each, make 6 * 2 * 310 = 3720 steps, 62 s of play beyond the settle time.
        for (int r = 0; r < rounds; r++)
        {
            empty.Add(b.Round(frames, level: false));
            emptyCpu.Add(b.LastCpuPerFrame);
            var line = $"round {r + 1}: empty {empty[^1]:F2} ms";
            for (int q = 0; q < qualities.Length; q++)
            {
                b._scene.Shadows = qualities[q].Shadows;
                b.SetTweak(ab, qualities[q].Tweak);
                full[q].Add(b.Round(frames, level: true));
                // The next Round call overwrites the Last... properties, so they are read at once.
                // An empty round leaves 0 as its step time, which is why steps is filled from
                // level rounds only.
                cpu[q].Add(b.LastCpuPerFrame);
                steps.Add(b.LastStepPerFrame);
                presents.Add(b.LastPresentPerFrame);
                line += $", {Name(qualities[q])} {full[q][^1]:F2} ms (+{full[q][^1] - empty[^1]:F2})";
            }
            Console.WriteLine(line);
        }
        double e = Median(empty);
        Console.WriteLine($"{level} after {settle:F0} s of bot play, median of {rounds} rounds of {frames} frames at 1280x720: empty {e:F2} ms");
        // The two differences can disagree. With empty times 2, 4, 3 and level times 6, 5, 9 the
        // medians are 3 and 6, a difference of 3, while the per-round differences 4, 1, 6 have
        // median 4. The second pairs times taken close together, so slow drift of the machine's
        // load weighs less on it.
        for (int q = 0; q < qualities.Length; q++)
            Console.WriteLine($"  {Name(qualities[q]),-6} level {Median(full[q]):F2} ms, difference +{Median(full[q]) - e:F2} ms (median of the per-round differences +{Median(full[q].Select((x, i) => x - empty[i]).ToList()):F2} ms)");
        Console.WriteLine($"  process CPU per frame (all threads): empty {Median(emptyCpu):F2} ms, " + string.Join(", ", qualities.Select((q, i) => $"{Name(q)} {Median(cpu[i]):F2} ms")));
        Console.WriteLine($"  engine step + bot per level frame: mean {Median(steps):F2} ms; inside EndDrawing (rasteriser and swap): mean {Median(presents):F2} ms");
        Console.WriteLine($"  {b.DrawCalls} draw calls, {b.Visible} visible meshes, {b._scene.LastShadowCasters} shadow casters in the last frame ({b._scene.LastBakedShadowCasters} of them baked, {b._scene.LastBakedShadowTriangles} baked triangles)");
        if (args.Contains("--profile"))
        {
            // After the rounds the renderer still holds the last quality's settings, so the first
            // quality is put back. --profile-without matters only together with --ab, since
            // SetTweak ignores its value when no tweak is named.
            b._scene.Shadows = qualities[0].Shadows;
            b.SetTweak(ab, !args.Contains("--profile-without"));
            foreach (bool wait in new[] { true, false })
            {
                var p = new PassProfile { PerMesh = args.Contains("--per-mesh"), WaitForGl = wait };
                b.Round(frames, level: true, p);
                Console.WriteLine(wait
                    ? $"pass breakdown, shadows {Name(qualities[0])} (each pass waits for the GL; medians per frame):"
                    : $"the same passes on the calling thread only (the GL not waited for; medians per frame):");
                // Passes whose name starts with a space are left out below 0.05 ms; the others are
                // printed whatever their time.
                foreach (var (pass, ms, n) in p.Medians())
                    if (ms >= 0.05 || !pass.StartsWith(' ')) Console.WriteLine($"  {pass,-48} {ms,6:F2} ms");
            }
        }
        if (Arg(args, "--screenshot") is string shot)
        {
            b._scene.Shadows = qualities[0].Shadows;
            b.SetTweak(ab, true);
            b.Screenshot(shot);
        }
        if (args.Contains("--ui-report")) b.UiReport();
        if (args.Contains("--fog-report"))
        {
            var r = b._world.Render; var c = Engine.Graphics.Camera.AllEnabled(b._world).First(x => x.TargetTexture == null);
            Console.WriteLine($"FOG {r.FogEnabled} {r.FogStartDistance} {r.FogEndDistance} cam {c.Transform.Position} fwd {System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, c.Transform.Rotation)} fov {c.FieldOfView} far {c.FarClip}");
        }
        return 0;
    }

    /// <summary>Switches a renderer tweak for <c>--ab</c>.</summary>
    private void SetTweak(string? tweak, bool on)
    {
        // An unknown name throws when the first level round is set up, rather than letting a
        // comparison run in which nothing is switched.
        switch (tweak)
        {
            case null: break;
            case "flush": _scene.FlushPasses = on; break;
            case "bake": _scene.BakeStillShadows = on; break;
            case "outlines": _scene.MovingShadowOutlines = on; break;
            default: throw new ArgumentException($"unknown tweak '{tweak}' (known: flush, bake, outlines)");
        }
    }


    /// <summary>One more level frame, saved as a PNG (to look at what was timed).</summary>
    private void Screenshot(string path)
    {
        // Steps the world once more, so the picture is one step later than the last frame drawn.
        // The image is read before EndDrawing swaps the buffers.
        BeginDrawing();
        Step();
        _scene.Render(_world);
        _ui.Draw(_world);
        _scene.RenderOverlays(_world);
        var img = LoadImageFromScreen();
        ExportImage(img, path);
        UnloadImage(img);
        EndDrawing();
    }

    /// <summary>
    /// Returns the word after name without checking whether it is itself an option: in "--level
    /// --hold" the level would be "--hold". A name that is missing or stands last gives null, and
    /// the caller then uses its default or skips the feature.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Sorts a copy, so the lists stay in round order for the pairing by index in Run. An even
    /// count averages the middle pair: six rounds give the mean of sorted entries 2 and 3.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public void Dispose()
    {
        _scene.Dispose();
        _textures.Dispose();
        _font.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
