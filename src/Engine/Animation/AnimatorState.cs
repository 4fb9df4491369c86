namespace Thessarine.Engine.Animation;

/// <summary>A node of a controller: plays its clip (or holds a pose of nothing) at its speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        Name = name; Clip = clip; Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    /// <summary>Checked in list order after the any-state transitions.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Seconds of one play of the state; a state without a clip counts as one second.</summary>
    public float Length => Clip?.Length ?? 1f;
    public bool Loop => Clip?.Loop ?? false;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}

public enum ConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    IsTrue,
    IsFalse,
    Equals,
    NotEquals,
    Greater,
    Less,
}

public sealed class AnimatorCondition
{
    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter; Mode = mode; Threshold = threshold;
    }
    public string Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
    internal int ParameterIndex = -1;
}

/// <summary>
/// A switch to <see cref="Destination"/>, taken at once (no blending) when all its conditions hold and,
/// with an exit time, once the state's normalised time has reached <see cref="ExitTime"/>.
/// Taking it consumes the triggers it tests.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) { Destination = destination; }

    public string Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source state (1 = the end of its first play).</summary>
    public float ExitTime { get; set; }
    /// <summary>Any-state transitions only: whether they may restart the state they lead to.</summary>
    public bool CanTransitionToSelf { get; set; }
    internal int DestinationIndex = -1;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger) => When(trigger, ConditionMode.IsTrue);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
