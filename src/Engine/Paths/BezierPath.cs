using System.Numerics;

namespace Thessarine.Engine.Paths;

/// <summary>What a path position beyond its ends means.</summary>
public enum EndRule
{
    /// <summary>Clamp to the start or end.</summary>
    Stop,
    /// <summary>Wrap around: 1.25 is a quarter of the way along again.</summary>
    Loop,
}

/// <summary>
/// A chain of quadratic and cubic bezier segments whose points are given in the object's local space
/// and so follow its transform. Positions along it are fractions of its length in the world, through
/// an arc-length table rebuilt when the object moves or the segments change.
/// </summary>
public sealed class BezierPath : Component
{
    /// <summary>Samples per segment in the arc-length table.</summary>
    public const int SamplesPerSegment = 64;

    [Designer] private List<BezierSegment> _segments = new();

    private float[] _cumulative = Array.Empty<float>();   // world length at each sample, first 0
    private int _builtVersion = -1;
    private int _builtEdit = -1;
    private int _edits;

    public IReadOnlyList<BezierSegment> Segments => _segments;

    public void SetSegments(IEnumerable<BezierSegment> segments)
    {
        _segments = new List<BezierSegment>(segments);
        _edits++;
    }

    public void Add(BezierSegment segment) { _segments.Add(segment); _edits++; }

    /// <summary>Adds a quadratic segment from the end of the last one (or the origin).</summary>
    public void AddQuadratic(Vector3 control, Vector3 end) => Add(BezierSegment.Quadratic(LastEnd(), control, end));
    public void AddCubic(Vector3 c1, Vector3 c2, Vector3 end) => Add(BezierSegment.Cubic(LastEnd(), c1, c2, end));
    private Vector3 LastEnd() => _segments.Count == 0 ? Vector3.Zero : _segments[^1].End;

    /// <summary>World length of the path.</summary>
    public float Length
    {
        get { Build(); return _cumulative.Length == 0 ? 0f : _cumulative[^1]; }
    }

    /// <summary>World point at fraction <paramref name="t"/> of the length.</summary>
    public Vector3 PointAt(float t, EndRule rule = EndRule.Stop)
    {
        if (_segments.Count == 0) return Transform.Position;
        Locate(t, rule, out int seg, out float u);
        return Transform.TransformPoint(_segments[seg].Point(u));
    }

    /// <summary>World unit direction of travel at fraction <paramref name="t"/> of the length.</summary>
    public Vector3 DirectionAt(float t, EndRule rule = EndRule.Stop)
    {
        if (_segments.Count == 0) return Transform.Forward;
        Locate(t, rule, out int seg, out float u);
        var s = _segments[seg];
        var d = s.Derivative(u);
        if (d.LengthSquared() < 1e-12f)
        {
            // A control point on an end point leaves no tangent there; look a little inside.
            float e = 1e-3f;
            d = s.Point(Math.Min(1f, u + e)) - s.Point(Math.Max(0f, u - e));
        }
        // Through the whole world matrix, so a squashed path points the way its world curve runs.
        return Maths.Normalized(Vector3.TransformNormal(d, Transform.WorldMatrix));
    }

    private static float Wrap(float t, EndRule rule)
    {
        if (!float.IsFinite(t)) t = 0f;
        if (rule == EndRule.Loop) return t - MathF.Floor(t);
        return Math.Clamp(t, 0f, 1f);
    }

    private void Locate(float t, EndRule rule, out int segment, out float u)
    {
        Build();
        float f = Wrap(t, rule);
        float total = _cumulative[^1];
        int n = _segments.Count * SamplesPerSegment;
        if (total <= 0f)
        {
            segment = Math.Min(_segments.Count - 1, (int)(f * _segments.Count));
            u = f * _segments.Count - segment;
            return;
        }
        float target = f * total;
        int lo = 0, hi = n;   // _cumulative has n + 1 entries
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= target) lo = mid; else hi = mid;
        }
        float a = _cumulative[lo], b = _cumulative[hi];
        float along = b > a ? (target - a) / (b - a) : 0f;
        float sample = lo + along;                        // in samples from the path start
        segment = Math.Min(_segments.Count - 1, (int)(sample / SamplesPerSegment));
        u = Math.Clamp((sample - segment * SamplesPerSegment) / SamplesPerSegment, 0f, 1f);
    }

    private void Build()
    {
        int version = Transform.Version;
        if (_builtVersion == version && _builtEdit == _edits && _cumulative.Length == _segments.Count * SamplesPerSegment + 1) return;
        int n = _segments.Count * SamplesPerSegment;
        if (_cumulative.Length != n + 1) _cumulative = new float[n + 1];
        var m = Transform.WorldMatrix;
        float sum = 0f;
        _cumulative[0] = 0f;
        int k = 1;
        foreach (var s in _segments)
        {
            var prev = Vector3.Transform(s.Point(0f), m);
            for (int i = 1; i <= SamplesPerSegment; i++)
            {
                var p = Vector3.Transform(s.Point((float)i / SamplesPerSegment), m);
                sum += Vector3.Distance(prev, p);
                _cumulative[k++] = sum;
                prev = p;
            }
        }
        _builtVersion = version;
        _builtEdit = _edits;
    }
}
