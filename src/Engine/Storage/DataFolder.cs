namespace Thessarine.Engine.Storage;

/// <summary>Where the game keeps files that must survive restarts and updates.</summary>
public static class DataFolder
{
    public const string ApplicationFolder = "thessarine";

    /// <summary>$XDG_DATA_HOME/thessarine when that variable holds an absolute path, else
    /// ~/.local/share/thessarine (the XDG base directory rules: a relative value is ignored).</summary>
    public static string Resolve(Func<string, string?>? getEnvironment = null, string? home = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, ApplicationFolder);
        home ??= getEnvironment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException("Cannot find a data folder: neither XDG_DATA_HOME nor HOME is set. Pass --data-dir DIR.");
        return Path.Combine(home, ".local", "share", ApplicationFolder);
    }
}
