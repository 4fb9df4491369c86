namespace Thessarine.Engine.Animation;

public enum AnimatorParameterType { Int, Float, Bool, Trigger }

/// <summary>A named input of a controller with its value at start and after a reset.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name; Type = type; DefaultValue = defaultValue;
    }
    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Ints are stored as their float value; bools and triggers as 0 or 1.</summary>
    public float DefaultValue { get; }
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states playing clips, and transitions
/// from a state or from any state. Shared by every animator that uses it; never changed by them.
/// Edit it only before the first animator uses it (<see cref="Compile"/> freezes the lookups).
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private bool _compiled;

    public AnimatorController() { }
    public AnimatorController(string name) { Name = name; }

    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorState> States { get; } = new();
    /// <summary>Checked before the current state's own transitions, in list order.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    /// <summary>The state entered on enable and on <see cref="Animator.Rebind"/>; null means the first state.</summary>
    public string? InitialState { get; set; }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        Parameters.Add(p);
        _compiled = false;
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var s = new AnimatorState(name, clip, speed);
        States.Add(s);
        _compiled = false;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        _compiled = false;
        return t;
    }

    /// <summary>Every event the clips of this controller's states send, state by state (a clip used
    /// by two states appears twice); for content checks that each expected event id is sent.</summary>
    public IEnumerable<(string State, ClipEvent Event)> EventsSent()
    {
        foreach (var s in States)
            if (s.Clip != null)
                foreach (var e in s.Clip.Events) yield return (s.Name, e);
    }

    internal int InitialStateIndex { get; private set; }

    internal int ParameterIndex(string name) => _paramIndex.TryGetValue(name, out var i) ? i : -1;
    internal int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Checks the graph and resolves names to indices. Throws with the controller, state and
    /// field at fault. Animators call it on first use.</summary>
    public void Compile()
    {
        if (_compiled) return;
        _paramIndex.Clear();
        _stateIndex.Clear();
        for (int i = 0; i < Parameters.Count; i++)
            if (!_paramIndex.TryAdd(Parameters[i].Name, i))
                throw new InvalidOperationException($"Controller '{Name}': parameter \"{Parameters[i].Name}\" is declared twice.");
        if (States.Count == 0)
            throw new InvalidOperationException($"Controller '{Name}' has no states; add at least one.");
        for (int i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (!_stateIndex.TryAdd(s.Name, i))
                throw new InvalidOperationException($"Controller '{Name}': state \"{s.Name}\" is declared twice.");
            if (!(s.Speed >= 0f) || float.IsInfinity(s.Speed))
                throw new InvalidOperationException($"Controller '{Name}', state \"{s.Name}\": speed must be a finite number of 0 or more, got {s.Speed}.");
            if (s.Clip != null && !(s.Clip.Length > 0f))
                throw new InvalidOperationException($"Controller '{Name}', state \"{s.Name}\": clip '{s.Clip.Name}' needs a length above 0.");
            if (s.Clip != null)
                foreach (var e in s.Clip.Events)
                    if (e.Time > s.Clip.Length)
                        throw new InvalidOperationException($"Controller '{Name}', state \"{s.Name}\": event {e.FunctionName}({e.Value}) at {e.Time} s lies after the end of clip '{s.Clip.Name}' ({s.Clip.Length} s).");
        }
        InitialStateIndex = InitialState == null ? 0 : StateIndex(InitialState);
        if (InitialStateIndex < 0)
            throw new InvalidOperationException($"Controller '{Name}': initial state \"{InitialState}\" is not one of its states.");
        foreach (var s in States)
            foreach (var t in s.Transitions) Resolve(t, $"state \"{s.Name}\"");
        foreach (var t in AnyStateTransitions)
        {
            if (t.HasExitTime)
                throw new InvalidOperationException($"Controller '{Name}': the any-state transition to \"{t.Destination}\" cannot use an exit time; give it a condition instead.");
            Resolve(t, "any state");
        }
        _compiled = true;
    }

    private void Resolve(AnimatorTransition t, string from)
    {
        t.DestinationIndex = StateIndex(t.Destination);
        if (t.DestinationIndex < 0)
            throw new InvalidOperationException($"Controller '{Name}', transition from {from}: destination \"{t.Destination}\" is not a state.");
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            throw new InvalidOperationException($"Controller '{Name}', transition from {from} to \"{t.Destination}\": needs a condition or an exit time, or it would fire every frame.");
        if (t.HasExitTime && !(t.ExitTime >= 0f))
            throw new InvalidOperationException($"Controller '{Name}', transition from {from} to \"{t.Destination}\": exit time must be 0 or more.");
        foreach (var c in t.Conditions)
        {
            c.ParameterIndex = ParameterIndex(c.Parameter);
            if (c.ParameterIndex < 0)
                throw new InvalidOperationException($"Controller '{Name}', transition from {from} to \"{t.Destination}\": parameter \"{c.Parameter}\" is not declared.");
            var type = Parameters[c.ParameterIndex].Type;
            bool ok = type switch
            {
                AnimatorParameterType.Int => c.Mode is ConditionMode.Equals or ConditionMode.NotEquals or ConditionMode.Greater or ConditionMode.Less,
                AnimatorParameterType.Float => c.Mode is ConditionMode.Greater or ConditionMode.Less,
                AnimatorParameterType.Bool => c.Mode is ConditionMode.IsTrue or ConditionMode.IsFalse,
                _ => c.Mode is ConditionMode.IsTrue,
            };
            if (!ok)
                throw new InvalidOperationException($"Controller '{Name}', transition from {from} to \"{t.Destination}\": condition {c.Mode} does not apply to {type.ToString().ToLowerInvariant()} parameter \"{c.Parameter}\".");
        }
    }
}
