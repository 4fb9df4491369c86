/*
 * Turns fields of parsed JSON into engine values, or into a ContentException that pinpoints the
 * bad field. Parse reads the text and yields the document; an instance made with the same file
 * name then reads fields from its elements. The caller passes the path of the element it holds,
 * and each reader appends the field name for errors. Field checks meet in Required, which the
 * typed readers reach directly or through one another.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Thessarine.Engine;
using Thessarine.Engine.Resources;

namespace Thessarine.Engine.Graphics.Sprites;

/// <summary>Field readers for the sprite and sound description files; every error names the file,
/// the JSON path and what the field should hold.</summary>
public readonly struct JsonContent(string file)
{
    public string File => file;

    /// <summary>
    /// Returns the exception instead of throwing it, so call sites write "throw Error(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    public ContentException Error(string path, string message) => new(new[] { new ContentError(file, path, message) });

    public JsonElement Required(JsonElement obj, string path, string field, JsonValueKind kind, string what)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Error(path, $"must be an object holding '{field}'.");
        if (!obj.TryGetProperty(field, out var v)) throw Error($"{path}.{field}", $"is missing: give {what}.");
        // JSON booleans have two kinds, so asking for True means "either boolean" and also accepts
        // False; other kinds must match exactly.
        if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False))
            throw Error($"{path}.{field}", $"must be {what}, not {v.ValueKind.ToString().ToLowerInvariant()}.");
        return v;
    }

    public float Number(JsonElement obj, string path, string field) =>
        Required(obj, path, field, JsonValueKind.Number, "a number").GetSingle();

    /// <summary>
    /// The fallback covers an absent field only: a present null or string still fails in Required.
    /// </summary>
    public float Number(JsonElement obj, string path, string field, float fallback) =>
        obj.TryGetProperty(field, out _) ? Number(obj, path, field) : fallback;

    public string String(JsonElement obj, string path, string field) =>
        Required(obj, path, field, JsonValueKind.String, "a string").GetString()!;

    public string? OptionalString(JsonElement obj, string path, string field) =>
        obj.TryGetProperty(field, out _) ? String(obj, path, field) : null;

    public Vector2 Vec2(JsonElement obj, string path, string field)
    {
        var a = Required(obj, path, field, JsonValueKind.Array, "an array [x, y]");
        // The length is tested first, so the two index reads below cannot run past the array.
        if (a.GetArrayLength() != 2 || a.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw Error($"{path}.{field}", "must be two numbers [x, y].");
        return new Vector2(a[0].GetSingle(), a[1].GetSingle());
    }

    public Vector2[] Points(JsonElement obj, string path, string field, int min)
    {
        var a = Required(obj, path, field, JsonValueKind.Array, $"an array of at least {min} [x, y] points");
        var pts = new List<Vector2>();
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 || e.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
                throw Error($"{path}.{field}[{i}]", "must be two numbers [x, y].");
            pts.Add(new Vector2(e[0].GetSingle(), e[1].GetSingle()));
            i++;
        }
        // Checked after the loop, so a malformed point is reported by its index before a short
        // list is: with min 3, two good points give "needs at least 3 points, has 2".
        if (pts.Count < min) throw Error($"{path}.{field}", $"needs at least {min} points, has {pts.Count}.");
        return pts.ToArray();
    }

    public Color Color(JsonElement obj, string path, string field)
    {
        var s = String(obj, path, field);
        // Qualified because plain Color here means this struct's method.
        if (!Engine.Color.TryParseHex(s, out var c)) throw Error($"{path}.{field}", $"'{s}' is not a colour: write \"#RRGGBB\" or \"#RRGGBBAA\".");
        return c;
    }

    public Color? OptionalColor(JsonElement obj, string path, string field) =>
        obj.TryGetProperty(field, out _) ? Color(obj, path, field) : null;

    /// <summary>
    /// The caller owns the returned document; its elements are usable only until it is disposed.
    /// </summary>
    public static JsonDocument Parse(string file)
    {
        try
        {
            return JsonDocument.Parse(Storage.FileKinds.ReadFileText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ContentException(new[] { new ContentError(file, "$", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}") });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new[] { new ContentError(file, "$", $"cannot be read: {e.Message}") });
        }
    }

    /// <summary>
    /// The invariant culture keeps the point: 0.5 never becomes "0,5".
    /// </summary>
    public static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);
}
