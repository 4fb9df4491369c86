using System.Runtime.InteropServices;

namespace Thessarine.Engine.Physics;

/// <summary>
/// The trigger contacts alive between physics steps. Each step touches the pairs that overlap; a new
/// pair yields Enter, a known one Stay, and a pair not touched this step yields Exit. Events are
/// gathered first and delivered afterwards, so callbacks that move, disable or destroy colliders only
/// change what the next step sees.
/// </summary>
internal sealed class TriggerContacts
{
    private enum Kind : byte { Enter, Stay, Exit }

    private struct Contact
    {
        public Collider A, B;
        public long Key;
        public int Stamp;
        public int NextFree; // below -1 while on the free list
        public bool ATrigger, BTrigger;
    }

    private readonly struct Event
    {
        public readonly Kind Kind;
        public readonly Collider Self, Other;
        public Event(Kind kind, Collider self, Collider other) { Kind = kind; Self = self; Other = other; }
    }

    // Contacts live in entries that keep their index for life, so that a trigger pass can hand back
    // the index it got last step and skip the hash lookup. Freed entries are reused last-freed first
    // and the end-of-step scan runs in entry order: the order a Dictionary enumerates in, so exits
    // keep the order they had when the contacts sat in one.
    private const int FreeEnd = -1, FreeBase = -3;
    private readonly Dictionary<long, int> _index = new();
    private Contact[] _entries = new Contact[64];
    private int _used;          // entries handed out so far, free ones included
    private int _freeList = FreeEnd, _freeCount;
    private int _touchedThisStep;
    private readonly List<int> _ended = new();
    private readonly List<Event> _events = new();
    private int _stamp;

    public int Count => _used - _freeCount;

    public void BeginStep()
    {
        _stamp++;
        _touchedThisStep = 0;
    }

    /// <summary>Records that <paramref name="a"/> and <paramref name="b"/> overlap in this step. Ids and
    /// trigger flags come from the caller's dense copies, so that a known pair reads neither collider.
    /// <paramref name="hint"/> is the entry this pair had (from an earlier call), or -1; the pair's
    /// entry is returned.</summary>
    public int Touch(Collider a, int aId, bool aTrigger, Collider b, int bId, bool bTrigger, int hint = -1)
    {
        long key = aId < bId ? ((long)aId << 32) | (uint)bId : ((long)bId << 32) | (uint)aId;
        int at = hint;
        if ((uint)at >= (uint)_used || _entries[at].Key != key || _entries[at].NextFree < FreeEnd)
        {
            ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_index, key, out bool known);
            if (!known)
            {
                slot = at = Allocate();
                ref var added = ref _entries[at];
                added.A = a; added.B = b; added.ATrigger = aTrigger; added.BTrigger = bTrigger;
                added.Key = key; added.NextFree = FreeEnd;
                added.Stamp = _stamp;
                _touchedThisStep++;
                Emit(Kind.Enter, added);
                return at;
            }
            at = slot;
        }
        ref var c = ref _entries[at];
        Emit(Kind.Stay, c);
        if (c.Stamp != _stamp) { c.Stamp = _stamp; _touchedThisStep++; }
        return at;
    }

    private int Allocate()
    {
        if (_freeCount > 0)
        {
            int i = _freeList;
            _freeList = FreeBase - _entries[i].NextFree;
            _freeCount--;
            return i;
        }
        if (_used == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        return _used++;
    }

    private void Free(int i)
    {
        ref var c = ref _entries[i];
        _index.Remove(c.Key);
        c = default;
        c.NextFree = FreeBase - _freeList;
        _freeList = i;
        _freeCount++;
    }

    /// <summary>Ends every contact not touched in this step. Exit goes only to a trigger side that is
    /// still live, so a side that was disabled, deactivated or destroyed hears nothing more.</summary>
    public void EndStep()
    {
        // Most steps end nothing: every live contact was touched.
        if (_touchedThisStep == Count) return;
        var entries = _entries;
        for (int i = 0; i < _used; i++)
        {
            ref var c = ref entries[i];
            if (c.NextFree < FreeEnd || c.Stamp == _stamp) continue;
            _ended.Add(i);
            if (c.ATrigger && c.A.IsLive) _events.Add(new Event(Kind.Exit, c.A, c.B));
            if (c.BTrigger && c.B.IsLive) _events.Add(new Event(Kind.Exit, c.B, c.A));
        }
        foreach (var i in _ended) Free(i);
        _ended.Clear();
    }

    private void Emit(Kind kind, in Contact c)
    {
        if (c.ATrigger) _events.Add(new Event(kind, c.A, c.B));
        if (c.BTrigger) _events.Add(new Event(kind, c.B, c.A));
    }

    /// <summary>Calls the step's events on the enabled components of each trigger's own object, in
    /// component order. A throwing callback is logged and the rest still run.</summary>
    public void Deliver(World world)
    {
        var probe = world.StepProbe;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.Self.IsLive) continue;
            var obj = e.Self.Object;
            int kind = 1 << (int)e.Kind;
            if ((obj.TriggerKinds() & kind) == 0) continue;
            var comps = obj._components;
            for (int j = 0; j < comps.Count; j++)
            {
                var comp = comps[j];
                if ((comp.TypeInfo.TriggerKinds & kind) == 0 || !comp.IsActiveAndEnabled) continue;
                long t0 = probe?.Timestamp() ?? 0;
                try
                {
                    switch (e.Kind)
                    {
                        case Kind.Enter: comp.OnTriggerEnter(e.Other); break;
                        case Kind.Stay: comp.OnTriggerStay(e.Other); break;
                        default: comp.OnTriggerExit(e.Other); break;
                    }
                }
                catch (Exception ex)
                {
                    world.ReportException(comp, "Trigger" + e.Kind, ex);
                }
                probe?.Hook(comp, StepPhase.Trigger, probe.Timestamp() - t0);
            }
        }
        _events.Clear();
    }
}
