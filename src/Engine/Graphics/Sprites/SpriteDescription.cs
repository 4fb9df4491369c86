/*
 * Turns the JSON files of a folder into sprite descriptions, checking them on the way. LoadFolder
 * calls LoadFile for each file, which parses it and hands the root to Read; Read builds the
 * sprites and passes each shape element to ReadShape. JsonContent does the field access and makes
 * the errors, which carry a JSON path so the author can find the faulty entry. The first error
 * ends the whole load, so a caller gets a complete list or none.
 */
using System.Numerics;
using System.Text.Json;

namespace Thessarine.Engine.Graphics.Sprites;

/// <summary>One sprite as written in content/sprites: its size in pixels, nine-slice border and shapes.</summary>
public sealed record SpriteDescription(string Name, int Width, int Height, Vector4 Border, IReadOnlyList<Shape> Shapes, string File);

/// <summary>Reads sprite description files.</summary>
public static class SpriteDescriptions
{
    /// <summary>Every sprite of every *.json file in <paramref name="folder"/> (file order by name).</summary>
    public static List<SpriteDescription> LoadFolder(string folder)
    {
        var all = new List<SpriteDescription>();
        // Maps a sprite name to the file that defined it, so a clash can name both places. Names
        // must be unique over the whole folder, and they differ by case.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        // Ordinal sorting makes the result independent of the order in which the file system lists
        // files.
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            foreach (var d in LoadFile(file))
            {
                if (seen.TryGetValue(d.Name, out var other))
                    throw new JsonContent(file).Error($"$.sprites['{d.Name}']", $"a sprite named '{d.Name}' is already in {other}; rename one of them.");
                seen[d.Name] = file;
                all.Add(d);
            }
        return all;
    }

    public static List<SpriteDescription> LoadFile(string file)
    {
        // The document is disposed on return, so Read must finish building its list first and keep
        // no JsonElement in it.
        using var doc = JsonContent.Parse(file);
        return Read(doc.RootElement, file);
    }

    public static List<SpriteDescription> Read(JsonElement root, string file)
    {
        var j = new JsonContent(file);
        var list = new List<SpriteDescription>();
        var sprites = j.Required(root, "$", "sprites", JsonValueKind.Array, "an array of sprites");
        int i = 0;
        foreach (var s in sprites.EnumerateArray())
        {
            // Until the name is read, errors can only point to the index; afterwards the path
            // carries the name as well.
            string path = $"$.sprites[{i}]";
            string name = j.String(s, path, "name");
            path = $"$.sprites[{i}] ('{name}')";
            var size = j.Vec2(s, path, "size");
            if (size.X < 1 || size.Y < 1 || size.X > 1024 || size.Y > 1024) throw j.Error($"{path}.size", "must be 1..1024 pixels each way.");
            var border = Vector4.Zero;
            if (s.TryGetProperty("border", out var b))
            {
                if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw j.Error($"{path}.border", "must be four numbers [left, bottom, right, top].");
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            }
            // Order matters: shapes are painted in file order, so later ones cover earlier ones.
            var shapes = new List<Shape>();
            int k = 0;
            foreach (var sh in j.Required(s, path, "shapes", JsonValueKind.Array, "an array of shapes").EnumerateArray())
                shapes.Add(ReadShape(j, sh, $"{path}.shapes[{k++}]"));
            // The casts drop fractions, so a width of 12.7 becomes 12; the range check above keeps
            // the result within 1..1024.
            list.Add(new SpriteDescription(name, (int)size.X, (int)size.Y, border, shapes, file));
            i++;
        }
        return list;
    }

    private static Shape ReadShape(JsonContent j, JsonElement s, string path)
    {
        string type = j.String(s, path, "type");
        var color = j.Color(s, path, "color");
        var bottom = j.OptionalColor(s, path, "bottom");
        // Only the chosen type's fields are read. A ring without start and end gets 0 to 360 and
        // so is closed, and a rect without corner has square corners.
        return type switch
        {
            "circle" => new CircleShape(j.Vec2(s, path, "center"), Positive(j, s, path, "radius"), color, bottom),
            "ellipse" => new EllipseShape(j.Vec2(s, path, "center"), j.Vec2(s, path, "radii"), color, bottom),
            "ring" => new RingShape(j.Vec2(s, path, "center"), Positive(j, s, path, "radius"), Positive(j, s, path, "width"),
                j.Number(s, path, "start", 0f), j.Number(s, path, "end", 360f), color, bottom),
            "rect" => new RectShape(j.Vec2(s, path, "min"), j.Vec2(s, path, "size"), j.Number(s, path, "corner", 0f), color, bottom),
            "polygon" => new PolygonShape(j.Points(s, path, "points", 3), color, bottom),
            "line" => new LineShape(j.Vec2(s, path, "from"), j.Vec2(s, path, "to"), Positive(j, s, path, "width"), color, bottom),
            _ => throw j.Error($"{path}.type", $"'{type}' is not a shape: use circle, ellipse, ring, rect, polygon or line."),
        };
    }

    private static float Positive(JsonContent j, JsonElement s, string path, string field)
    {
        float v = j.Number(s, path, field);
        // Written as a negated test so that NaN is rejected along with zero and negatives.
        if (!(v > 0)) throw j.Error($"{path}.{field}", $"must be above 0, got {JsonContent.Num(v)}.");
        return v;
    }
}
