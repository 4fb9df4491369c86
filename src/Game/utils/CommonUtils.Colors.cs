/*
 * Turns colour text into a Color: text whose first character is '#' goes to the hex parser, and
 * all other text is looked up in a fixed name table.
 */
using Thessarine.Engine;

namespace Thessarine.Utils;

public static partial class CommonUtils
{
    /// <summary>
    /// Channels run from 0 to 1, so byte values are divided by 255f: 160 gives about 0.627. The
    /// comparer ignores case, so "Red" finds "red".
    /// </summary>
    private static readonly Dictionary<string, Color> _namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1), ["darkblue"] = new(0, 0, 160 / 255f),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f), ["purple"] = new(128 / 255f, 0, 128 / 255f),
        ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["magenta"] = new(1, 0, 1),
        ["white"] = new(1, 1, 1), ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f), ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f), ["black"] = new(0, 0, 0), ["orange"] = new(1, 165 / 255f, 0),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f), ["maroon"] = new(128 / 255f, 0, 0), ["green"] = new(0, 128 / 255f, 0),
        ["olive"] = new(128 / 255f, 128 / 255f, 0), ["navy"] = new(0, 0, 128 / 255f), ["teal"] = new(0, 128 / 255f, 128 / 255f),
        ["aqua"] = new(0, 1, 1),
    };

    /// <summary>The colour of "#RRGGBB", "#RRGGBBAA" or an HTML colour name; white when the text does not parse.</summary>
    public static Color ColorFromHex(string hex)
    {
        if (string.IsNullOrWhiteSpace(hex)) return Color.White;
        if (hex.StartsWith('#')) return Color.TryParseHex(hex, out var c) ? c : Color.White;
        // Trimming applies to names only: " Navy " is found, while text with a space before '#'
        // lands here and gives white.
        return _namedColors.TryGetValue(hex.Trim(), out var named) ? named : Color.White;
    }
}
