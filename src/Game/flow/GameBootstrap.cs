using System.Runtime.CompilerServices;
using Thessarine.Art;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;

namespace Thessarine.Flow;

/// <summary>The one call a host makes to start the game in a world: the game's components and content
/// kinds become known to the world's resources, the game's meshes to its mesh library, the game's log goes to the world's log, the save layer
/// uses the world's data folder, and the start-up scene is created.</summary>
public static class GameBootstrap
{
    /// <summary>The start-up scene, content/scenes/startup.json.</summary>
    public const string StartupSceneName = "startup";

    /// <summary>The texture the level manager's treasure camera draws the treasure copy into; screens
    /// show it with a raw image of this texture.</summary>
    public const string TreasurePreviewTexture = "TreasurePreview";
    public const int TreasurePreviewSize = 512;

    private static readonly ConditionalWeakTable<World, object> s_prepared = new();

    /// <summary>Makes the world ready for the game's content without creating anything.</summary>
    public static void Prepare(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        LogSystem.Output = world.Log;
        GameWorld.Current = world;
        DataManager.Configure(world.Storage);
        if (s_prepared.TryGetValue(world, out _)) return;
        s_prepared.Add(world, new object());
        var resources = world.Resources;
        resources.RegisterComponentAssembly(typeof(GameManager).Assembly);
        AnimatorControllerJson.RegisterLoader(resources);
        AudioMixerJson.RegisterLoader(resources);
        DataAssetLoader.Register(resources);
        resources.Register(new Texture { Name = TreasurePreviewTexture, Width = TreasurePreviewSize, Height = TreasurePreviewSize });
        // Templates name sprites: register their names and sizes (a window host paints the same atlas).
        Engine.Graphics.Sprites.SpriteAtlas.LoadContent(world, paint: false);
        // The level worlds name their meshes; a host that registered the game's art already keeps its own.
        if (!world.Meshes.Contains("water")) ArtCatalog.RegisterAll(world.Meshes);
    }

    /// <summary>Prepares the world and creates the start-up scene at its root; the game then runs with
    /// the world's steps. Returns the scene's root object, or null (with a log line) when the scene
    /// file is missing or the world has no content folder.</summary>
    public static SceneObject? Start(World world)
    {
        Prepare(world);
        var scene = world.Resources.TryGetTemplate(StartupSceneName);
        if (scene == null)
        {
            LogSystem.Log($"GameBootstrap: no start-up scene '{StartupSceneName}' in {world.Resources.ContentRoot ?? "(no content folder)"}/scenes; the game cannot start.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return null;
        }
        return scene.Instantiate();
    }

    /// <summary>Back to the state of a fresh process. The bus, the records and the ledger live in statics,
    /// so a host that starts several games in one process (tests, benchmarks) calls this between them.</summary>
    internal static void ForgetProcessState()
    {
        TOLVEK.ResetForTests();
        TolvekWrapper.ResetForTests();
        DataManager.Forget();
        ResourceManager.Forget();
        GameManager.ResetStatics();
        Feedback.AudioData.Forget();
        GameWorld.Current = null;
        Cheats.CheatSettings.Enabled = false;
    }

    /// <summary>The level id of the level whose world template is <paramref name="prefab"/>: its place in
    /// the designer's level list, or past the list's end for a test island. Throws when there is none.</summary>
    public static int LevelId(World world, string prefab)
    {
        Prepare(world);
        DataManager.Init();
        var data = DataManager.BaseDataSO!;
        int id = data.LevelIdOf(prefab);
        if (id < 0)
        {
            throw new ArgumentException($"No level '{prefab}' in Data.json's LevelInfoList or TestLevelInfoList; there are {string.Join(", ", data.LevelPrefabs)}.", nameof(prefab));
        }
        return id;
    }

    /// <summary>As <see cref="PlaceProgressOnLevel(World, int)"/> for the level whose world is <paramref name="prefab"/>.</summary>
    public static void PlaceProgressOnLevel(World world, string prefab) => PlaceProgressOnLevel(world, LevelId(world, prefab));

    /// <summary>Moves the saved progress onto entry <paramref name="levelIndex"/> of the designer's level
    /// list, past the tutorial, and saves it, so the next start opens that level.</summary>
    public static void PlaceProgressOnLevel(World world, int levelIndex)
    {
        Prepare(world);
        DataManager.Init();
        var progress = DataManager.PlayerData;
        progress.CurrentLevelId = levelIndex;
        progress.TutorialLevel = (DataManager.BaseDataSO?.MaxTutorialLevel ?? 0) + 1;
        ResourceManager.Init();
        DataManager.SavePlayerPrefs();
    }
}
