namespace Thessarine.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public const int DefaultScreenshotFrame = 60;

    public bool Headless { get; init; }
    /// <summary>The game's own start-up scene (the default); false shows the engine's demo island (--demo).</summary>
    public bool Game { get; init; } = true;
    public bool Help { get; init; }
    /// <summary>Frames to run before quitting; null = until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Target frame rate; null = the engine's own; 0 = as fast as possible.</summary>
    public int? Fps { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>A screen to show once the game has loaded (one of <see cref="CommandLine.ScreenNames"/>); implies <see cref="Game"/>.</summary>
    public string? Screen { get; init; }
    /// <summary>The level (index into the designer's level list) the game starts on, past the tutorial.</summary>
    public int? Level { get; init; }
    /// <summary>--level given as a level world's name ("Level_2", "TestIsland"); the launcher turns it into <see cref="Level"/>.</summary>
    public string? LevelName { get; init; }
    /// <summary>The autopilot plays; implies <see cref="Game"/>.</summary>
    public bool Autoplay { get; init; }
    /// <summary>A developer's run: the developer panel's button shows (--cheats; --screen cheats implies it).</summary>
    public bool Cheats { get; init; }
    /// <summary>--shadows: how the window draws the sun's shadows.</summary>
    public Rendering.ShadowQuality Shadows { get; init; } = Rendering.ShadowQuality.Planar;

    /// <summary>--record: the recording of this session goes there.</summary>
    public string? RecordPath { get; init; }
    /// <summary>--no-record: the window keeps no recording of this session.</summary>
    public bool NoRecord { get; init; }
    /// <summary>--replay: the recording to play back.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The frame whose picture is saved: the last of --frames, else a default.</summary>
    public int ScreenshotFrame => Frames ?? DefaultScreenshotFrame;

    /// <summary>Frames to run: a screenshot run stops after its frame.</summary>
    public int? FrameLimit => ScreenshotPath != null ? ScreenshotFrame : Frames;
}
