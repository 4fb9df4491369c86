namespace Thessarine.Data;

/// <summary>Cipher settings of the progress file. Files are only readable with the settings they
/// were written with, so a build keeps them fixed.</summary>
public sealed class SaveSettings
{
    public const string DefaultPassPhrase = "zrT7&kpLq29Vd#Ye";
    public const string DefaultSaltKey = "Qh4%wTbe8Rnm2Lpx";
    public const string DefaultVIKey = "k9#Vy3Gz!uPc7Hs0";

    public string PassPhrase { get; init; } = DefaultPassPhrase;
    /// <summary>PBKDF2 salt (its UTF-8 bytes).</summary>
    public string SaltKey { get; init; } = DefaultSaltKey;
    /// <summary>CBC initialisation vector (its UTF-8 bytes, 16 of them).</summary>
    public string VIKey { get; init; } = DefaultVIKey;
}
