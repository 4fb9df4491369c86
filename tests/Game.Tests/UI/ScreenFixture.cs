using System.Text.Json;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Hosting;
using Thessarine.Framework;
using Thessarine.UI;

namespace Thessarine.Game.Tests.UI;

/// <summary>A headless world on the real content folder, with every described sprite known by name
/// and size (the desktop paints them; tests only need them to resolve), and a fresh bus.</summary>
public sealed class ScreenFixture : IDisposable
{
    public readonly RecordingLogSink Log = new();
    public readonly HeadlessHost Host;
    private readonly EngineLog _oldLog;

    public ScreenFixture()
    {
        TOLVEK.ResetForTests();
        TolvekWrapper.ResetForTests();
        DataManager.Forget();
        ResourceManager.Forget();
        _oldLog = LogSystem.Output;
        Host = new HeadlessHost(new HeadlessHostOptions { LogSink = Log, ComponentAssemblies = new[] { typeof(GameHUDHandler).Assembly } });
        LogSystem.Output = World.Log;
        AnimatorControllerJson.RegisterLoader(World.Resources);
        var root = World.Resources.ContentRoot ?? throw new InvalidOperationException("No content folder found above the test binaries.");
        // The start and finish screens show the treasure camera's picture, a texture the game registers.
        World.Resources.Register(new Texture { Name = Thessarine.Flow.GameBootstrap.TreasurePreviewTexture, Width = Thessarine.Flow.GameBootstrap.TreasurePreviewSize, Height = Thessarine.Flow.GameBootstrap.TreasurePreviewSize });
        foreach (var file in Directory.GetFiles(Path.Combine(root, "sprites"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var size = s.GetProperty("size");
                World.Resources.Register(new Sprite { Name = s.GetProperty("name").GetString()!, Rect = new Rect(0, 0, size[0].GetSingle(), size[1].GetSingle()) });
            }
        }
    }

    public World World => Host.World;

    /// <summary>Creates a screen as the factory does: a copy of the template with every entity initialised.</summary>
    public SceneObject Screen(string template)
    {
        var screen = World.Resources.Instantiate(template) ?? throw new InvalidOperationException($"no template '{template}'");
        foreach (var e in screen.FindAllInChildren<TOLVEKEntity>(includeInactive: true)) e.Init();
        return screen;
    }

    public static T Entity<T>(SceneObject screen, TOLVEK.Entity id, int customId = -1) where T : TOLVEKEntity =>
        screen.FindAllInChildren<T>(includeInactive: true).Single(e => e.Entity == id && (customId == -1 || e.CustomData.CustomId == customId));

    public void Dispose()
    {
        TOLVEK.ResetForTests();
        TolvekWrapper.ResetForTests();
        DataManager.Forget();
        ResourceManager.Forget();
        GameWorld.Current = null;
        LogSystem.Output = _oldLog;
    }
}
