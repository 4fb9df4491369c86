using System.Numerics;

namespace Thessarine.Engine.Physics;

/// <summary>
/// Kinematic physics: the registry of live colliders, trigger contacts computed at every fixed step
/// from the current transforms, and the ray and overlap queries. Queries take a layer mask and fill a
/// list the caller owns; nothing is allocated per step once the scene has settled.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    public const int AllLayers = -1;

    private readonly List<Collider> _colliders = new();
    private readonly SpatialHash _grid;
    private readonly TriggerContacts _contacts = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<int> _candidateSlots = new();
    private readonly List<Collider> _moved = new();
    private readonly List<Collider> _recent = new(); // registered since the last step's full scan
    private readonly List<RaycastHit> _nearestScratch = new();
    private readonly uint[] _triggerPairOff = new uint[32];
    private Vector3 _extentMin, _extentMax;
    private bool _hasExtent;
    private int _nextId;
    private int _clock;
    private int _pairVersion;
    private int _mark;

    // What a trigger pass reads of each collider, by slot: at 8,000 colliders the objects no longer
    // fit the caches, and a pass that reads these instead touches only the triggers themselves.
    private struct Hot
    {
        public WorldShape Shape;
        public int Id;
        public int ChangedAt;    // physics clock of the last rebuild of the shape
        public int Mark;         // scratch of a trigger pass
        public int CheckedAt;    // a trigger's last full pass, and the layer-pair version it saw
        public int CheckedPairs;
        public int Contact;      // scratch of a trigger pass: the contact entry of a pair it touched last time
        public int NearAt;       // a trigger's: the member clock from which its kept neighbour list holds, or 0
        public byte Layer;
        public bool Trigger;
        public bool Live;        // registered, and its object not on its way out
    }
    private Hot[] _hot = new Hot[256];
    // A trigger's neighbours: every slot its last query visited, in order, and the cells it visited.
    // While its query visits the same cells and none of them gains or loses a collider, the next
    // passes walk this list instead of the cells; a still trigger looks at a neighbour's bounds and
    // shape only when the neighbour changed.
    private readonly SlotRuns _near = new();
    private CellBox[] _nearCells = new CellBox[256];
    private readonly List<int> _nearScratch = new();
    private int[] _changedAt = new int[256]; // Hot.ChangedAt again, four bytes a slot for those walks
    private Seen[] _seen = new Seen[256];
    private struct Seen { public int Mark, Contact; }
    private int _memberClock;

    /// <summary>Off: every trigger queries and tests its neighbours at every step (tests compare the two).</summary>
    internal bool ReuseIdleTriggers = true;
    // Off only in tests, which compare every move swept against repeated moves answered from the last.
    internal bool RepeatIdleMoves = true;
    // Off only in tests: every touch then finds its contact by the pair's key.
    internal bool ContactHints = true;

    public PhysicsWorld() : this(6f) { }

    /// <param name="cellSize">Edge of a broadphase cell in metres; about the size of a typical collider.</param>
    public PhysicsWorld(float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The broadphase cell size must be a positive number of metres.");
        _grid = new SpatialHash(cellSize, _colliders);
    }

    /// <summary>Colliders taking part in physics now (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;
    /// <summary>Trigger contacts carried over to the next step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Broadphase cells made so far; a cell stays once something has stood in it.</summary>
    public int OccupiedCells => _grid.OccupiedCells;

    /// <summary>Cells kept in the grid's dense box rather than hashed.</summary>
    internal int DenseCells => _grid.DenseCells;

    /// <summary>Makes room for <paramref name="count"/> broadphase cells in all, so that play reaching
    /// new ground does not enlarge the cell table in the middle of a frame.</summary>
    public void ReserveCells(int count) => _grid.ReserveCells(count);
    /// <summary>Exact shape tests run by trigger steps since the world was made; the broadphase keeps it
    /// proportional to what is near, which tests and benchmarks check.</summary>
    public long PairTests { get; private set; }
    /// <summary>Trigger passes that walked a kept neighbour list instead of the cells (tests check both ways run).</summary>
    internal long NeighbourListPasses { get; private set; }

    // ---- registration (from the colliders' engine hooks) ---------------------------------------

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        if (c.Id == 0) c.Id = ++_nextId;
        c.Tf = c.Transform;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        if (c.Slot >= _hot.Length)
        {
            Array.Resize(ref _hot, _hot.Length * 2);
            Array.Resize(ref _changedAt, _hot.Length);
            Array.Resize(ref _nearCells, _hot.Length);
            Array.Resize(ref _seen, _hot.Length);
        }
        _hot[c.Slot] = new Hot
        {
            Id = c.Id, CheckedAt = c.CheckedAt, CheckedPairs = c.CheckedPairs,
            Layer = (byte)(c.Object.Layer & 31), Live = c.IsActiveAndEnabled,
        };
        c.Object.PhysicsColliders++;
        _recent.Add(c);
        Rebuild(c);
        _grid.Insert(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        c.CheckedAt = _hot[c.Slot].CheckedAt;
        c.CheckedPairs = _hot[c.Slot].CheckedPairs;
        _grid.Remove(c);
        int last = _colliders.Count - 1;
        if (c.Slot != last)
        {
            // The grid files colliders by slot: re-file the one that takes over the freed slot.
            var moved = _colliders[last];
            _grid.Remove(moved);
            _colliders[c.Slot] = moved;
            _hot[c.Slot] = _hot[last];
            _changedAt[c.Slot] = _changedAt[last];
            _nearCells[c.Slot] = _nearCells[last];
            _near.Move(last, c.Slot);
            moved.Slot = c.Slot;
            _grid.Insert(moved);
        }
        else _near.Drop(c.Slot);
        _colliders.RemoveAt(last);
        c.Slot = -1;
        c.Object.PhysicsColliders--;
    }

    private void Rebuild(Collider c)
    {
        c.Shape = c.BuildShape();
        c.CachedBounds = c.Shape.Bounds;
        c.SeenVersion = c.Tf.Version;
        c.SeenTrigger = c.IsTrigger;
        c.MarkShapeFieldsSeen();
        ref var h = ref _hot[c.Slot];
        h.Shape = c.Shape;
        h.Trigger = c.SeenTrigger;
        h.ChangedAt = _clock;
        _changedAt[c.Slot] = _clock;
        // Grow-only extent of everything ever registered: rays are clipped to it before the grid walk.
        var b = c.CachedBounds;
        var min = b.Center - b.Extents;
        var max = b.Center + b.Extents;
        if (!_hasExtent) { _extentMin = min; _extentMax = max; _hasExtent = true; }
        else { _extentMin = Vector3.Min(_extentMin, min); _extentMax = Vector3.Max(_extentMax, max); }
    }

    /// <summary>From a transform whose object carries registered colliders: its pose (or an ancestor's) changed.</summary>
    internal void OnPoseChanged(SceneObject o)
    {
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Slot: >= 0, PoseDirty: false } c) { c.PoseDirty = true; _moved.Add(c); }
    }

    /// <summary>Brings the colliders whose transforms moved since the last refresh up to date, and those
    /// registered since the last step (code often sets their sizes right after adding them). Queries and
    /// moves call it, so they see every transform change at once at a cost of what moved. Shape fields
    /// changed by code on older colliders are picked up by the next step.</summary>
    internal void Refresh()
    {
        var moved = _moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.PoseDirty = false;
            if (c.Slot < 0 || c.Tf.Version == c.SeenVersion) continue;
            Rebuild(c);
            _grid.Update(c);
        }
        moved.Clear();
        foreach (var c in _recent)
        {
            if (c.Slot < 0 || (c.Tf.Version == c.SeenVersion && !c.ShapeFieldsChanged())) continue;
            Rebuild(c);
            _grid.Update(c);
        }
    }

    /// <summary>Once per step: also picks up shape fields (radius, size, centre …) that code changed,
    /// checking every collider but rebuilding only those that moved or changed.</summary>
    private void RefreshAll()
    {
        Refresh();
        _recent.Clear();
        var list = _colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Moves reach Refresh through the pose notifications; what is left to see here is what
            // code changed on the collider itself (reading its transform too would touch one more
            // object for every collider, which costs most in large scenes).
            if (c.IsTrigger == c.SeenTrigger && !c.ShapeFieldsChanged()) continue;
            Rebuild(c);
            _grid.Update(c);
        }
    }

    /// <summary>An object carrying colliders changed layer: every trigger looks again.</summary>
    internal void OnLayerChanged(SceneObject o)
    {
        _pairVersion++;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Slot: >= 0 } c) _hot[c.Slot].Layer = (byte)(o.Layer & 31);
    }

    /// <summary>An object carrying colliders was switched on or off, marked for destruction, or had a
    /// component switched or destroyed: takes the live state of its colliders again.</summary>
    internal void RefreshLive(SceneObject o)
    {
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Slot: >= 0 } c) _hot[c.Slot].Live = c.IsActiveAndEnabled;
    }

    // ---- trigger layer filter ---------------------------------------------------------------------

    /// <summary>Switches trigger contacts between two layers on or off (both orders). Ray and overlap
    /// queries ignore this switch.</summary>
    public void SetLayerTriggerPair(int layerA, int layerB, bool enabled)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (enabled) { _triggerPairOff[layerA] &= ~(1u << layerB); _triggerPairOff[layerB] &= ~(1u << layerA); }
        else { _triggerPairOff[layerA] |= 1u << layerB; _triggerPairOff[layerB] |= 1u << layerA; }
        _pairVersion++;
    }

    public bool GetLayerTriggerPair(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_triggerPairOff[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0..31; look the number up with World.Layers.NameToLayer.");
    }

    // ---- the step ---------------------------------------------------------------------------------

    protected internal override void PhysicsStep(float step)
    {
        _grid.Clock = ++_clock;
        _grid.MemberClock = ++_memberClock;
        RefreshAll();
        _grid.Maintain();
        _contacts.BeginStep();
        var list = _colliders;
        var hot = _hot;
        for (int s = 0; s < list.Count; s++)
        {
            ref var h = ref hot[s];
            if (!h.Trigger || !h.Live) continue;
            if (ReuseIdleTriggers && h.NearAt > 0 && _grid.SameSlotsSince(s, h.NearAt, _nearCells[s]))
            {
                NearPass(list[s], s);
                NeighbourListPasses++;
                continue;
            }
            // Nothing near a trigger changed since its last pass (it did not move either: its own
            // cells would show it): it touches what it touched then, in the same order, without a query.
            if (ReuseIdleTriggers && h.CheckedAt >= 0 && h.CheckedPairs == _pairVersion && _grid.UnchangedSinceAt(s, h.CheckedAt) && TouchAgain(list[s], h.Id))
                continue;
            FullPass(list[s], s);
        }
        _candidateSlots.Clear();
        _grid.MemberClock = ++_memberClock; // what changes from here on, the kept neighbour lists do not know
        _contacts.EndStep();
        _contacts.Deliver(World);
    }

    private void FullPass(Collider t, int slot)
    {
        var hot = _hot;
        var list = _colliders;
        ref var h = ref hot[slot];
        // A trigger that has not changed since its pass in the last step knows the answer for every
        // candidate that has not changed either: it overlaps now exactly if it was touched then.
        bool still = h.CheckedAt == _clock - 1 && h.ChangedAt < h.CheckedAt && h.CheckedPairs == _pairVersion;
        int since = h.CheckedAt;
        int mark = ++_mark;
        var touched = t.Touched;
        foreach (var o in touched)
        {
            int s = SlotOf(o);
            if (s >= 0) { hot[s].Mark = mark; hot[s].Contact = o.Contact; }
        }
        touched.Clear();
        var candidates = _candidateSlots;
        candidates.Clear();
        bool keep = ReuseIdleTriggers;
        _nearScratch.Clear();
        _grid.QuerySlots(slot, candidates, keep ? _nearScratch : null);
        if (keep)
        {
            _near.Set(slot, _nearScratch);
            _nearCells[slot] = _grid.QueryCells(slot);
            h.NearAt = _memberClock + 1;
        }
        int idT = h.Id;
        uint pairOff = _triggerPairOff[h.Layer];
        for (int i = 0; i < candidates.Count; i++)
        {
            int s = candidates[i];
            if (s == slot) continue;
            ref var o = ref hot[s];
            if (!o.Live) continue;
            if (o.Trigger && o.Id < idT) continue; // that trigger's own pass finds the pair
            if ((pairOff & (1u << o.Layer)) != 0) continue;
            if (still && o.ChangedAt < since)
            {
                if (o.Mark != mark) continue;
            }
            else
            {
                PairTests++;
                if (!ShapeQueries.Overlap(h.Shape, o.Shape)) continue;
            }
            var other = list[s];
            int contact = _contacts.Touch(t, idT, true, other, o.Id, o.Trigger, ContactHints && o.Mark == mark ? o.Contact : -1);
            touched.Add(new TouchedCollider(other, s, o.Id, o.Trigger, contact));
        }
        h.CheckedAt = _clock;
        h.CheckedPairs = _pairVersion;
    }

    // A full pass for a trigger whose query visits the cells it visited when its neighbour list was
    // taken, and they hold what they held then: it meets the same slots in the same order. When the
    // trigger is still, a neighbour that did not change since the last pass touches it now exactly if
    // it did then.
    private void NearPass(Collider t, int slot)
    {
        var hot = _hot;
        var list = _colliders;
        var seen = _seen;
        var changedAt = _changedAt;
        ref var h = ref hot[slot];
        bool still = h.CheckedAt == _clock - 1 && h.ChangedAt < h.CheckedAt && h.CheckedPairs == _pairVersion;
        int since = still ? h.CheckedAt : int.MinValue;
        int mark = ++_mark;
        var touched = t.Touched;
        foreach (var o in touched)
        {
            int s = SlotOf(o);
            if (s >= 0) seen[s] = new Seen { Mark = mark, Contact = o.Contact };
        }
        touched.Clear();
        int idT = h.Id;
        uint pairOff = _triggerPairOff[h.Layer];
        foreach (int s in _near.Of(slot))
        {
            if (s == slot) continue;
            bool was = seen[s].Mark == mark;
            if (changedAt[s] < since)
            {
                if (!was) continue;
                ref var k = ref hot[s];
                if (!k.Live) continue;
                int kept = _contacts.Touch(t, idT, true, list[s], k.Id, k.Trigger, ContactHints ? seen[s].Contact : -1);
                touched.Add(new TouchedCollider(list[s], s, k.Id, k.Trigger, kept));
                continue;
            }
            if (!_grid.TouchesAt(s, slot)) continue;
            ref var o = ref hot[s];
            if (!o.Live) continue;
            if (o.Trigger && o.Id < idT) continue;
            if ((pairOff & (1u << o.Layer)) != 0) continue;
            PairTests++;
            if (!ShapeQueries.Overlap(h.Shape, o.Shape)) continue;
            var other = list[s];
            int contact = _contacts.Touch(t, idT, true, other, o.Id, o.Trigger, ContactHints && was ? seen[s].Contact : -1);
            touched.Add(new TouchedCollider(other, s, o.Id, o.Trigger, contact));
        }
        h.CheckedAt = _clock;
        h.CheckedPairs = _pairVersion;
    }

    // The slot of a collider a pass touched: where it was then unless the registry moved it since.
    private int SlotOf(in TouchedCollider o)
    {
        int s = o.Slot;
        return s < _colliders.Count && ReferenceEquals(_colliders[s], o.Collider) ? s : o.Collider.Slot;
    }

    // False (and nothing touched) when one of them is no longer live or changed its trigger flag
    // without moving: the full pass decides then.
    private bool TouchAgain(Collider t, int idT)
    {
        var touched = t.Touched;
        var hot = _hot;
        for (int j = 0; j < touched.Count; j++)
        {
            int s = SlotOf(touched[j]);
            if (s < 0 || !hot[s].Live || hot[s].Trigger != touched[j].Trigger) return false;
        }
        var again = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(touched);
        for (int j = 0; j < again.Length; j++)
        {
            ref var o = ref again[j];
            int contact = _contacts.Touch(t, idT, true, o.Collider, o.Id, o.Trigger, ContactHints ? o.Contact : -1);
            if (contact != o.Contact) o = o with { Contact = contact };
        }
        return true;
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>
    /// Every enabled collider on an active object that the ray meets within <paramref name="maxDistance"/>,
    /// solid and trigger alike, on a layer in <paramref name="layerMask"/>; one hit per collider, nearest
    /// first. A collider the ray starts inside is not hit. <paramref name="results"/> is cleared first.
    /// </summary>
    /// <returns>The number of hits.</returns>
    public int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!IsFinite(ray.Origin) || !IsFinite(ray.Direction))
            throw new ArgumentException($"A ray needs a finite origin and direction, got {ray.Origin} along {ray.Direction}.", nameof(ray));
        var dir = Maths.Normalized(ray.Direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f) || !_hasExtent || _colliders.Count == 0) return 0;
        Refresh();
        if (!ClipToExtent(ray.Origin, dir, maxDistance, out float t0, out float t1)) return 0;
        _candidates.Clear();
        _grid.QueryRay(ray.Origin + dir * t0, dir, t1 - t0, _candidates);
        foreach (var c in _candidates)
        {
            if (!c.IsLive || (layerMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            if (!ShapeQueries.RayHitsBox(c.CachedBounds, ray.Origin, dir, maxDistance)) continue;
            if (!ShapeQueries.Ray(c.Shape, ray.Origin, dir, maxDistance, out float d, out var n)) continue;
            results.Add(new RaycastHit { Collider = c, Distance = d, Point = ray.Origin + dir * d, Normal = n });
        }
        _candidates.Clear();
        if (results.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results).Sort(s_nearestFirst);
        return results.Count;
    }

    /// <summary>The nearest hit of <see cref="RaycastAll"/>; false and a default hit when there is none.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        bool any = RaycastAll(ray, maxDistance, layerMask, _nearestScratch) > 0;
        hit = any ? _nearestScratch[0] : default;
        _nearestScratch.Clear();
        return any;
    }

    /// <summary>
    /// Every enabled collider on an active object, solid or trigger, on a layer in <paramref name="layerMask"/>,
    /// that overlaps the sphere. <paramref name="results"/> is cleared first; the order is not meaningful.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The overlap radius must be zero or more.");
        Refresh();
        var probe = WorldShape.Sphere(center, radius);
        _grid.Query(probe.Bounds, results);
        int n = 0;
        for (int i = 0; i < results.Count; i++)
        {
            var c = results[i];
            if (!c.IsLive || (layerMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            if (!ShapeQueries.Overlap(probe, c.Shape)) continue;
            results[n++] = c;
        }
        results.RemoveRange(n, results.Count - n);
        return n;
    }

    /// <summary>Registered colliders whose bounds touch <paramref name="box"/> (for the character
    /// controller, which refreshes once per move and filters what blocks it).</summary>
    internal void Gather(in Bounds box, List<Collider> output) => _grid.Query(box, output);

    /// <summary>The clock a change made now is stamped with.</summary>
    internal int ChangeClock => _grid.Clock;

    /// <summary>True when no collider was filed in, taken out of or moved inside the cells under
    /// <paramref name="box"/> at or after clock <paramref name="since"/>.</summary>
    internal bool UnchangedSince(in Bounds box, int since) => _grid.UnchangedSince(box.Min, box.Max, since);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool ClipToExtent(Vector3 o, Vector3 d, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f; t1 = maxDistance;
        var min = _extentMin - new Vector3(0.01f);
        var max = _extentMax + new Vector3(0.01f);
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float a = (lo - oa) / da, b = (hi - oa) / da;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<RaycastHit> s_nearestFirst = static (x, y) => x.Distance.CompareTo(y.Distance);
}
