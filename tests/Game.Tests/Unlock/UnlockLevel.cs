using System.Numerics;
using System.Reflection;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Physics;
using Thessarine.Engine.UI;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Game.Tests.Economy;
using Thessarine.Player;
using static Thessarine.Areas.UnlockBase;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Unlock;

/// <summary>Hears the bus messages an investment sends.</summary>
public sealed class UnlockEar : ISoundPlay, IUpdateCrystalProgression, IPlayerCompleteLevel
{
    public readonly List<SoundPlay_Message> Invest = new();
    public readonly List<TOLVEK.Events> Events = new();
    public void I_SoundPlay(object? data) { if (data is SoundPlay_Message { SoundEffect: AudioData.SoundEffect.INVEST } m) Invest.Add(m); }
    public void I_UpdateCrystalProgression(object? data) { Assert.Null(data); Events.Add(TOLVEK.Events.UpdateCrystalProgression); }
    public void I_PlayerCompleteLevel(object? data) { Assert.Null(data); Events.Add(TOLVEK.Events.PlayerCompleteLevel); }
}

/// <summary>
/// A headless world with one-wood portions every 0.1 s, and levels made of one monument cell (its
/// record, sound emitter, crystal counter and state events), its investment, the unlock area with its
/// highlight, and a one-slot bubble. The player stands at the origin, inside every area.
/// </summary>
public sealed class UnlockLevel : IDisposable, ICreateFlyResourceView
{
    public readonly FlightFixture F = new(0.02f, new EmissionResource { NeedEmissionCountToIncrease = 100, SingleResourceCost = 1, SpendResourceDelay = 0.1f });
    public readonly UnlockEar Ear = new();
    public HeadlessHost Host;

    public UnlockLevel()
    {
        Host = F.Host;
        AudioData.Forget();
        PrepareWorld();
    }

    public World World => Host.World;

    public void Dispose()
    {
        AudioData.Forget();
        F.Dispose();
    }

    private void PrepareWorld()
    {
        TOLVEK.AddAllInterfaceListeners(Ear);
        foreach (var clip in new[] { "zone_open", "invest" })
            World.Resources.Register(new AudioClip(clip, 4410, 1, 44100, false));
        // The cell's bubble names sprites: give a content world their names and sizes.
        if (World.Resources.ContentRoot != null) Thessarine.Engine.Graphics.Sprites.SpriteAtlas.LoadContent(World, paint: false);
    }

    /// <summary>Quits and starts again from the progress file: new records, new bus, new world.</summary>
    public void Restart(bool withContent = false)
    {
        DataManager.Forget();
        ResourceManager.Forget();
        TOLVEK.ResetForTests();
        DataManager.Init();
        DataManager.BaseDataSO!.EmissionResourceList = new List<EmissionResource> { new() { NeedEmissionCountToIncrease = 100, SingleResourceCost = 1, SpendResourceDelay = 0.1f } };
        ResourceManager.Init();
        if (withContent) UseContent();
        else NewWorld(null);
    }

    /// <summary>Moves on to a world that loads the game's own content, keeping the records.</summary>
    public void UseContent() =>
        NewWorld(Thessarine.Engine.Resources.ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found above the test program"));

    private void NewWorld(string? contentRoot)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            DefaultFrameTime = 0.02f, LogSink = F.Save.Log, ContentRoot = contentRoot,
            ComponentAssemblies = contentRoot == null ? Array.Empty<Assembly>() : new[] { typeof(Cell).Assembly },
        });
        GameWorld.Current = Host.World;
        TOLVEK.RemoveAllInterfaceListeners(F);
        TOLVEK.RemoveAllInterfaceListeners(Ear);
        TOLVEK.AddAllInterfaceListeners(this);
        PrepareWorld();
    }

    /// <summary>Makes the flying views of the restarted world (the fixture's factory serves the first).</summary>
    public void I_CreateFlyResourceView(object? data)
    {
        if (data is CreateFlyResourceView_Message m) m.OUT_Gameobject = World.CreateObject("View_" + m.ResourceType);
    }

    public static void Set(object target, string field, object? value) =>
        target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    /// <summary>Makes a level owing <paramref name="owed"/> wood for the cell <paramref name="hash"/>.
    /// With <paramref name="initializerLast"/> the cell initializer is added after the copy is made,
    /// so it starts after every other component of the level instead of before them.</summary>
    public SceneObject Load(string hash, int owed, UnlockState stored = UnlockState.Unlocked, bool initializerLast = false,
        params CellInvestEventTrigger.CellStateEventDependency[] events)
    {
        var level = World.CreatePrototype("Level " + hash);
        if (!initializerLast) level.Add<CellInitializer>();

        var monument = World.CreatePrototype("Monument", level);
        monument.Transform.Position = new Vector3(0, 0, 3);
        var record = monument.Add<EntityData>();
        record.CurrentData.Hash = hash;
        record.CurrentData.State = stored;
        monument.Add<AudioSource>();
        var cell = monument.Add<Cell>();
        cell.CellData = record;
        cell.SFX = monument.Add<SFXEntity>();
        cell.SFXOnChangeStateList.Add(new Cell.StateSFX { State = UnlockState.Open, SoundEffect = AudioData.SoundEffect.ZONE_OPEN });
        if (events.Length > 0) Set(monument.Add<CellInvestEventTrigger>(), "_cellStateDependencyList", events.ToList());
        else monument.Add<CrystalInvestTrigger>();

        var investObject = World.CreatePrototype("Invest", level);
        var invest = investObject.Add<InvestEntityData>();
        invest.InvestedEntityData = record;
        invest.Data.RemainingInvestList.Add(new PlayerResourceType(ResourceType.WOOD, owed));
        var controller = investObject.Add<UnlockingByResource>();

        var area = World.CreatePrototype("Area", level);
        var volume = area.Add<SphereCollider>();
        volume.Radius = 2f;
        volume.IsTrigger = true;
        var unlock = area.Add<UnlockArea>();
        unlock.UnlockEntityData = invest;
        unlock.UnlockingByResource = controller;
        var view = area.Add<UnlockAreaView>();
        view.Inactive = World.CreatePrototype("Inactive", area).Add<Image>();
        view.Active = World.CreatePrototype("Active", area).Add<Image>();

        var bubble = World.CreatePrototype("Bubble", level);
        var slot = World.CreatePrototype("Slot", bubble);
        var bubbleUi = bubble.Add<InvestBubbleUI>();
        Set(bubbleUi, "_invest", invest);
        bubbleUi.NeedResourceParenList.Add(slot);
        bubbleUi.NeedResourceImageList.Add(slot.Add<Image>());
        bubbleUi.NeedResourceTextList.Add(World.CreatePrototype("Count", slot).Add<Text>());

        var copy = World.Instantiate(level);
        if (initializerLast) copy.Add<CellInitializer>();
        return copy;
    }

    public SceneObject Player()
    {
        var player = World.CreateObject("Player");
        player.Add<SphereCollider>().Radius = 0.5f;
        player.Add<PlayerMediator>();
        return player;
    }

    public static EntityData Cell(SceneObject level) => level.FindChild("Monument")!.Find<EntityData>()!;
    public static InvestEntityData Invest(SceneObject level) => level.FindChild("Invest")!.Find<InvestEntityData>()!;
    public static Text BubbleText(SceneObject level) => level.FindChild("Bubble/Slot/Count")!.Find<Text>()!;

    public static void SetWood(int count) => AddResourceByType(ResourceType.WOOD, count - GetResourceCountByType(ResourceType.WOOD, false), false);

    public static int Wood => GetResourceCountByType(ResourceType.WOOD, false);

    public IEnumerable<string> Played() => World.Audio.Voices().Select(v => v.Clip.Name);

    /// <summary>The stored state of <paramref name="hash"/> in the progress file, null when absent.</summary>
    public int? SavedState(string hash)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(F.Save.ReadProgressJson());
        foreach (var e in doc.RootElement.GetProperty("EntityDataList").EnumerateArray())
            if (e.GetProperty("Hash").GetString() == hash) return e.GetProperty("State").GetInt32();
        return null;
    }

    public int SavedCrystalCount()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(F.Save.ReadProgressJson());
        return doc.RootElement.GetProperty("CrystalInvestCount").GetInt32();
    }
}
