using Thessarine.Desktop.Services;

namespace Thessarine.Desktop.Replay;

/// <summary>The data files a session starts from and ends with: every file at the top of the data folder
/// (progress, settings, their backups, notifications) except the analytics log, which only grows and is
/// compared by what the session added.</summary>
public static class DataSnapshot
{
    /// <summary>A file larger than this is nothing the game wrote; it is left out rather than copied.</summary>
    public const long MaxFileBytes = 4 << 20;

    public static List<(string Name, byte[] Bytes)> Read(string dataFolder)
    {
        var files = new List<(string, byte[])>();
        if (!Directory.Exists(dataFolder)) return files;
        foreach (var path in Directory.GetFiles(dataFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (!Belongs(name)) continue;
            try
            {
                if (new FileInfo(path).Length > MaxFileBytes) continue;
                files.Add((name, File.ReadAllBytes(path)));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return files;
    }

    // Temporary files of a save in flight are no part of the state, nor is the content-check stamp:
    // it records this machine's file times and build, which a replay elsewhere cannot reproduce.
    private static bool Belongs(string name) =>
        name != JsonLinesAnalytics.FileName && name != Hosting.StartupFailure.CheckedStampFile
        && !name.EndsWith(".tmp", StringComparison.Ordinal);

    public static long AnalyticsLength(string dataFolder)
    {
        var path = Path.Combine(dataFolder, JsonLinesAnalytics.FileName);
        return File.Exists(path) ? new FileInfo(path).Length : 0;
    }

    /// <summary>What the analytics log gained since it was <paramref name="from"/> bytes long.</summary>
    public static byte[] AnalyticsSince(string dataFolder, long from)
    {
        var path = Path.Combine(dataFolder, JsonLinesAnalytics.FileName);
        if (!File.Exists(path)) return [];
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length <= from) return [];
        f.Position = from;
        var bytes = new byte[f.Length - from];
        f.ReadExactly(bytes);
        return bytes;
    }
}
