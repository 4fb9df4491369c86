/*
 * Turns level state into one plan at a time and carries it out by setting the world's stick and
 * pointer. Each Tick lifts a pending tap, checks for lost progress, answers screens, refreshes the
 * level view and only then plays. Play replans when needed, lets the fighter act first, then
 * steers to the plan's spot through mechanisms or the walker, and works the spot on arrival. Plans
 * come from Choose, which asks PlanFor about each cell, which asks HowToGet for a source,
 * recursing through whatever that source costs. The plan, the blacklist and the timers are shared
 * by all these steps, so the order inside Tick matters.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Input;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Autopilot;

public sealed class AutopilotOptions
{
    /// <summary>Simulated seconds without a change of the ledger, the cells or the screen before the bot gives up.</summary>
    public float NoProgressSeconds { get; init; } = 150f;
    /// <summary>Tap "next level" on the finish screen; otherwise the bot stops there.</summary>
    public bool TapNextLevel { get; init; } = true;
    /// <summary>
    /// Handed to both the walker and the fighter.
    /// </summary>
    public int Seed { get; init; } = 7;
}

/// <summary>
/// Plays the game as a player would: it looks at the screen and the level (what the cells ask for,
/// what trees, rocks, pick-ups and changers give, its own ledger, the radar) and acts only through
/// the stick and touches on the screen's buttons. The host calls <see cref="Tick"/> once before
/// every frame.
/// </summary>
public sealed partial class AutopilotDriver
{
    private const float ReplanInterval = 0.5f, TapGap = 0.5f, PressGap = 0.4f, MineStall = 8f, BlacklistTime = 30f;
    /// <summary>
    /// Compared with a strict greater-than, so the spot is left at the seventh stuck, not the
    /// sixth.
    /// </summary>
    private const int MaxStucks = 6;
    private const float ScreenDwell = 1.5f;

    private readonly World _world;
    private readonly AutopilotOptions _options;
    private readonly LevelView _view;
    private readonly ScreenButtons _buttons;
    private readonly Walker _walker;
    private readonly Fighter _fighter;
    private readonly FallWatch _falls = new();
    /// <summary>
    /// True while the fighter holds the stick; the first frame after the fight uses it to give the
    /// walker a new goal once.
    /// </summary>
    private bool _fought;
    private readonly MechanismGuide _mechanisms;
    /// <summary>
    /// Whether the last steering went to a mechanism instead of the plan's spot; a flip in either
    /// direction resets the walker's goal.
    /// </summary>
    private bool _viaMechanism;
    private readonly QuestBoard _quests;
    /// <summary>
    /// Spot id to the simulated time at which it may be used again. Entries are not removed on
    /// expiry; IsBlacklisted just stops honouring them.
    /// </summary>
    private readonly Dictionary<int, float> _blacklist = new();
    private readonly List<string> _summaries = new();
    /// <summary>
    /// The level being counted, or null once its summary is written, which keeps Summarise from
    /// writing it twice.
    /// </summary>
    private SceneObject? _summaryLevel;
    private float _levelSince;
    private (int Fights, int Deaths, int Kills) _atLevelStart;

    /// <summary>
    /// Null forces a replan on the next Play.
    /// </summary>
    private AutopilotPlan? _plan;
    private string _planText = "start the game";
    private float _nextReplan, _nextTap, _nextPress;
    /// <summary>
    /// Where the pointer was pressed by Tap; the next Tick lifts it there and clears this.
    /// </summary>
    private Vector2? _release;
    private bool _faced;
    /// <summary>
    /// NaN while still on the way. Otherwise the arrival time, which mining moves forward at each
    /// gain, so it also serves as the stall clock.
    /// </summary>
    private float _arrivedAt = float.NaN;
    private int _arrivedCount;
    private long _signature = long.MinValue;
    private float _lastProgress;
    /// <summary>
    /// Id of the cell last worked for; Choose sorts it first so the bot doesn't swing between cells
    /// as distances change.
    /// </summary>
    private int _cellTarget;
    private Joystick? _joystick;
    private TOLVEK.Entity? _screen;
    private float _screenSince, _screenLastSeen;
    private int _pushedUnheld;

    public AutopilotDriver(World world, AutopilotOptions? options = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _options = options ?? new AutopilotOptions();
        _view = new LevelView(world);
        _buttons = new ScreenButtons(world);
        _walker = new Walker(world, _options.Seed);
        _walker.Fell += at => Log($"fell through the ground at ({at.X:0.#}, {at.Z:0.#}): keeping off it");
        _quests = new QuestBoard(world);
        _quests.Said += line => Log(line);
        _walker.NoPath += (goal, looked) => Log($"no way over the ground to ({goal.X:0.#}, {goal.Z:0.#}) found in {looked} squares: steering by sight");
        _fighter = new Fighter(world, _view, _options.Seed);
        _falls.Fell += (at, died) =>
        {
            // Killed in the air beside an enemy is the fight's doing, not the ground's.
            if (died && _fighter.EnemyNear(at)) return;
            // Both must know the hole, since the walker and the fighter each steer the hero on
            // their own.
            _walker.MarkHole(at);
            _fighter.MarkHole(at);
            Log(died ? $"died going over the edge at ({at.X:0.#}, {at.Z:0.#}): keeping off it"
                     : $"went over the edge at ({at.X:0.#}, {at.Z:0.#}) and was put back: keeping off it");
        };
        _mechanisms = new MechanismGuide(world);
        _mechanisms.Said += line => Log(line);
        // The no-progress clock starts at construction, so time already simulated doesn't count
        // against the bot.
        _lastProgress = world.Time.Now;
    }

    /// <summary>Set when the bot gave up; the message names what it was trying.</summary>
    public string? Failure { get; private set; }
    public bool Failed => Failure != null;
    /// <summary>Finish screens seen (and, with <see cref="AutopilotOptions.TapNextLevel"/>, left by "next level").</summary>
    public int FinishScreens { get; private set; }
    /// <summary>Taps on "tap to play".</summary>
    public int Starts { get; private set; }
    public string CurrentPlan => _planText;
    public LevelView View => _view;
    /// <summary>The bot's fights, kills and deaths so far.</summary>
    public Fighter Fighter => _fighter;
    /// <summary>One line for each level finished: its simulated time and the fights, deaths and kills on it.</summary>
    public IReadOnlyList<string> LevelSummaries => _summaries;
    /// <summary>Quests completed on each level played, in the order they were played.</summary>
    public IReadOnlyList<(string Level, int Count)> QuestsCompleted => _quests.Completed;

    public void Tick()
    {
        var input = _world.Input;
        // Giving up is final: nothing resets Failure, and the stick is put back to rest on each
        // later Tick.
        if (Failed) { input.SetStick(Vector2.Zero); return; }
        float now = _world.Time.Now;
        // A tap takes two Ticks: press in one, release in the next. The release gets a frame to
        // itself, so no new press can replace it.
        if (_release is { } up)
        {
            input.SetPointer(up, false);
            _release = null;
            return;
        }
        // Runs before the screens and the pause check, so hanging on a screen or in a pause also
        // counts as no progress.
        if (Watch(now)) return;
        if (now >= _nextTap && TapScreens(now)) return;
        // Everything below reads the view, and Play takes its player as present, so a failed
        // refresh must end the Tick here.
        if (!_view.Refresh() || GameManager.GamePause) { input.SetStick(Vector2.Zero); return; }
        // Looked up again once the old joystick is destroyed, as the cached reference would
        // otherwise stay dead.
        if (_joystick == null || !_joystick.IsAlive) _joystick = _world.FindFirst<Joystick>();
        NoteLevel(now);
        if (_view.Player is { } hero) _falls.Look(hero);
        Play(now);
    }

    // ---- screens -----------------------------------------------------------------------------------

    private bool TapScreens(float now)
    {
        // True in both cases, whether still reading the screen or tapping it, so Tick doesn't play
        // behind it.
        if (_buttons.Find(TOLVEK.Entity.UIButtonCrystalAccept) is { } accept)
            return !Seen(TOLVEK.Entity.UIButtonCrystalAccept, now) || Tap(accept, now, "accept the crystal");
        if (_buttons.Find(TOLVEK.Entity.UIButtonStartNextLevel) is { } next)
        {
            if (!Seen(TOLVEK.Entity.UIButtonStartNextLevel, now)) return true;
            if (!_options.TapNextLevel)
            {
                // Seen starts over after each success, so this point is reached repeatedly while
                // the screen stays up; the zero check makes the count, summary and log happen
                // once.
                if (FinishScreens == 0) { FinishScreens = 1; LogQuests(); Summarise(now); Log("the finish screen is up: stopping there"); }
                _world.Input.SetStick(Vector2.Zero);
                return true;
            }
            FinishScreens++;
            LogQuests();
            Summarise(now);
            return Tap(next, now, "next level");
        }
        if (_buttons.Find(TOLVEK.Entity.UIButtonTapToPlay) is { } play)
        {
            if (!Seen(TOLVEK.Entity.UIButtonTapToPlay, now)) return true;
            Starts++;
            // A start drops the old plan and gives spots that were given up on another chance.
            _plan = null;
            _blacklist.Clear();
            return Tap(play, now, "tap to play");
        }
        return false;
    }

    /// <summary>A screen is read before it is tapped, as a player would: true once its button has
    /// been up for <see cref="ScreenDwell"/> seconds.</summary>
    private bool Seen(TOLVEK.Entity button, float now)
    {
        // A gap of two frames still counts as the same look, however slow the frame rate.
        if (_screen != button || now - _screenLastSeen > MathF.Max(0.5f, 2.5f * _world.Time.FrameTime)) { _screen = button; _screenSince = now; }
        _screenLastSeen = now;
        // Clearing the button on success means the same button needs a full new dwell before a
        // second tap. First seen at 10.0 s, it is ready at 11.5 s and, if still up, not again
        // until at least 1.5 s after the next look.
        if (now - _screenSince >= ScreenDwell) { _screen = null; return true; }
        _world.Input.SetStick(Vector2.Zero);
        return false;
    }

    /// <summary>
    /// Presses only; Tick does the release. It returns true so callers can pass the result on as
    /// "this frame is used". The tap gap set here holds back the screen taps, while exchange
    /// presses go by their own timer.
    /// </summary>
    private bool Tap(Vector2 at, float now, string what)
    {
        Log($"tap '{what}' at ({at.X:0}, {at.Y:0})");
        _world.Input.SetStick(Vector2.Zero);
        _world.Input.SetPointer(at, true);
        _release = at;
        _nextTap = now + TapGap;
        return true;
    }

    // ---- play --------------------------------------------------------------------------------------

    private void Play(float now)
    {
        if (_plan == null || now >= _nextReplan || !StillValid(_plan)) Replan(now);
        // Never null here: Replan either keeps a valid plan or stores a new one.
        var plan = _plan!;
        var player = _view.Player!.Object;
        var input = _world.Input;
        // Enemies come first: near ones, and those standing where the plan goes.
        if (_fighter.Act(plan.Spot?.Position, line => Log(line)))
        {
            // The fighter has set the controls for this frame. Forgetting the arrival restarts the
            // stall clock and the facing nudge when the bot gets back to its spot.
            _fought = true;
            _arrivedAt = float.NaN;
            _faced = false;
            return;
        }
        // The fight may have moved the hero, so the walker starts afresh toward the plan's spot.
        if (_fought) { _fought = false; _walker.NewGoal(); }
        if (plan.Spot is not { } spot) { input.SetStick(Vector2.Zero); return; }

        // Trees, rocks and pick-ups are walked right up to; a changer's or a cell's own shapes are obstacles.
        bool touch = plan.Act is AutopilotAct.Mine or AutopilotAct.Pickup or AutopilotAct.Convert;
        // Where the spot cannot be walked to, a lever, plate, lift or rope on the way is used first.
        float viaReach = 0f;
        bool hold = false;
        var via = _view.Level is { } level
            ? _mechanisms.Steer(player, level, spot.Position, spot.Reach, touch ? spot.Owner.Object : null, out viaReach, out hold)
            : null;
        // The walker's goal changes between mechanism and spot here, so what it gathered for the
        // other one must not carry over.
        if (via.HasValue != _viaMechanism) { _viaMechanism = via.HasValue; _walker.NewGoal(); }
        if (via is { } mechanism)
        {
            _arrivedAt = float.NaN;
            // A hold means standing still, for which the zero vector makes Steer rest the stick.
            var step = hold ? Vector3.Zero : _walker.Heading(player, mechanism, viaReach, null, 1.2f);
            Steer(step, input);
            return;
        }
        var heading = _walker.Heading(player, spot.Position, spot.Reach, touch ? spot.Owner.Object : null, touch ? 2.5f : 1.2f);
        if (_walker.Stucks > MaxStucks)
        {
            Log($"stuck on the way to {spot}: leaving it for {BlacklistTime:0} s");
            Blacklist(spot, now);
            return;
        }
        // A zero heading means the walker has nowhere left to go, which is taken as having
        // arrived.
        if (heading != Vector3.Zero)
        {
            _arrivedAt = float.NaN;
            _faced = false;
            Steer(heading, input);
            return;
        }
        // Runs on the first frame of standing there and records the time and the count in the
        // ledger that later gains are measured against.
        if (float.IsNaN(_arrivedAt)) { _arrivedAt = now; _arrivedCount = LevelView.Count(plan.Type); }
        switch (plan.Act)
        {
            case AutopilotAct.Mine:
                // Turn to face the tree or rock with a nudge, then stand: the swings start on their own.
                if (!_faced)
                {
                    var p = player.Transform.Position;
                    var to = new Vector3(spot.Position.X - p.X, 0f, spot.Position.Z - p.Z);
                    // The length check avoids normalising a zero vector when the hero is exactly
                    // on the spot. The push is scaled to a twentieth, enough for a direction
                    // without walking off.
                    input.SetStick(to.LengthSquared() > 1e-6f ? _walker.StickFor(Vector3.Normalize(to)) * 0.05f : Vector2.Zero);
                    _faced = true;
                    return;
                }
                input.SetStick(Vector2.Zero);
                // Each gain restarts the stall clock. Arriving at 10 s and gaining one at 15 s,
                // the spot is left only after 23 s, not 18 s.
                if (LevelView.Count(plan.Type) > _arrivedCount) { _arrivedCount = LevelView.Count(plan.Type); _arrivedAt = now; }
                else if (now - _arrivedAt > MineStall)
                {
                    Log($"{spot} gives nothing: leaving it for {BlacklistTime:0} s");
                    Blacklist(spot, now);
                }
                return;
            case AutopilotAct.Trade:
                input.SetStick(Vector2.Zero);
                // With no presses left the bot just stands here until the next replan.
                if (plan.Presses <= 0 || now < _nextPress) return;
                // The bell is tried first because one tap can replace many; on success it sets the
                // remaining presses to zero.
                if (RingBell(plan, spot, now)) return;
                if (_buttons.Find(TOLVEK.Entity.UIButtonChangeResource, 0) is { } single)
                {
                    plan.Presses--;
                    _nextPress = now + PressGap;
                    Tap(single, now, $"exchange for {plan.Type}");
                    // The payment is still flying after the last press; the ledger shows it only on landing.
                    _nextReplan = now + (plan.Presses > 0 ? PressGap + 0.2f : 1.5f);
                }
                else if (now - _arrivedAt > 4f)
                {
                    Log($"{spot} shows no exchange button: leaving it for {BlacklistTime:0} s");
                    Blacklist(spot, now);
                }
                return;
            case AutopilotAct.Quest:
                input.SetStick(Vector2.Zero);
                PressQuest(plan, spot, now);
                return;
            // The other acts press nothing: the bot stands on the spot and a later replan notices
            // when it is done.
            default:
                input.SetStick(Vector2.Zero);
                return;
        }
    }

    /// <summary>
    /// While the joystick is inactive, three pushes go through and the fourth becomes a rest, then
    /// the count starts again.
    /// </summary>
    private void Steer(Vector3 heading, InputState input)
    {
        if (heading == Vector3.Zero) { input.SetStick(Vector2.Zero); return; }
        // A stick the game let go of (a screen change, a respawn) must come back to rest before it
        // takes hold again, as a thumb would lift.
        if (_joystick is { IsAlive: true, IsActive: false } && ++_pushedUnheld > 3) { _pushedUnheld = 0; input.SetStick(Vector2.Zero); return; }
        // Only an active joystick clears the count, so pushes before it takes hold add up across
        // frames.
        if (_joystick is { IsActive: true }) _pushedUnheld = 0;
        input.SetStick(_walker.StickFor(heading));
    }

    private bool StillValid(AutopilotPlan plan)
    {
        // A plan without a living spot is valid only if it is a wait.
        if (plan.Spot is not { } spot || !spot.Owner.IsAlive) return plan.Act == AutopilotAct.Wait;
        // Checks that the spot is still on offer for the plan's purpose. A quest whose button was
        // pressed stays valid without its offer, so the bot doesn't turn away before the next
        // replan is due. Acts not listed need only a living owner.
        return plan.Act switch
        {
            AutopilotAct.Mine => _view.Mines(plan.Type).Any(s => s.Id == spot.Id),
            AutopilotAct.Pickup => _view.Pickups(plan.Type).Any(s => s.Id == spot.Id),
            AutopilotAct.Invest => _view.OpenAsks().Any(a => a.Spot.Id == spot.Id),
            AutopilotAct.PullLever => _view.FinaleLever()?.Id == spot.Id,
            AutopilotAct.Quest => plan.Presses <= 0 || _quests.Offers(plan.Type).Any(o => o.Spot.Id == spot.Id),
            _ => true,
        };
    }

    private void Replan(float now)
    {
        // Set before the early return, so a kept trade is looked at again after the interval
        // rather than on each frame.
        _nextReplan = now + ReplanInterval;
        // A trade in progress keeps its count of presses.
        if (_plan is { Act: AutopilotAct.Trade or AutopilotAct.Quest, Presses: > 0 } && StillValid(_plan) && !IsBlacklisted(_plan.Spot!, now)) return;
        var next = Choose(now);
        // Logs only a real change of act, spot or type. A plan that differs just in its reason or
        // amounts replaces the old one silently, and the walker keeps its goal unless the spot
        // changed.
        if (_plan == null || next.Describe() != _plan.Describe() && !Same(next, _plan))
        {
            if (_plan?.Spot?.Id != next.Spot?.Id) _walker.NewGoal();
            Log("plan: " + next.Describe());
        }
        _plan = next;
        _planText = next.Describe();
    }

    private static bool Same(AutopilotPlan a, AutopilotPlan b) => a.Act == b.Act && a.Spot?.Id == b.Spot?.Id && a.Type == b.Type;

    private AutopilotPlan Choose(float now)
    {
        // Must come before any cell is planned, since HowToGet reads the offers from the quest
        // board.
        if (_view.Level != null) _quests.Refresh(_view.Level);
        var here = _view.PlayerPosition;
        var cells = _view.OpenAsks().Where(c => !IsBlacklisted(c.Spot, now))
            .OrderBy(c => c.Spot.Id == _cellTarget ? 0 : 1)
            .ThenBy(c => Vector3.Distance(here, c.Spot.Position)).ToList();
        if (cells.Count == 0 && _view.OpenAsks().Any())
        {
            // Every asking cell was given up on for now: idling helps nobody, so try them again.
            foreach (var (cell, _) in _view.OpenAsks()) _blacklist.Remove(cell.Id);
            // The entries of all asking cells were just removed, so the second pass finds cells
            // and doesn't recurse again.
            return Choose(now);
        }
        if (cells.Count == 0 && _view.FinaleLever() is { } lever) return new AutopilotPlan(AutopilotAct.PullLever, lever, "the finale");
        if (cells.Count == 0) return new AutopilotPlan(AutopilotAct.Wait, null, "no cell asks for anything: waiting for the finale");

        // The first cell that yields a step wins; cells that can't be advanced are passed over.
        foreach (var (cell, asks) in cells)
        {
            string why = $"{cell.Name} (asks {string.Join(", ", asks.Select(a => $"{a.Count} {a.Type}"))})";
            var step = PlanFor(cell, asks, why, now);
            if (step == null) continue;
            _cellTarget = cell.Id;
            return step;
        }
        // No cell could be advanced, so the first ask of the preferred cell decides what the radar
        // is followed for.
        var first = cells[0];
        var wanted = first.Asks[0].Type;
        if (_view.RadarTarget(wanted) is { } radar)
            return new AutopilotPlan(AutopilotAct.FollowRadar, radar, $"{first.Spot.Name}: nothing in sight gives {wanted}", wanted);
        return new AutopilotPlan(AutopilotAct.Wait, null, $"{first.Spot.Name} asks for {wanted} and nothing in sight gives it");
    }

    /// <summary>
    /// Returns the next step toward filling the cell, or null when it can't be advanced, which
    /// sends Choose to the next one.
    /// </summary>
    private AutopilotPlan? PlanFor(Spot cell, List<PlayerResourceType> asks, string why, float now)
    {
        bool covered = true;
        foreach (var ask in asks)
        {
            // What is on its way counts as held: an ask of 10 with 4 in hand and 3 incoming leaves
            // a deficit of 3.
            int deficit = ask.Count - LevelView.Count(ask.Type) - Incoming(ask.Type);
            if (deficit <= 0) continue;
            covered = false;
            if (HowToGet(ask.Type, deficit, why, now, 0) is { } step) return step;
        }
        // Even when no source is found for the rest, a cell is worth visiting if the hero holds
        // some of any kind it asks for.
        if (covered || asks.Any(a => LevelView.Count(a.Type) > 0))
            return new AutopilotPlan(AutopilotAct.Invest, cell, why, asks[0].Type);
        return null;
    }

    /// <summary>
    /// Tries sources in order: nearest mine or pick-up, quest, converter if one beats every
    /// changer, changers by distance, any converter, then waiting for what is incoming. Null means
    /// none works.
    /// </summary>
    private AutopilotPlan? HowToGet(ResourceType type, int amount, string why, float now, int depth)
    {
        // Quests, changers and converters call back here for their costs, so this bound ends loops
        // where two kinds are each made from the other. Depths 0 to 3 are searched.
        if (depth > 3) return null;
        var here = _view.PlayerPosition;
        var near = _view.Mines(type).Concat(_view.Pickups(type)).Where(s => !IsBlacklisted(s, now))
            .OrderBy(s => Vector3.Distance(here, s.Position)).FirstOrDefault();
        if (near != null)
            return new AutopilotPlan(near.Kind == SpotKind.Pickup ? AutopilotAct.Pickup : AutopilotAct.Mine, near, why, type);
        if (QuestFor(type, why, now, depth) is { } quest) return quest;

        // A drop-off converter nearer than any changer is tried first.
        float changerNear = _view.Changers(type).Select(c => Vector3.Distance(here, c.Spot.Position)).DefaultIfEmpty(float.MaxValue).Min();
        // With no changers the distance is the largest float, so any converter passes this test.
        if (_view.Converters(type).Any(c => Vector3.Distance(here, c.Spot.Position) < changerNear)
            && ConverterFor(type, amount, why, now, depth) is { } first) return first;
        foreach (var (spot, cost, reward, _) in _view.Changers(type).OrderBy(c => Vector3.Distance(here, c.Spot.Position)))
        {
            if (IsBlacklisted(spot, now)) continue;
            // Rounds up: 7 wanted at 3 per exchange gives (7 + 2) / 3 = 3 exchanges.
            int exchanges = (amount + reward.Count - 1) / reward.Count;
            int have = LevelView.Count(cost.Type);
            int afford = have / cost.Count;
            if (afford >= exchanges) return new AutopilotPlan(AutopilotAct.Trade, spot, why, type, exchanges);
            // Gathers the whole shortfall before trading. For 3 exchanges at 5 each with 11 in
            // hand, it looks for 4 more.
            var more = HowToGet(cost.Type, exchanges * cost.Count - have, why, now, depth + 1);
            if (more != null) return more;
            // Nothing gives more of the cost, so trade what can be paid now: 11 in hand at 5 each
            // makes 2 exchanges.
            if (afford > 0) return new AutopilotPlan(AutopilotAct.Trade, spot, why, type, afford);
        }
        if (ConverterFor(type, amount, why, now, depth) is { } feed) return feed;
        if (Incoming(type) > 0)
            return new AutopilotPlan(AutopilotAct.Wait, null, $"a workshop or a quest is bringing {type} for {why}", type);
        return null;
    }

    // ---- bookkeeping -------------------------------------------------------------------------------

    /// <summary>Starts a level's count when the bot first stands on it.</summary>
    private void NoteLevel(float now)
    {
        // Acts once per level object; the totals saved here are subtracted in Summarise, because
        // the fighter counts over the whole run.
        if (ReferenceEquals(_view.Level, _summaryLevel)) return;
        _summaryLevel = _view.Level;
        _levelSince = now;
        _atLevelStart = (_fighter.Fights, _fighter.Deaths, _fighter.Kills);
    }

    private void Summarise(float now)
    {
        if (_summaryLevel == null) return;
        var line = $"{_summaryLevel.Name} finished after {now - _levelSince:0} s simulated: {_fighter.Fights - _atLevelStart.Fights} fights, " +
                   $"{_fighter.Deaths - _atLevelStart.Deaths} deaths, {_fighter.Kills - _atLevelStart.Kills} kills";
        _summaries.Add(line);
        Log(line);
        _summaryLevel = null;
    }

    private bool IsBlacklisted(Spot s, float now) => _blacklist.TryGetValue(s.Id, out float until) && now < until;

    private void Blacklist(Spot s, float now)
    {
        // Blacklisting a spot again restarts its full time.
        _blacklist[s.Id] = now + BlacklistTime;
        // Dropping the plan makes the next Play choose again, and the choice now passes this spot
        // over.
        _plan = null;
        _walker.NewGoal();
    }

    /// <summary>Gives up when nothing has changed for too long. True when it just gave up.</summary>
    private bool Watch(float now)
    {
        // Samples on every fifteenth frame only, since the signature walks all resource types and
        // refreshes the view.
        if (_world.Time.FrameCount % 15 != 0) return false;
        long sig = Signature();
        // Any difference counts as progress, even a loss, and restarts the clock.
        if (sig != _signature) { _signature = sig; _lastProgress = now; return false; }
        if (now - _lastProgress < _options.NoProgressSeconds) return false;
        Failure = $"no progress for {now - _lastProgress:0} simulated seconds (frame {_world.Time.FrameCount}) while trying to {_planText}";
        Log("giving up: " + Failure, LogSystem.NotificationType.Error);
        _world.Input.SetStick(Vector2.Zero);
        return true;
    }

    /// <summary>
    /// Folds the watched state into one number, compared only for equality with the last sample.
    /// </summary>
    private long Signature()
    {
        long h = 17;
        foreach (var t in Enum.GetValues<ResourceType>()) h = h * 31 + LevelView.Count(t);
        // Without a usable level the cell part is left out, and the other values still tell
        // whether something moved.
        if (_view.Refresh())
        {
            h = h * 31 + _view.OpenCellCount();
            h = h * 31 + _view.AskedTotal();
            h = h * 31 + (_view.Level?.InstanceId ?? 0);
        }
        h = h * 31 + FinishScreens * 7 + Starts;
        h = h * 31 + _fighter.Kills * 13 + _fighter.Deaths;
        h = h * 31 + _mechanisms.Completed;
        // Entering or leaving a pause changes the signature too, so it restarts the no-progress
        // clock.
        h = h * 31 + (GameManager.GamePause ? 1 : 0);
        return h;
    }

    private static void Log(string line, LogSystem.NotificationType type = LogSystem.NotificationType.Log) =>
        LogSystem.Log("[Autopilot] " + line, LogSystem.LogImportance.important, type);
}
