/*
 * Shows a start-up failure as a panel of wrapped text in a raylib window. RunInNewWindow opens and
 * closes a window of its own around Run, while Run expects one to be open already and leaves it
 * open. Each pass of Run's loop lays the message out afresh through Draw and Wrap, so the panel
 * follows a resized window, and may save one frame as a picture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Thessarine.Desktop.Ui;
using Thessarine.Engine.Resources;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Hosting;

/// <summary>A window that shows why the game cannot start until the player closes it (or, for a
/// scripted launch, until --frames have been drawn; --screenshot saves the picture).</summary>
public static class ErrorScreen
{
    private static readonly Color Background = new(32, 36, 48, 255), Panel = new(246, 236, 214, 255),
        Ink = new(52, 40, 32, 255), Accent = new(176, 58, 46, 255);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void RunInNewWindow(string message, LaunchOptions options)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags are read by InitWindow, so they must be set before it.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
        // Run disposes its font before it returns, so that happens while the window is still open;
        // the window is closed even if Run throws.
        try { Run(message, options); }
        finally { CloseWindow(); }
    }

    /// <summary>Draws <paramref name="message"/> in the open window until it is closed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Run(string message, LaunchOptions options)
    {
        SetTargetFPS(30);
        var root = ContentLocator.Find();
        using var font = new UiFont(root == null ? "" : Path.Combine(root, "fonts", WindowHost.FontFile));
        var lines = message.Split('\n');
        int frames = 0;
        int? limit = options.FrameLimit;
        while (!WindowShouldClose() && (limit == null || frames < limit))
        {
            // Counted before drawing, so the first frame is number 1 when compared with
            // ScreenshotFrame.
            frames++;
            BeginDrawing();
            Draw(font, lines);
            // Has to come after Draw and before EndDrawing, which swaps the buffers and would take
            // the finished picture away.
            if (options.ScreenshotPath != null && frames == options.ScreenshotFrame) Save(options.ScreenshotPath);
            EndDrawing();
        }
    }

    private static void Draw(UiFont font, string[] lines)
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        ClearBackground(Background);
        // Text scales with the window's height within limits: 720 pixels give about 21, with a
        // title of about 32.
        float margin = MathF.Max(24, w * 0.06f), size = Math.Clamp(h / 34f, 14f, 30f), title = size * 1.5f;
        float width = w - 2 * margin;
        // Long paths wrap at the panel's edge rather than run out of the window; each fault is indented.
        var wrapped = new List<(string Text, float Size, float Indent, Color Colour)>();
        for (int i = 0; i < lines.Length; i++)
        {
            // Two leading spaces mark a fault. They are trimmed before wrapping and replaced by an
            // indent, which narrows the line's width to match.
            bool fault = lines[i].StartsWith("  ", StringComparison.Ordinal);
            float s = i == 0 ? title : size, indent = fault ? size : 0;
            foreach (var part in Wrap(font, lines[i].TrimStart(), s, width - 2 * size - indent))
                wrapped.Add((part, s, indent, i == 0 ? Accent : Ink));
        }
        // Padding above, 1.4 times its size for each line, and room below for the closing hint,
        // which is drawn 1.8 sizes above the panel's edge.
        float height = size * 1.2f + wrapped.Sum(l => l.Size * 1.4f) + size * 3.2f;
        var panel = new Rectangle(margin, MathF.Max(margin, (h - height) / 2), width, MathF.Min(height, h - 2 * margin));
        DrawRectangleRounded(panel, 0.04f, 8, Panel);
        DrawRectangle((int)panel.X, (int)panel.Y, (int)panel.Width, (int)(size * 0.4f), Accent);
        float y = panel.Y + size * 1.2f;
        foreach (var (text, s, indent, colour) in wrapped)
        {
            font.Draw(text, new Vector2(panel.X + size + indent, y), s, 0, colour);
            y += s * 1.4f;
        }
        font.Draw("Close the window to quit.", new Vector2(panel.X + size, panel.Y + panel.Height - size * 1.8f), size * 0.8f, 0, Accent);
    }

    /// <summary>
    /// Fills each line greedily. A word wider than the limit is kept whole on a line of its own,
    /// and empty text yields one empty line, so blank lines in the message keep their height.
    /// </summary>
    private static IEnumerable<string> Wrap(UiFont font, string text, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Width(next, size) > width) { yield return line; line = word; }
            else line = next;
        }
        yield return line;
    }

    private static void Save(string path)
    {
        // Raylib batches its drawing; without this flush the latest shapes and text could be
        // missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            // A failed export is only reported, and the window carries on.
            if (!ExportImage(img, path)) Console.Error.WriteLine($"thessarine: could not write the screenshot to '{path}'.");
        }
        finally { UnloadImage(img); }
    }
}
