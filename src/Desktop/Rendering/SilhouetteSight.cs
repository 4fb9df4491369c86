using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Desktop.Rendering;

/// <summary>Which silhouetted figures (the hero, enemies) something drawn this frame may stand in front
/// of, from bounding spheres: a figure nothing can hide skips its tinted see-through draw, which costs
/// its whole mesh again. Errs on the side of drawing.</summary>
internal sealed class SilhouetteSight
{
    /// <summary>Ground whose top is this little above a figure's feet hides no more than its soles.</summary>
    public const float SoleDepth = 0.15f;

    private readonly List<Bounds> _figures = new();
    private readonly List<bool> _hidden = new();
    private readonly List<(Vector3 Center, float Radius, bool Ground, float Top)> _occluders = new();
    private Vector3 _eye;

    public void Begin(Vector3 eye)
    {
        _eye = eye;
        _figures.Clear();
        _hidden.Clear();
        _occluders.Clear();
    }

    /// <summary>A figure, to which parts are then added; returns its number.</summary>
    public int AddFigure()
    {
        _figures.Add(new Bounds(Vector3.Zero, new Vector3(-1f)));
        _hidden.Add(false);
        return _figures.Count - 1;
    }

    public void AddPart(int figure, Bounds part)
    {
        var b = _figures[figure];
        if (b.Extents.X < 0f) b = part; // its first part
        else { b.Encapsulate(part.Min); b.Encapsulate(part.Max); }
        _figures[figure] = b;
    }

    /// <summary>Something opaque drawn this frame; ground (what takes shadows) with its highest point.</summary>
    public void AddOccluder(Vector3 center, float radius, bool ground, float top) => _occluders.Add((center, radius, ground, top));

    /// <summary>Works out, once all is added, which figures something may hide.</summary>
    public void Resolve()
    {
        for (int f = 0; f < _figures.Count; f++)
        {
            bool hidden = false;
            if (_figures[f].Extents.X < 0f) { _hidden[f] = false; continue; }
            foreach (var o in _occluders)
                if (MayHide(_eye, _figures[f], o.Center, o.Radius, o.Ground, o.Top)) { hidden = true; break; }
            _hidden[f] = hidden;
        }
    }

    /// <summary>Figures with parts in view that something may hide (after <see cref="Resolve"/>).</summary>
    public int HiddenCount
    {
        get { int n = 0; foreach (bool h in _hidden) if (h) n++; return n; }
    }

    public bool MayBeHidden(int figure) => (uint)figure >= (uint)_hidden.Count || _hidden[figure];

    /// <summary>Whether the sphere (centre, radius) may cover part of the figure seen from the eye: it
    /// meets the cone from the eye round the figure's sphere, between the eye and the figure's far side.
    /// Ground lower than the figure's feet (plus <see cref="SoleDepth"/>) lies under every sight line.</summary>
    public static bool MayHide(Vector3 eye, Bounds figure, Vector3 center, float radius, bool ground, float top)
    {
        if (ground && top <= figure.Min.Y + SoleDepth && eye.Y > top) return false;
        var axis = figure.Center - eye;
        float len = axis.Length();
        float r = figure.Extents.Length();
        if (len <= r + 1e-4f) return true;
        axis /= len;
        var rel = center - eye;
        float along = Vector3.Dot(rel, axis);
        if (along + radius < 0f || along - radius > len + r) return false;
        float across = (rel - along * axis).Length();
        float slope = r / MathF.Sqrt(len * len - r * r);
        // Widened by the sphere's radius across the slanted side, so a sphere touching the cone counts.
        return across < MathF.Max(along, 0f) * slope + radius * MathF.Sqrt(1f + slope * slope);
    }
}
