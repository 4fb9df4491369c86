/*
 * Wraps one System.Random, so a seed fixes the sequence of results as long as the same calls are
 * made in the same order. Every draw moves the shared generator on, and Reseed starts a fresh
 * sequence.
 */
using System.Numerics;

namespace Thessarine.Engine;

/// <summary>One uniform, seedable generator.</summary>
public sealed class GameRandom
{
    private Random _rng;
    public GameRandom(int seed) { Seed = seed; _rng = new Random(seed); }
    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>Integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
    /// <summary>Float in [a, b].</summary>
    public float Range(float a, float b) => a + (b - a) * (float)_rng.NextDouble();
    public float Value => (float)_rng.NextDouble();
    public double NextDouble() => _rng.NextDouble();

    public Vector2 InsideUnitCircle()
    {
        // The square root spreads points evenly by area: a draw of 0.25 gives radius 0.5, the
        // circle holding a quarter of the disc.
        double ang = _rng.NextDouble() * Math.PI * 2, r = Math.Sqrt(_rng.NextDouble());
        return new Vector2((float)(Math.Cos(ang) * r), (float)(Math.Sin(ang) * r));
    }

    public Vector3 InsideUnitSphere()
    {
        // Points of the cube are redrawn until one lies in the sphere, so the number of draws
        // varies.
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public T Pick<T>(IReadOnlyList<T> items) =>
        items.Count == 0 ? throw new ArgumentException("Cannot pick from an empty list.", nameof(items)) : items[_rng.Next(items.Count)];
}
