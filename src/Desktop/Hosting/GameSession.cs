using Thessarine.Desktop.Demo;
using Thessarine.Engine;

namespace Thessarine.Desktop.Hosting;

/// <summary>The world and its scene as both hosts start them.</summary>
public sealed class GameSession
{
    private GameSession(World world, LaunchOptions options)
    {
        World = world;
        Options = options;
    }

    public World World { get; }
    public LaunchOptions Options { get; }

    public static GameSession Start(LaunchOptions options, IWallClock clock)
    {
        var world = new World(new WorldOptions { Clock = clock, Seed = options.Seed });
        if (options.Fps is int fps) world.Time.TargetFrameRate = fps;
        var session = new GameSession(world, options);
        DemoScene.Build(world);
        world.MarkSceneLoaded();
        return session;
    }
}
