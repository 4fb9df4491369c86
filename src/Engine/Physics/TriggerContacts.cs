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
        public bool ATrigger, BTrigger;
        public int Stamp;
    }

    private readonly struct Event
    {
        public readonly Kind Kind;
        public readonly Collider Self, Other;
        public Event(Kind kind, Collider self, Collider other) { Kind = kind; Self = self; Other = other; }
    }

    private readonly Dictionary<long, Contact> _contacts = new();
    private readonly List<long> _ended = new();
    private readonly List<Event> _events = new();
    private int _stamp;

    public int Count => _contacts.Count;

    public void BeginStep() => _stamp++;

    /// <summary>Records that <paramref name="a"/> and <paramref name="b"/> overlap in this step. Ids and
    /// trigger flags come from the caller's dense copies, so that a known pair reads neither collider.</summary>
    public void Touch(Collider a, int aId, bool aTrigger, Collider b, int bId, bool bTrigger)
    {
        long key = aId < bId ? ((long)aId << 32) | (uint)bId : ((long)bId << 32) | (uint)aId;
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool known);
        if (!known)
        {
            c.A = a; c.B = b; c.ATrigger = aTrigger; c.BTrigger = bTrigger;
            Emit(Kind.Enter, c);
        }
        else Emit(Kind.Stay, c);
        c.Stamp = _stamp;
    }

    /// <summary>Ends every contact not touched in this step. Exit goes only to a trigger side that is
    /// still live, so a side that was disabled, deactivated or destroyed hears nothing more.</summary>
    public void EndStep()
    {
        foreach (var kv in _contacts)
        {
            if (kv.Value.Stamp == _stamp) continue;
            _ended.Add(kv.Key);
            var c = kv.Value;
            if (c.ATrigger && c.A.IsLive) _events.Add(new Event(Kind.Exit, c.A, c.B));
            if (c.BTrigger && c.B.IsLive) _events.Add(new Event(Kind.Exit, c.B, c.A));
        }
        foreach (var key in _ended) _contacts.Remove(key);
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
