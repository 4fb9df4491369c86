namespace Thessarine.Data;

public static partial class DataManager
{
    /// <summary>The player's switches, kept in the plain settings file.</summary>
    public sealed class GameSettingsDataObject
    {
        public bool EnableMusic = true;
        public bool EnableSounds = true;
        public bool EnableVibration = true;

        public static GameSettingsDataObject Parse(string json) => SaveJson.Deserialize<GameSettingsDataObject>(json);
    }
}
