using System.Runtime;

namespace Thessarine.Desktop.Hosting;

/// <summary>Most of a start is compiling the program's code. The runtime can record which methods a start
/// compiles and, on the next start, compile them ahead on the other cores; the record lives in the data
/// folder's cache. It changes only when code is compiled, never what the code does, so a missing, old or
/// unwritable record only makes that start slower.</summary>
public static class StartupProfile
{
    public const string CacheFolder = "cache";

    public static void Start(string dataFolder, bool headless)
    {
        try
        {
            var folder = Path.Combine(dataFolder, CacheFolder);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            // A window and a headless run compile different code: one record each.
            ProfileOptimization.StartProfile(headless ? "headless.jitprofile" : "window.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }
}
