/*
 * Passes each message with its level and optional context object to one sink, which can be swapped
 * at any time because EngineLog reads Sink on each call. Sinks can be chained: the recording one
 * stores a line and then hands it on to Forward.
 */
namespace Thessarine.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where engine log lines go. The default writes to standard error.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, object? context);
}

public sealed class StdErrLogSink : ILogSink
{
    public void Write(LogLevel level, string message, object? context)
    {
        var prefix = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR ", _ => "" };
        Console.Error.WriteLine(context == null ? prefix + message : $"{prefix}{message} ({context})");
    }
}

/// <summary>Keeps every line; for tests.</summary>
public sealed class RecordingLogSink : ILogSink
{
    /// <summary>
    /// Holds the context objects themselves, so they stay reachable as long as the list keeps them.
    /// </summary>
    public readonly List<(LogLevel Level, string Message, object? Context)> Lines = new();
    public ILogSink? Forward { get; set; }
    public void Write(LogLevel level, string message, object? context)
    {
        Lines.Add((level, message, context));
        Forward?.Write(level, message, context);
    }
    /// <summary>
    /// Case-sensitive, and looks at the message text only, not at level or context.
    /// </summary>
    public bool Contains(string fragment) => Lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}

public sealed class EngineLog
{
    public ILogSink Sink { get; set; } = new StdErrLogSink();
    public void Info(string message, object? context = null) => Sink.Write(LogLevel.Info, message, context);
    public void Warning(string message, object? context = null) => Sink.Write(LogLevel.Warning, message, context);
    public void Error(string message, object? context = null) => Sink.Write(LogLevel.Error, message, context);
}
