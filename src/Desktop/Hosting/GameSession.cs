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

    public static void Setup(World world, LaunchOptions options)
    {
        if (options.Fps is int fps) world.Time.TargetFrameRate = fps;
        world.Storage = new FileStore(DataFolderFor(options));
        DemoScene.Build(world);
        world.MarkSceneLoaded();
    }
}
