using Thessarine.Engine.Storage;

namespace Thessarine.Desktop.Hosting;

/// <summary>A per-user folder for what every data folder of this install may reuse (which content passed
/// the start-up check, which code a start compiles). All of it can be made again: a missing or unwritable
/// folder only makes a start slower.</summary>
public static class UserCache
{
    /// <summary>$XDG_CACHE_HOME/thessarine when that variable holds an absolute path, else ~/.cache/thessarine;
    /// null when neither can be found.</summary>
    public static string? Resolve(Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var xdg = getEnvironment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, DataFolder.ApplicationFolder);
        var home = getEnvironment("HOME");
        return !string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home) ? Path.Combine(home, ".cache", DataFolder.ApplicationFolder) : null;
    }

    /// <summary>Copies <paramref name="from"/> over <paramref name="to"/> so that a reader never sees half a file.</summary>
    internal static void CopyWhole(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        var temp = $"{to}.{Environment.ProcessId}.tmp";
        try
        {
            File.Copy(from, temp, overwrite: true);
            File.Move(temp, to, overwrite: true);
        }
        finally { if (File.Exists(temp)) File.Delete(temp); }
    }
}
