using System.Numerics;

namespace Thessarine.Engine.Physics;

/// <summary>
/// An upright capsule moved by code. <see cref="Move"/> slides it along solid colliders and other
/// controllers; triggers never stop it. It also counts as a collider for triggers and queries.
/// Setting the transform's position puts it there at once, without a sweep.
/// </summary>
public sealed class CharacterController : Collider
{
    public float Radius = 0.5f;
    /// <summary>Whole length of the capsule, caps included.</summary>
    public float Height = 2f;
    /// <summary>Capsule centre, local to the transform.</summary>
    public Vector3 Center;
    /// <summary>Steepest slope, in degrees, that a move may climb.</summary>
    public float SlopeLimit = 45f;
    /// <summary>Tallest ledge a grounded move steps up onto, in metres.</summary>
    public float StepOffset = 0.3f;
    /// <summary>Gap kept between the capsule and what it rests against.</summary>
    public float SkinWidth = 0.02f;
    /// <summary>A move longer than this (metres) is a teleport: applied at once, without a sweep, so that
    /// the "far up, then to the target" moves of respawns and deaths always end at their target.</summary>
    public float TeleportDistance = 50f;

    private const int MaxSlides = 5;
    private const int MaxDepenetration = 4;
    private const float GroundNormalY = 0.1f;
    private const float MinMove = 1e-4f;

    private readonly List<Collider> _near = new();
    // What the capsule stood on after its last move, and where on it, so a moving or turning support
    // carries it along on the next move.
    private Collider? _support;
    private Collider? _lastHit;
    private Vector3 _supportLocal, _restedAt;
    /// <summary>Farthest a support may carry the capsule in one move; more is a teleport of the support.</summary>
    public float MaxCarry = 2f;
    private Vector3 _seenCenter;
    private float _seenRadius, _seenHeight;

    /// <summary>The last move touched ground below the capsule.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>The solid shape the capsule stood on after its last move, if any.</summary>
    public Collider? Support => IsGrounded ? _support : null;
    /// <summary>What the last move touched.</summary>
    public CollisionFlags Flags { get; private set; }
    /// <summary>The distance actually moved by the last move, divided by the frame time it ran in.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Moves made so far. Each is a sweep through what is near, so a character should cost one a frame.</summary>
    public long MovesMade { get; private set; }
    /// <summary>Of <see cref="MovesMade"/>, those that repeated a move which left the capsule where it was,
    /// with nothing changed since, and so were answered without a sweep.</summary>
    public long MovesRepeated { get; private set; }

    // A move that left the capsule in place, kept so that the same move again with nothing changed can
    // be answered without sweeping (a grounded character standing still under gravity, every frame).
    private bool _repeatable;
    private Vector3 _repMotion, _repCenter;
    private float _repRadius, _repHeight, _repSlope, _repStep, _repSkin, _repTeleport;
    private int _repVersion, _repClock;
    private Bounds _repReach;
    private readonly List<Collider> _repGathered = new();
    private readonly List<bool> _repBlocked = new();

    internal override WorldShape BuildShape()
    {
        var s = Transform.LossyScale;
        return WorldShape.Capsule(Transform.TransformPoint(Center), Quaternion.Identity,
            Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), Height * MathF.Abs(s.Y));
    }

    internal override bool ShapeFieldsChanged() => Center != _seenCenter || Radius != _seenRadius || Height != _seenHeight;
    internal override void MarkShapeFieldsSeen() { _seenCenter = Center; _seenRadius = Radius; _seenHeight = Height; }

    /// <summary>
    /// Moves by <paramref name="motion"/>, stopping at and sliding along solid colliders and other
    /// controllers. A zero motion is allowed. Does nothing while the controller is disabled or its
    /// object inactive.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsLive) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            throw new ArgumentException($"Move of the controller on '{Object.Name}' needs a finite displacement, got {motion}.", nameof(motion));

        MovesMade++;
        var physics = World.Physics;
        physics.Refresh();
        if (_repeatable && physics.RepeatIdleMoves && Repeats(motion, physics))
        {
            MovesRepeated++;
            return Flags;
        }
        _repeatable = false;
        int version = Transform.Version;
        bool wasGrounded = IsGrounded;
        var wasSupport = _support;
        var wasSupportLocal = _supportLocal;
        var wasRestedAt = _restedAt;

        var startPos = Transform.Position;
        float dt = Time.FrameTime;
        startPos = Carry(startPos);
        if (motion.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            Transform.Position = startPos + motion;
            Flags = CollisionFlags.None;
            IsGrounded = false;
            Velocity = dt > 0f ? motion / dt : Vector3.Zero;
            return CollisionFlags.None;
        }

        physics.Refresh();
        var shape = BuildShape();
        var offset = shape.Position - startPos;
        var c = shape.Position;
        float skin = MathF.Max(SkinWidth, 1e-3f);
        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * Maths.Deg2Rad);

        _near.Clear();
        var reach = shape.Bounds;
        reach.Extents += new Vector3(motion.Length() + skin * 2f);
        physics.Gather(reach, _near);
        _repGathered.Clear();
        _repBlocked.Clear();
        for (int i = 0; i < _near.Count; i++) { _repGathered.Add(_near[i]); _repBlocked.Add(Blocks(_near[i])); }
        for (int i = _near.Count - 1; i >= 0; i--)
            if (!_repBlocked[i]) _near.RemoveAt(i);

        var flags = CollisionFlags.None;
        Depenetrate(ref c, shape, skin);

        var remaining = motion;
        bool grounded = false;
        Collider? support = null;
        for (int iter = 0; iter < MaxSlides; iter++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            float cast = dist + skin;
            if (!SweepNearest(shape.MovedTo(c), dir, cast, out float hitDist, out var n))
            {
                c += remaining;
                break;
            }
            float advance = Math.Clamp(hitDist - skin, 0f, dist);
            c += dir * advance;
            flags |= Classify(n);
            if (n.Y > GroundNormalY) { grounded = true; support = _lastHit; }

            var rest = dir * (dist - advance);
            if (n.Y < cosSlope && StepOffset > 0f && (grounded || IsGrounded))
            {
                var across = new Vector3(rest.X, 0f, rest.Z);
                if (across.LengthSquared() > 1e-8f && TryStepUp(ref c, shape, across, skin, cosSlope, out var left))
                {
                    grounded = true;
                    flags |= CollisionFlags.Below;
                    remaining = left;
                    continue;
                }
            }
            var slid = rest - n * Vector3.Dot(rest, n);
            // A wall or too steep a slope may be slid along but not climbed.
            if (n.Y < cosSlope && slid.Y > 0f && rest.Y <= 0f) slid.Y = 0f;
            remaining = slid;
        }

        // A move that does not go up ends with a look below: ground within reach (the step offset when
        // it stood on ground before, else the skin) is stepped down onto, so that walking across the
        // ground or down a low step keeps it grounded.
        if (!grounded && motion.Y <= 0f)
        {
            float reachDown = IsGrounded ? MathF.Max(StepOffset, skin * 2f) : skin * 2f;
            if (SweepNearest(shape.MovedTo(c), -Vector3.UnitY, reachDown + skin, out float down, out var ground) && ground.Y >= cosSlope)
            {
                c.Y -= Math.Clamp(down - skin, 0f, reachDown);
                grounded = true;
                support = _lastHit;
                flags |= CollisionFlags.Below;
            }
        }

        // Rounding at large coordinates leaves a blocked capsule a few micrometres off each frame;
        // keeping it in place keeps its velocity exactly zero, which callers read as "not moving".
        var end = c - offset;
        if (Vector3.DistanceSquared(end, startPos) >= MinMove * MinMove) Transform.Position = end;
        Flags = flags;
        IsGrounded = grounded;
        Rest(grounded ? support : null);
        Velocity = dt > 0f ? (Transform.Position - startPos) / dt : Vector3.Zero;
        _near.Clear();
        // Only a move that wrote nothing and ended in the state it began in gives the same answer again.
        if (Transform.Version == version && grounded == wasGrounded && ReferenceEquals(_support, wasSupport)
            && _supportLocal == wasSupportLocal && _restedAt == wasRestedAt && Velocity == Vector3.Zero)
            Remember(motion, reach, physics);
        else
        {
            _repGathered.Clear();
            _repBlocked.Clear();
        }
        return flags;
    }

    private void Remember(Vector3 motion, in Bounds reach, PhysicsWorld physics)
    {
        _repeatable = true;
        _repMotion = motion;
        _repCenter = Center; _repRadius = Radius; _repHeight = Height;
        _repSlope = SlopeLimit; _repStep = StepOffset; _repSkin = SkinWidth; _repTeleport = TeleportDistance;
        _repVersion = Transform.Version;
        _repReach = reach;
        _repClock = physics.ChangeClock;
    }

    // The broadphase cells under the move's reach show every collider filed, taken out, moved or
    // reshaped there; what they do not show (switched off, turned into a trigger, reparented under
    // this capsule) is checked on what the last move gathered.
    private bool Repeats(Vector3 motion, PhysicsWorld physics)
    {
        if (motion != _repMotion || Transform.Version != _repVersion || Center != _repCenter || Radius != _repRadius
            || Height != _repHeight || SlopeLimit != _repSlope || StepOffset != _repStep || SkinWidth != _repSkin
            || TeleportDistance != _repTeleport)
            return false;
        if (!physics.UnchangedSince(_repReach, _repClock)) return false;
        for (int i = 0; i < _repGathered.Count; i++)
            if (Blocks(_repGathered[i]) != _repBlocked[i]) return false;
        return true;
    }

    /// <summary>Up by the step offset, across, then down onto walkable ground; false (and the capsule
    /// unmoved) when there is no such ledge within reach.</summary>
    private bool TryStepUp(ref Vector3 c, in WorldShape shape, Vector3 across, float skin, float cosSlope, out Vector3 left)
    {
        left = Vector3.Zero;
        var p = c;
        float up = StepOffset;
        if (SweepNearest(shape.MovedTo(p), Vector3.UnitY, up + skin, out float d, out _)) up = MathF.Max(0f, d - skin);
        if (up <= skin) return false;
        p.Y += up;

        float len = across.Length();
        var dir = across / len;
        float adv = len;
        if (SweepNearest(shape.MovedTo(p), dir, len + skin, out d, out _)) adv = Math.Clamp(d - skin, 0f, len);
        if (adv < 1e-3f) return false;
        p += dir * adv;

        if (!SweepNearest(shape.MovedTo(p), -Vector3.UnitY, up + skin, out d, out var ground) || ground.Y < cosSlope) return false;
        p.Y -= Math.Clamp(d - skin, 0f, up);
        c = p;
        left = dir * (len - adv);
        return true;
    }

    /// <summary>Moves the capsule with what it stood on, when that moved since the last move and
    /// nothing else put the capsule elsewhere meanwhile.</summary>
    private Vector3 Carry(Vector3 at)
    {
        var support = _support;
        _support = null;
        if (support == null || !support.IsLive || Vector3.DistanceSquared(at, _restedAt) > 1e-8f) return at;
        var delta = support.Transform.TransformPoint(_supportLocal) - at;
        if (delta.LengthSquared() < 1e-12f || delta.LengthSquared() > MaxCarry * MaxCarry) return at;
        at += delta;
        Transform.Position = at;
        return at;
    }

    private void Rest(Collider? support)
    {
        _support = support;
        _restedAt = Transform.Position;
        if (support != null) _supportLocal = support.Transform.InverseTransformPoint(_restedAt);
    }

    private bool Blocks(Collider o) =>
        !ReferenceEquals(o, this) && o.IsLive && !o.IsTrigger && !o.Transform.IsChildOf(Transform);

    /// <summary>Pushes the capsule out of anything it already overlaps (after a teleport, or when another
    /// body moved into it).</summary>
    private void Depenetrate(ref Vector3 c, in WorldShape shape, float skin)
    {
        for (int iter = 0; iter < MaxDepenetration; iter++)
        {
            bool pushed = false;
            foreach (var o in _near)
            {
                var mover = shape.MovedTo(c);
                if (!mover.Bounds.Intersects(o.CachedBounds) || !ShapeQueries.Overlap(o.Shape, mover)) continue;
                if (!ShapeQueries.Penetration(o.Shape, mover, out var push, out float depth)) continue;
                c += Vector3.Normalize(push) * (depth + skin * 0.5f);
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    private bool SweepNearest(in WorldShape mover, Vector3 dir, float cast, out float hitDist, out Vector3 normal)
    {
        hitDist = float.PositiveInfinity;
        normal = Vector3.Zero;
        var motion = dir * cast;
        var path = mover.Bounds;
        var end = mover.MovedTo(mover.Position + motion).Bounds;
        path.Encapsulate(end.Min);
        path.Encapsulate(end.Max);
        foreach (var o in _near)
        {
            if (!path.Intersects(o.CachedBounds)) continue;
            if (!ShapeQueries.Sweep(o.Shape, mover, motion, out float frac, out var n)) continue;
            float d = frac * cast;
            if (d >= hitDist) continue;
            if (n == Vector3.Zero)
            {
                // Already touching: the penetration direction is the surface normal. A bare contact has
                // none; a small step along the move tells whether the move goes into the shape at all.
                if (!ShapeQueries.Penetration(o.Shape, mover, out n, out _)
                    && !ShapeQueries.Penetration(o.Shape, mover.MovedTo(mover.Position + dir * 1e-3f), out n, out _))
                    continue;
            }
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, dir) > 0f) continue; // touching but moving away
            hitDist = d;
            normal = n;
            _lastHit = o;
        }
        return hitDist <= cast;
    }

    private static CollisionFlags Classify(Vector3 n) =>
        n.Y > GroundNormalY ? CollisionFlags.Below : n.Y < -GroundNormalY ? CollisionFlags.Above : CollisionFlags.Sides;
}
