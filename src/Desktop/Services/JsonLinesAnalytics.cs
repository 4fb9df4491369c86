/*
 * Appends each analytics event to a text file as its own line of JSON. The public methods build
 * the fields; Append adds the time, makes sure the folder exists and writes. The file is opened
 * and closed for each event, so nothing is buffered between calls and there is nothing to flush at
 * exit.
 */
using System.Text.Json;
using Thessarine.Engine;
using Thessarine.Engine.Services;

namespace Thessarine.Desktop.Services;

/// <summary>Analytics written as one JSON object a line to analytics.jsonl in the data folder.
/// A write that fails is logged once and the game goes on.</summary>
public sealed class JsonLinesAnalytics(string path, IWallClock clock, EngineLog log) : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    /// <summary>
    /// Silences repeated warnings only: Append does not test it before writing, so later events are
    /// still tried.
    /// </summary>
    private bool _failed;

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
            // System.IO.Path is spelled out because plain Path is this class's own property.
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
