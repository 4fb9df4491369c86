namespace Thessarine.Art;

/// <summary>A tiny seeded generator for art: the same seed gives the same mesh on every machine and runtime.</summary>
internal struct ArtRandom
{
    private ulong _state;

    public ArtRandom(int seed) { _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; Next(); }

    private ulong Next()
    {
        // splitmix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);
    public float Range(float min, float max) => min + (max - min) * Value();
    public int Range(int min, int maxExclusive) => min + (int)((Next() >> 33) % (ulong)Math.Max(1, maxExclusive - min));
}
