using System.Text.Json;
using Thessarine.Engine;
using Thessarine.Engine.Services;
using Thessarine.Engine.Storage;

namespace Thessarine.Desktop.Services;

/// <summary>Analytics written as one JSON object a line to analytics.jsonl in the data folder.
/// A write that fails is logged once and the game goes on.</summary>
public sealed class JsonLinesAnalytics(string path, IWallClock clock, EngineLog log) : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private bool _failed, _checked;

    /// <summary>Failing writes are not reported (the folder is already known to be unwritable).</summary>
    public bool Quiet { get => _failed; init => _failed = value; }

    public string Path => path;

    public void Initialize() => Append(new Dictionary<string, object?> { ["event"] = "initialize" });

    public void DesignEvent(string eventName) =>
        Append(new Dictionary<string, object?> { ["event"] = "design", ["name"] = eventName });

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Append(new Dictionary<string, object?>
        {
            ["event"] = "resource", ["flow"] = flow == ResourceFlow.Source ? "source" : "sink",
            ["currency"] = currency, ["amount"] = amount, ["itemType"] = itemType, ["itemId"] = itemId,
        });

    private void Append(Dictionary<string, object?> fields)
    {
        var line = new Dictionary<string, object?> { ["time"] = clock.UtcNow.ToString("O") };
        foreach (var (k, v) in fields) line[k] = v;
        try
        {
            // Appending to a pipe would wait for a reader that never comes: refuse anything but a file.
            if (!_checked && FileKinds.Of(path) is not (FileKind.File or FileKind.Missing) and var kind)
                throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
            _checked = true;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.AppendAllText(path, JsonSerializer.Serialize(line) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failed) return;
            _failed = true;
            log.Warning($"Analytics: cannot write {path} ({e.Message}); events are dropped from now on.");
        }
    }
}
