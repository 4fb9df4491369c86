using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Flow;

namespace Thessarine.Desktop.Hosting;

/// <summary>--level: the progress record is moved onto a level, past the tutorial, before the game
/// starts, so the game's own loading opens that level.</summary>
public static class LevelStart
{
    /// <summary>Throws a usage error when <paramref name="level"/> is no level id of the designer data.</summary>
    public static void Validate(int level)
    {
        var (root, data) = Load();
        int count = data.LevelIdCount;
        if (level < 0 || level >= count)
            throw new CommandLineException(
                $"--level {level} is not in {Path.Combine(root, "Data.json")}'s LevelInfoList, which has {data.LevelInfoList.Count} levels (and {data.TestLevelInfoList.Count} test islands after them); give 0 to {count - 1} or a level's name.");
    }

    /// <summary>The level id of the level whose world is <paramref name="name"/>; a usage error names the levels there are.</summary>
    public static int Resolve(string name)
    {
        var (root, data) = Load();
        int id = data.LevelIdOf(name);
        if (id >= 0) return id;
        throw new CommandLineException($"--level {name}: {Path.Combine(root, "Data.json")} has no level of that name; give one of {string.Join(", ", data.LevelPrefabs)}.");
    }

    private static (string Root, BaseDataAsset Data) Load()
    {
        var root = ContentLocator.Find()
            ?? throw new CommandLineException("--level: no content folder with Data.json was found above the program.");
        return (root, DataAssetLoader.Load(root));
    }

    /// <summary>Writes the progress record into the world's data folder through the game's data layer.</summary>
    public static void Apply(World world, int level) => GameBootstrap.PlaceProgressOnLevel(world, level);
}
