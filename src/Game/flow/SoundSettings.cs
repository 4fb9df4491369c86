using Thessarine.Data;

namespace Thessarine.Flow;

/// <summary>The game manager's way to the sound settings. The mixer volumes and the music start belong
/// to the audio layer; until it takes these calls over, the toggles flip the saved settings only.</summary>
internal static class SoundSettings
{
    /// <summary>Nothing to apply yet: no mixer volumes exist to follow the settings.</summary>
    public static void Initialize() { }

    /// <summary>Nothing to start yet: no music emitter exists.</summary>
    public static void PlayBackgroundMusic() { }

    public static void EnableMusic()
    {
        var settings = DataManager.GameSettings;
        if (settings != null) settings.EnableMusic = !settings.EnableMusic;
    }

    public static void EnableSFX()
    {
        var settings = DataManager.GameSettings;
        if (settings != null) settings.EnableSounds = !settings.EnableSounds;
    }
}
