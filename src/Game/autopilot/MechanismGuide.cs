/*
 * Replaces a goal that has no path on foot with the next place to walk to, or to stand, while a
 * level mechanism is worked. Steer is the entry point: it scans a newly met level, tests at
 * intervals whether the goal can be reached, and has Choose pick one of the uses that Candidates
 * builds. The pick is kept in _use, and later Steer calls go straight to Follow, which compares
 * the mechanism's present state with what the use recorded. Done and Finish end the use and put
 * its source on a cooldown, so that another mechanism can be tried next.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.Autopilot;

/// <summary>
/// When the bot's goal cannot be walked to, looks for a mechanism that helps, as a player would:
/// a lever whose gate stands in the way, a plate that turns a beam or raises steps, a lift, a rope.
/// It picks the one it can walk to whose far side lies nearest the goal, then walks onto it and
/// stands there until the mechanism has done its work. Everything goes through the stick.
/// </summary>
public sealed class MechanismGuide
{
    /// <summary>
    /// Times are in seconds. OnSpot is the reach handed to the caller; at 0.3 it is tighter than
    /// the 0.6 at which Follow counts the character as there, so stopping within OnSpot of the
    /// board is close enough to hold.
    /// </summary>
    private const float CheckInterval = 2f, UseTimeout = 45f, Cooldown = 25f, OnSpot = 0.3f;

    private enum Kind { Lever, SpinPlate, StepPlate, Lift, Rope }

    private sealed class Use
    {
        public Kind Kind;
        public Component Source = null!;          // the lever, plate, entry area or rope end walked onto
        /// <summary>
        /// Board is where the character stands to work the mechanism. Far is where that should
        /// lead, and serves only to score the use against the goal.
        /// </summary>
        public Vector3 Board, Far;
        public PlatformController[] Platforms = Array.Empty<PlatformController>();
        /// <summary>
        /// Runs parallel to Platforms, index by index, and is taken when the use is built, so
        /// Follow can tell a platform that has come to rest in a new state from one that has not
        /// stirred.
        /// </summary>
        public PlatformController.PlatformStateEnum[] StartStates = Array.Empty<PlatformController.PlatformStateEnum>();
        public SpinnerController? Spinner;
        public Elevator? Lift;
        /// <summary>
        /// Set only for a lift whose cabin is not resting at the boarding end; the character then
        /// goes to this area before it goes to Board.
        /// </summary>
        public PlayerEnterArea? Call;
        public PlatformController.PlatformStateEnum BoardEnd;
        /// <summary>
        /// Kept so that Follow can still look up a call area if the cabin leaves after the choice
        /// was made.
        /// </summary>
        public Vector3 BoardPivot;
        public RopeMove? Rope;
        /// <summary>
        /// Marks that a lift or rope ride has started. Without it, the state after the ride could
        /// not be told from the state before boarding.
        /// </summary>
        public bool Begun;
        public float Since;
        public string Name => Source.Object.Name;
    }

    private readonly World _world;
    private readonly NavGrid _grid;
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// Maps the instance id of a use's source to the time until which Choose passes over it.
    /// </summary>
    private readonly Dictionary<int, float> _cooldown = new();
    private SceneObject? _level;
    private readonly List<PlatformController> _platforms = new();
    private readonly List<SpinnerController> _spinners = new();
    private readonly List<Elevator> _lifts = new();
    private readonly List<RopeMove> _ropes = new();
    private Use? _use;
    /// <summary>
    /// Negative infinity lets the first check run at once, whatever the clock reads.
    /// </summary>
    private float _nextCheck = float.NegativeInfinity;

    public MechanismGuide(World world) { _world = world; _grid = new NavGrid(world); }

    /// <summary>Mechanisms used to the end (for the bot's progress watch and the log).</summary>
    public int Completed { get; private set; }
    public string? Current => _use == null ? null : $"{_use.Kind} '{_use.Name}'";
    public event Action<string>? Said;

    /// <summary>Where to walk instead of the goal, or null to go on as planned. <paramref name="hold"/>
    /// is set when the character should stand still where it is.</summary>
    public Vector3? Steer(SceneObject player, SceneObject level, Vector3 goal, float goalReach, SceneObject? target, out float reach, out bool hold)
    {
        reach = OnSpot;
        hold = false;
        if (!ReferenceEquals(level, _level)) Scan(level);
        // A level without mechanisms leaves here, before any path search is spent on it.
        if (_platforms.Count + _spinners.Count + _lifts.Count + _ropes.Count == 0) return null;
        float now = _world.Time.Now;
        var p = player.Transform.Position;
        // A use in progress is carried through without looking at the goal again, so a goal that
        // changes meanwhile does not interrupt it. This also comes before the rope test below,
        // because Follow has to see its own ride to mark it begun.
        if (_use != null) return Follow(_use, p, now, out reach, out hold);
        // A ride under way that the bot did not start (walked into a rope end on the way) is waited out.
        foreach (var r in _ropes) if (r.IsAlive && r.PlayerMoving) { hold = true; return p; }
        if (now < _nextCheck) return null;
        // Set before the path search, so a goal that is reachable and a search that finds no
        // mechanism both wait the full interval before the next costly check.
        _nextCheck = now + CheckInterval;
        if (Reaches(player, p, goal, goalReach, target)) return null;
        var best = Choose(player, p, goal, now);
        if (best == null) return null;
        _use = best;
        // Starts the clock for UseTimeout. Follow does not renew it, so walking there, waiting and
        // riding share the same 45 seconds.
        best.Since = now;
        Say($"no way to ({goal.X:0.#}, {goal.Z:0.#}) on foot: using {best.Kind} '{best.Name}'");
        return Follow(best, p, now, out reach, out hold);
    }

    /// <summary>Drops what it was doing (a new level, a respawn).</summary>
    public void Reset() { _use = null; _nextCheck = float.NegativeInfinity; }

    private void Scan(SceneObject level)
    {
        _level = level;
        // The use and the cooldowns refer to objects of the previous level, so they go together
        // with the lists.
        _use = null;
        _cooldown.Clear();
        _platforms.Clear(); _spinners.Clear(); _lifts.Clear(); _ropes.Clear();
        level.FindAllInChildren(_platforms, true);
        level.FindAllInChildren(_spinners, true);
        level.FindAllInChildren(_lifts, true);
        level.FindAllInChildren(_ropes, true);
    }

    private Use? Choose(SceneObject player, Vector3 p, Vector3 goal, float now)
    {
        float here = Flat(goal - p).Length();
        Use? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var u in Candidates())
        {
            if (_cooldown.TryGetValue(u.Source.Object.InstanceId, out float until) && now < until) continue;
            float score = Flat(goal - u.Far).Length();
            // A far side must bring the hero more than a metre nearer than it is now, and beat the
            // best so far. With the hero 20 m from the goal, a far side at 12 m passes; a later
            // one at 15 m is dropped here, before the path search below is spent on it.
            if (score >= here - 1f || score >= bestScore) continue;
            var walkTo = u.Call != null ? Centre(u.Call.Object) : u.Board;
            if (!Reaches(player, p, walkTo, 0.6f, null)) continue;
            best = u;
            bestScore = score;
        }
        return best;
    }

    /// <summary>A way on foot that ends at the height of the place: the grid sees the ground under a
    /// raised lift or cliff edge as the same square.</summary>
    private bool Reaches(SceneObject player, Vector3 p, Vector3 to, float reach, SceneObject? target)
    {
        var path = _grid.FindPath(player, p, to, reach, target);
        if (path == null) return false;
        // Takes the height of the last point but one, or the hero's own height for a shorter path.
        // A path ending at height 0 towards a place at height 3 is off by 3 and counts as no way.
        float endY = path.Count >= 2 ? path[^2].Y : p.Y;
        return MathF.Abs(endY - to.Y) < 1.5f;
    }

    private IEnumerable<Use> Candidates()
    {
        // Levers and plates that move platforms, grouped by source.
        var bySource = new Dictionary<Component, List<PlatformController>>();
        foreach (var pc in _platforms)
        {
            if (!pc.IsAlive || !pc.IsActive) continue;
            foreach (var t in pc.ControlableTriggerList)
                if (t is Component c && c.IsAlive && c.Object.ActiveInHierarchy)
                {
                    // One lever or plate may move several platforms. Grouping them gives a single
                    // use that waits for the whole set.
                    if (!bySource.TryGetValue(c, out var list)) bySource[c] = list = new List<PlatformController>();
                    list.Add(pc);
                }
        }
        foreach (var (source, list) in bySource)
        {
            if (source is LeverArea lever)
            {
                // A lever is worth throwing while at least one of its platforms is not up.
                if (!lever.IsActive || list.TrueForAll(pc => pc.CurrentState == PlatformController.PlatformStateEnum.Up)) continue;
                yield return Make(Kind.Lever, source, list);
            }
            else if (source is TriggerOverTimeArea)
            {
                if (list.TrueForAll(pc => pc.CurrentState == PlatformController.PlatformStateEnum.Up)) continue;
                yield return Make(Kind.StepPlate, source, list);
            }
        }
        foreach (var s in _spinners)
        {
            if (!s.IsAlive || s.InCorrectRange || s.Column == null) continue;
            foreach (var t in s.ControlableTriggerList)
                if (t is TriggerOverTimeArea plate && plate.IsAlive && plate.Object.ActiveInHierarchy)
                    yield return new Use { Kind = Kind.SpinPlate, Source = plate, Spinner = s, Board = Centre(plate.Object), Far = s.Column.Position };
        }
        foreach (var lift in _lifts)
        {
            if (!lift.IsAlive || lift.Targets.Count < 2) continue;
            // Gives one use per direction: end 0 boards at the bottom and rides up, end 1 boards
            // at the top and rides down. Choose keeps the direction whose far side is nearer the
            // goal.
            for (int end = 0; end < 2; end++)
            {
                var from = lift.Targets[end];
                var to = lift.Targets[1 - end];
                if (from.Entry == null || from.Pivot == null || to.Pivot == null) continue;
                var boardEnd = end == 0 ? PlatformController.PlatformStateEnum.Down : PlatformController.PlatformStateEnum.Up;
                yield return new Use
                {
                    Kind = Kind.Lift, Source = from.Entry, Lift = lift, BoardEnd = boardEnd, BoardPivot = from.Pivot.Position,
                    Board = Centre(from.Entry.Object), Far = to.Pivot.Position,
                    Call = lift.CurrentState == boardEnd && !lift.IsTravelling ? null : CallFor(lift, boardEnd, from.Pivot.Position),
                };
            }
        }
        foreach (var rope in _ropes)
        {
            if (!rope.IsAlive || rope.PlayerMoving) continue;
            foreach (var end in rope.EnterAreas)
            {
                if (!end.IsAlive || !end.Object.ActiveInHierarchy) continue;
                // Direction 1 leads to pivot 1, any other to pivot 0. A rope with fewer than two
                // pivots, or no ground at the far one, is not offered.
                var far = rope.Pivots.Count > 1 ? rope.Pivots[end.MoveDirection == 1 ? 1 : 0].Ground : null;
                if (far == null) continue;
                yield return new Use { Kind = Kind.Rope, Source = end, Rope = rope, Board = Centre(end.Object), Far = far.Position };
            }
        }
    }

    private Use Make(Kind kind, Component source, List<PlatformController> list)
    {
        var far = Vector3.Zero;
        // Several platforms are scored by their average position: two at x = 4 and x = 8 give a
        // far side at x = 6.
        foreach (var pc in list) far += pc.Transform.Position;
        return new Use
        {
            Kind = kind, Source = source, Board = Centre(source.Object), Far = far / list.Count,
            Platforms = list.ToArray(), StartStates = list.Select(pc => pc.CurrentState).ToArray(),
        };
    }

    /// <summary>The call area nearest the boarding end that sends the cabin there.</summary>
    private static PlayerEnterArea? CallFor(Elevator lift, PlatformController.PlatformStateEnum end, Vector3 near)
    {
        PlayerEnterArea? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var a in lift.CallAreas)
        {
            if (a == null || a.State != end) continue;
            // Measured with height, unlike the ground distances used for scoring, so an area on
            // another storey counts as farther off.
            float d = Vector3.Distance(a.Transform.Position, near);
            if (d < bestD) { bestD = d; best = a; }
        }
        return best;
    }

    private Vector3? Follow(Use u, Vector3 p, float now, out float reach, out bool hold)
    {
        reach = OnSpot;
        hold = false;
        // Tested before the kinds, so a use whose source is gone or whose time is up ends whatever
        // state its mechanism is in.
        if (now - u.Since > UseTimeout || !u.Source.IsAlive)
        {
            Say($"{u.Kind} '{u.Name}' did not work out: leaving it for {Cooldown:0} s");
            Finish(u, now, false);
            return null;
        }
        bool there = Flat(u.Board - p).Length() <= 0.6f;
        switch (u.Kind)
        {
            case Kind.Lever:
            {
                // Thrown once the lever goes dead or its platforms come to rest somewhere new.
                var lever = (LeverArea)u.Source;
                bool resting = true, moved = false;
                for (int i = 0; i < u.Platforms.Length; i++)
                {
                    var s = u.Platforms[i].CurrentState;
                    if (s == PlatformController.PlatformStateEnum.Moving) resting = false;
                    else if (s != u.StartStates[i]) moved = true;
                }
                if (resting && (moved || !lever.IsActive)) return Done(u, now);
                if (there) hold = true;
                return u.Board;
            }
            case Kind.StepPlate:
                // All the platforms must be up; one still moving keeps the character on the plate.
                if (Array.TrueForAll(u.Platforms, pc => pc.CurrentState == PlatformController.PlatformStateEnum.Up)) return Done(u, now);
                if (there) hold = true;
                return u.Board;
            case Kind.SpinPlate:
                if (u.Spinner!.InCorrectRange && !u.Spinner.IsTriggered) return Done(u, now);
                if (there) hold = true;
                return u.Board;
            case Kind.Lift:
            {
                var lift = u.Lift!;
                var arriveEnd = u.BoardEnd == PlatformController.PlatformStateEnum.Down ? PlatformController.PlatformStateEnum.Up : PlatformController.PlatformStateEnum.Down;
                if (u.Begun)
                {
                    // On the way CurrentState already names the end the cabin is heading for, so
                    // arrival also needs the travelling to have stopped.
                    if (!lift.IsTravelling && lift.CurrentState == arriveEnd) return Done(u, now);
                    hold = true;
                    return p;
                }
                // The ride counts as begun only if the character stands at the boarding place as
                // the cabin sets off. A cabin that leaves without it falls through to being called
                // back.
                if (lift.IsTravelling && lift.CurrentState == arriveEnd && there) { u.Begun = true; hold = true; return p; }
                bool cabinHere = !lift.IsTravelling && lift.CurrentState == u.BoardEnd;
                // The cabin may have left since the bot chose it (sent off by someone else's step).
                if (!cabinHere) u.Call ??= CallFor(lift, u.BoardEnd, u.BoardPivot);
                if (!cabinHere && u.Call != null)
                {
                    // Call the cabin and wait for it outside the shaft.
                    var call = Centre(u.Call.Object);
                    if (Flat(call - p).Length() <= 0.6f) hold = true;
                    return call;
                }
                // Reached with the cabin waiting at this end, or with no call area to fetch it, in
                // which case the character waits at the boarding place until the cabin comes or
                // the time runs out.
                if (there) hold = true;
                return u.Board;
            }
            case Kind.Rope:
            {
                var rope = u.Rope!;
                // Hold is not set before the ride, since walking into the rope end is what starts
                // it. Once the ride stops, Begun turns the next call into the end of the use.
                if (rope.PlayerMoving) { u.Begun = true; hold = true; return p; }
                if (u.Begun) return Done(u, now);
                return u.Board;
            }
        }
        return null;
    }

    private Vector3? Done(Use u, float now)
    {
        Say($"{u.Kind} '{u.Name}' done");
        Finish(u, now, true);
        return null;
    }

    private void Finish(Use u, float now, bool worked)
    {
        if (worked) Completed++;
        // A mechanism that worked rests for 6 seconds, one that failed for 25. Finished at time
        // 100, a working lever is passed over until 106.
        _cooldown[u.Source.Object.InstanceId] = now + (worked ? 6f : Cooldown);
        _use = null;
        // Lets the next Steer call check again without waiting out the interval, so mechanisms
        // that lead on to one another can be used in a row.
        _nextCheck = now;
    }

    private Vector3 Centre(SceneObject o)
    {
        _colliders.Clear();
        o.FindAllInChildren(_colliders, true);
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger) continue;
            var b = c.Bounds;
            // Height comes from the object, not from the trigger volume. A volume centred 2 m
            // above its object would otherwise fail the 1.5 m height test in Reaches. The first
            // trigger found decides; without one, the object's own position is used.
            return new Vector3(b.Center.X, o.Transform.Position.Y, b.Center.Z);
        }
        return o.Transform.Position;
    }

    private void Say(string line) => Said?.Invoke(line);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
