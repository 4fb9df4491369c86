/*
 * Keeps lists of tracked particle systems and trails and steps them once per Advance. Each tracked
 * object stores its list index in SimSlot, with -1 meaning untracked, so joining and leaving need
 * no search. Leaving only blanks the entry; Advance closes the gaps after each loop and rewrites
 * the slots.
 */
namespace Thessarine.Engine.Particles;

/// <summary>Moves the particles of every busy particle system and the points of every trail, after
/// the animators in each frame.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleSystem?> _systems = new();
    private readonly List<Trail?> _trails = new();
    private int _holes;

    /// <summary>Particle systems that are playing or still have particles.</summary>
    public int BusySystems => _systems.Count - _holes;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the busy systems and trails, for the host to draw.</summary>
    public void CollectForDrawing(List<ParticleSystem> into, List<Trail> trails)
    {
        into.Clear();
        trails.Clear();
        foreach (var p in _systems) if (p != null) into.Add(p);
        foreach (var t in _trails) if (t != null) trails.Add(t);
    }

    internal void Track(ParticleSystem p)
    {
        if (p.SimSlot >= 0) return;
        p.SimSlot = _systems.Count;
        _systems.Add(p);
    }

    internal void Untrack(ParticleSystem p)
    {
        if (p.SimSlot < 0) return;
        // Blanked rather than removed, so other slots stay valid even when this happens in the
        // middle of Advance.
        _systems[p.SimSlot] = null;
        p.SimSlot = -1;
        _holes++;
    }

    internal void Track(Trail t)
    {
        if (t.SimSlot >= 0) return;
        t.SimSlot = _trails.Count;
        _trails.Add(t);
    }

    internal void Untrack(Trail t)
    {
        if (t.SimSlot < 0) return;
        _trails[t.SimSlot] = null;
        t.SimSlot = -1;
    }

    protected internal override void Advance(float frameTime)
    {
        // The count is fixed first, so a system tracked during this loop waits until the next
        // frame.
        int n = _systems.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _systems[i];
            if (p == null) continue;
            bool busy;
            try { busy = p.Simulate(frameTime); }
            catch (Exception ex) { World.ReportException(p, "Particles", ex); busy = false; }
            if (!busy) Untrack(p);
        }
        if (_holes > 0) Compact(_systems, static (p, i) => p.SimSlot = i);
        _holes = 0;

        bool trailHoles = false;
        // Count is read anew on each pass, so a trail added meanwhile is stepped this frame.
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if (t == null) { trailHoles = true; continue; }
            try { t.Simulate(frameTime); }
            catch (Exception ex) { World.ReportException(t, "Trail", ex); }
        }
        if (trailHoles) Compact(_trails, static (t, i) => t.SimSlot = i);
    }

    private static void Compact<T>(List<T?> list, Action<T, int> setSlot) where T : class
    {
        // The write index never passes the read index, so order is kept: [A, null, C] becomes [A,
        // C], with C moved to slot 1.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var x = list[r];
            if (x == null) continue;
            setSlot(x, w);
            list[w++] = x;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
