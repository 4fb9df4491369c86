using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Flow;

namespace Thessarine.Desktop.Hosting;

/// <summary>--level: the progress record is moved onto a level, past the tutorial, before the game
/// starts, so the game's own loading opens that level.</summary>
public static class LevelStart
{
    /// <summary>Throws a usage error when <paramref name="level"/> is not an index of the designer's level list.</summary>
    public static void Validate(int level)
    {
        var root = ContentLocator.Find()
            ?? throw new CommandLineException("--level: no content folder with Data.json was found above the program.");
        int count = DataAssetLoader.Load(root).LevelInfoList.Count;
        if (level < 0 || level >= count)
            throw new CommandLineException(
                $"--level {level} is not in {Path.Combine(root, "Data.json")}'s LevelInfoList, which has {count} levels; give 0 to {count - 1}.");
    }

    /// <summary>Writes the progress record into the world's data folder through the game's data layer.</summary>
    public static void Apply(World world, int level) => GameBootstrap.PlaceProgressOnLevel(world, level);
}
