namespace Thessarine.Engine.Particles;

/// <summary>The sequence of <see cref="System.Random"/> made with a seed (the subtractive generator it
/// keeps for seeded use), but seeded again in place: a pooled effect takes a new seed each time it comes
/// back, and a new <see cref="System.Random"/> for each would cost its 56-entry table every time.
/// Its own because <see cref="System.Random"/> cannot be reseeded and the draws must stay the same.</summary>
internal sealed class SeededRandom
{
    private const int Big = int.MaxValue;
    private const int SeedBase = 161803398;
    private readonly int[] _table = new int[56];
    private int _next, _nextP;

    public void Reseed(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = SeedBase - subtraction;
        _table[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            _table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = _table[ii];
        }
        for (int k = 1; k < 5; k++)
            for (int i = 1; i < 56; i++)
            {
                _table[i] -= _table[1 + (i + 30) % 55];
                if (_table[i] < 0) _table[i] += Big;
            }
        _next = 0;
        _nextP = 21;
    }

    public double NextDouble()
    {
        if (++_next >= 56) _next = 1;
        if (++_nextP >= 56) _nextP = 1;
        int r = _table[_next] - _table[_nextP];
        if (r == Big) r--;
        if (r < 0) r += Big;
        _table[_next] = r;
        return r * (1.0 / Big);
    }
}
