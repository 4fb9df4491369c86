using Thessarine.Desktop.Audio;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Flow;

namespace Thessarine.Desktop.Hosting;

/// <summary>The game's content cannot be used: the launch ends with this message and exit code 1.</summary>
public sealed class StartupFailure : Exception
{
    public StartupFailure(string message) : base(message) { }

    /// <summary>Throws when the designer data, templates, levels, sprite or sound descriptions are faulty.</summary>
    public static void ThrowIfContentIsBroken(World world)
    {
        // Without any content folder the launcher already says so and shows the engine's demo instead.
        var root = world.Resources.ContentRoot;
        if (root == null) return;
        var problems = StartupCheck.Run(world);
        var sounds = Path.Combine(root, "sounds");
        if (Directory.Exists(sounds))
        {
            try { SoundDescriptions.LoadFolder(sounds); }
            catch (ContentException e) { problems.AddRange(e.Errors.Select(x => x.ToString())); }
        }
        if (problems.Count > 0) throw new StartupFailure(StartupCheck.Describe(problems));
    }

    /// <summary>Says why the game cannot start: on standard error always, and in a window until it is
    /// closed when the launch was to open one. Returns the exit code.</summary>
    public static int Report(LaunchOptions options, string message)
    {
        Console.Error.WriteLine("thessarine: " + message);
        if (!options.Headless && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            ErrorScreen.RunInNewWindow(message, options);
        return Program.ExitFailure;
    }
}
