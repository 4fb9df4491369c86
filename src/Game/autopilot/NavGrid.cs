using System.Numerics;
using Thessarine.Engine;
using Thessarine.Areas;
using Thessarine.Engine.Physics;

namespace Thessarine.Autopilot;

/// <summary>
/// A coarse walkability grid laid over the level on demand, and A* over it: a square is walkable
/// when solid ground lies under it near the character's height and nothing solid stands in it.
/// Squares are probed only as the search reaches them, so a short way costs little.
/// </summary>
public sealed class NavGrid
{
    public const float Cell = 0.8f;
    private const int MaxExpanded = 12000;
    private const float StepHeight = 0.7f, BodyRadius = 0.42f;

    private readonly World _world;
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _overlap = new();
    private readonly List<Collider> _fallOverlap = new();
    private readonly Dictionary<(int, int), float> _ground = new();
    private SceneObject? _self, _target;
    private (int, int) _start;
    private readonly Dictionary<(int, int), float> _holes = new();

    /// <summary>The character fell through the ground here: keep off this square for a while (ground
    /// that rises later may close the gap).</summary>
    public void MarkHole(Vector3 at)
    {
        var k = Key(at);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                _holes[(k.Item1 + dx, k.Item2 + dz)] = _world.Time.Now + 90f;
    }

    /// <summary>Whether <paramref name="at"/> lies in a square marked as a hole that is still kept off.</summary>
    public bool IsHole(Vector3 at) => _holes.TryGetValue(Key(at), out float until) && _world.Time.Now < until;

    public NavGrid(World world) { _world = world; }

    /// <summary>Waypoints from <paramref name="from"/> to within <paramref name="reach"/> of
    /// <paramref name="to"/>, or null when no way was found.</summary>
    public List<Vector3>? FindPath(SceneObject self, Vector3 from, Vector3 to, float reach, SceneObject? target)
    {
        _self = self; _target = target;
        _ground.Clear();
        var start = Key(from);
        _start = start;
        var goal = Key(to);
        float goalReach = reach + Cell;
        var open = new PriorityQueue<(int, int), float>();
        var cost = new Dictionary<(int, int), float> { [start] = 0f };
        var came = new Dictionary<(int, int), (int, int)>();
        _ground[start] = from.Y;
        open.Enqueue(start, Heuristic(start, goal));
        int expanded = 0;
        while (open.TryDequeue(out var at, out _))
        {
            if (Vector2.Distance(Centre(at), new Vector2(to.X, to.Z)) <= goalReach) return Build(came, at, to);
            if (++expanded > MaxExpanded) break;
            float g = cost[at];
            float y = _ground[at];
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var next = (at.Item1 + dx, at.Item2 + dz);
                    if (!Walkable(next, y, out float ny)) continue;
                    // No corner cutting past a blocked square.
                    if (dx != 0 && dz != 0 && (!Walkable((at.Item1 + dx, at.Item2), y, out _) || !Walkable((at.Item1, at.Item2 + dz), y, out _))) continue;
                    float step = dx != 0 && dz != 0 ? 1.4142f : 1f;
                    float ng = g + step;
                    if (cost.TryGetValue(next, out float old) && old <= ng) continue;
                    cost[next] = ng;
                    came[next] = at;
                    open.Enqueue(next, ng + Heuristic(next, goal));
                }
        }
        LastExpanded = expanded;
        return null;
    }

    /// <summary>Squares the last failed search looked at (for the log).</summary>
    public int LastExpanded { get; private set; }

    private List<Vector3> Build(Dictionary<(int, int), (int, int)> came, (int, int) end, Vector3 to)
    {
        var path = new List<Vector3>();
        for (var at = end; came.TryGetValue(at, out var prev); at = prev)
        {
            var c = Centre(at);
            path.Add(new Vector3(c.X, _ground[at], c.Y));
        }
        path.Reverse();
        path.Add(to);
        return path;
    }

    private bool Walkable((int, int) key, float fromY, out float y)
    {
        if (_ground.TryGetValue(key, out y)) return !float.IsNaN(y) && MathF.Abs(y - fromY) <= StepHeight;
        y = Probe(key, fromY);
        _ground[key] = y;
        return !float.IsNaN(y) && MathF.Abs(y - fromY) <= StepHeight;
    }

    /// <summary>The ground height of a square, or NaN when it has no ground or something stands in it.</summary>
    private float Probe((int, int) key, float nearY)
    {
        var c = Centre(key);
        // The character's own square is never a hole: it was put back there.
        if (key != _start && _holes.TryGetValue(key, out float until) && _world.Time.Now < until) return float.NaN;
        float ground = GroundAt(c, nearY);
        if (float.IsNaN(ground) || UnderFallLine(new Vector3(c.X, ground, c.Y))) return float.NaN;
        // Ground under the corners of the feet too: two pieces of ground may leave a seam to fall through.
        for (int i = 0; i < 4; i++)
            if (float.IsNaN(GroundAt(c + new Vector2(i % 2 == 0 ? -0.2f : 0.2f, i < 2 ? -0.2f : 0.2f), nearY))) return float.NaN;
        // The squares next to the start: the character stands there already, whatever brushes it.
        if (Math.Abs(key.Item1 - _start.Item1) <= 1 && Math.Abs(key.Item2 - _start.Item2) <= 1) return ground;
        _world.Physics.OverlapSphere(new Vector3(c.X, ground + 1.0f, c.Y), BodyRadius, PhysicsWorld.AllLayers, _overlap);
        foreach (var col in _overlap)
            if (!col.IsTrigger && !IsUnder(col.Object, _self) && !IsUnder(col.Object, _target)) return float.NaN;
        _world.Physics.OverlapSphere(new Vector3(c.X, ground + 0.45f, c.Y), BodyRadius * 0.9f, PhysicsWorld.AllLayers, _overlap);
        foreach (var col in _overlap)
            if (!col.IsTrigger && !IsUnder(col.Object, _self) && !IsUnder(col.Object, _target) && col.Bounds.Center.Y + col.Bounds.Extents.Y > ground + 0.35f) return float.NaN;
        return ground;
    }

    /// <summary>Whether a character standing at <paramref name="foot"/> would touch a fall zone: a beach
    /// that slopes under the sea's fall line is solid ground, but walking down it is a fall.</summary>
    public bool UnderFallLine(Vector3 foot)
    {
        _world.Physics.OverlapSphere(foot + Vector3.UnitY * 0.4f, 0.55f, PhysicsWorld.AllLayers, _fallOverlap);
        foreach (var col in _fallOverlap)
            if (col.IsTrigger && col.Object.Find<FallArea>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private float GroundAt(Vector2 at, float nearY)
    {
        // From just above a step: a ray from higher up would land on the roof of whatever stands there.
        _world.Physics.RaycastAll(new Ray(new Vector3(at.X, nearY + StepHeight + 0.2f, at.Y), -Vector3.UnitY), 3f, PhysicsWorld.AllLayers, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Collider.IsTrigger || IsUnder(hit.Object, _self) || IsUnder(hit.Object, _target)) continue;
            return hit.Point.Y;
        }
        return float.NaN;
    }

    private static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
    private static Vector2 Centre((int, int) k) => new((k.Item1 + 0.5f) * Cell, (k.Item2 + 0.5f) * Cell);
    private static float Heuristic((int, int) a, (int, int) b) => Vector2.Distance(new(a.Item1, a.Item2), new(b.Item1, b.Item2));

    private static bool IsUnder(SceneObject o, SceneObject? root)
    {
        if (root == null) return false;
        for (var x = o; x != null; x = x.Parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }
}
