using System.Numerics;

namespace Thessarine.Engine.Physics;

/// <summary>
/// Base of collision shapes. A collider takes part in physics while it is enabled on an active,
/// live object: it then blocks character controllers (unless it is a trigger), is found by ray and
/// overlap queries, and makes trigger contacts. Colliders compare by identity. Transform changes count
/// at once; shape fields (radius, size, centre) changed by code take effect at the next physics step,
/// or at once for a collider added since the last step.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger never blocks; it reports contacts to the components on its own object.</summary>
    public bool IsTrigger;

    // Bookkeeping of the physics world; valid while registered.
    internal int Slot = -1;
    internal Transform Tf = null!; // cached: the per-step scan reads it for every collider
    internal int Id;
    internal WorldShape Shape;
    internal Bounds CachedBounds;
    internal int SeenVersion;
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal bool InLargeList;
    internal bool PoseDirty;
    internal bool SeenTrigger;
    // A trigger's last full pass: the physics clock it ran at and the layer-pair version it saw (kept
    // here while unregistered; the world's dense copy is the one in use), and what it touched, in order.
    internal int CheckedAt = -1;
    internal int CheckedPairs;
    internal readonly List<TouchedCollider> Touched = new();

    /// <summary>World-space axis-aligned box around the shape, from the current transform.</summary>
    public Bounds Bounds => BuildShape().Bounds;

    public int Layer => Object.Layer;

    /// <summary>The shape placed in the world from the current transform and field values.</summary>
    internal abstract WorldShape BuildShape();

    /// <summary>True when a designer field that shapes the collider differs from what was last built.</summary>
    internal abstract bool ShapeFieldsChanged();

    /// <summary>Remembers the current field values as built.</summary>
    internal abstract void MarkShapeFieldsSeen();

    /// <summary>Registered with the physics world and not on an object on its way out.</summary>
    internal bool IsLive => Slot >= 0 && IsActiveAndEnabled;

    internal override void EngineEnabled() => World.Physics.Register(this);
    internal override void EngineDisabled() => World.Physics.Unregister(this);
    internal override void EngineDestroyed() => World.Physics.Unregister(this);

    /// <summary>Largest absolute component of a scale, used for round shapes under uneven scale.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>What a trigger's pass touched: the collider, the slot it had then, its id, whether it was a
/// trigger, and the entry of the pair's contact then.</summary>
internal readonly record struct TouchedCollider(Collider Collider, int Slot, int Id, bool Trigger, int Contact);
