using System.Numerics;

namespace Thessarine.Engine.Particles;

/// <summary>
/// A ribbon behind a moving object: while <see cref="Emitting"/>, keeps the world positions the
/// object passed through in the last <see cref="Lifetime"/> seconds (newest last) for the host to draw.
/// Switching emission off lets the existing points fade out.
/// </summary>
public sealed class Trail : Component
{
    public bool Emitting = true;
    /// <summary>Seconds a point stays.</summary>
    public float Lifetime = 0.3f;
    /// <summary>A new point is added once the object moved this far from the last one.</summary>
    public float MinVertexDistance = 0.05f;
    public float Width = 0.2f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public int MaxPoints = 64;

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _ages = Array.Empty<float>();
    private int _count;
    internal int SimSlot = -1;

    public int PointCount => _count;
    /// <summary>Oldest first.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);
    /// <summary>Seconds since each point was laid, oldest first.</summary>
    public ReadOnlySpan<float> Ages => _ages.AsSpan(0, _count);

    public void Clear() => _count = 0;

    internal override void EngineEnabled() => World.Particles.Track(this);
    internal override void EngineDisabled() { World.Particles.Untrack(this); _count = 0; }
    internal override void EngineDestroyed() => World.Particles.Untrack(this);

    internal void Simulate(float dt)
    {
        int drop = 0;
        for (int i = 0; i < _count; i++)
        {
            _ages[i] += dt;
            if (_ages[i] >= Lifetime) drop = i + 1;
        }
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            Array.Copy(_ages, drop, _ages, 0, _count - drop);
            _count -= drop;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1], p) < MinVertexDistance * MinVertexDistance) return;
        int max = Math.Max(2, MaxPoints);
        if (_points.Length < max) { Array.Resize(ref _points, max); Array.Resize(ref _ages, max); }
        if (_count == max)
        {
            Array.Copy(_points, 1, _points, 0, _count - 1);
            Array.Copy(_ages, 1, _ages, 0, _count - 1);
            _count--;
        }
        _points[_count] = p;
        _ages[_count] = 0f;
        _count++;
    }
}
