using Thessarine.Autopilot;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Engine.Services;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>The shipped game started headless in a fresh data folder, with the bot ready to play it.</summary>
public sealed class AutopilotFixture : IDisposable
{
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "thessarine-autopilot-" + Guid.NewGuid().ToString("N"));
    public RecordingLogSink Log { get; private set; } = new();
    /// <summary>The content the game runs on: the shipped folder, or a copy with the yard level.</summary>
    public string ContentRoot { get; private set; } = ContentLocator.Find()!;
    private string? _contentCopy;
    public HeadlessHost Host { get; private set; } = null!;
    public AutopilotDriver Bot { get; private set; } = null!;
    public RecordingAnalyticsService Analytics { get; private set; } = new();

    public AutopilotFixture()
    {
        ResetStatics();
        Directory.CreateDirectory(DataFolder);
    }

    public World World => Host.World;

    /// <summary>Runs on a copy of the content whose test island entry builds the yard level instead.</summary>
    public void UseYard() => UseCopy(ContentLocator.Find()!, yard: true);

    /// <summary>Runs on another content folder as it is.</summary>
    public void UseContent(string root) => ContentRoot = root;

    private void UseCopy(string real, bool yard)
    {
        _contentCopy = Path.Combine(Path.GetTempPath(), "thessarine-autopilot-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(real, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(real, file);
            var to = Path.Combine(_contentCopy, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(_contentCopy, "levels", YardLevel.Name + ".json"), YardLevel.Json);
        var data = Path.Combine(_contentCopy, "Data.json");
        var text = File.ReadAllText(data);
        Assert.Contains("\"Prefab\": \"TestIsland\"", text);
        File.WriteAllText(data, text.Replace("\"Prefab\": \"TestIsland\"", $"\"Prefab\": \"{YardLevel.Name}\""));
        ContentRoot = _contentCopy;
    }

    /// <summary>Writes progress that starts on the level whose world is <paramref name="prefab"/>, past the tutorial.</summary>
    public void PlaceOn(string prefab)
    {
        var first = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataFolder, ContentRoot = ContentRoot, LogSink = new RecordingLogSink() });
        GameBootstrap.PlaceProgressOnLevel(first.World, prefab);
        ResetStatics();
    }

    /// <summary>Starts the game (again) on the data folder, with a new bot.</summary>
    public void Start(AutopilotOptions? options = null)
    {
        ResetStatics();
        Log = new RecordingLogSink();
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataFolder, ContentRoot = ContentRoot, LogSink = Log, DefaultFrameTime = 1f / 30f });
        Analytics = new RecordingAnalyticsService();
        Host.World.Services.Analytics = Analytics;
        Assert.NotNull(GameBootstrap.Start(Host.World));
        Bot = new AutopilotDriver(Host.World, options);
    }

    public AutopilotOutcome Play(Func<bool> goal, int maxFrames) => AutopilotRun.Run(Host, Bot, goal, maxFrames);

    /// <summary>The bot's plan lines and every warning and error, for a failure message.</summary>
    public string Story(int last = 60) => string.Join("\n", Log.Lines
        .Where(l => l.Message.StartsWith("[Autopilot]", StringComparison.Ordinal) || l.Level >= LogLevel.Warning && !l.Message.StartsWith("Audio clips", StringComparison.Ordinal))
        .Select(l => l.Message).TakeLast(last));

    public static void ResetStatics() => GameBootstrap.ForgetProcessState();

    /// <summary>The quest givers of the level's world, those the bot never completed a quest of (read
    /// from the shipped level, so a giver that vanished counts too), and its tally for the level.</summary>
    public (List<string> Givers, List<string> Untouched, int Completed) Quests(string level)
    {
        var template = World.Resources.TryGetTemplate(level)!;
        var names = template.Root.FindAllInChildren<Thessarine.Quests.QuestGiver>(true).Select(g => g.Object.Name).ToList();
        var untouched = names.Where(n => !Log.Lines.Any(l => l.Message.StartsWith($"[Autopilot] quest of '{n}' completed", StringComparison.Ordinal))).ToList();
        return (names, untouched, Bot.QuestsCompleted.Where(q => q.Level == level).Sum(q => q.Count));
    }

    public void Dispose()
    {
        ResetStatics();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
        if (_contentCopy != null) try { Directory.Delete(_contentCopy, true); } catch (IOException) { }
    }
}
