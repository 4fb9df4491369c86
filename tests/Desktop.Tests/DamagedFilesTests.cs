/*
 * Feeds damaged files to the game and checks that it recovers or stops with a clear message. The
 * notification tests work in this process on a NotificationStore in a temporary folder. The
 * content tests build a private copy of the game with GameWithContent, let a damage action change
 * its files, and launch it through ChildProcess, judging exit code, stderr and in one case a
 * screenshot. Each launch gets a temporary data folder, and the stamp test reuses one on purpose.
 */
using Thessarine.Desktop.Services;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Engine.Services;

namespace Thessarine.Desktop.Tests;

/// <summary>Damaged files in the data folder and in content never crash or half-start the game.</summary>
public class DamagedFilesTests
{
    /// <summary>
    /// The store is handed this fixed time, so whether an entry is still due does not depend on the
    /// machine's clock.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// In the third row the channel is unusable but the pending entry is sound and due exactly 24
    /// hours after Noon, so it must survive: one pending left. The last two rows are valid JSON of
    /// the wrong shape, where the file as a whole is given up and kept aside.
    /// </summary>
    public static TheoryData<string, int, int> NotificationFiles => new()
    {
        // file, pending left, entries kept aside (0 = the file was usable)
        { """{"Channels":[],"Pending":[null]}""", 0, 0 },
        { """{"Channels":[null],"Pending":[]}""", 0, 0 },
        { """{"Channels":[{"Id":null}],"Pending":[{"ChannelId":"Corvalune","Title":"t","Text":"x","SmallIcon":"i","Accent":null,"FireTimeLocal":"2026-05-02T12:00:00"}]}""", 1, 0 },
        { "null", 0, 1 },
        { """{"Channels":7}""", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(NotificationFiles))]
    public void ADamagedNotificationFileNeverStopsTheGame(string content, int pending, int keptAside)
    {
        var dir = Directory.CreateTempSubdirectory("notes");
        var path = Path.Combine(dir.FullName, NotificationStore.FileName);
        File.WriteAllText(path, content);
        var sink = new RecordingLogSink();

        var store = new NotificationStore(path, new EngineLog { Sink = sink }, Noon);
        // What the game manager does first on every start.
        store.RegisterChannel(new NotificationChannel("Corvalune", "Default Channel", "Generic notifications", 4));
        store.Schedule(new ScheduledNotification("Corvalune", "Come back", "…", "icon_0", new Color(1, 1, 1), Noon.AddHours(24)));

        // The entry just scheduled adds one to whatever survived: 2 for the row with a sound
        // entry, 1 for the others.
        Assert.Equal(pending + 1, store.Pending.Count);
        // Damage is logged for every row, also where the file was usable.
        Assert.True(sink.Contains("Notifications:"));
        Assert.Equal(keptAside == 1, File.Exists(path + ".unreadable"));
        if (keptAside == 1) Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
        // A second store reads the file back, which proves that the repaired state reached the
        // disk and not just memory.
        Assert.Equal(pending + 1, new NotificationStore(path, new EngineLog { Sink = new RecordingLogSink() }, Noon).Pending.Count);
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp", SearchOption.TopDirectoryOnly).Concat(Directory.GetFiles(dir.FullName, ".*.tmp")));
    }

    [Fact]
    public void AFolderInThePlaceOfTheNotificationFileIsMovedAside()
    {
        var dir = Directory.CreateTempSubdirectory("notes");
        var path = Path.Combine(dir.FullName, NotificationStore.FileName);
        Directory.CreateDirectory(path);
        var store = new NotificationStore(path, new EngineLog { Sink = new RecordingLogSink() }, Noon);
        // Scheduling makes the store write, so a regular file must now exist where the folder was.
        store.Schedule(new ScheduledNotification("Corvalune", "Come back", "…", "icon_0", new Color(1, 1, 1), Noon.AddHours(24)));
        Assert.True(File.Exists(path));
        Assert.True(Directory.Exists(path + ".unreadable"));
    }

    /// <summary>The built game and a copy of its content, the content damaged by <paramref name="damage"/>.</summary>
    private static string GameWithContent(Action<string> damage)
    {
        // The game goes into bin and the content beside it. The copy of the binaries leaves out
        // their own content folder, so that the launched game finds the damaged sibling, and the
        // content the other tests use stays untouched.
        var root = Directory.CreateTempSubdirectory("thessarine-broken").FullName;
        var bin = Path.Combine(root, "bin");
        Copy(AppContext.BaseDirectory, bin, skip: "content");
        Copy(ContentLocator.Find()!, Path.Combine(root, "content"), skip: null);
        damage(Path.Combine(root, "content"));
        return Path.Combine(bin, "Thessarine.dll");
    }

    private static void Copy(string from, string to, string? skip)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            // The separator makes this match the top-level folder only: content/Data.json is
            // skipped, while a file whose name merely begins with "content" is copied.
            if (skip != null && rel.StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, the damage to do to the content folder, and
    /// a fragment that stderr must contain.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BrokenContent => new()
    {
        { "truncated Data.json", c => File.WriteAllText(Path.Combine(c, "Data.json"), File.ReadAllText(Path.Combine(c, "Data.json"))[..300]), "Data.json: not valid JSON" },
        { "unknown key", c => Replace(Path.Combine(c, "Data.json"), "\"MaxTutorialLevel\"", "\"MaxTutorialLevels\""), "MaxTutorialLevels" },
        { "wrong type", c => Replace(Path.Combine(c, "Data.json"), "\"MaxTutorialLevel\": 0", "\"MaxTutorialLevel\": \"none\""), "MaxTutorialLevel" },
        { "link to a missing file", c => File.Delete(Path.Combine(c, "data", "EnemyData.json")), "EnemyData.json: cannot be read" },
        { "duplicate enemy id", c => DuplicateFirstEnemy(Path.Combine(c, "data", "EnemyData.json")), "EnemyData.json: EnemyList[1] repeats the key" },
        { "empty level list", c => EmptyLevels(Path.Combine(c, "Data.json")), "LevelInfoList is empty" },
        { "a pipe in the place of Data.json", c => Pipe(Path.Combine(c, "Data.json")), "Data.json' is a pipe, socket or device, not a file" },
        { "a pipe in the place of a level", c => Pipe(Path.Combine(c, "levels", "TestIsland.json")), "TestIsland.json at $: could not be read" },
    };

    /// <summary>
    /// Opening a pipe for reading blocks until something opens it for writing, so a loader that
    /// simply read it would hang; the launch's 60-second timeout turns that into a failure. The
    /// file is deleted first because mkfifo refuses an existing path.
    /// </summary>
    private static void Pipe(string file)
    {
        File.Delete(file);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", file);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static void Replace(string file, string what, string with)
    {
        var text = File.ReadAllText(file);
        // Without this check, a renamed key in the content would make the replacement do nothing,
        // and the game would be launched undamaged.
        Assert.Contains(what, text);
        File.WriteAllText(file, text.Replace(what, with));
    }

    /// <summary>
    /// The default parser throws on comments and trailing commas; these options let the helpers
    /// edit content files that have them. The comments are not written back.
    /// </summary>
    private static readonly System.Text.Json.JsonDocumentOptions JsonWithComments = new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static void DuplicateFirstEnemy(string file)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file), null, JsonWithComments)!;
        var list = node["EnemyList"]!.AsArray();
        // A JsonNode can have only one parent, so the element is cloned before it is inserted.
        // Index 1 is what the expected message names.
        list.Insert(1, list[0]!.DeepClone());
        File.WriteAllText(file, node.ToJsonString());
    }

    private static void EmptyLevels(string file)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file), null, JsonWithComments)!;
        // The file stays valid JSON with the key present, so only a check of the list's contents
        // can catch it.
        node["LevelInfoList"] = new System.Text.Json.Nodes.JsonArray();
        File.WriteAllText(file, node.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void BrokenContentEndsTheLaunchWithOneMessageNamingTheFile(string what, Action<string> damage, string expected)
    {
        var dll = GameWithContent(damage);
        var data = Directory.CreateTempSubdirectory("thessarine-broken-data").FullName;
        // The frame limit ends the run if the damage goes unnoticed, and the exit code check below
        // then reports it.
        var r = ChildProcess.Run("dotnet", new[] { dll, "--headless", "--frames", "120", "--data-dir", data }, 60);
        Assert.True(r.ExitCode == 1, $"{what}: exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains(expected, r.StdErr);
        Assert.Contains("The game cannot start", r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr); // no stack trace
        Assert.DoesNotContain("Unhandled", r.StdErr);
    }

    [Fact]
    public void ContentThatPassedIsNotCheckedAgainUntilAFileChanges()
    {
        var dll = GameWithContent(_ => { });
        // Two steps up from the dll, past bin, is the root that holds the content folder.
        var content = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(dll)!)!, "content");
        // A private cache folder keeps stamps of other runs out, which the single-file check below
        // depends on, and is shared by all three launches.
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = Directory.CreateTempSubdirectory("thessarine-user-cache").FullName };
        var shared = Path.Combine(env["XDG_CACHE_HOME"]!, "thessarine", Thessarine.Desktop.Hosting.StartupFailure.SharedStampFolder);
        string[] Run(string data) => new[] { dll, "--headless", "--frames", "30", "--data-dir", data };
        var data = Directory.CreateTempSubdirectory("thessarine-checked-data").FullName;
        var first = ChildProcess.Run("dotnet", Run(data), 60, env);
        Assert.True(first.ExitCode == 0, first.StdErr);
        // A passing launch leaves two stamps: one in its data folder and one in the shared cache.
        Assert.True(File.Exists(Path.Combine(data, Thessarine.Desktop.Hosting.StartupFailure.CheckedStampFile)));
        Assert.Single(Directory.GetFiles(shared));

        // The same data folder, the designer data damaged since: the stamp no longer matches.
        File.WriteAllText(Path.Combine(content, "Data.json"), "{ \"LevelInfoList\": ");
        var second = ChildProcess.Run("dotnet", Run(data), 60, env);
        Assert.True(second.ExitCode == 1, $"exit {second.ExitCode}\n{second.StdErr}");
        Assert.Contains("The game cannot start", second.StdErr);

        // Nor does the pass kept for other data folders of the install.
        var fresh = ChildProcess.Run("dotnet", Run(Directory.CreateTempSubdirectory("thessarine-checked-fresh").FullName), 60, env);
        Assert.True(fresh.ExitCode == 1, $"exit {fresh.ExitCode}\n{fresh.StdErr}");
        Assert.Contains("The game cannot start", fresh.StdErr);
    }

    [Fact]
    public void BrokenContentIsShownInTheWindowUntilItIsClosed()
    {
        // With no xvfb-run there is no virtual screen to open the window on, so the test returns
        // without checking anything.
        if (ChildProcess.XvfbRun == null) return;
        var dll = GameWithContent(c => File.WriteAllText(Path.Combine(c, "Data.json"), "{ \"LevelInfoList\": "));
        var shot = Path.Combine(Directory.CreateTempSubdirectory("thessarine-broken-shot").FullName, "error.png");
        var args = ChildProcess.XvfbArgs("1280x720").Concat(new[] { "dotnet", dll, "--frames", "20", "--screenshot", shot, "--data-dir", Path.GetDirectoryName(shot)! });
        var r = ChildProcess.Run(ChildProcess.XvfbRun, args, 90);
        // Showing the message in a window does not change the outcome: the exit code is 1, as in
        // the headless launches.
        Assert.True(r.ExitCode == 1, r.StdErr);
        Assert.Contains("Data.json", r.StdErr);
        var png = PngImage.Load(shot);
        // The message panel is drawn: its pale colour covers most of the window's middle.
        int pale = 0, samples = 0;
        // Nine rows of 26 points give 234 samples, and more than 156 must be pale. The remaining
        // third leaves room for the dark text of the message.
        for (int y = 300; y <= 420; y += 15)
            for (int x = 120; x < 1160; x += 40)
            {
                samples++;
                int c = png.Rgb(x, y);
                // The colour is packed as red, green, blue from the high byte down, and the limits
                // fall from red to blue, so a warm off-white passes.
                if ((c >> 16 & 255) > 230 && (c >> 8 & 255) > 220 && (c & 255) > 195) pale++;
            }
        Assert.True(pale > samples * 2 / 3, $"{pale} of {samples} samples pale across the middle");
    }
}
