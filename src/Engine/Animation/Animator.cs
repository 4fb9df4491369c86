namespace Thessarine.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters set by code, one current state,
/// transitions, the clip's pose on the object's subtree, and clip events delivered to the components
/// of this object. It advances after the frame updates and routines.
/// <para>Only an enabled animator on an active object takes parameter changes, evaluates and fires
/// events. Disabling it or deactivating its object loses its state: the next enable starts over in
/// the initial state with the parameter defaults.</para>
/// <para>A parameter name the controller lacks, or one of another type, is ignored with one warning
/// per name and animator, so a per-frame setter does not flood the log.</para>
/// </summary>
public sealed class Animator : Component, IReusableComponent
{
    private const int MaxTransitionsPerFrame = 8;
    private const int MaxLoopsPerFrame = 100_000;

    [Designer] private AnimatorController? _controller;

    private AnimatorController? _runtimeFor;
    private float[] _values = Array.Empty<float>();
    private int _state = -1;
    private double _stateTime;          // seconds of state time (speed applied), not wrapped
    private int _generation;            // bumped by resets so an event handler's Rebind stops the frame
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private HashSet<string>? _warned;
    internal int SystemSlot = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bindings.Clear();
            if (IsActiveAndEnabled && EnabledRan && Runtime()) { Reset(); ApplyPose(); }
        }
    }

    // ---- queries ----------------------------------------------------------------------------------

    public string? CurrentStateName => Runtime() && _state >= 0 ? _controller!.States[_state].Name : null;
    public bool IsInState(string name) => CurrentStateName == name;
    /// <summary>Seconds played in the current state, with its speed applied.</summary>
    public float StateTime => (float)_stateTime;
    /// <summary>State time over the clip length: 1 at the end of the first play, growing on loops.</summary>
    public float NormalizedTime => Runtime() && _state >= 0 ? (float)(_stateTime / _controller!.States[_state].Length) : 0f;

    // ---- parameters -------------------------------------------------------------------------------

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;
    public bool HasParameter(string name) => _controller != null && Runtime() && _controller.ParameterIndex(name) >= 0;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int i = Lookup(name, type);
        // A switched-off animator drops what it is told; its owner sets parameters again on enable.
        if (i < 0 || !IsActiveAndEnabled) return;
        _values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Lookup(name, type);
        return i < 0 ? 0f : _values[i];
    }

    private int Lookup(string name, AnimatorParameterType type)
    {
        if (!Runtime())
        {
            WarnOnce("", $"Animator on '{Object.Name}' has no controller; parameter \"{name}\" is ignored.");
            return -1;
        }
        int i = _controller!.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce(name, $"Animator on '{Object.Name}': controller '{_controller.Name}' has no parameter \"{name}\"; the call is ignored.");
            return -1;
        }
        var actual = _controller.Parameters[i].Type;
        if (actual != type)
        {
            WarnOnce(name, $"Animator on '{Object.Name}': parameter \"{name}\" of controller '{_controller.Name}' is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}; the call is ignored.");
            return -1;
        }
        return i;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) World.Log.Warning(message, this);
    }

    // ---- reset --------------------------------------------------------------------------------------

    /// <summary>Back to the initial state and the parameter defaults, and shows the pose at time 0.</summary>
    public void Rebind()
    {
        if (!Runtime()) return;
        Reset();
        if (IsActiveAndEnabled) ApplyPose();
    }

    /// <summary>Builds the runtime for the current controller when it changed; false without a controller.</summary>
    private bool Runtime()
    {
        if (_controller == null) return false;
        if (ReferenceEquals(_runtimeFor, _controller)) return true;
        _controller.Compile();
        _runtimeFor = _controller;
        _values = new float[_controller.Parameters.Count];
        _bindings.Clear();
        Reset();
        return true;
    }

    private void Reset()
    {
        if (_controller == null || !ReferenceEquals(_runtimeFor, _controller)) return;
        var ps = _controller.Parameters;
        for (int i = 0; i < ps.Count; i++)
            _values[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0f : ps[i].DefaultValue;
        _state = _controller.InitialStateIndex;
        _stateTime = 0;
        _generation++;
    }

    internal override void EngineEnabled()
    {
        World.Animation.Register(this);
        if (Runtime()) ApplyPose();
    }

    internal override void EngineDisabled()
    {
        World.Animation.Unregister(this);
        Reset();
    }

    internal override void EngineDestroyed() => World.Animation.Unregister(this);

    // A pooled copy keeps its bindings (they point into the same tree) and its parameter array; the
    // next enable starts over in the initial state with the defaults, as a new animator does.
    void IReusableComponent.ResetForReuse()
    {
        Reset();
        _warned = null;
        SystemSlot = -1;
    }

    // ---- playback -----------------------------------------------------------------------------------

    /// <summary>Moves the state machine on by <paramref name="dt"/> seconds, firing the events it passes.</summary>
    internal void Advance(float dt)
    {
        if (!IsActiveAndEnabled || !Runtime() || _state < 0) return;
        int gen = _generation;
        var ctl = _controller!;
        double remaining = dt;
        int hops = 0;
        while (true)
        {
            while (hops < MaxTransitionsPerFrame && TakeReadyTransition(ctl)) hops++;
            var st = ctl.States[_state];
            double a = _stateTime;
            double b = a + remaining * st.Speed;
            double at = b;
            var exit = hops < MaxTransitionsPerFrame ? NextExitTransition(st, a, b, out at) : null;
            if (!FireEvents(st, a, at, gen, endsAtExit: exit != null)) return;
            if (exit == null) { _stateTime = b; break; }
            remaining -= (at - a) / st.Speed;
            // A long frame can jump over the clip's last keys and its exit together; the state left
            // must still end in its pose at the exit, or what its last keys hide stays on show.
            _stateTime = at;
            ApplyPose();
            Take(exit);
            hops++;
        }
        ApplyPose();
    }

    private bool TakeReadyTransition(AnimatorController ctl)
    {
        foreach (var t in ctl.AnyStateTransitions)
        {
            if (t.DestinationIndex == _state && !t.CanTransitionToSelf) continue;
            if (ConditionsHold(t)) { Take(t); return true; }
        }
        var st = ctl.States[_state];
        foreach (var t in st.Transitions)
        {
            if (t.HasExitTime && _stateTime < t.ExitTime * (double)st.Length) continue;
            if (ConditionsHold(t)) { Take(t); return true; }
        }
        return false;
    }

    /// <summary>The first exit-time transition whose moment lies in (a, b] and whose conditions hold.</summary>
    private AnimatorTransition? NextExitTransition(AnimatorState st, double a, double b, out double at)
    {
        AnimatorTransition? best = null;
        at = b;
        foreach (var t in st.Transitions)
        {
            if (!t.HasExitTime) continue;
            double when = t.ExitTime * (double)st.Length;
            if (when <= a || when > b || (best != null && when >= at)) continue;
            if (!ConditionsHold(t)) continue;
            best = t;
            at = when;
        }
        return best;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            float v = _values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                ConditionMode.IsTrue => v != 0f,
                ConditionMode.IsFalse => v == 0f,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEquals => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var ps = _controller!.Parameters;
        foreach (var c in t.Conditions)
            if (ps[c.ParameterIndex].Type == AnimatorParameterType.Trigger) _values[c.ParameterIndex] = 0f;
        _state = t.DestinationIndex;
        _stateTime = 0;
    }

    /// <summary>Fires the events of the state's clip with times in [a, b) of state time. A non-looping
    /// clip's end counts when b reaches it; when the state is left at b by an exit time, events that
    /// close a play at b count too. False when a handler reset, disabled or removed this animator.</summary>
    private bool FireEvents(AnimatorState st, double a, double b, int gen, bool endsAtExit)
    {
        var clip = st.Clip;
        if (clip == null || clip.Events.Count == 0 || !(b > a)) return true;
        var events = clip.Events;
        double len = clip.Length;
        if (clip.Loop)
        {
            long k = (long)Math.Floor(a / len);
            for (int loops = 0; k * len < b && loops < MaxLoopsPerFrame; k++, loops++)
                for (int i = 0; i < events.Count; i++)
                {
                    double t = k * len + events[i].Time;
                    bool closesPlay = endsAtExit && t == b && events[i].Time > 0f;
                    if (t < a || (t >= b && !closesPlay)) continue;
                    if (!Fire(events[i], gen)) return false;
                }
            return true;
        }
        if (a >= len) return true;
        for (int i = 0; i < events.Count; i++)
        {
            double t = events[i].Time;
            if (t < a || !(t < b || (b >= len && t <= len))) continue;
            if (!Fire(events[i], gen)) return false;
        }
        return true;
    }

    private bool Fire(in ClipEvent e, int gen)
    {
        AnimationEventDispatch.Send(Object, e.FunctionName, e.Value);
        return gen == _generation && IsActiveAndEnabled;
    }

    private void ApplyPose()
    {
        if (_state < 0) return;
        var st = _controller!.States[_state];
        var clip = st.Clip;
        if (clip == null || clip.Tracks.Count == 0) return;
        if (!_bindings.TryGetValue(clip, out var binding))
            _bindings[clip] = binding = new ClipBinding(this, clip);
        double len = clip.Length;
        double t = clip.Loop ? _stateTime - Math.Floor(_stateTime / len) * len : Math.Min(_stateTime, len);
        binding.Apply((float)t);
    }
}
