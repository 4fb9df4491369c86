namespace Thessarine.Cheats;

/// <summary>Whether this run is a developer's: the host turns it on (the desktop's --cheats) before the
/// game starts, and only then does the developer panel offer its button.</summary>
public static class CheatSettings
{
    public static bool Enabled { get; set; }
}
