using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Tutorial;

/// <summary>
/// Shows a new player where to go next on the tutorial island. It sits on the level's root and reads
/// the game's state every frame (the ledger and the two cells' states), picks the next step of the
/// loop (chop, sell wood at the market, open the saw cell, saw lumber, build the boat) and points the
/// finger hint from the character to that step's spot through the hint's bus events, while a marker
/// bobs over the spot. Once the character stands at a market or the sawmill the finger taps its exchange
/// button; at a cell it steps aside and the cell's own bubble and progress take over. It changes no game
/// state: every step is done by walking and tapping.
/// </summary>
public class TutorialGuide : Component, IJoystickInput, ISetTutorialHintEndPosition
{
    public enum Step { Chop, Exchange, OpenSaw, UseSawmill, BuildBoat, Done }

    /// <summary>The character; its position is the start of the finger's drag.</summary>
    public Transform? Player;
    /// <summary>Trees to send the player to; the nearest standing one is chosen.</summary>
    public List<Transform> Trees = new();
    /// <summary>Where the player stands to sell wood, and the market's changer (its recipe says whether the player can pay for a sale).</summary>
    public Transform? MarketSpot;
    public ResourceChanger? Market;
    /// <summary>Where the player stands to saw lumber, and the sawmill's changer (its queue counts lumber on the way).</summary>
    public Transform? SawmillSpot;
    public ResourceChanger? Sawmill;
    public Cell? SawCell;
    public Transform? SawCellSpot;
    public InvestEntityData? SawCellInvest;
    public Cell? BoatCell;
    public Transform? BoatCellSpot;
    public InvestEntityData? BoatCellInvest;
    /// <summary>The object bobbing over the current spot (a world-space arrow).</summary>
    public Transform? Marker;
    public float MarkerHeight = 3.2f;
    /// <summary>Wood the player carries to the market before the finger points there.</summary>
    public int WoodForMarket = 8;
    /// <summary>Within this ground distance of a spot the player is at it: the finger stops pointing the way.</summary>
    public float NearDistance = 1.4f;
    /// <summary>As <see cref="NearDistance"/> for a tree, which the character strikes from a step away.</summary>
    public float TreeNearDistance = 1.8f;
    /// <summary>Seconds at a market or sawmill before the finger taps its exchange button (the buttons lay themselves out first).</summary>
    public float ButtonHintDelay = 0.4f;
    /// <summary>How far above the exchange button's centre the finger taps, in pixels of a 1080-high screen:
    /// the button panel is drawn over the game screen, so the hand comes down onto its upper edge.</summary>
    public float ButtonTapRise = 60f;
    /// <summary>Seconds a step at a spot is kept after its input ran out, while portions are still landing.</summary>
    public float GraceSeconds = 2.5f;
    /// <summary>How far inside the screen edge the finger's end is kept, in pixels.</summary>
    public float ScreenMargin = 90f;

    private enum Hint { None, Way, Button }

    /// <summary>The single exchange button of the changer bubbles.</summary>
    private const int SingleExchangeButton = 0;

    [Runtime] private Step _step = Step.Chop;
    [Runtime] private Hint _hint;
    [Runtime] private float _atSpotTime;
    [Runtime] private float _leaveTimer;
    [Runtime] private Camera? _camera;
    [Runtime] private bool _stickTouched;
    [Runtime] private Vector3? _buttonAnswer;

    public Step CurrentStep => _step;
    /// <summary>Where the current step is done, or null when nothing is left to do.</summary>
    public Transform? CurrentSpot => SpotOf(_step);
    /// <summary>True while the finger points the way to the spot; false while it taps a button or is hidden.</summary>
    public bool PointsTheWay => _hint == Hint.Way;
    public bool TapsTheButton => _hint == Hint.Button;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        Show(Hint.None);
    }

    // Until the stick is first touched the screen's own movement hint says how to move, and the camera
    // still shows the whole island from afar; the finger starts pointing the way after that.
    public void I_JoystickInput(object? data) => _stickTouched = true;

    protected override void OnFrame()
    {
        var wanted = Wanted();
        if (wanted != _step)
        {
            // While the player works at a spot, portions are still in the air when its input runs out.
            bool working = _step != Step.Chop && PlayerNear(SpotOf(_step));
            _leaveTimer += Time.FrameTime;
            if (!working || _leaveTimer >= GraceSeconds || wanted > _step)
            {
                _step = wanted;
                _leaveTimer = 0f;
                Show(Hint.None);
            }
        }
        else _leaveTimer = 0f;

        var spot = SpotOf(_step);
        PlaceMarker(spot);
        if (spot == null || Player == null || !_stickTouched)
        {
            Show(Hint.None);
            return;
        }
        if (!PlayerNear(spot))
        {
            _atSpotTime = 0f;
            if (!TryScreenPoints(spot, out var start, out var end)) return;
            TOLVEK.Emit(TOLVEK.Events.SetTutorialHintStartPosition, start);
            TOLVEK.Emit(TOLVEK.Events.SetTutorialHintEndPosition, end);
            Show(Hint.Way);
            return;
        }
        _atSpotTime += Time.FrameTime;
        // At a market or sawmill the player has to tap its exchange button; elsewhere standing is enough.
        var changer = _step == Step.Exchange ? Market : _step == Step.UseSawmill ? Sawmill : null;
        Show(changer != null && CanPay(changer) && _atSpotTime >= ButtonHintDelay ? Hint.Button : Hint.None);
        // The button panel lays itself out again as buttons come and go: keep the finger on it.
        if (_hint == Hint.Button) AskButtonPosition();
    }

    private void AskButtonPosition()
    {
        _buttonAnswer = null;
        TOLVEK.Emit(new EntityThrowUIPositionEvent_Message(TOLVEK.Entity.UIButtonChangeResource, TOLVEK.Events.SetTutorialHintEndPosition,
            new EntityCustomData(SingleExchangeButton)));
        if (_buttonAnswer is not { } centre) return;
        var tap = centre + new Vector3(0f, ButtonTapRise * World.Screen.Height / 1080f, 0f);
        TOLVEK.Emit(TOLVEK.Events.SetTutorialHintStartPosition, tap);
        TOLVEK.Emit(TOLVEK.Events.SetTutorialHintEndPosition, tap);
    }

    public void I_SetTutorialHintEndPosition(object? data)
    {
        if (data is Vector3 v) _buttonAnswer = v;
    }

    private void Show(Hint hint)
    {
        if (hint == _hint) return;
        _hint = hint;
        switch (hint)
        {
            case Hint.None:
                TOLVEK.Emit(new TutorialHintSetActive_Message(false));
                break;
            case Hint.Way:
                // A drag from the character to the spot, a short wiggle there to say "here", and again.
                TOLVEK.Emit(TOLVEK.Events.TutorialHintInfinityPattern, new TutorialHintInfinityPattern_Message { MoveByPatternAtEndPosition = true });
                TOLVEK.Emit(new StartTutorialHintAnimation_Message(true, false, false));
                TOLVEK.Emit(new TutorialHintSetActive_Message(true));
                break;
            case Hint.Button:
                TOLVEK.Emit(TOLVEK.Events.TutorialHintInfinityPattern, new TutorialHintInfinityPattern_Message());
                TolvekWrapper.ClickTutorialFinger(TOLVEK.Entity.UIButtonChangeResource, SingleExchangeButton);
                break;
        }
    }

    private static bool CanPay(ResourceChanger changer)
    {
        var recipe = changer.Object.Find<ResourceChangeData>();
        if (recipe == null || recipe.NeedResourceList.Count == 0) return false;
        foreach (var r in recipe.NeedResourceList)
            if (!HasResourceByType(r.Type, r.Count, false)) return false;
        return true;
    }

    /// <summary>Lumber paid for at the sawmill and still being made.</summary>
    private int LumberOnTheWay()
    {
        if (Sawmill == null) return 0;
        var recipe = Sawmill.Object.Find<ResourceChangeData>();
        return recipe == null ? 0 : Sawmill.RemainingCount * recipe.RewardResource.Count;
    }

    private int WoodPerLumber()
    {
        var recipe = Sawmill?.Object.Find<ResourceChangeData>();
        if (recipe == null || recipe.RewardResource.Count <= 0) return 1;
        int wood = 0;
        foreach (var r in recipe.NeedResourceList) if (r.Type == ResourceType.WOOD) wood += r.Count;
        return Math.Max(1, (wood + recipe.RewardResource.Count - 1) / recipe.RewardResource.Count);
    }

    /// <summary>The step the state of the game asks for; the current step is kept while its input lasts.</summary>
    internal Step Wanted()
    {
        if (IsOpen(BoatCell)) return Step.Done;
        int wood = Count(ResourceType.WOOD);
        if (IsOpen(SawCell))
        {
            int lumber = Count(ResourceType.LUMBER);
            int lumberNeeded = Remaining(BoatCellInvest, ResourceType.LUMBER);
            if (lumber >= lumberNeeded) return Step.BuildBoat;
            int lumberShort = lumberNeeded - lumber - LumberOnTheWay();
            // Paid for and still being sawn: wait at the sawmill.
            if (lumberShort <= 0) return Step.UseSawmill;
            if (wood >= lumberShort * WoodPerLumber() || (_step == Step.UseSawmill && wood > 0)) return Step.UseSawmill;
            return Step.Chop;
        }
        int coinsShort = Remaining(SawCellInvest, ResourceType.COINS) - Count(ResourceType.COINS);
        if (coinsShort <= 0) return Step.OpenSaw;
        if (wood >= WoodForMarket || (_step == Step.Exchange && wood > 0)) return Step.Exchange;
        return Step.Chop;
    }

    private Transform? SpotOf(Step step) => step switch
    {
        Step.Chop => NearestTree(),
        Step.Exchange => MarketSpot,
        Step.OpenSaw => SawCellSpot,
        Step.UseSawmill => SawmillSpot,
        Step.BuildBoat => BoatCellSpot,
        _ => null,
    };

    private Transform? NearestTree()
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var from = Player?.Position ?? Vector3.Zero;
        foreach (var tree in Trees)
        {
            if (tree == null || !tree.Object.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(tree.Position, from);
            if (d < bestDistance) { bestDistance = d; best = tree; }
        }
        return best;
    }

    private bool PlayerNear(Transform? spot)
    {
        if (spot == null || Player == null) return false;
        var d = spot.Position - Player.Position;
        return new Vector2(d.X, d.Z).Length() <= (_step == Step.Chop ? TreeNearDistance : NearDistance);
    }

    private void PlaceMarker(Transform? spot)
    {
        if (Marker == null) return;
        if (spot == null)
        {
            if (Marker.Object.ActiveSelf) Marker.Object.SetActive(false);
            return;
        }
        if (!Marker.Object.ActiveSelf) Marker.Object.SetActive(true);
        float bob = 0.25f * MathF.Sin(Time.SinceSceneLoad * 4f);
        Marker.Position = spot.Position + new Vector3(0f, MarkerHeight + bob, 0f);
    }

    private bool TryScreenPoints(Transform spot, out Vector3 start, out Vector3 end)
    {
        start = end = default;
        if (_camera == null || !_camera.IsAlive) _camera = Camera.Main(World);
        if (_camera == null || Player == null) return false;
        var s = _camera.WorldToScreenPoint(Player.Position + new Vector3(0f, 1f, 0f));
        var e = _camera.WorldToScreenPoint(spot.Position + new Vector3(0f, 0.5f, 0f));
        if (s.Z <= 0f) return false;
        // A spot behind the camera projects mirrored; turn it round so the finger still points its way.
        if (e.Z <= 0f) e = new Vector3(2f * s.X - e.X, 2f * s.Y - e.Y, -e.Z);
        float w = World.Screen.Width;
        float h = World.Screen.Height;
        float m = MathF.Min(ScreenMargin, MathF.Min(w, h) / 4f);
        start = new Vector3(s.X, s.Y, 0f);
        end = new Vector3(Math.Clamp(e.X, m, w - m), Math.Clamp(e.Y, m, h - m), 0f);
        return true;
    }

    private static bool IsOpen(Cell? cell) => cell?.CellData?.CurrentData.State == UnlockBase.UnlockState.Open;

    private static int Count(ResourceType type) => GetResourceCountByType(type, false);

    private static int Remaining(InvestEntityData? invest, ResourceType type)
    {
        if (invest == null) return 0;
        int n = 0;
        foreach (var r in invest.RemainingInvestList) if (r.Type == type) n += r.Count;
        return n;
    }
}
