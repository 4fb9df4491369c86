namespace Thessarine.Engine.Particles;

/// <summary>A colour at a fraction 0..1 of a span.</summary>
public readonly record struct GradientKey(float Time, Color Color)
{
    public GradientKey() : this(0f, Color.White) { }
}

/// <summary>Colours at fractions 0..1 of a span (a particle's life), blended in straight lines.</summary>
public sealed class ColorGradient
{
    private readonly List<GradientKey> _keys = new();

    public ColorGradient() { }
    public ColorGradient(params GradientKey[] keys) { foreach (var k in keys) Add(k.Time, k.Color); }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/>, e.g. opaque to transparent.</summary>
    public static ColorGradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    /// <summary>All keys at once (sorted on the way in); what content files set.</summary>
    public GradientKey[] Keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            foreach (var k in value) Add(k.Time, k.Color);
        }
    }

    public int Count => _keys.Count;

    public void Add(float time, Color color)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time <= time) i++;
        _keys.Insert(i, new GradientKey(time, color));
    }

    public Color Evaluate(float t)
    {
        int n = _keys.Count;
        if (n == 0) return Color.White;
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < n; i++)
        {
            var k1 = _keys[i];
            if (t > k1.Time) continue;
            var k0 = _keys[i - 1];
            return Color.Lerp(k0.Color, k1.Color, k1.Time > k0.Time ? (t - k0.Time) / (k1.Time - k0.Time) : 1f);
        }
        return _keys[n - 1].Color;
    }
}
