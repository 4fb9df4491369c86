using Thessarine.Engine.Graphics.Sprites;
using Thessarine.Desktop.Audio;
using Thessarine.Desktop.Demo;
using Thessarine.Desktop.Services;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Engine.Storage;

namespace Thessarine.Desktop.Hosting;

/// <summary>What a host keeps from setting up its world.</summary>
public sealed record SessionParts(string DataFolder, SpriteAtlas? Atlas, NotificationStore Notifications);

/// <summary>Sets up a world the same way for both hosts: data folder, frame rate, services, sprites,
/// sounds and the scene.</summary>
public static class GameSession
{
    /// <summary>The data folder: --data-dir, else the XDG folder.</summary>
    public static string DataFolderFor(LaunchOptions options) =>
        options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Resolve();

    /// <summary>Prepares the world. Sprites are painted only when <paramref name="paintSprites"/>
    /// (headless runs need their names and sizes, not their pixels).</summary>
    public static SessionParts Setup(World world, LaunchOptions options, bool paintSprites, SetupStart? begun = null)
    {
        if (options.Fps is int fps) world.Time.TargetFrameRate = fps;
        var dataFolder = DataFolderFor(options);
        begun ??= Begin(world, options, aside: false);
        var sounds = begun.Sounds;
        begun.WaitForCheck();
        // An unwritable folder is reported once, by the save layer; the services then fail quietly.
        bool writable = world.Storage.CheckWritable() == null;
        world.Services.Analytics = new JsonLinesAnalytics(Path.Combine(dataFolder, JsonLinesAnalytics.FileName), world.Time.Clock, world.Log) { Quiet = !writable };
        var notifications = new NotificationStore(Path.Combine(dataFolder, NotificationStore.FileName), world.Log, world.Time.LocalNow, quietWriteFailures: !writable);
        world.Services.Notifications = notifications;

        var atlas = begun.Painting != null ? TakePainted(world, begun.Painting) : LoadSprites(world, paintSprites);
        try { SoundBank.Register(world, sounds); }
        catch (ContentException e) { world.Log.Error($"Sounds not loaded: {e.Message}\nThe game is silent until the file is fixed."); }
        // The game starts itself (and its analytics); the demo is shown when asked or when the game cannot start.
        if (options.Game && options.Level is int level) LevelStart.Apply(world, level);
        Cheats.CheatSettings.Enabled = options.Game && (options.Cheats || options.Screen == "cheats");
        if (!options.Game || Flow.GameBootstrap.Start(world) == null)
        {
            if (options.Game) world.Log.Warning("The game could not start; showing the demo island instead.");
            DemoScene.Build(world);
            world.Services.Analytics.Initialize();
            world.Services.Analytics.DesignEvent("Demo:Start");
        }
        else
        {
            // Saves made in play go to disk without holding the frame.
            Data.DataManager.WriteInBackground(world.Storage);
            // The game sets its own frame rate when it starts; a rate asked for on the command line wins.
            if (options.Fps is int asked) world.Time.TargetFrameRate = asked;
            if (options.Screen != null) ScreenShowcase.Add(world, options.Screen);
        }
        world.MarkSceneLoaded();
        return new SessionParts(dataFolder, atlas, notifications);
    }

    /// <summary>The first part of <see cref="Setup"/>: the sounds begin to synthesise and the content is
    /// checked. With <paramref name="aside"/> the check and the painting of the sprites run on worker
    /// threads, so that a window can open meanwhile; nothing else may touch the world until
    /// <see cref="SetupStart.WaitForCheck"/> returns.</summary>
    public static SetupStart Begin(World world, LaunchOptions options, bool aside)
    {
        var dataFolder = DataFolderFor(options);
        // Sounds take a while to synthesise; they do so while the content is prepared and the sprites painted.
        var sounds = SoundBank.Begin(world);
        var sprites = world.Resources.ContentRoot is { } root ? Path.Combine(root, "sprites") : null;
        // Painting touches nothing of the world's: the sprites are registered once the check is done.
        var painting = aside && sprites != null && Directory.Exists(sprites)
            ? Task.Run(() => SpriteAtlas.Build(SpriteDescriptions.LoadFolder(sprites), paint: true))
            : null;
        world.Storage = new FileStore(dataFolder);
        if (!options.Game) return new SetupStart(sounds, null, painting);
        var cache = UserCache.Resolve();
        if (!aside)
        {
            StartupFailure.ThrowIfContentIsBroken(world, cache);
            return new SetupStart(sounds, null, painting);
        }
        return new SetupStart(sounds, Task.Run(() => StartupFailure.ThrowIfContentIsBroken(world, cache)), painting);
    }

    // As SpriteAtlas.LoadContent does for an atlas painted here.
    private static SpriteAtlas? TakePainted(World world, Task<SpriteAtlas> painting)
    {
        try
        {
            var atlas = painting.GetAwaiter().GetResult();
            atlas.RegisterIn(world);
            return atlas;
        }
        catch (ContentException e)
        {
            world.Log.Error($"Sprites not loaded: {e.Message}\nImages are drawn as plain colours until the file is fixed.");
            return null;
        }
    }

    private static SpriteAtlas? LoadSprites(World world, bool paint) => SpriteAtlas.LoadContent(world, paint);
}

/// <summary>What <see cref="GameSession.Begin"/> started.</summary>
public sealed class SetupStart(Task<List<Engine.Audio.AudioClip>>? sounds, Task? check, Task<SpriteAtlas>? painting)
{
    internal Task<List<Engine.Audio.AudioClip>>? Sounds { get; } = sounds;
    internal Task<SpriteAtlas>? Painting { get; } = painting;

    /// <summary>Waits for the content check; throws its <see cref="StartupFailure"/> when the content is broken.</summary>
    public void WaitForCheck() => check?.GetAwaiter().GetResult();
}
