namespace Thessarine.Desktop.Replay;

/// <summary>The data folder's <c>replays/</c>: the recordings of the last few play sessions, oldest
/// removed first, and never more than <see cref="MaxTotalBytes"/> together.</summary>
public static class ReplayFolder
{
    public const string FolderName = "replays";
    public const int Keep = 10;
    public const long MaxTotalBytes = 64L << 20;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>A new recording's path; older recordings are removed so that, with it, at most
    /// <see cref="Keep"/> remain and those that remain fit in <see cref="MaxTotalBytes"/>.</summary>
    public static string NewRecording(string dataFolder, DateTime utcNow)
    {
        var dir = PathIn(dataFolder);
        Directory.CreateDirectory(dir);
        Prune(dir, Keep - 1, MaxTotalBytes);
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"session-{stamp}{RecordingFormat.Extension}");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"session-{stamp}-{n}{RecordingFormat.Extension}");
        return path;
    }

    /// <summary>Recordings in <paramref name="dir"/>, newest first.</summary>
    public static List<FileInfo> List(string dir) =>
        Directory.Exists(dir)
            ? new DirectoryInfo(dir).GetFiles("*" + RecordingFormat.Extension)
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToList()
            : [];

    public static void Prune(string dir, int keep, long maxBytes)
    {
        long total = 0;
        int kept = 0;
        bool full = false;
        foreach (var f in List(dir))
        {
            full |= kept >= keep || total + f.Length > maxBytes;
            if (!full) { kept++; total += f.Length; continue; }
            try { f.Delete(); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
