namespace Thessarine.Engine.Animation;

/// <summary>One key of a <see cref="Curve"/>. Tangents are slopes (value per second); NaN asks the
/// curve to pick a smooth slope from the neighbouring keys.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN)
{
    // Content creates keys empty and then sets fields: leave the tangents to the curve unless given.
    public Keyframe() : this(0f, 0f) { }
}

public enum CurveMode
{
    /// <summary>Straight lines between keys; tangents are ignored.</summary>
    Linear,
    /// <summary>Cubic Hermite segments through the keys using their tangents.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>
/// A keyframed float curve. Before the first key it holds the first value, after the last key the
/// last value. Used by animation tracks, audio rolloff and game tuning values.
/// </summary>
public sealed class Curve
{
    private readonly List<Keyframe> _keys = new();
    // In and out tangents with NaN resolved, interleaved; null until needed after a key change.
    // Built aside and published in one store, so worlds sharing a clip on other threads read a whole table.
    private float[]? _tangents;

    public CurveMode Mode { get; set; }

    public Curve() { }

    public Curve(CurveMode mode, params Keyframe[] keys)
    {
        Mode = mode;
        foreach (var k in keys) AddKey(k);
    }

    public Curve(params Keyframe[] keys) : this(CurveMode.Linear, keys) { }

    public static Curve Constant(float value) => new(new Keyframe(0f, value));
    public static Curve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));
    /// <summary>Flat at both ends, as in an ease-in-out move.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(CurveMode.Smooth, new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>All keys at once (sorted on the way in); what content files set.</summary>
    public Keyframe[] Keyframes
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            _tangents = null;
            foreach (var k in value) AddKey(k);
        }
    }
    public int Count => _keys.Count;
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Inserts a key in time order; a key at an existing time replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException($"Curve key needs a finite time and value, got ({key.Time}, {key.Value}).", nameof(key));
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time) _keys[i] = key;
        else _keys.Insert(i, key);
        _tangents = null;
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void Clear() { _keys.Clear(); _tangents = null; }

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;

        // Binary search for the segment [lo, lo+1] holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[lo + 1];
        float dt = b.Time - a.Time;
        float u = (time - a.Time) / dt;
        switch (Mode)
        {
            case CurveMode.Step: return a.Value;
            case CurveMode.Linear: return a.Value + (b.Value - a.Value) * u;
        }
        var tan = _tangents ?? ResolveTangents();
        float m0 = tan[2 * lo + 1] * dt, m1 = tan[2 * (lo + 1)] * dt;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * m1;
    }

    private float[] ResolveTangents()
    {
        int n = _keys.Count;
        var tan = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            float auto;
            if (i == 0 || i == n - 1) auto = 0f; // flat ends keep the curve inside its end values
            else
            {
                var p = _keys[i - 1];
                var q = _keys[i + 1];
                auto = (q.Value - p.Value) / (q.Time - p.Time);
            }
            tan[2 * i] = float.IsNaN(_keys[i].InTangent) ? auto : _keys[i].InTangent;
            tan[2 * i + 1] = float.IsNaN(_keys[i].OutTangent) ? auto : _keys[i].OutTangent;
        }
        _tangents = tan;
        return tan;
    }
}
