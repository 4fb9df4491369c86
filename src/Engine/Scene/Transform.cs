/*
 * Holds a scene object's local position, rotation and scale, its parent and child links, and a
 * lazily built world pose. Setters for local values store and call MarkDirty, which flags the
 * whole subtree; world getters go through Refresh, which rebuilds from the parent chain when
 * flagged. World setters convert to local values through the parent, so only local values are ever
 * authoritative. Relinking also informs the World, which keeps the root objects and the hierarchy
 * version that cached lookups depend on.
 */
using System.Numerics;

namespace Thessarine.Engine;

/// <summary>Pose and place in the hierarchy of one scene object. World values are cached and
/// recomputed lazily; any change bumps <see cref="Version"/> on the subtree so that systems
/// (physics broadphase, renderer) can skip what did not move.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// When this is false, the ancestors are clean too, since MarkDirty reaches all descendants and
    /// Refresh brings the parents up to date first.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;

    public SceneObject Object { get; }
    /// <summary>Incremented whenever the world pose of this transform may have changed.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) { Object = owner; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    // Writing the value a transform already has is not a move: animators and followers write their
    // poses every frame, and a version bump would make physics and drawing redo what did not change.
    public Vector3 LocalPosition { get => _localPosition; set { if (value == _localPosition) return; _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised before comparing, so (0, 0, 0, 2) assigned over the identity counts as no
        // change.
        set { var q = Quaternion.Normalize(value); if (q == _localRotation) return; _localRotation = q; MarkDirty(); }
    }
    public Vector3 LocalScale { get => _localScale; set { if (value == _localScale) return; _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Maths.ToEuler(_localRotation); set => LocalRotation = Maths.Euler(value); }

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                // Undoes the parent's whole matrix, scale included: under an unrotated parent at
                // (10, 0, 0) with scale 2, world (14, 0, 0) becomes local (2, 0, 0).
                Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the local part is the parent's inverse times the
        // wanted value.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Maths.ToEuler(Rotation); set => Rotation = Maths.Euler(value); }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // When LookRotation gives no result for the direction, the rotation is left as it was.
        set { var q = Maths.LookRotation(value); if (q.HasValue) Rotation = q.Value; }
    }
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Turns by Euler degrees, about local axes when <paramref name="self"/>, world axes otherwise.</summary>
    public void Rotate(Vector3 euler, bool self = true)
    {
        var q = Maths.Euler(euler);
        // In a quaternion product the right factor acts first: q on the right turns about the
        // object's own axes, q on the left about the world's.
        if (self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => Forward = worldTarget - Position;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    /// <summary>
    /// Applies rotation only, so the vector keeps its length; TransformPoint also applies scale and
    /// translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Moves under a new parent (null = root). Keeps the world pose when <paramref name="keepWorld"/>.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        // Setting the present parent again does nothing, and the sibling order stays too.
        if (parent == _parent) return;
        // IsChildOf counts the transform itself, so parenting to oneself is refused as well as any
        // deeper cycle.
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant '{parent.Object.Name}'.");
        if (parent != null && parent.Object.World != Object.World)
            throw new InvalidOperationException("Cannot parent across worlds.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before relinking, because these getters work through the old parent.
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        Object.World.Reparent(Object, _parent, parent);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Invalidates the component lookups that SceneObject caches against this number.
        Object.World.HierarchyVersion++;
        if (keepWorld)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // Solves LossyScale for the local part: a world scale of 6 under a parent scale of 2
            // gives 3.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            // The scale was written past its setter, and the two setters below may return early
            // when the local value happens to match, so the new parent's effect has to be flagged
            // here.
            MarkDirty();
            Rotation = wr;
            Position = wp;
        }
        else MarkDirty();
        // Comes last, so that the World reacts to finished links and the final pose.
        Object.OnParentChanged();
    }

    /// <summary>Links under a parent without keeping the world pose and without activation side effects.</summary>
    internal void SetParentRaw(Transform? parent)
    {
        // Makes neither the cycle nor the same-world check of SetParent; the caller has to
        // guarantee both.
        Object.World.Reparent(Object, _parent, parent);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        Object.World.HierarchyVersion++;
        MarkDirty();
    }

    /// <summary>Unlinks an object being destroyed from its parent.</summary>
    internal void DetachForDestroy()
    {
        // Leaves the pose unflagged and the object's own children attached, and does not call
        // Reparent.
        _parent?._children.Remove(this);
        _parent = null;
        Object.World.HierarchyVersion++;
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world scale is taken over
    /// unchanged instead of becoming infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public int SiblingIndex
    {
        // Roots have no parent list; their order is kept by the World.
        get => _parent != null ? _parent._children.IndexOf(this) : Object.World.RootIndexOf(Object);
        set
        {
            var list = _parent != null ? _parent._children : null;
            if (list == null) { Object.World.SetRootIndex(Object, value); return; }
            list.Remove(this);
            // The count is taken after removal, so the top of the range means append: among three
            // siblings int.MaxValue clamps to 2, the last place.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Arm").</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/Body//Arm" equals "Body/Arm" and an empty path returns
            // this transform.
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { t = t._parent; if (t == null) return null; continue; }
            Transform? next = null;
            // Takes the first child of that name in sibling order and never backtracks: with two
            // children called "Body", only the first is searched for "Arm".
            foreach (var c in t._children) if (c.Object.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Path from <paramref name="ancestor"/> (exclusive) down to this transform.</summary>
    public string PathFrom(Transform? ancestor)
    {
        var parts = new List<string>();
        // Climbs to the root if the ancestor is null or not on the way up; the names are then
        // reversed to read downwards. Asked from itself, the path is empty.
        for (var t = this; t != null && t != ancestor; t = t._parent) parts.Add(t.Object.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    internal void MarkDirty()
    {
        // Goes down the subtree even if it is already dirty, because Version has to move with each
        // change and physics has to hear of it.
        _dirty = true;
        Version++;
        if (Object.PhysicsColliders > 0) Object.World.Physics.OnPoseChanged(Object);
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
        // rotate, translate, then the parent. With scale 2 and position (10, 0, 0), local point
        // (1, 0, 0) lands at (12, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null) { _world = local; _worldRotation = _localRotation; }
        else { _world = local * _parent.WorldMatrix; _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation); }
        _dirty = false;
    }

    internal void CopyLocalFrom(Transform src)
    {
        // Writes the fields directly so that the subtree is walked once, not once per setter. The
        // world poses agree only if the parents' do.
        _localPosition = src._localPosition; _localRotation = src._localRotation; _localScale = src._localScale;
        MarkDirty();
    }
}
