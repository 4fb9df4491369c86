using System.Numerics;
using Thessarine.Areas;
using Thessarine.Cameras;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.UI;
using static Thessarine.Economy.ResourceManager;
using State = Thessarine.Cameras.PlayerCameraController.CameraState;

namespace Thessarine.Game.Tests.Pieces;

/// <summary>
/// The whole game started headless on the shipped content and played up to the game view on the
/// level of the given prefab, so that pieces can be dropped beside the character and worked as a
/// player works them: by standing in their volumes and pressing the real screen buttons.
/// </summary>
public sealed class LiveGame : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly string _data;
    private readonly bool _ownsData;
    public readonly RecordingLogSink Log = new();
    public readonly HeadlessHost Host;
    private int _yards;

    /// <summary>A game on a fresh data folder, or on <paramref name="dataFolder"/> as an earlier game left it.</summary>
    public LiveGame(string? dataFolder = null)
    {
        _ownsData = dataFolder == null;
        _data = dataFolder ?? Path.Combine(Path.GetTempPath(), "thessarine-pieces-" + Guid.NewGuid().ToString("N"));
        ResetStatics();
        Directory.CreateDirectory(_data);
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _data, LogSink = Log, DefaultFrameTime = Dt });
        // The window host synthesises the sounds described in content/sounds; short silent clips of
        // the same names stand in for them here.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.Find()!, "sounds"), "*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var list in doc.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.Array))
                foreach (var sound in list.Value.EnumerateArray())
                    if (sound.TryGetProperty("name", out var name))
                        World.Resources.Register(new Thessarine.Engine.Audio.AudioClip(name.GetString()!, 4410, 1, 44100, false));
        }
    }

    public World World => Host.World;
    public string DataFolder => _data;
    public SceneObject Level { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;

    public static void ResetStatics() => GameBootstrap.ForgetProcessState();

    /// <summary>Places fresh progress on the level, starts the game, taps to play and touches the
    /// stick once, up to the camera's game view.</summary>
    public LiveGame Play(string prefab)
    {
        var first = new HeadlessHost(new HeadlessHostOptions { DataFolder = _data, LogSink = new RecordingLogSink(), DefaultFrameTime = Dt });
        GameBootstrap.PlaceProgressOnLevel(first.World, prefab);
        ResetStatics();
        return Resume(prefab);
    }

    /// <summary>Starts the game on the progress in the data folder as it is and plays up to the game view.</summary>
    public LiveGame Resume(string prefab)
    {
        GameBootstrap.Start(World);
        Host.RunUntilOrThrow(() => GameManager.GameLoaded, 600, "the game loads");
        TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
        Host.Step(30);
        Level = World.Roots.FirstOrDefault(o => o.Name == prefab)
            ?? throw new InvalidOperationException($"no {prefab} at the scene root:\n" + string.Join("\n", Log.Lines.Select(l => l.Message)));
        Player = Level.FindInChildren<PlayerMediator>(true)!.Object;
        var camera = Player.FindInChildren<PlayerCameraController>(true)!;
        World.Input.SetStick(new Vector2(0, 1)); Host.Step();
        World.Input.SetStick(Vector2.Zero); Host.Step();
        Host.RunUntilOrThrow(() => camera.CurrentCameraState == State.GameView, 400, "the camera reaches the game view");
        return this;
    }

    /// <summary>A copy of a shipped template in the level, under its own cell initializer.</summary>
    public SceneObject Spawn(string template, Vector3 position, float yaw = 0f)
    {
        var t = World.Resources.TryGetTemplate(template);
        Assert.True(t != null, template + " did not load");
        Assert.True(t!.Errors.Count == 0, string.Join("\n", t.Errors));
        var yard = World.CreateObject("Yard" + _yards++, Level.Transform);
        yard.Add<CellInitializer>();
        var copy = World.Instantiate(t.Root, position, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0), yard.Transform);
        Host.Step();
        return copy;
    }

    /// <summary>Puts the character at a spot (as if it had walked there) and lets the physics see it.</summary>
    public void StandAt(Vector3 position, int frames = 3)
    {
        Player.Transform.Position = position;
        Host.Step(frames);
    }

    /// <summary>Walks the character with the stick for a number of frames.</summary>
    public void Walk(Vector2 stick, int frames)
    {
        World.Input.SetStick(stick);
        Host.Step(frames);
        World.Input.SetStick(Vector2.Zero);
        Host.Step(2);
    }

    public static int Count(ResourceType type) => GetResourceCountByType(type, false);

    public static void SetBalance(ResourceType type, int count) => AddResourceByType(type, count - Count(type), false);

    /// <summary>The screen element of an entity id and custom id, shown or not.</summary>
    public T Element<T>(TOLVEK.Entity id, int customId) where T : TOLVEKEntity =>
        World.AllObjects().SelectMany(o => { var l = new List<T>(); o.FindAll(l); return l; })
            .First(e => e.Entity == id && e.CustomData.CustomId == customId);

    /// <summary>Clicks a change button of the bubble panel as a finger would.</summary>
    public void PressChangeButton(int customId)
    {
        var button = Element<TOLVEKUIEntityButton>(TOLVEK.Entity.UIButtonChangeResource, customId);
        Assert.True(button.Object.ActiveInHierarchy, $"the change button {customId} is not on screen");
        button.Object.Find<Thessarine.Engine.UI.Button>()!.Click();
        Host.Step();
    }

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message);

    public void Dispose()
    {
        ResetStatics();
        if (_ownsData) try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
