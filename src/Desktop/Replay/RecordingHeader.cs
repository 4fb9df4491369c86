using System.Text.Json;

namespace Thessarine.Desktop.Replay;

/// <summary>What a session starts from, besides its data files.</summary>
public sealed record RecordingHeader
{
    public string Version { get; init; } = "";
    public string ContentHash { get; init; } = "";
    public int Seed { get; init; }
    /// <summary>The command line as given, so a replay sets the game up the same way.</summary>
    public string[] Args { get; init; } = [];
    public long StartUtcTicks { get; init; }
    public long LocalOffsetTicks { get; init; }
    /// <summary>"window" or "headless": the host that played the session.</summary>
    public string Host { get; init; } = "";
    /// <summary>Length of the analytics file when the session began: what follows is the session's.</summary>
    public long AnalyticsStart { get; init; }

    private static readonly JsonSerializerOptions s_json = new();
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, s_json);
    public static RecordingHeader FromJson(ReadOnlySpan<byte> json) =>
        JsonSerializer.Deserialize<RecordingHeader>(json, s_json) ?? throw new RecordFormatException("the header is empty");
}
