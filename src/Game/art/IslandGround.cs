using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Art;

/// <summary>
/// Island ground: rings of points from the sea floor up the coast and over the top to the centre,
/// joined into flat-shaded quads. Faces are painted by where they are: grass on top (cliff brown
/// where steep), dry sand on the beach, wet sand at the waterline and below.
/// </summary>
public static class IslandGround
{
    private const float BankWidth = 1.6f;
    private const float ShelfWidth = 2.5f;
    private const float ShelfDepth = -0.6f;
    private const float SkirtDepth = -3f;

    /// <summary>Height of the beach's inland edge above the water, as a fraction of the island height.</summary>
    public const float BeachTopFraction = 0.28f;

    /// <summary>The flat top's rings inward from the grass edge, as fractions of its radius.</summary>
    private static readonly float[] TopRings = { 1f, 0.72f, 0.45f, 0.2f };

    /// <summary>Points on the top's ring <paramref name="step"/> inward: the outline's count on the
    /// grass edge, half as many on each ring further in, never fewer than five (or the outline's count).</summary>
    private static int TopRingPoints(int outlinePoints, int step) =>
        Math.Max(outlinePoints >> step, Math.Min(outlinePoints, 5));

    public static MeshData Build(IslandShape shape, string name)
    {
        shape.Validate($"Mesh '{name}'");
        int n = shape.OutlinePoints;
        var coast = CoastRadii(shape, n);
        float beachTop = shape.Height * BeachTopFraction;
        var hills = new HillField(shape.Seed);

        // Ring k: (distance inland from the coast, or a fraction of the inner radius for the top), and
        // its point count. Walking from the sea floor inward over the top to the centre makes every face
        // look up or out. The coast, beach and bank keep every outline point, where the eye follows the
        // outline; the flat top halves its points ring by ring inward, so its faces stay compact
        // instead of narrowing into spokes (software GL pays for each triangle's edges over every tile
        // they cross).
        var rings = new List<(Func<int, int, Vector3> At, int Count)>();
        Vector3 At(int i, int m, float r, float y) { float t = MathF.Tau * i / m; return new(MathF.Cos(t) * r, y, MathF.Sin(t) * r); }
        var beach = BeachWidths(shape, n);
        float Inner(int i) => MathF.Max(coast[i] - beach[i] - BankWidth, coast[i] * 0.3f);
        float Top(Vector3 p) => shape.Height + shape.Hills * hills.At(p.X, p.Z);
        void Outer(Func<int, float> r, float y) => rings.Add(((i, m) => At(i, m, r(i), y), n));

        Outer(i => coast[i] + ShelfWidth, SkirtDepth);
        Outer(i => coast[i] + ShelfWidth, ShelfDepth);
        Outer(i => coast[i] + 0.8f, -0.15f);
        Outer(i => coast[i], 0.06f);
        if (shape.BeachWidth > 0f)
        {
            Outer(i => coast[i] - beach[i] * 0.5f, beachTop * 0.6f);
            Outer(i => coast[i] - beach[i], beachTop);
        }
        rings.Add(((i, _) => { var p = At(i, n, Inner(i) + BankWidth * 0.35f, 0); p.Y = beachTop + (shape.Height - beachTop) * 0.7f; return p; }, n));
        // A ring with fewer points takes its radius from the grass edge's own straight sides, so none
        // of its points pokes out past them where the outline turns sharply between samples.
        var edge = new Vector2[n];
        for (int i = 0; i < n; i++) { var p = At(i, n, Inner(i), 0); edge[i] = new Vector2(p.X, p.Z); }
        int firstInnerRing = rings.Count + 1; // the grass edge ring stays put so the bank meets it
        int step = 0;
        foreach (var f in TopRings)
        {
            int m = TopRingPoints(n, step++);
            rings.Add(((i, mm) => { var p = At(i, mm, InnerAt(i, mm) * f, 0); p.Y = Top(p); return p; }, m));
        }
        rings.Add((static (_, _) => Vector3.Zero, 1));
        float InnerAt(int i, int m)
        {
            if (i * n % m == 0) return Inner(i * n / m);
            float t = MathF.Tau * i / m;
            return RayToPolygon(new Vector2(MathF.Cos(t), MathF.Sin(t)), edge);
        }

        var pts = new Vector3[rings.Count][];
        for (int k = 0; k < rings.Count; k++)
        {
            int m = rings[k].Count;
            pts[k] = new Vector3[m];
            for (int i = 0; i < m; i++) pts[k][i] = rings[k].At(i, m);
        }
        pts[^1][0] = new Vector3(0, Top(Vector3.Zero), 0);
        // Nudge the inner grass points sideways so the top does not read as a spoked wheel; by no more
        // than the gap to the next ring, so a sparse ring does not fold over its neighbours.
        for (int k = firstInnerRing; k < rings.Count - 1; k++)
        {
            int t = k - firstInnerRing + 1;
            float f = TopRings[t], gap = MathF.Min(TopRings[t - 1] - f, t + 1 < TopRings.Length ? f - TopRings[t + 1] : f) / f * 0.5f;
            for (int i = 0; i < pts[k].Length; i++)
            {
                var p = pts[k][i];
                float spacing = p.Length() * MathF.Min(MathF.Tau / pts[k].Length, gap);
                p += new Vector3(MeshBuilder.Noise(p, shape.Seed, 21), 0, MeshBuilder.Noise(p, shape.Seed, 22)) * spacing * 0.35f;
                p.Y = Top(p);
                pts[k][i] = p;
            }
        }

        var b = new MeshBuilder();
        for (int k = 0; k + 1 < rings.Count; k++) Stitch(b, pts[k], pts[k + 1]);
        b.Recolor((c, nrm) => Paint(c, nrm, beachTop, shape, hills.At(c.X * 1.7f, c.Z * 1.7f)));
        return b.Build(name);
    }

    /// <summary>Joins two closed rings of any point counts with one strip, outer to inner, each
    /// triangle taking the next point from the ring whose next point comes first round the circle.</summary>
    private static void Stitch(MeshBuilder b, Vector3[] outer, Vector3[] inner)
    {
        int no = outer.Length, ni = inner.Length;
        int o = 0, i = 0;
        while (o < no || i < ni)
        {
            // Compare (o + 1) / no with (i + 1) / ni without rounding; on a tie the inner ring goes
            // first, which for equal counts gives the quads' own split.
            bool innerNext = o == no || (i < ni && (long)(i + 1) * no <= (long)(o + 1) * ni);
            var a = outer[o % no];
            if (innerNext) { b.Triangle(a, inner[i % ni], inner[(i + 1) % ni], Color.White); i++; }
            else { b.Triangle(a, inner[i % ni], outer[(o + 1) % no], Color.White); o++; }
        }
    }

    private static Color Paint(Vector3 centroid, Vector3 normal, float beachTop, IslandShape shape, float patch)
    {
        float shade = 1f + 0.035f * MeshBuilder.Noise(centroid, shape.Seed, 11);
        Color c;
        if (centroid.Y < 0.1f) c = Palette.SandWet;
        else if (centroid.Y < beachTop + 0.02f) c = Palette.Sand;
        else if (normal.Y < 0.55f) c = shape.Desert ? Palette.Sandstone : Palette.Cliff;
        else if (shape.Desert) c = patch > 0f ? Color.Lerp(Palette.Dune, Palette.DuneLight, patch) : Color.Lerp(Palette.Dune, Palette.DuneDark, -patch);
        else c = patch > 0f ? Color.Lerp(Palette.Grass, Palette.GrassLight, patch) : Color.Lerp(Palette.Grass, Palette.GrassDark, -patch); // soft patches, not per-face noise
        return new Color(Math.Min(c.R * shade, 1f), Math.Min(c.G * shade, 1f), Math.Min(c.B * shade, 1f), 1f);
    }

    /// <summary>Beach width at each angle: the described width, widening and narrowing by up to a
    /// third so the sand does not look like a drawn ring.</summary>
    public static float[] BeachWidths(IslandShape shape, int n)
    {
        var w = new float[n];
        var rnd = new ArtRandom(shape.Seed * 31 + 5);
        float p0 = rnd.Range(0f, MathF.Tau), p1 = rnd.Range(0f, MathF.Tau);
        for (int i = 0; i < n; i++)
        {
            float t = MathF.Tau * i / n;
            w[i] = shape.BeachWidth * (1f + 0.22f * MathF.Sin(2 * t + p0) + 0.11f * MathF.Sin(5 * t + p1));
        }
        return w;
    }

    /// <summary>Coast distance from the origin at each of <paramref name="n"/> evenly spaced angles.</summary>
    public static float[] CoastRadii(IslandShape shape, int n)
    {
        var r = new float[n];
        if (shape.Outline != null)
        {
            for (int i = 0; i < n; i++)
            {
                float t = MathF.Tau * i / n;
                r[i] = RayToPolygon(new Vector2(MathF.Cos(t), MathF.Sin(t)), shape.Outline);
            }
            return r;
        }
        var rnd = new ArtRandom(shape.Seed);
        Span<float> phase = stackalloc float[3];
        Span<float> amp = stackalloc float[3];
        for (int h = 0; h < 3; h++) { phase[h] = rnd.Range(0f, MathF.Tau); amp[h] = rnd.Range(0.4f, 1f) / (h + 1); }
        float norm = amp[0] + amp[1] + amp[2];
        for (int i = 0; i < n; i++)
        {
            float t = MathF.Tau * i / n, w = 0f;
            for (int h = 0; h < 3; h++) w += amp[h] * MathF.Sin((h + 2) * t + phase[h]);
            r[i] = shape.Radius * (1f + shape.Wobble * w / norm);
        }
        return r;
    }

    private static float RayToPolygon(Vector2 dir, IReadOnlyList<Vector2> poly)
    {
        float best = 0f;
        for (int e = 0; e < poly.Count; e++)
        {
            var a = poly[e];
            var b = poly[(e + 1) % poly.Count];
            var ab = b - a;
            float den = dir.X * ab.Y - dir.Y * ab.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            float t = (a.X * ab.Y - a.Y * ab.X) / den;          // distance along the ray
            float s = (a.X * dir.Y - a.Y * dir.X) / den;        // position along the edge
            if (t > 0f && s >= -1e-6f && s <= 1f + 1e-6f) best = MathF.Max(best, t);
        }
        if (best <= 0f) throw new ArgumentException("Island Outline must surround the origin (every direction from it must meet the coast).");
        return best;
    }

    /// <summary>Soft rolling bumps in −1..1.</summary>
    private readonly struct HillField
    {
        private readonly Vector2 _d0, _d1, _d2;
        private readonly float _p0, _p1, _p2;

        public HillField(int seed)
        {
            var r = new ArtRandom(seed * 7 + 3);
            Vector2 Dir(ref ArtRandom rr, float freq) { float a = rr.Range(0f, MathF.Tau); return new Vector2(MathF.Cos(a), MathF.Sin(a)) * freq; }
            _d0 = Dir(ref r, 0.21f); _d1 = Dir(ref r, 0.33f); _d2 = Dir(ref r, 0.57f);
            _p0 = r.Range(0f, MathF.Tau); _p1 = r.Range(0f, MathF.Tau); _p2 = r.Range(0f, MathF.Tau);
        }

        public float At(float x, float z)
        {
            var p = new Vector2(x, z);
            return (MathF.Sin(Vector2.Dot(p, _d0) + _p0) * 0.5f + MathF.Sin(Vector2.Dot(p, _d1) + _p1) * 0.3f + MathF.Sin(Vector2.Dot(p, _d2) + _p2) * 0.2f);
        }
    }
}
