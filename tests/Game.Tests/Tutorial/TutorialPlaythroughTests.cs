using System.Numerics;
using Thessarine.Cameras;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Tutorial;
using Step = Thessarine.Tutorial.TutorialGuide.Step;

namespace Thessarine.Game.Tests.Tutorial;

/// <summary>A new player on the shipped tutorial island: walked through the stick towards where the
/// guide points, tapping where the finger taps, up to the first real level's start screen.</summary>
public sealed class TutorialPlaythroughTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "thessarine-tutorial-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink _log = new();
    private readonly HeadlessHost _host;

    public TutorialPlaythroughTests()
    {
        ResetStatics();
        Directory.CreateDirectory(_data);
        _host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _data, LogSink = _log, DefaultFrameTime = Dt });
    }

    public void Dispose()
    {
        ResetStatics();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private static void ResetStatics() => GameBootstrap.ForgetProcessState();

    private World World => _host.World;
    private List<string> DesignEvents => World.Services.RecordedAnalytics!.DesignEvents;
    private string Log => string.Join("\n", _log.Lines.Select(l => l.Message));

    [Fact]
    public void TheTutorialIslandHasNoContentErrors()
    {
        GameBootstrap.Prepare(World);
        var mine = new[] { "levels/Level_Tutorial", "templates/tutorial/", "templates/world/BoatCell", "animations/BoatCell", "animations/TutorialSawCell", "animations/TutorialCutScene", "templates/screens/GameScreen" };
        var errors = World.Resources.Validate().Where(e => mine.Any(m => e.File.StartsWith(m, StringComparison.Ordinal))).Select(e => e.ToString()).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void ANewPlayerWalksTheLoopBuildsTheBoatAndSailsToTheFirstLevel()
    {
        GameBootstrap.Start(World);
        _host.RunUntilOrThrow(() => GameManager.GameLoaded, 600, "the game loads");
        var level = World.Roots.FirstOrDefault(o => o.Name == "Level_Tutorial");
        Assert.True(level != null, "the tutorial level was not built:\n" + Log);
        var guide = level!.Find<TutorialGuide>()!;
        var player = level.FindInChildren<PlayerMediator>(true)!.Object;
        var hint = World.Roots.Select(r => r.FindInChildren<TutorialFingerHintManager>(true)).First(h => h != null)!;
        Assert.Equal(Step.Chop, guide.CurrentStep);

        TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
        _host.Step(20);
        // Before the first move the screen's movement hint says how to steer; the marker already stands over a tree.
        var marker = guide.Marker!;
        Assert.False(guide.PointsTheWay);
        Assert.True(marker.Object.ActiveInHierarchy);
        Assert.True(Vector2.Distance(new Vector2(marker.Position.X, marker.Position.Z), new Vector2(guide.CurrentSpot!.Position.X, guide.CurrentSpot.Position.Z)) < 0.01f);

        // The first touch of the stick starts the camera's move into the game view, where the character
        // walks; from then on the finger drags from the character towards the tree.
        var camera = player.FindInChildren<PlayerCameraController>(true)!;
        World.Input.SetStick(new Vector2(0, 1)); _host.Step();
        World.Input.SetStick(Vector2.Zero); _host.Step();
        _host.RunUntilOrThrow(() => camera.CurrentCameraState == PlayerCameraController.CameraState.GameView, 400, "the camera reaches the game view");
        Assert.True(guide.PointsTheWay && hint.Object.ActiveInHierarchy, "the finger shows the way to the first tree");

        var steps = new List<Step> { guide.CurrentStep };

        var player2 = new StickPlayer(World, player, guide, hint);
        bool built = _host.RunUntil(() =>
        {
            player2.Frame();
            if (guide.CurrentStep != steps[^1]) steps.Add(guide.CurrentStep);
            return guide.CurrentStep == Step.Done;
        }, 30 * 300);
        Assert.True(built, $"the boat is not built after 300 s: steps {string.Join(", ", steps)}; wood {Count(ResourceManager.ResourceType.WOOD)}, " +
            $"coins {Count(ResourceManager.ResourceType.COINS)}, lumber {Count(ResourceManager.ResourceType.LUMBER)}; player at {player.Transform.Position}, " +
            $"spot {guide.CurrentSpot?.Object.Name} at {guide.CurrentSpot?.Position}; {player2.LastDecision}");
        World.Input.SetStick(Vector2.Zero);

        // The loop in order; going back to the trees for more wood is allowed in between.
        var order = steps.Where(s => s != Step.Chop).Distinct().ToList();
        Assert.Equal(new[] { Step.Exchange, Step.OpenSaw, Step.UseSawmill, Step.BuildBoat, Step.Done }, order);
        Assert.Equal(new[]
        {
            "Tutorial:Level:Start", "Tutorial:TreeChop:Complete", "Tutorial:ResourceExchange:Complete", "Tutorial:CellUnlock:Complete",
            "Tutorial:SawmillUsed:Complete", "Tutorial:BoatBuilt:Complete", "Tutorial:Level:Complete",
        }, DesignEvents.Where(e => e.StartsWith("Tutorial:", StringComparison.Ordinal)));
        // The level manager heard the boat first (it registered first) and reports the first level's start.
        Assert.Equal("Level:1:Start", Assert.Single(DesignEvents, e => e.StartsWith("Level:", StringComparison.Ordinal)));
        Assert.Equal(1, DataManager.PlayerData.TutorialLevel);

        // The boat's build animation hands over: the island goes and the cut scene sails.
        var manager = World.FindFirst<LevelManager>()!;
        _host.RunUntilOrThrow(() => manager.CutScene != null, 30 * 10, "the cut scene starts");
        _host.Step();
        Assert.False(SceneObject.Exists(level), "the tutorial island is gone");
        Assert.Equal("TutorialCutScene", manager.CutScene!.Name);
        Assert.False(hint.Object.ActiveInHierarchy);

        // Its event 1 brings the start screen of the first level, behind the loading screen.
        var cutScene = manager.CutScene;
        _host.RunUntilOrThrow(() => !SceneObject.Exists(cutScene), 30 * 20, "the cut scene ends");
        var first = DataManager.BaseDataSO!.LevelInfoList[0].Prefab;
        Assert.True(manager.Creator!.LevelGameobject != null, $"the first level '{first}' was not built:\n{Log}");
        Assert.Equal(first, manager.Creator.LevelGameobject!.Name);
        Assert.False(GameManager.IsTutorialLevel);
        var start = World.Roots.SelectMany(r => r.SelfAndDescendants()).First(o => o.Find<TOLVEKEntity>() is { Entity: TOLVEK.Entity.UIStartScreen });
        Assert.True(start.ActiveInHierarchy, "the start screen shows");
    }

    private static int Count(ResourceManager.ResourceType type) => ResourceManager.GetResourceCountByType(type, false);

    private static void Have(ResourceManager.ResourceType type, int count)
    {
        int now = Count(type);
        if (count > now) ResourceManager.AddResourceByType(type, count - now, false);
        else if (count < now) ResourceManager.SpendResourceByType(type, now - count, false, false);
    }

    [Fact]
    public void TheGuidePicksTheNextStepFromWhatThePlayerCarriesAndWhichCellsAreOpen()
    {
        GameBootstrap.Start(World);
        _host.RunUntilOrThrow(() => GameManager.GameLoaded, 600, "the game loads");
        var level = World.Roots.First(o => o.Name == "Level_Tutorial");
        var guide = level.Find<TutorialGuide>()!;
        var wood = ResourceManager.ResourceType.WOOD;
        var coins = ResourceManager.ResourceType.COINS;
        var lumber = ResourceManager.ResourceType.LUMBER;

        // The character stays at the start, away from every spot, so each change shows at once.
        var script = new (Action Change, Step Expected, string Why)[]
        {
            (() => { }, Step.Chop, "nothing carried"),
            (() => Have(wood, 7), Step.Chop, "not yet a market load of wood"),
            (() => Have(wood, 8), Step.Exchange, "a market load of wood"),
            (() => Have(wood, 3), Step.Exchange, "selling: some wood left"),
            (() => Have(wood, 0), Step.Chop, "sold out, still short of coins"),
            (() => Have(coins, 10), Step.OpenSaw, "coins for the saw cell"),
            (() => { Have(coins, 0); guide.SawCell!.CellData!.ChangeState(Thessarine.Areas.UnlockBase.UnlockState.Open); }, Step.Chop, "saw open, no wood"),
            (() => Have(wood, 5), Step.Chop, "less wood than two lumber take"),
            (() => Have(wood, 6), Step.UseSawmill, "wood for two lumber"),
            (() => { Have(wood, 0); Have(lumber, 2); }, Step.BuildBoat, "lumber for the boat"),
            (() => guide.BoatCell!.CellData!.ChangeState(Thessarine.Areas.UnlockBase.UnlockState.Open), Step.Done, "the boat is built"),
        };
        foreach (var (change, expected, why) in script)
        {
            change();
            _host.Step();
            Assert.True(expected == guide.CurrentStep, $"{why}: expected {expected}, the guide says {guide.CurrentStep}");
        }
        Assert.Null(guide.CurrentSpot);
        Assert.False(guide.Marker!.Object.ActiveSelf);
    }

    /// <summary>Plays as a new player would: walks the stick towards the marked spot and taps where the finger taps.</summary>
    private sealed class StickPlayer
    {
        private readonly World _world;
        private readonly SceneObject _player;
        private readonly TutorialGuide _guide;
        private readonly TutorialFingerHintManager _hint;
        private Vector3 _last;
        private float _stuck;
        private float _dodge;
        private int _tapFrame;
        public string LastDecision = "";

        public StickPlayer(World world, SceneObject player, TutorialGuide guide, TutorialFingerHintManager hint)
        {
            _world = world; _player = player; _guide = guide; _hint = hint;
            _last = player.Transform.Position;
        }

        public void Frame()
        {
            var input = _world.Input;
            if (_guide.TapsTheButton)
            {
                input.SetStick(Vector2.Zero);
                LastDecision = "tap";
                // Tap the finger's spot: press one frame, release the next, then wait a little.
                _tapFrame++;
                var at = new Vector2(_hint.EndPosition.X, _hint.EndPosition.Y);
                if (_tapFrame % 12 == 1) input.SetPointer(at, true);
                else if (_tapFrame % 12 == 2) input.SetPointer(at, false);
                return;
            }
            _tapFrame = 0;
            var spot = _guide.CurrentSpot;
            if (spot == null) { input.SetStick(Vector2.Zero); LastDecision = "no spot"; return; }

            var p = _player.Transform.Position;
            var d = spot.Position - p;
            // Up to the marked spot: next to a tree's trunk, onto a pad or an unlock spot.
            if (new Vector2(d.X, d.Z).Length() < (_guide.CurrentStep == Step.Chop ? 1.2f : 0.4f)) { input.SetStick(Vector2.Zero); LastDecision = "at spot"; return; }
            var dir = Vector2.Normalize(new Vector2(d.X, d.Z));
            float moved = new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
            _last = p;
            _stuck = moved < 0.02f ? _stuck + _world.Time.FrameTime : 0f;
            if (_stuck > 0.4f) { _dodge = 0.6f; _stuck = 0f; }
            if (_dodge > 0f)
            {
                _dodge -= _world.Time.FrameTime;
                dir = new Vector2(-dir.Y, dir.X); // step sideways round what blocks the way
            }
            // The stick is turned by the camera's 45 degrees of yaw.
            float c = MathF.Cos(MathF.PI / 4f), s = MathF.Sin(MathF.PI / 4f);
            input.SetStick(new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c));
            LastDecision = $"walk {dir} stuck {_stuck} dodge {_dodge}";
        }
    }
}
