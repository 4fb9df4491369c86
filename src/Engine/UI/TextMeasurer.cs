using System.Numerics;

namespace Thessarine.Engine.UI;

/// <summary>Measures text for layout; the desktop host sets one backed by its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of the text at the font size, broken at <paramref name="wrapWidth"/> when it is above 0.</summary>
    Vector2 Measure(string text, float fontSize, float wrapWidth);
}

/// <summary>A font-free estimate: each character half as wide as the font size, lines 1.2 font sizes apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.5f, LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float charW = fontSize * CharWidth;
        int perLine = wrapWidth > 0 ? Math.Max(1, (int)(wrapWidth / charW)) : int.MaxValue;
        int lines = 0, widest = 0;
        foreach (var line in text.Split('\n'))
        {
            int len = line.Length;
            if (len == 0) { lines++; continue; }
            lines += len <= perLine ? 1 : (len + perLine - 1) / perLine;
            widest = Math.Max(widest, Math.Min(len, perLine));
        }
        return new Vector2(widest * charW, lines * fontSize * LineHeight);
    }
}
