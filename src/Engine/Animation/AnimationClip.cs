namespace Thessarine.Engine.Animation;

/// <summary>A point in a clip that calls <see cref="FunctionName"/>(<see cref="Value"/>) on every component
/// of the animator's object that has such a method.</summary>
public readonly record struct ClipEvent(float Time, string FunctionName, int Value);

/// <summary>
/// Keyframed motion of an object and its descendants: transform, active-flag and colour tracks
/// addressed by child path ("" is the animator's own object), plus events at times.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<ClipEvent> _events = new();

    public AnimationClip() { }
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds of one play. Must be above zero.</summary>
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();

    /// <summary>Events in time order (ties keep the order they were added in).</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    public void AddEvent(float time, string functionName, int value)
    {
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{functionName}' in clip '{Name}' needs a time of 0 or more.");
        if (string.IsNullOrEmpty(functionName))
            throw new ArgumentException($"Event at {time} s in clip '{Name}' needs a function name.", nameof(functionName));
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new ClipEvent(time, functionName, value));
    }

    public T Add<T>(T track) where T : AnimationTrack
    {
        Tracks.Add(track);
        return track;
    }
}
