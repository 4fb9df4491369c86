/*
 * Builds a small game scene in code and lets a test drive it frame by frame. The constructor
 * resets shared static state, loads data, then creates the tick relay, camera, canvas, joystick
 * and input manager, and registers a bus listener last. A test sets pointer or stick state, runs
 * frames that move the manual clock and the world by the same amount, and then reads the lists the
 * listener filled. Player and level content is loaded only on request, from a single content root
 * per instance. Dispose puts the static state back and deletes what was written to disk.
 */
using System.Numerics;
using Brakka.Player;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Resources;
using Thessarine.Engine.Physics;
using Thessarine.Engine.UI;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Player;
using Thessarine.Timers;

namespace Thessarine.Game.Tests.Player;

/// <summary>
/// A small play scene: the frame-tick relay, a main camera turned like the game camera (yaw 45°), an
/// overlay canvas 800 × 600 with a fixed joystick centred at (150, 150) whose base is 200 wide, the
/// input manager, and fresh progress in a temporary data folder. Input goes in through the engine's
/// input model only.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    /// <summary>
    /// Default frame length in seconds: 50 frames make one second of game time.
    /// </summary>
    public const float Dt = 0.02f;
    /// <summary>
    /// Counted from the canvas corner, like pointer positions, so a test can add a deflection to it
    /// directly.
    /// </summary>
    public static readonly Vector2 StickCentre = new(150, 150);
    public const float StickRadius = 100f;

    public readonly SaveFixture Save;
    /// <summary>
    /// Starts at a fixed UTC moment and moves when Frame advances it, so timing does not depend on
    /// how fast the test runs.
    /// </summary>
    public readonly ManualClock Clock = new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
    public readonly World World;
    public readonly Camera Camera;
    public readonly Canvas Canvas;
    public readonly FixedJoystick Joystick;
    public readonly InputManager Input;
    /// <summary>
    /// Kept in the order of sending, so tests can compare whole sequences and not just single
    /// reports.
    /// </summary>
    public readonly List<PlayerInput_Message> PlayerInputs = new();
    public readonly List<JoystickInput_Message> JoystickReports = new();
    /// <summary>Bus traffic the player's components send: event names, with the entity for set-active requests.</summary>
    public readonly List<string> Announcements = new();
    private readonly Listener _listener;
    /// <summary>
    /// Set by the first UseContent; from then on the content root may not change.
    /// </summary>
    private bool _contentReady;
    /// <summary>
    /// Folder of the content copy made by PlaceLevel, or null when no level was placed and Dispose
    /// has nothing to delete.
    /// </summary>
    private string? _levelContent;

    public PlayerWorld(InputManager.InputType inputType = InputManager.InputType.Both, Func<BaseDataAsset>? data = null, Action<PlayerWorld>? beforeLoad = null)
    {
        // Static state outlives a single test, so the bus and the pause flag are put back before
        // anything here registers or runs.
        TOLVEK.ResetForTests();
        GameManager.GamePause = false;
        LogSystem.LogImportanceParam = LogSystem.LogImportance.unimportant;
        Save = new SaveFixture(data ?? Data);
        // Last chance to change the save files before DataManager reads them. Only Save, Clock and
        // the lists exist here; World, Camera, Canvas, Joystick and Input are still null, so the
        // callback must not touch them.
        beforeLoad?.Invoke(this);
        DataManager.Init();
        World = new World(new WorldOptions { Clock = Clock });
        // The same 800 × 600 is assumed below, where half of it is subtracted to place the
        // joystick.
        World.Screen.Width = 800;
        World.Screen.Height = 600;
        World.CreateObject("Ticks").Add<CustomUpdate>();

        var camObject = World.CreateObject("Main Camera");
        camObject.Tag = Camera.MainCameraTag;
        camObject.Transform.Position = new Vector3(-10, 14, -10);
        camObject.Transform.Rotation = Maths.Euler(40, 45, 0);
        Camera = camObject.Add<Camera>();

        Canvas = World.CreateObject("Canvas").Add<Canvas>();
        var stick = World.CreateObject("Joystick", Canvas.Transform);
        var stickRect = stick.Add<RectLayout>();
        stickRect.SizeDelta = new Vector2(200, 200);
        // The anchored position counts from the canvas centre: (150, 150) − (400, 300) gives
        // (−250, −150).
        stickRect.AnchoredPosition = StickCentre - new Vector2(400, 300);
        // 2 × 100 = 200 wide, so the base fills the stick's rect; the handle hangs under the base
        // and moves with it.
        var background = Element("Background", stick, 2 * StickRadius);
        var handle = Element("Handle", background.Object, 80);
        var entity = stick.Add<TOLVEKEntity>();
        entity.Entity = TOLVEK.Entity.UIEntityJoystick;
        // The entity value is assigned first, so that Init already finds the joystick's own value.
        entity.Init();
        Joystick = stick.Add<FixedJoystick>();
        // The component is added without its parts, so both must be assigned before the first
        // frame runs.
        Joystick.background = background;
        Joystick.handle = handle;

        Input = World.CreateObject("InputManager").Add<InputManager>();
        Input.CurrentInputType = inputType;
        // Registered last, so messages sent while the scene is being built do not reach the lists.
        _listener = new Listener(this);
        TOLVEK.AddAllInterfaceListeners(_listener);
    }

    private RectLayout Element(string name, SceneObject parent, float size)
    {
        var o = World.CreateObject(name, parent.Transform);
        var r = o.Add<RectLayout>();
        r.SizeDelta = new Vector2(size, size);
        o.Add<Image>();
        return r;
    }

    /// <summary>Designer data with the player's values the tests rely on.</summary>
    public static BaseDataAsset Data()
    {
        // Starts from the small data set and overrides only what player tests depend on. The asset
        // must hold a PlayerBaseData, as the result is used without a null check.
        var asset = SaveFixture.SmallData();
        asset.PlayerSpeed = 5;
        var player = asset.Stored<PlayerBaseData>()!;
        player.DefaultPlayerEquipment.Clear();
        // One entry per equipment type: the weapon gets 1 and the others 0, numbers that match the
        // Level of the rows added below.
        foreach (var t in Enum.GetValues<EquipmentType>()) player.DefaultPlayerEquipment.Add(new EquipmentData(t, t == EquipmentType.Weapon ? 1 : 0));
        player.PlayerWeaponDamageList.Clear();
        player.PlayerWeaponDamageList.Add(new PlayerBaseData.EquipmentData { Level = 0, Value = 4 });
        player.PlayerWeaponDamageList.Add(new PlayerBaseData.EquipmentData { Level = 1, Value = 7 });
        // Helmet and armour rows are appended to what the small data set holds, while the weapon
        // list was cleared first.
        player.PlayerHelmetHealthList.Add(new PlayerBaseData.EquipmentData { Level = 0, Value = 60 });
        player.PlayerArmorHealthList.Add(new PlayerBaseData.EquipmentData { Level = 0, Value = 40 });
        player.RestoreHealthDelay = 1f;
        player.RestoreHealthTime = 2f;
        player.FallDamageCount = 30f;
        return asset;
    }

    /// <summary>A capsule character with the mover, standing at <paramref name="at"/>.</summary>
    public (SceneObject player, JoystickMove move) MovingCharacter(Vector3 at)
    {
        // Adds no ground, so a test that needs one calls Ground itself. The controller goes on
        // before the mover and is already present when JoystickMove is added.
        var o = World.CreateObject("Player");
        o.Transform.Position = at;
        o.Add<CharacterController>();
        var move = o.Add<JoystickMove>();
        return (o, move);
    }

    /// <summary>Distance on the ground, heights left out.</summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Runs frames until <paramref name="done"/> holds, failing with <paramref name="what"/> after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> done, float seconds, string what)
    {
        // The condition is read before each frame, so no frame runs if it already holds. With 2
        // seconds the limit is about 100 frames.
        for (int i = 0; i < seconds / Dt; i++)
        {
            if (done()) return;
            Frame();
        }
        Assert.Fail($"not within {seconds} s: {what}");
    }

    public void Frame(float dt = Dt)
    {
        // The clock moves before the world, so code running in this step reads the time at the end
        // of the frame.
        Clock.Advance(dt);
        World.Step(dt);
    }

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Positions agree up to the controller's skin and the rest gravity leaves.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected about {expected}, got {actual}");

    /// <summary>
    /// Only stores the pointer state; a Frame must follow before components react to it.
    /// </summary>
    public void Pointer(Vector2 at, bool down) => World.Input.SetPointer(at, down);

    public void Stick(Vector2 deflection) => World.Input.SetStick(deflection);

    /// <summary>
    /// Goes over the bus like any game message, so the receiving components must already exist.
    /// </summary>
    public static void GrantControl(bool can) => TOLVEK.Emit(new PlayerCanControlMove_Message(can));

    public void Dispose()
    {
        // Static state is reset first, then the files go: the save folder, and the level copy if
        // there is one.
        TOLVEK.ResetForTests();
        GameManager.GamePause = false;
        TimerClock.Source = null;
        ResourceManager.Forget();
        Save.Dispose();
        if (_levelContent != null) Directory.Delete(_levelContent, true);
    }

    /// <summary>A wide ground whose top is at <paramref name="top"/>.</summary>
    public void Ground(float top = 0f)
    {
        var ground = World.CreateObject("Ground");
        // The box is 1 thick, so its centre lies half a unit below the top: top 2 puts the centre
        // at 1.5.
        ground.Transform.Position = new Vector3(0, top - 0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);
    }

    /// <summary>The game's player template, built from the real content folder, by default standing on
    /// a wide ground (the template carries gravity).</summary>
    public SceneObject SpawnPlayer(Vector3 at, bool onGround = true)
    {
        // The ground's top is set to the spawn height, so the character starts on it instead of
        // falling.
        if (onGround) Ground(at.Y);
        UseContent(ContentLocator.Find() ?? throw new InvalidOperationException("No content folder above the test program."));
        var template = World.Resources.TryGetTemplate("Player") ?? throw new InvalidOperationException("No Player template.");
        // Joins all load errors into the failure text, so a broken template is reported here and
        // not as odd behaviour later.
        Assert.True(template.Errors.Count == 0, string.Join("\n", template.Errors));
        return template.Instantiate(at, Quaternion.Identity);
    }

    /// <summary>A level written as a designer writes one, beside a copy of the game's content, placed at
    /// the scene root; any content defect in it fails the test.</summary>
    public SceneObject PlaceLevel(string json)
    {
        var real = ContentLocator.Find() ?? throw new InvalidOperationException("No content folder above the test program.");
        // A fresh folder name on each call means a fresh content root, so UseContent throws if
        // SpawnPlayer or another level has already chosen one for this world.
        _levelContent = Path.Combine(Path.GetTempPath(), "thessarine-level-" + Guid.NewGuid().ToString("N"));
        // The level goes into a copy so that it can refer to the game's templates while the real
        // content folder stays unchanged.
        CopyFolder(real, _levelContent);
        File.WriteAllText(Path.Combine(_levelContent, "levels", "PlacedTestLevel.json"), json);
        UseContent(_levelContent);
        var template = World.Resources.TryGetTemplate("PlacedTestLevel") ?? throw new InvalidOperationException("The level did not load.");
        Assert.True(template.Errors.Count == 0, string.Join("\n", template.Errors));
        return template.Instantiate();
    }

    private void UseContent(string root)
    {
        var resources = World.Resources;
        // The first call registers component types and the animator loader, which must be in place
        // before a template is requested. Later calls with the same root do nothing, so
        // SpawnPlayer may run repeatedly; a different root throws.
        if (!_contentReady)
        {
            _contentReady = true;
            resources.RegisterComponentAssembly(typeof(PlayerMediator).Assembly);
            AnimatorControllerJson.RegisterLoader(resources);
            resources.ContentRoot = root;
        }
        else if (resources.ContentRoot != root) throw new InvalidOperationException("One content folder per test world.");
    }

    private static void CopyFolder(string from, string to)
    {
        // Copies the files of one level, then calls itself for each subfolder. File.Copy throws if
        // the target exists, so the destination must be new or empty.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Receives bus messages and writes them to the world's lists. Payloads arrive as plain
    /// objects, so those that are read are type-checked first, and null or another type is skipped.
    /// </summary>
    private sealed class Listener : IPlayerInput, IJoystickInput, IEntitySetActive, IReleaseJoystick, IPlayerDied,
        IHandEquipmentChange, IPlayerPunchAnimation_Start
    {
        private readonly PlayerWorld _w;
        public Listener(PlayerWorld w) { _w = w; }
        // The senders refill one message per report, so the history keeps copies.
        public void I_PlayerInput(object? data)
        {
            // Direction is not a constructor argument, so it has to be copied separately or the
            // recorded message would lose it.
            if (data is PlayerInput_Message m)
                _w.PlayerInputs.Add(new PlayerInput_Message(m.InputType, m.StartViewRay, m.DragLength, m.DragViewRay, m.CurrentInput) { Direction = m.Direction });
        }
        public void I_JoystickInput(object? data) { if (data is JoystickInput_Message m) _w.JoystickReports.Add(new JoystickInput_Message(m.Type, m.Direction)); }
        public void I_EntitySetActive(object? data) { if (data is EntitySetActive_Message m) _w.Announcements.Add($"SetActive {m.Entity} {m.Active}"); }
        public void I_ReleaseJoystick(object? data) => _w.Announcements.Add("ReleaseJoystick");
        public void I_PlayerDied(object? data) => _w.Announcements.Add("PlayerDied");
        /// <summary>
        /// With no equipment the type prints as nothing, leaving "Hand " with its trailing space.
        /// </summary>
        public void I_HandEquipmentChange(object? data) { if (data is HandEquipmentChange_Message m) _w.Announcements.Add($"Hand {m.Equipment?.Type}"); }
        public void I_PlayerPunchAnimation_Start(object? data) => _w.Announcements.Add("PunchStart");
    }
}
