using Thessarine.Desktop.Art;
using Thessarine.Desktop.Demo;
using Thessarine.Engine;
using Thessarine.Engine.Storage;

namespace Thessarine.Desktop.Hosting;

/// <summary>Sets up a world the same way for both hosts: data folder, frame rate, services, scene.</summary>
public static class GameSession
{
    /// <summary>The data folder: --data-dir, else the XDG folder.</summary>
    public static string DataFolderFor(LaunchOptions options) =>
        options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Resolve();

    /// <summary>Prepares the world and returns the sprite atlas (painted only when
    /// <paramref name="paintSprites"/>; null when there is no content folder).</summary>
    public static SpriteAtlas? Setup(World world, LaunchOptions options, bool paintSprites)
    {
        if (options.Fps is int fps) world.Time.TargetFrameRate = fps;
        world.Storage = new FileStore(DataFolderFor(options));
        var atlas = LoadSprites(world, paintSprites);
        DemoScene.Build(world);
        world.MarkSceneLoaded();
        return atlas;
    }

    private static SpriteAtlas? LoadSprites(World world, bool paint)
    {
        var root = world.Resources.ContentRoot;
        var folder = root == null ? null : Path.Combine(root, "sprites");
        if (folder == null || !Directory.Exists(folder))
        {
            world.Log.Warning("No content/sprites folder was found next to the program: images will be drawn as plain colours.");
            return null;
        }
        var atlas = SpriteAtlas.Build(SpriteDescriptions.LoadFolder(folder), paint);
        atlas.RegisterIn(world);
        return atlas;
    }
}
