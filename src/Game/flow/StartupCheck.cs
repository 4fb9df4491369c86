using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Graphics.Sprites;
using Thessarine.Engine.Resources;

namespace Thessarine.Flow;

/// <summary>
/// Looks at the designer data and every template, level and sprite description before the game is
/// started, so that broken content ends the launch with a message naming the file, the place in it
/// and what is wrong instead of failing in the middle of loading.
/// </summary>
public static class StartupCheck
{
    /// <summary>Every fault found, each naming its file; empty when the game can start.</summary>
    public static List<string> Run(World world)
    {
        GameBootstrap.Prepare(world);
        var root = world.Resources.ContentRoot;
        if (root == null) return new() { "No content folder with Data.json was found above the program; reinstall the game." };
        var problems = new List<string>();
        var dataFile = Path.Combine(root, DataAssetLoader.AssetName + ".json");
        try
        {
            var data = DataAssetLoader.Load(root);
            data.PrepareData();
            foreach (var p in DataAssetLoader.Check(data)) problems.Add($"{dataFile}: {p}");
        }
        catch (DataAssetException e)
        {
            problems.Add(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{dataFile}: cannot be read ({e.Message}).");
        }
        // The designer data was read above; its loader's own report would say the same again.
        foreach (var e in world.Resources.Validate())
            if (!IsDesignerData(e.File)) problems.Add($"{Path.Combine(root, e.File)} at {e.JsonPath}: {e.Message}");
        var sprites = Path.Combine(root, "sprites");
        if (Directory.Exists(sprites))
        {
            try { SpriteDescriptions.LoadFolder(sprites); }
            catch (ContentException e) { problems.AddRange(e.Errors.Select(x => x.ToString())); }
        }
        return problems.Distinct().ToList();
    }

    private static bool IsDesignerData(string file) =>
        file == DataAssetLoader.AssetName + ".json" || file.StartsWith("data/", StringComparison.Ordinal);

    /// <summary>The faults as one message for a player: what happened, each fault, what to do.</summary>
    public static string Describe(IReadOnlyList<string> problems, int shown = 8)
    {
        var lines = new List<string> { "The game cannot start: its content files are damaged." };
        lines.AddRange(problems.Take(shown).Select(p => "  " + p));
        if (problems.Count > shown) lines.Add($"  … and {problems.Count - shown} more.");
        lines.Add("Mend the file named above, or reinstall the game.");
        return string.Join("\n", lines);
    }
}
