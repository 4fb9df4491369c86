/*
 * Keeps the running animators in a list and steps them once per frame. Each animator stores its
 * own index in SystemSlot, with -1 meaning unregistered, so removal needs no search.
 */
namespace Thessarine.Engine.Animation;

/// <summary>Advances every enabled animator on an active object, in the order they were enabled.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;

    /// <summary>Animators currently running.</summary>
    public int Count => _animators.Count - _holes;

    internal void Register(Animator a)
    {
        if (a.SystemSlot >= 0) return;
        a.SystemSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (a.SystemSlot < 0) return;
        // Leaves a hole instead of shifting entries, because an event handler may disable
        // animators while Advance is walking the list.
        _animators[a.SystemSlot] = null;
        a.SystemSlot = -1;
        _holes++;
    }

    protected internal override void Advance(float frameTime)
    {
        // Animators enabled by an event wait for the next frame.
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            // Caught per animator, so one failure doesn't stop the rest.
            try { a.Advance(frameTime); }
            catch (Exception ex) { World.ReportException(a, "Animator", ex); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            // The slot must follow the move: in [A, null, C], C goes from 2 to 1.
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
