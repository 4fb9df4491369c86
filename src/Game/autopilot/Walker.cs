using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Physics;

namespace Thessarine.Autopilot;

/// <summary>
/// Turns "go there" into a stick deflection: straight at the goal when the way is clear, else the
/// nearest free heading that keeps ground under the feet; notices when the character stops making
/// headway and tries a sidestep.
/// </summary>
public sealed class Walker
{
    private const float ProbeDistance = 1.1f;
    private const float StuckWindow = 1.5f, StuckDistance = 0.35f, NoCloserTime = 8f;
    private static readonly float[] Turns = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];

    private readonly World _world;
    private readonly List<RaycastHit> _hits = new();
    private Vector3 _windowStart;
    private float _windowTime = float.NegativeInfinity;
    private float _detourUntil = float.NegativeInfinity;
    private Vector3 _detour;
    private int _side = 1;
    private float _standingY = float.NegativeInfinity;
    private Vector3 _lastStanding;
    private bool _falling;
    private CharacterController? _body;

    /// <summary>Raised when the character drops through the ground, with where it last stood.</summary>
    public event Action<Vector3>? Fell;
    private float _bestDistance = float.PositiveInfinity, _bestTime;

    private readonly Random _random;

    private readonly NavGrid _grid;
    private List<Vector3>? _path;
    private int _pathIndex;
    private Vector3 _pathGoal;
    private float _pathTime = float.NegativeInfinity;
    private int _pathStucks;
    private bool _reportedNoPath;

    /// <summary>Raised once per goal when no way over the ground was found.</summary>
    public event Action<Vector3, int>? NoPath;

    public Walker(World world, int seed) { _world = world; _random = new Random(seed); _grid = new NavGrid(world); }

    /// <summary>Whether the current goal has a planned way (else the walker steers by feel).</summary>
    public bool HasPath => _path != null;

    /// <summary>Times the character got stuck on the way to the current goal.</summary>
    public int Stucks { get; private set; }

    /// <summary>The character went over an edge here: keep off it, by plan and by sight.</summary>
    public void MarkHole(Vector3 at)
    {
        _grid.MarkHole(at);
        _path = null;
        _pathTime = float.NegativeInfinity;
    }

    public void NewGoal()
    {
        Stucks = 0;
        _bestDistance = float.PositiveInfinity;
        _path = null;
        _pathTime = float.NegativeInfinity;
        _reportedNoPath = false;
        _detourUntil = float.NegativeInfinity;
        _windowTime = float.NegativeInfinity;
    }

    /// <summary>The world heading (flat, unit) to walk now, or zero when the goal is within reach.
    /// <paramref name="target"/>'s own shapes are not obstacles (a tree is walked up to), and within
    /// <paramref name="straightWithin"/> the last steps go straight at it.</summary>
    public Vector3 Heading(SceneObject self, Vector3 goal, float reach, SceneObject? target, float straightWithin)
    {
        var p = self.Transform.Position;
        // Falling through a gap: remember where it last stood, plan around it, and wait to land.
        bool grounded = (_body ??= self.Find<CharacterController>())?.IsGrounded ?? true;
        if (grounded)
        {
            _falling = false;
            _standingY = p.Y;
            _lastStanding = p;
        }
        else if (p.Y < _standingY - 1f)
        {
            if (!_falling) { _falling = true; _grid.MarkHole(_lastStanding); _path = null; Fell?.Invoke(_lastStanding); }
            return Vector3.Zero;
        }
        var to = new Vector3(goal.X - p.X, 0f, goal.Z - p.Z);
        float dist = to.Length();
        if (dist <= reach) { _windowTime = float.NegativeInfinity; return Vector3.Zero; }
        float now = _world.Time.Now;

        if (now - _windowTime > StuckWindow)
        {
            if (_windowTime > float.NegativeInfinity && Vector3.Distance(Flat(p), Flat(_windowStart)) < StuckDistance && now >= _detourUntil)
            {
                Stucks++;
                _side = -_side;
                float angle = (60f + 60f * (float)_random.NextDouble()) * _side;
                _detour = Rotate(to / dist, angle);
                _detourUntil = now + 0.8f;
            }
            _windowStart = p;
            _windowTime = now;
        }
        // Walking to and fro without getting closer is as stuck as standing at a wall.
        if (dist < _bestDistance - 1f) { _bestDistance = dist; _bestTime = now; }
        else if (now - _bestTime > NoCloserTime)
        {
            Stucks += 2;
            _bestDistance = dist;
            _bestTime = now;
            _path = null;
        }
        if (now < _detourUntil && Clear(self, p, _detour, target)) return _detour;

        var want = to / dist;
        if (dist < straightWithin) return want;
        if (FollowPath(self, p, goal, reach, target, now) is { } along) return along;
        foreach (float t in Turns)
        {
            var h = Rotate(want, t * (_side > 0 ? 1f : -1f));
            if (Clear(self, p, h, target)) return h;
        }
        // Hemmed in: pushing at a wall costs nothing, walking off the shore costs health.
        foreach (float t in Turns)
        {
            var h = Rotate(want, t * (_side > 0 ? 1f : -1f));
            if (GroundAhead(self, p, h)) return h;
        }
        return want;
    }

    /// <summary>The heading to the next waypoint of a planned way, planning one when the goal moved,
    /// the plan is old or the character got stuck on it; null when no way is known.</summary>
    private Vector3? FollowPath(SceneObject self, Vector3 p, Vector3 goal, float reach, SceneObject? target, float now)
    {
        bool stale = _path == null || Vector3.Distance(Flat(goal), Flat(_pathGoal)) > 1f || now - _pathTime > 6f || Stucks != _pathStucks;
        if (stale && now - _pathTime > 0.5f)
        {
            _path = _grid.FindPath(self, p, goal, reach, target);
            _pathIndex = 0;
            _pathGoal = goal;
            _pathTime = now;
            _pathStucks = Stucks;
            if (_path == null && !_reportedNoPath) { _reportedNoPath = true; NoPath?.Invoke(goal, _grid.LastExpanded); }
        }
        if (_path == null) return null;
        while (_pathIndex < _path.Count - 1 && Vector3.Distance(Flat(p), Flat(_path[_pathIndex])) < NavGrid.Cell * 0.9f) _pathIndex++;
        // Aim past the next square where the way runs straight on, to walk smoothly.
        int aim = _pathIndex;
        while (aim + 1 < _path.Count && aim - _pathIndex < 3 && Clear(self, p, Flat(Vector3.Normalize(Flat(_path[aim + 1] - p) + new Vector3(1e-6f, 0, 0))), target)) aim++;
        var d = Flat(_path[aim] - p);
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : null;
    }

    /// <summary>The stick deflection that walks the character along a world heading: stick up is away
    /// from the camera, stick right is the camera's right.</summary>
    public Vector2 StickFor(Vector3 heading)
    {
        if (heading == Vector3.Zero) return Vector2.Zero;
        var cam = Camera.Main(_world);
        var forward = cam != null ? Flat(cam.Transform.Forward) : Vector3.UnitZ;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var s = new Vector2(Vector3.Dot(heading, right), Vector3.Dot(heading, forward));
        float len = s.Length();
        return len > 1e-6f ? s / len : Vector2.Zero;
    }

    /// <summary>Nothing solid ahead at knee and chest height, and ground under the next step.</summary>
    private bool Clear(SceneObject self, Vector3 p, Vector3 heading, SceneObject? target)
    {
        foreach (float h in (ReadOnlySpan<float>)[0.4f, 1.2f])
        {
            _world.Physics.RaycastAll(new Ray(p + Vector3.UnitY * h, heading), ProbeDistance, PhysicsWorld.AllLayers, _hits);
            foreach (var hit in _hits)
                if (!hit.Collider.IsTrigger && !IsUnder(hit.Object, self) && (target == null || !IsUnder(hit.Object, target))) return false;
        }
        return GroundAhead(self, p, heading);
    }

    /// <summary>Ground under the next step, outside the squares it has gone over an edge from.</summary>
    private bool GroundAhead(SceneObject self, Vector3 p, Vector3 heading)
    {
        var step = p + heading * ProbeDistance;
        if (_grid.IsHole(step)) return false;
        _world.Physics.RaycastAll(new Ray(step + Vector3.UnitY * 1.5f, -Vector3.UnitY), 4f, PhysicsWorld.AllLayers, _hits);
        foreach (var hit in _hits)
            if (!hit.Collider.IsTrigger && !IsUnder(hit.Object, self)) return !_grid.UnderFallLine(hit.Point);
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var x = o; x != null; x = x.Parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c + v.Z * s, 0f, -v.X * s + v.Z * c);
    }
}
