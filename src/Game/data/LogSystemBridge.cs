using Thessarine.Engine;

namespace Thessarine.Data;

/// <summary>Lines of the save layer at the highest importance.</summary>
internal static class LogSystemBridge
{
    public static ILogSink Sink = new StdErrLogSink();
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message, null);
}
