/*
 * Runs one session of the game in a raylib window, either live or from a replay. Run opens the
 * window, Start builds what a frame needs, and then ShouldStop and Frame alternate until something
 * asks to stop. The nullable fields are filled by Run and Start, so the frame methods rely on
 * Start having finished. Whether _replay is null picks the path throughout: a live session reads
 * devices, pauses and may record, while a replay steps itself and finishes with its own exit code.
 * Dispose comes after Run and copes with a start that failed halfway.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Thessarine.Desktop.Audio;
using Thessarine.Desktop.Rendering;
using Thessarine.Desktop.Replay;
using Thessarine.Desktop.Services;
using Thessarine.Desktop.Ui;
using Thessarine.Engine;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Hosting;

/// <summary>The game in a raylib window: real time, pause on minimise or focus loss, quit on close.</summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Thessarine";
    public const string FontFile = "DejaVuSans-Bold.ttf";
    public const string IconSprite = "icon_0";

    private readonly LaunchOptions _options;
    private readonly IReadOnlyList<string> _args;
    /// <summary>
    /// Supplies the clock of a live world and is then told of the real time before input, of each
    /// step's length and of each resume.
    /// </summary>
    private readonly LiveClock _wall = new(DateTime.UtcNow, TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));
    private LiveRecording? _recording;
    private readonly ReplaySession? _replay;
    private readonly FrameClock _clock = new();
    private readonly Input.InputFeeder _input = new();
    private Autopilot.AutopilotDriver? _bot;
    private World? _world;
    private SceneRenderer? _scene;
    private TextureStore? _textures;
    private UiFont? _font;
    private UiRenderer? _ui;
    private RaylibAudioBackend? _audio;
    private GamepadRumble? _rumble;
    private SessionParts? _parts;
    private readonly DesktopNotifier _notifier = new();
    private double _nextNotificationCheck;
    /// <summary>
    /// Starts at a value no sensible target has, so the first frame passes its rate on to raylib.
    /// </summary>
    private int _appliedFps = int.MinValue;
    /// <summary>
    /// Counts frames that stepped the session, not frames drawn: paused frames neither use up the
    /// frame limit nor shift the screenshot frame.
    /// </summary>
    private int _steppedFrames;
    private readonly PauseTracker _pause = new();
    /// <summary>
    /// A failed screenshot changes this without ending the session; Run returns it at the end.
    /// </summary>
    private int _exitCode = Program.ExitOk;
    /// <summary>
    /// Set right after InitWindow, so Dispose closes only a window that was opened, and closes it
    /// once.
    /// </summary>
    private bool _windowOpen;

    public WindowHost(LaunchOptions options, IReadOnlyList<string>? args = null, ReplaySession? replay = null)
    {
        _options = options;
        _args = args ?? [];
        _replay = replay;
    }

    public int Run()
    {
        // The content check and the sprites run on workers while the window opens and the font loads.
        SetupStart? begun = null;
        if (_replay == null)
        {
            _world = new World(new WorldOptions { Clock = _wall.Wall.Clock, Seed = _options.Seed });
            // The handle goes to Start, which waits on it and passes it to Setup. In a replay it
            // stays null.
            begun = GameSession.Begin(_world, _options, aside: true);
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Must be set before InitWindow. AlwaysRunWindow keeps the loop turning while minimised,
        // so UpdatePause can see the change and stop the world itself.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        InitWindow(DefaultWidth, DefaultHeight, Title);
        _windowOpen = true;
        // A terminal's Ctrl+C or a kill ends the session as the close button does: progress saved, recording closed.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        // Both registrations last until Run returns, so a signal during the final saving is also
        // caught rather than ending the process.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        // By default raylib treats Escape as a request to close; with no exit key that key is left
        // to the game.
        SetExitKey(KeyboardKey.Null);
        try { Start(begun); }
        catch (StartupFailure e)
        {
            Console.Error.WriteLine("thessarine: " + e.Message);
            ErrorScreen.Run(e.Message, _options);
            return Program.ExitFailure;
        }
        while (!ShouldStop()) Frame();
        if (_replay != null)
        {
            int code = _replay.Finish(_world!);
            // A failing replay code wins; otherwise a failed screenshot still shows. For example,
            // replay code 0 with a failed screenshot returns 1.
            return code != Program.ExitOk ? code : _exitCode;
        }
        // The recorder hears of the quit before the world does, and saves are flushed after the
        // world has quit so that progress stored while quitting is included. The recording is
        // finished last.
        _recording?.Recorder.Quit();
        _world!.Quit();
        Data.DataManager.FlushSaves();
        _recording?.Finish();
        return _exitCode;
    }

    /// <summary>
    /// Builds what Frame uses, and needs the open window because textures and shaders need its
    /// graphics context. Text measuring, audio and vibration are attached to the world before Setup
    /// runs, and the atlas Setup returns is loaded before the renderers are made.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Start(SetupStart? begun)
    {
        // A live world already exists from Run; a replay's world is made here.
        _world ??= _replay!.CreateWorld();
        var contentRoot = _world.Resources.ContentRoot;
        _font = new UiFont(contentRoot == null ? "" : Path.Combine(contentRoot, "fonts", FontFile));
        begun?.WaitForCheck();
        // A missing font is not fatal: the same font object goes on to measure and draw text.
        if (!_font.IsLoaded) _world.Log.Warning($"The font content/fonts/{FontFile} could not be loaded: text uses raylib's pixel font.");
        _world.Ui.TextMeasurer = _font;
        _audio = new RaylibAudioBackend(_world.Log);
        _world.Audio.Backend = _audio;
        _rumble = new GamepadRumble(_world.Log);
        _world.Services.Vibration = _rumble;
        // A null path means no recording, and a replay is not recorded again. Recording begins
        // before Setup, so the recorder is already in place when the session is set up.
        if (_replay == null && LiveRecording.PathFor(_options, GameSession.DataFolderFor(_options), window: true, DateTime.UtcNow) is { } path)
        {
            _recording = LiveRecording.Begin(path, _world, GameSession.DataFolderFor(_options), _args, _options.Seed, "window");
            _wall.Recorder = _recording?.Recorder;
        }
        _parts = _replay != null ? _replay.Setup(_world, paintSprites: true) : GameSession.Setup(_world, _options, paintSprites: true, begun);
        // In a replay the window follows the recorded sizes, the reverse of live play, where
        // UpdateScreenSize makes the world follow the window.
        if (_replay != null) _replay.Player!.ScreenChanged = (w, h) => SetWindowSize(w, h);
        if (_options.Autoplay) _bot = new Autopilot.AutopilotDriver(_world, new Autopilot.AutopilotOptions { Seed = _options.Seed });
        _textures = new TextureStore();
        if (_parts.Atlas != null)
        {
            _textures.AddAtlas(_parts.Atlas);
            SetIcon(_parts.Atlas);
        }
        _scene = new SceneRenderer(new WorldSpriteDrawer(_textures), _textures) { Shadows = _options.Shadows };
        // The sprite is optional; without it the drawer is given null.
        var particles = new ParticleDrawer(_textures, _world.Resources.Contains<Engine.Graphics.Sprite>("dot") ? _world.Resources.Find<Engine.Graphics.Sprite>("dot") : null);
        _scene.DrawExtras = particles.Draw;
        _ui = new UiRenderer(_textures, _font);
        _scene.DrawWorldUi = _ui.DrawWorld;
        UpdateScreenSize();
    }

    /// <summary>
    /// Written by the signal handler, which runs on another thread, and read by the loop; volatile
    /// makes the loop see the change.
    /// </summary>
    private volatile bool _signalled;

    private void StopOnSignal(PosixSignalContext context)
    {
        // Cancels the default handling, which would end the process before Run could save and
        // close the recording.
        context.Cancel = true;
        _signalled = true;
    }

    /// <summary>
    /// Asked before each frame. A signal or the close button ends both kinds of session; after that
    /// a replay looks only at its own end, while live play looks at the world's quit and the frame
    /// limit. With a limit of 3, the loop stops once three frames have been stepped, and paused
    /// frames do not count.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool ShouldStop()
    {
        if (_signalled)
        {
            _world!.Log.Info("Asked to stop by a signal: quitting.");
            return true;
        }
        if (WindowShouldClose())
        {
            _world!.Log.Info("The window was closed: quitting.");
            return true;
        }
        if (_replay != null) return _replay.Done;
        if (_world!.HasQuit) return true;
        return _options.FrameLimit is int limit && _steppedFrames >= limit;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Frame()
    {
        var world = _world!;
        // Handled ahead of the replay and pause branches, so it works in both.
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        ApplyFrameRate(world);
        if (_replay != null)
        {
            // The recording says when the session paused and how large its window was.
            _replay.StepFrame();
            _steppedFrames++;
            _audio!.Pump();
            Draw(world);
            return;
        }
        UpdatePause(world);
        UpdateScreenSize();
        // Whole tenths of a millisecond: a recording keeps them in a byte or two.
        float dt = FrameTimes.Round(_clock.Next());
        // The frame clock is read even while paused; its time is simply not used then, and the
        // frame is only drawn.
        if (!_pause.Paused)
        {
            _wall.BeforeInput(DateTime.UtcNow, dt, world.Time.NowPrecise);
            _input.Feed(world);
            // The bot's stick and touches replace the devices' for the frame.
            _bot?.Tick();
            // Recorded after the input and the bot but before the step. The recorder, the clock
            // and Step get the same rounded dt, so the recorded length is the one the world was
            // stepped by.
            _recording?.Recorder.Frame(dt);
            _wall.Wall.BeforeStep(dt);
            world.Step(dt);
            _steppedFrames++;
            _audio!.Pump();
            ShowDueNotifications(world);
        }
        Draw(world);
    }

    /// <summary>The window's icon is the game's notification icon, cut out of the sprite atlas.</summary>
    private static unsafe void SetIcon(Engine.Graphics.Sprites.SpriteAtlas atlas)
    {
        var icon = atlas.Sprites.FirstOrDefault(s => s.Name == IconSprite);
        // Without the sprite or the atlas pixels the window keeps its default icon.
        if (icon == null || atlas.Pixels == null) return;
        int w = (int)icon.Rect.Width, h = (int)icon.Rect.Height, x0 = (int)icon.Rect.X, y0 = (int)icon.Rect.Y;
        var px = new byte[w * h * 4];
        // Copies row by row because an atlas row is wider than the icon, at 4 bytes a pixel. With
        // an atlas 1024 wide and a 64-wide icon at (10, 20), row 1 is read from (21 * 1024 + 10) *
        // 4 = 86056 and written at 256.
        for (int row = 0; row < h; row++) Array.Copy(atlas.Pixels, ((y0 + row) * atlas.Width + x0) * 4, px, row * w * 4, w * 4);
        // Pins the array so the garbage collector cannot move it while raylib reads the pointer.
        fixed (byte* p = px)
            SetWindowIcon(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private void ShowDueNotifications(World world)
    {
        // The time of the next check is passed by reference, so Take can carry it from one frame
        // to the next.
        foreach (var n in DueNotifications.Take(world, _parts!.Notifications, ref _nextNotificationCheck)) _notifier.Show(n);
    }

    private void UpdatePause(World world)
    {
        // A null result means nothing changed, so the rest runs once per switch and not on each
        // frame.
        if (_pause.Update(IsWindowMinimized(), IsWindowFocused()) is not bool paused) return;
        world.Log.Info(paused ? $"Paused at frame {world.Time.FrameCount}: the window is minimised or lost focus."
                              : $"Resumed at frame {world.Time.FrameCount}.");
        if (paused) _recording?.Recorder.Paused(true);
        else
        {
            _wall.Resumed(DateTime.UtcNow);
            _recording?.Recorder.Paused(false);
        }
        world.SetApplicationPaused(paused);
        // Drops the time spent paused. Frame reads the clock after this call, so a 30-second
        // absence does not become one 30-second step.
        if (!paused) _clock.Reset();
    }

    private void ApplyFrameRate(World world)
    {
        int fps = world.Time.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        // Negative targets become 0, which raylib takes as no limit: -1 gives 0, and 60 stays 60.
        SetTargetFPS(Math.Max(0, fps));
    }

    private void UpdateScreenSize()
    {
        var screen = _world!.Screen;
        if (_replay != null) return;
        // Kept at 1 or more, so code that divides by the screen size does not meet a zero when the
        // window has no area.
        screen.Width = Math.Max(1, GetRenderWidth());
        screen.Height = Math.Max(1, GetRenderHeight());
        _recording?.Recorder.ScreenSize(screen.Width, screen.Height);
    }

    private void Draw(World world)
    {
        BeginDrawing();
        _scene!.Render(world);
        _ui!.Draw(world);
        _scene.RenderOverlays(world);
        if (_pause.Paused) DrawPausedSign(world);
        // Must come before EndDrawing, which swaps the buffers. The count has already risen for
        // this frame, so frame 5 shows the world after its fifth step; paused frames repeat a
        // count and are left out.
        if (_options.ScreenshotPath != null && _steppedFrames == _options.ScreenshotFrame && !_pause.Paused) SaveScreenshot(_options.ScreenshotPath);
        EndDrawing();
        if (!_firstFrameDrawn)
        {
            _firstFrameDrawn = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            world.Log.Info($"The first frame was drawn {since.TotalMilliseconds:0} ms after the program started.");
        }
    }

    private bool _firstFrameDrawn;

    public const string PausedTitle = "Paused", PausedHint = "Click the window to play on";

    /// <summary>While the window is minimised or unfocused nothing moves; this says why.</summary>
    private void DrawPausedSign(World world)
    {
        int w = world.Screen.Width, h = world.Screen.Height;
        var font = _font!;
        DrawRectangle(0, 0, w, h, new Raylib_cs.Color(16, 22, 40, 130));
        // Sizes follow the window height. At 720 the title is 64.8 high and the hint about 24.6;
        // the title's top is at 302.4 - 32.4 = 270 and the hint's at about 342.6. Below about 334
        // pixels the title stays at 30.
        float size = MathF.Max(30f, h * 0.09f), small = size * 0.38f;
        float y = h * 0.42f;
        font.Draw(PausedTitle, new System.Numerics.Vector2((w - font.Width(PausedTitle, size)) / 2f, y - size / 2f), size, 0f, Raylib_cs.Color.White);
        font.Draw(PausedHint, new System.Numerics.Vector2((w - font.Width(PausedHint, small)) / 2f, y + size * 0.62f), small, 0f, new Raylib_cs.Color(230, 234, 245, 255));
    }

    private void SaveScreenshot(string path)
    {
        // raylib queues its draws; without this flush the last ones would be missing from the
        // image.
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        bool ok;
        try
        {
            // The full path gives a bare file name the current directory as its folder; a root
            // path has no folder to create.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            ok = ExportImage(img, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ok = false;
        }
        finally { UnloadImage(img); }
        if (!ok)
        {
            Console.Error.WriteLine($"thessarine: could not write the screenshot to '{path}'; check that the folder is writable and the name ends in .png.");
            // The session plays on, and only the exit code reports the failure.
            _exitCode = Program.ExitFailure;
        }
    }

    /// <summary>
    /// Null checks cover a start that stopped partway. The window closes last because textures and
    /// shaders are released through its graphics context.
    /// </summary>
    public void Dispose()
    {
        _recording?.Dispose();
        _scene?.Dispose();
        _audio?.Dispose();
        _rumble?.Dispose();
        _textures?.Dispose();
        _font?.Dispose();
        if (_windowOpen) CloseWindow();
        _windowOpen = false;
    }
}
