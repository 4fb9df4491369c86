using System.Runtime;

namespace Thessarine.Desktop.Hosting;

/// <summary>Most of a start is compiling the program's code. The runtime can record which methods a start
/// compiles and, on the next start, compile them ahead on the other cores; the record lives in the data
/// folder's cache. It changes only when code is compiled, never what the code does, so a missing, old or
/// unwritable record only makes that start slower.</summary>
public static class StartupProfile
{
    public const string CacheFolder = "cache";
    public const string WindowRecord = "window.jitprofile", HeadlessRecord = "headless.jitprofile";

    public static void Start(string dataFolder, bool headless, string? sharedCache = null)
    {
        // A window and a headless run compile different code: one record each.
        var name = headless ? HeadlessRecord : WindowRecord;
        try
        {
            var folder = Path.Combine(dataFolder, CacheFolder);
            Directory.CreateDirectory(folder);
            if (sharedCache != null) Share(Path.Combine(folder, name), Path.Combine(sharedCache, name));
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>The runtime writes a record when the process ends, so a data folder's record is handed to
    /// the per-user cache on the folder's next start; a folder without one starts from the cache's.</summary>
    internal static void Share(string own, string shared)
    {
        try
        {
            if (File.Exists(own))
            {
                if (!File.Exists(shared) || File.GetLastWriteTimeUtc(own) > File.GetLastWriteTimeUtc(shared)) UserCache.CopyWhole(own, shared);
            }
            else if (File.Exists(shared)) UserCache.CopyWhole(shared, own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }
}
