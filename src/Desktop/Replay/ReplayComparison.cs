/*
 * Checks a replay against its recording by comparing what each left behind, and returns readable
 * descriptions of the differences, an empty list meaning a match. Files are paired by exact name
 * and compared byte by byte. Analytics are compared as lines of text, and only the first pair that
 * differs is reported.
 */
namespace Thessarine.Desktop.Replay;

/// <summary>What differs between a replay's data folder and the end of the recorded session.</summary>
public static class ReplayComparison
{
    public static List<string> Compare(Recording recording, string dataFolder, long analyticsStart)
    {
        var differences = new List<string>();
        var now = DataSnapshot.Read(dataFolder).ToDictionary(f => f.Name, f => f.Bytes, StringComparer.Ordinal);
        foreach (var (name, bytes) in recording.EndFiles ?? [])
        {
            // Remove takes each paired name out of the dictionary, so what is left after the loop
            // exists only in the replay.
            if (!now.Remove(name, out var replayed)) differences.Add($"{name}: the recorded session ended with it; the replay has none");
            else if (FirstDifference(bytes, replayed) is int at) differences.Add($"{name}: differs from byte {at} on ({bytes.Length} bytes recorded, {replayed.Length} replayed)");
        }
        foreach (var name in now.Keys) differences.Add($"{name}: the replay wrote it; the recorded session ended without it");

        var recorded = Lines(recording.EndAnalytics ?? []);
        var replayedLines = Lines(DataSnapshot.AnalyticsSince(dataFolder, analyticsStart));
        int common = Math.Min(recorded.Length, replayedLines.Length);
        for (int i = 0; i < common; i++)
        {
            if (recorded[i] == replayedLines[i]) continue;
            differences.Add($"analytics line {i + 1}: recorded {recorded[i]}; replayed {replayedLines[i]}");
            return differences;
        }
        // The shorter length indexes the first extra line of the longer side: with 5 recorded and
        // 7 replayed, that is replayedLines[5].
        if (recorded.Length != replayedLines.Length)
            differences.Add($"analytics: {recorded.Length} lines recorded, {replayedLines.Length} replayed (first extra: {(recorded.Length > common ? recorded[common] : replayedLines[common])})");
        return differences;
    }

    private static string[] Lines(byte[] bytes) =>
        System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Null means equal, since 0 is a real offset. When one array is the start of the other, the
    /// shorter length is returned: 3 bytes against 5 give 3.
    /// </summary>
    private static int? FirstDifference(byte[] a, byte[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) if (a[i] != b[i]) return i;
        return a.Length == b.Length ? null : n;
    }
}
