using System.Numerics;

namespace Thessarine.Desktop.Ui;

/// <summary>Breaks text into lines the way it is drawn, so that measuring and drawing agree.</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.15f;

    /// <summary>Lines of <paramref name="text"/> at <paramref name="fontSize"/>, broken at spaces to fit
    /// <paramref name="wrapWidth"/> (no breaking when it is 0 or less); a word wider than the width is
    /// broken between characters. Explicit newlines always break.</summary>
    public static List<string> Lines(string text, float fontSize, float wrapWidth, Func<string, float, float> width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidth <= 0f || width(paragraph, fontSize) <= wrapWidth) { lines.Add(paragraph); continue; }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (width(candidate, fontSize) <= wrapWidth) { current = candidate; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                while (current.Length > 1 && width(current, fontSize) > wrapWidth)
                {
                    int fit = 1;
                    while (fit < current.Length && width(current[..(fit + 1)], fontSize) <= wrapWidth) fit++;
                    lines.Add(current[..fit]);
                    current = current[fit..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    public static Vector2 Measure(IReadOnlyList<string> lines, float fontSize, Func<string, float, float> width)
    {
        if (lines.Count == 0 || (lines.Count == 1 && lines[0].Length == 0)) return Vector2.Zero;
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, width(l, fontSize));
        return new Vector2(w, BlockHeight(lines.Count, fontSize));
    }

    public static float BlockHeight(int lineCount, float fontSize) =>
        lineCount <= 0 ? 0f : fontSize + (lineCount - 1) * fontSize * LineSpacing;
}
