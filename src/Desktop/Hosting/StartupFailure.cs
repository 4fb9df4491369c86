using Thessarine.Desktop.Audio;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Flow;

namespace Thessarine.Desktop.Hosting;

/// <summary>The game's content cannot be used: the launch ends with this message and exit code 1.</summary>
public sealed class StartupFailure : Exception
{
    public StartupFailure(string message) : base(message) { }

    /// <summary>Name of the file in the data folder that remembers content that passed the check.</summary>
    public const string CheckedStampFile = ".content-checked";

    /// <summary>Folder of the per-user cache that holds one empty file per content stamp that passed.</summary>
    public const string SharedStampFolder = "content-checked";

    /// <summary>How many passed stamps the per-user cache keeps: one per build and content of each install.</summary>
    internal const int SharedStampsKept = 32;

    /// <summary>Throws when the designer data, templates, levels, sprite or sound descriptions are faulty.
    /// Content that passed before, unchanged (every file's path, size and time, and the program's
    /// build), is not checked again: the check builds every template and level, about half the start.
    /// A pass is remembered in the data folder and in <paramref name="sharedCache"/>, where a fresh data
    /// folder of the same install finds it.</summary>
    public static void ThrowIfContentIsBroken(World world, string? sharedCache = null)
    {
        // Without any content folder the launcher already says so and shows the engine's demo instead.
        if (world.Resources.ContentRoot == null) return;
        var stampPath = StampPath(world);
        var stamp = ContentStamp(world.Resources.ContentRoot);
        if (stamp != null && PassedBefore(stamp, stampPath, sharedCache))
        {
            GameBootstrap.Prepare(world);
            return;
        }
        Check(world);
        if (stamp != null) RememberPassed(stamp, stampPath, sharedCache);
    }

    internal static bool PassedBefore(string stamp, string? stampPath, string? sharedCache)
    {
        if (stampPath != null && ReadStamp(stampPath) == stamp) return true;
        if (sharedCache == null) return false;
        try { return File.Exists(Path.Combine(sharedCache, SharedStampFolder, stamp)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    // A stamp that cannot be written only means the next start checks again.
    internal static void RememberPassed(string stamp, string? stampPath, string? sharedCache)
    {
        if (stampPath != null) WriteStamp(stampPath, stamp);
        if (sharedCache == null) return;
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(sharedCache, SharedStampFolder));
            // The name is the stamp, so writers never clash and a reader needs only the name.
            File.WriteAllBytes(Path.Combine(folder.FullName, stamp), []);
            var old = folder.GetFiles().Where(f => f.Name != stamp).OrderByDescending(f => f.LastWriteTimeUtc).Skip(SharedStampsKept - 1);
            foreach (var f in old) f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    private static string? StampPath(World world)
    {
        try { return Path.Combine(world.Storage.Root, CheckedStampFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException) { return null; }
    }

    private static string? ReadStamp(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void WriteStamp(string path, string stamp)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, stamp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A digest of every content file's path, size and modification time, the content folder
    /// and the builds of the program's assemblies; null without a content folder.</summary>
    internal static string? ContentStamp(string? root)
    {
        if (root == null || !Directory.Exists(root)) return null;
        var text = new System.Text.StringBuilder();
        text.Append(Path.GetFullPath(root)).Append('\n');
        foreach (var asm in new[] { typeof(StartupFailure).Assembly, typeof(StartupCheck).Assembly, typeof(World).Assembly })
            text.Append(asm.ManifestModule.ModuleVersionId).Append('\n');
        try
        {
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var info = new FileInfo(f);
                text.Append(Path.GetRelativePath(root, f)).Append(' ').Append(info.Length).Append(' ').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static void Check(World world)
    {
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
