namespace Thessarine.Engine.Particles;

/// <summary>Colours at fractions 0..1 of a span (a particle's life), blended in straight lines.</summary>
public sealed class ColorGradient
{
    private readonly List<(float Time, Color Color)> _keys = new();

    public ColorGradient() { }
    public ColorGradient(params (float Time, Color Color)[] keys) { foreach (var k in keys) Add(k.Time, k.Color); }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/>, e.g. opaque to transparent.</summary>
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public void Add(float time, Color color)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time <= time) i++;
        _keys.Insert(i, (time, color));
    }

    public Color Evaluate(float t)
    {
        int n = _keys.Count;
        if (n == 0) return Color.White;
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < n; i++)
        {
            var (t1, c1) = _keys[i];
            if (t > t1) continue;
            var (t0, c0) = _keys[i - 1];
            return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return _keys[n - 1].Color;
    }
}
