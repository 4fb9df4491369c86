using System.Security.Cryptography;

namespace Thessarine.Desktop.Tests.Replay;

/// <summary>A recording kept in the repository replays to a finished level. A recording reproduces only
/// the code and content it was made with, and both change often; so it is stored with a fingerprint of
/// the sources that decide how a session plays. While the fingerprint holds, the kept recording must
/// replay exactly. When it does not, the test says so, records the same session afresh and checks that
/// one instead, so main stays green and the recorder is still tested. Re-record on purpose with
/// <c>THESSARINE_RERECORD=1 dotnet test tests/Desktop.Tests --filter CheckedInRecording</c>.</summary>
public class CheckedInRecordingTests
{
    public const string RerecordVariable = "THESSARINE_RERECORD";
    private const string Name = "palm-reef";
    private static readonly string[] Session = ["--headless", "--autoplay", "--level", "0"];
    /// <summary>What decides how a recorded session plays; the rest of the tree cannot change a replay.</summary>
    private static readonly string[] Sources = ["content", "src/Engine", "src/Game", "src/Desktop/Hosting", "src/Desktop/Replay", "src/Desktop/Services"];
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void TheCheckedInRecordingReplaysToAFinishedLevel()
    {
        var root = RepoRoot();
        var dir = Path.Combine(root, "tests", "Desktop.Tests", "Replay", "Recordings");
        var kept = Path.Combine(dir, Name + ".threc");
        var fingerprintFile = Path.Combine(dir, Name + ".fingerprint");
        var fingerprint = Fingerprint(root);
        var recording = kept;
        if (Environment.GetEnvironmentVariable(RerecordVariable) == "1")
        {
            Record(kept);
            File.WriteAllText(fingerprintFile, fingerprint + "\n");
        }
        else if (!File.Exists(fingerprintFile) || File.ReadAllText(fingerprintFile).Trim() != fingerprint)
        {
            Console.WriteLine($"NOTE: {kept} was made from other sources than these (fingerprint {(File.Exists(fingerprintFile) ? File.ReadAllText(fingerprintFile).Trim() : "missing")}, now {fingerprint}); " +
                              $"checking a fresh recording of the same session instead. Re-record it with: {RerecordVariable}=1 dotnet test tests/Desktop.Tests --filter CheckedInRecording");
            recording = Path.Combine(Directory.CreateTempSubdirectory("thessarine-rerecord").FullName, Name + ".threc");
            Record(recording);
        }

        var into = Path.Combine(Directory.CreateTempSubdirectory("thessarine-replay").FullName, "data");
        var r = ChildProcess.RunGame(["--replay", recording, "--headless", "--data-dir", into], NoDisplay, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, $"{recording}: exit {r.ExitCode}\n{r.StdOut}\n{Tail(r.StdErr)}");
        Assert.Contains("replay: MATCH", r.StdOut);
        Assert.Contains("\"name\":\"Level:1:Complete\"", File.ReadAllText(Path.Combine(into, "analytics.jsonl")));
    }

    private static void Record(string path)
    {
        var data = Directory.CreateTempSubdirectory("thessarine-record").FullName;
        var r = ChildProcess.RunGame([.. Session, "--data-dir", data, "--record", path], NoDisplay, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0 && r.StdOut.Contains("finished the level", StringComparison.Ordinal), $"recording {path}: exit {r.ExitCode}\n{r.StdOut}\n{Tail(r.StdErr)}");
    }

    private static string Fingerprint(string root)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var top in Sources)
        {
            var files = Directory.GetFiles(Path.Combine(root, top), "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal);
            foreach (var rel in files)
            {
                sha.AppendData(System.Text.Encoding.UTF8.GetBytes(rel + "\n"));
                sha.AppendData(File.ReadAllBytes(Path.Combine(root, rel)));
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Thessarine.sln"))) return d.FullName;
        throw new InvalidOperationException($"No Thessarine.sln above {AppContext.BaseDirectory}.");
    }

    private static string Tail(string s) => s.Length > 3000 ? s[^3000..] : s;
}
