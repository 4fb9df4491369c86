using Thessarine.Engine;

namespace Thessarine.Framework;

/// <summary>The game's levelled log. Lines go to <see cref="Output"/>, which the game points at its
/// world's engine log at start-up (tests point it at a recording sink).</summary>
public static class LogSystem
{
    public enum LogImportance
    {
        none = -1,
        events = 0,
        unimportant = 1,
        important = 2,
        veryImportant = 3,
    }

    public enum NotificationType
    {
        Error = 0,
        Warning = 1,
        Log = 2,
    }

    /// <summary>Lines below this importance are not printed.</summary>
    public static LogImportance LogImportanceParam = LogImportance.unimportant;

    public static EngineLog Output { get; set; } = new();

    public static void Log(object? message) => Log(message, LogImportance.unimportant, NotificationType.Log);
    public static void Log(object? message, LogImportance logImportance) => Log(message, logImportance, NotificationType.Log);
    public static void Log(object? message, NotificationType notificationType) => Log(message, LogImportance.unimportant, notificationType);

    /// <summary>The emission line. Takes the event unboxed and checks the threshold before building
    /// any text, so an emission allocates nothing while the line is filtered out.</summary>
    public static void Log(TOLVEK.Events value)
    {
        if (!Prints(LogImportance.events)) return;
        Output.Info("Emmiting event:" + value.ToString());
    }

    public static void Log(object? message, LogImportance logImportance, NotificationType notificationType)
    {
        if (!Prints(logImportance)) return;
        var text = message?.ToString() ?? "null";
        switch (notificationType)
        {
            case NotificationType.Error: Output.Error(text); break;
            case NotificationType.Warning: Output.Warning(text); break;
            default: Output.Info(text); break;
        }
    }

    private static bool Prints(LogImportance importance) =>
        LogImportanceParam != LogImportance.none && importance >= LogImportanceParam;
}
