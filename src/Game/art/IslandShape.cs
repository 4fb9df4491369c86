using System.Globalization;
using System.Numerics;

namespace Thessarine.Art;

/// <summary>
/// A small description of an island's ground: a wobbly round outline (or a polygon given around the
/// origin), a grassy top at <see cref="Height"/> above the water (y = 0) and a sandy beach of
/// <see cref="BeachWidth"/> all around the coast.
/// </summary>
public sealed record IslandShape
{
    /// <summary>Mean coast radius when no <see cref="Outline"/> is given.</summary>
    public float Radius { get; init; } = 20f;
    /// <summary>Number of samples around the coast (also the mesh's angular resolution).</summary>
    public int OutlinePoints { get; init; } = 40;
    /// <summary>How far the round outline wobbles, as a fraction of the radius.</summary>
    public float Wobble { get; init; } = 0.12f;
    /// <summary>Optional coast polygon (x, z) around the origin, star-shaped from it; overrides Radius and Wobble.</summary>
    public IReadOnlyList<Vector2>? Outline { get; init; }
    /// <summary>Height of the grassy top above the water.</summary>
    public float Height { get; init; } = 1.2f;
    public float BeachWidth { get; init; } = 3f;
    /// <summary>Height of the gentle hills on the grass.</summary>
    public float Hills { get; init; } = 0.25f;
    public int Seed { get; init; } = 1;
    /// <summary>Dunes instead of grass on top: the whole island is sand.</summary>
    public bool Desert { get; init; }

    /// <summary>Checks the description; the message names the field to fix.</summary>
    public void Validate(string context)
    {
        if (Outline == null && !(Radius > 1f)) throw new ArgumentException($"{context}: island Radius {Radius} must be above 1.");
        if (OutlinePoints < 8) throw new ArgumentException($"{context}: island OutlinePoints {OutlinePoints} must be at least 8.");
        if (Outline != null && Outline.Count < 3) throw new ArgumentException($"{context}: island Outline needs at least 3 points, has {Outline.Count}.");
        if (!(Height > 0f)) throw new ArgumentException($"{context}: island Height {Height} must be above 0.");
        if (!(BeachWidth >= 0f)) throw new ArgumentException($"{context}: island BeachWidth {BeachWidth} may not be negative.");
        if (Wobble is < 0f or >= 0.5f) throw new ArgumentException($"{context}: island Wobble {Wobble} must be in 0..0.5.");
    }

    /// <summary>Reads "seed[:radius[:height[:beach]]]", the argument of an "island_ground:…" mesh name.</summary>
    public static IslandShape Parse(string argument)
    {
        var parts = argument.Split(':');
        string[] fields = { "seed", "radius", "height", "beach" };
        float F(int i, float fallback) =>
            i < parts.Length && parts[i].Length > 0
                ? float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v
                    : throw new ArgumentException($"Mesh 'island_ground:{argument}': the {fields[i]} '{parts[i]}' is not a number; write island_ground:seed[:radius[:height[:beach]]].")
                : fallback;
        if (parts.Length > fields.Length)
            throw new ArgumentException($"Mesh 'island_ground:{argument}' has {parts.Length} parts; write island_ground:seed[:radius[:height[:beach]]].");
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
            throw new ArgumentException($"Mesh 'island_ground:{argument}': the seed '{parts[0]}' is not an integer; write island_ground:seed[:radius[:height[:beach]]].");
        var d = new IslandShape();
        return d with { Seed = seed, Radius = F(1, d.Radius), Height = F(2, d.Height), BeachWidth = F(3, d.BeachWidth) };
    }
}
