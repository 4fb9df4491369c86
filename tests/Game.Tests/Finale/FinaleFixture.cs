/*
 * Builds a real but headless world for the finale tests and tears its global state down again. The
 * constructor first sets up save data, logging and the data manager, then writes content files
 * into a temporary folder, and then starts the host on that folder, so templates and controllers
 * resolve there. A derived test spawns a template, advances time with Host.Step and checks the
 * result through Journal, Count, TimeOf and Sounding. Bus listeners, AudioData and
 * GameWorld.Current are static, so Dispose must clear them before another test builds its own
 * world.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Game.Tests.Framework;

namespace Thessarine.Game.Tests.Finale;

/// <summary>
/// A headless world whose content folder holds the game's own finale templates and controllers and
/// the test's extra files, with progress in a temporary folder, a main camera, long sound clips (so a
/// sound that is not stopped is still heard) and a journal of the finale's bus events.
/// </summary>
public abstract class FinaleFixture : BusFixture, IPlayerCompleteLevel, IGateOpen, ITreasureReachCamera
{
    /// <summary>
    /// Seconds of game time per step; tests convert with it, so 0.9 s is 0.9 / 0.02 = 45 steps.
    /// </summary>
    public const float Dt = 0.02f;
    public const float FlyTime = 2f;
    public static readonly Vector3 CameraPosition = new(0, 12, -14);

    protected readonly SaveFixture Save;
    protected readonly HeadlessHost Host;
    protected readonly Camera Camera;
    /// <summary>Bus events with the game time they arrived at.</summary>
    protected readonly List<(TOLVEK.Events Event, float Time)> Journal = new();
    private readonly string _content = Path.Combine(Path.GetTempPath(), "thessarine-finale-" + Guid.NewGuid().ToString("N"));

    protected FinaleFixture(params (string Path, string Json)[] extraFiles)
    {
        Save = new SaveFixture(() =>
        {
            var data = SaveFixture.SmallData();
            data.TreasureFlyTime = FlyTime;
            return data;
        });
        LogSystem.Output = new EngineLog { Sink = LogLines };
        DataManager.Init();

        var real = ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found above the test folder");
        foreach (var file in new[] { "templates/world/Treasury.json", "templates/world/Treasure.json", "animations/Treasury.json", "animations/TreasureIdle.json" })
            Write(file, File.ReadAllText(Path.Combine(real, file)));
        foreach (var (path, json) in extraFiles) Write(path, json);

        Host = new HeadlessHost(new HeadlessHostOptions { DefaultFrameTime = Dt, ContentRoot = _content, ComponentAssemblies = new[] { typeof(TreasureAgent).Assembly } });
        AnimatorControllerJson.RegisterLoader(World.Resources);
        GameWorld.Current = World;
        AudioData.Forget();
        foreach (var clip in new[] { "zone_open", "skull_open", "treasure_get" })
            World.Resources.Register(new AudioClip(clip, 44100 * 10, 1, 44100, false));

        var cam = World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = CameraPosition;
        Camera = cam.Add<Camera>();
        // Last, because the handlers read World.Time.Now and so need the host to exist.
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected World World => Host.World;

    private void Write(string relative, string json)
    {
        var path = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    protected SceneObject Spawn(string template)
    {
        // A template can load and still carry errors, so both cases fail here with the reason,
        // before a broken object confuses a later check.
        var t = World.Resources.TryGetTemplate(template) ?? throw new InvalidOperationException(template + " did not load");
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
        return t.Instantiate();
    }

    protected int Count(TOLVEK.Events e) => Journal.Count(j => j.Event == e);
    /// <summary>
    /// First throws when the event has not arrived, so callers wait until Count is above zero.
    /// </summary>
    protected float TimeOf(TOLVEK.Events e) => Journal.First(j => j.Event == e).Time;
    protected bool Sounding(string clip) => World.Audio.Voices().Any(v => v.Clip.Name == clip);

    public void I_PlayerCompleteLevel(object? data) => Journal.Add((TOLVEK.Events.PlayerCompleteLevel, World.Time.Now));
    public void I_GateOpen(object? data) => Journal.Add((TOLVEK.Events.GateOpen, World.Time.Now));
    /// <summary>
    /// Virtual so that a derived test can also read the scene at the moment of arrival.
    /// </summary>
    public virtual void I_TreasureReachCamera(object? data) => Journal.Add((TOLVEK.Events.TreasureReachCamera, World.Time.Now));

    public override void Dispose()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        AudioData.Forget();
        GameWorld.Current = null;
        Save.Dispose();
        // An IOException, for instance from a file still open, is swallowed so that leftovers in
        // the temporary folder do not fail the test and base.Dispose still runs.
        try { Directory.Delete(_content, true); } catch (IOException) { }
        base.Dispose();
    }
}
