using System.Numerics;

namespace Thessarine.Engine.Animation;

/// <summary>Something a clip changes over time on the object at <see cref="Path"/> below the animator.</summary>
public abstract class AnimationTrack
{
    /// <summary>Slash-separated child names from the animator's object; "" is the object itself.</summary>
    public string Path { get; set; } = "";
}

public enum TransformChannel { Position, Rotation, Scale }

/// <summary>Local position, rotation (Euler degrees) or scale. An axis without a curve keeps the value
/// the object had when the animator first bound the clip.</summary>
public sealed class TransformTrack : AnimationTrack
{
    public TransformChannel Channel { get; set; }
    public Curve? X { get; set; }
    public Curve? Y { get; set; }
    public Curve? Z { get; set; }

    public TransformTrack() { }
    public TransformTrack(string path, TransformChannel channel, Curve? x = null, Curve? y = null, Curve? z = null)
    {
        Path = path; Channel = channel; X = x; Y = y; Z = z;
    }

    internal Vector3 Sample(float t, Vector3 rest) => new(
        X?.Evaluate(t) ?? rest.X,
        Y?.Evaluate(t) ?? rest.Y,
        Z?.Evaluate(t) ?? rest.Z);
}

/// <summary>Switches an object on and off: each key holds until the next; before the first key the
/// first key's value applies.</summary>
public sealed class ActiveTrack : AnimationTrack
{
    public List<(float Time, bool Active)> Keys { get; } = new();

    public ActiveTrack() { }
    public ActiveTrack(string path, params (float Time, bool Active)[] keys)
    {
        Path = path;
        Keys.AddRange(keys);
        Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    internal bool Sample(float t)
    {
        bool v = Keys[0].Active;
        for (int i = 1; i < Keys.Count && Keys[i].Time <= t; i++) v = Keys[i].Active;
        return v;
    }
}

/// <summary>Colour or alpha of an <see cref="IAnimatableColor"/> on the object at the path. A channel
/// without a curve keeps its current value, so an alpha-only track fades without tinting.</summary>
public sealed class ColorTrack : AnimationTrack
{
    /// <summary>Which colour target on the object (its <see cref="IAnimatableColor.ColorTargetName"/>);
    /// empty takes the first one.</summary>
    public string Target { get; set; } = "";
    public Curve? R { get; set; }
    public Curve? G { get; set; }
    public Curve? B { get; set; }
    public Curve? A { get; set; }

    internal Color Sample(float t, Color current) => new(
        R?.Evaluate(t) ?? current.R,
        G?.Evaluate(t) ?? current.G,
        B?.Evaluate(t) ?? current.B,
        A?.Evaluate(t) ?? current.A);
}
