using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Physics;
using Thessarine.Engine.Storage;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Bench;

/// <summary>One 1/30 s frame of an economy scene: 10 workshops producing from long saved queues, and
/// a stream of payments flying into them, two new portions a frame, so that 60 views are in the air
/// (each towards flight takes one second).</summary>
[MemoryDiagnoser]
public class EconomyFrameBench : ICreateFlyResourceView
{
    public const float Dt = 1f / 30f;
    public const int Workshops = 10;
    private const int PortionsPerFrame = 2;

    private string _folder = "";
    private HeadlessHost _host = null!;
    private readonly List<ResourceChanger> _workshops = new();
    private readonly Vector3 _from = new(0, 0, 0);
    private int _next;

    public int ViewsMade { get; private set; }
    public CountingVibration Vibration { get; } = new();
    public IReadOnlyList<ResourceChanger> WorkshopList => _workshops;
    public HeadlessHost Host => _host;

    [GlobalSetup]
    public void Setup()
    {
        PlayerFrameBench.ResetStatics();
        _folder = Path.Combine(Path.GetTempPath(), "thessarine-bench-economy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        LogSystem.Output = new EngineLog { Sink = new RecordingLogSink() };
        DataManager.Configure(new FileStore(_folder), Data);
        DataManager.Init();
        var data = DataManager.BaseDataSO!;
        data.CreatedResourceStartScale = 0.5f;
        data.CreatedResourceEndScale = 1f;
        // A short gap per controller and type: each workshop takes a portion every fifth frame.
        data.EmissionResourceList = new List<EmissionResource> { new() { NeedEmissionCountToIncrease = 1000, SingleResourceCost = 1, SpendResourceDelay = 0.1f } };
        ResourceManager.Init();
        AddResourceByType(ResourceType.WOOD, 1_000_000, false);

        _host = new HeadlessHost(new HeadlessHostOptions { DefaultFrameTime = Dt, LogSink = new RecordingLogSink() });
        _host.World.Services.Vibration = Vibration;
        GameWorld.Current = _host.World;
        TOLVEK.AddAllInterfaceListeners(this);
        _host.World.CreateObject("Relay").Add<CustomUpdate>();
        for (int i = 0; i < Workshops; i++)
            _workshops.Add(Workshop("workshop_" + i, new Vector3(8f * MathF.Cos(i * MathF.Tau / Workshops), 0, 8f * MathF.Sin(i * MathF.Tau / Workshops))));
        _host.Step();
        // Fill the air: after a second of frames the landings match the launches.
        for (int i = 0; i < 90; i++) Frame();
        int inFlight = _workshops.Sum(w => w.FlyingResourceController!.FlyObjectsCount);
        // Two land inside each step, so a frame ends with two fewer in the air than it began with.
        if (inFlight < 56 || inFlight > 60 || _workshops.Any(w => !w.IsProducing))
            throw new InvalidOperationException($"the scene is not what is measured: {inFlight} portions in flight, {_workshops.Count(w => w.IsProducing)} workshops producing");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerFrameBench.ResetStatics();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        Launch();
        Step();
    }

    /// <summary>The frame's two launches (each makes a view through the factory).</summary>
    public void Launch()
    {
        for (int i = 0; i < PortionsPerFrame; i++)
        {
            var w = _workshops[_next++ % Workshops];
            w.FlyingResourceController!.CreateResourceView(_from, w.Transform, new PlayerResourceType(ResourceType.WOOD, 1), null, null, force: true);
        }
    }

    /// <summary>The engine step: flights, landings and their destruction, production timers.</summary>
    public void Step()
    {
        _host.Clock.Advance(Dt);
        _host.World.Step(Dt);
    }

    /// <summary>The stand-in view factory: an empty object per flight, as the economy tests use.</summary>
    public void I_CreateFlyResourceView(object? data)
    {
        if (data is not CreateFlyResourceView_Message m) return;
        var view = _host.World.CreateObject("View");
        view.Transform.Position = m.Start;
        ViewsMade++;
        m.OUT_Gameobject = view;
    }

    private ResourceChanger Workshop(string hash, Vector3 at)
    {
        var world = _host.World;
        var proto = world.CreatePrototype(hash);
        var record = proto.Add<EntityData>();
        record.CurrentData.Hash = hash;
        record.CurrentData.State = UnlockBase.UnlockState.Open;
        var exchange = proto.Add<ExchangeEntityData>();
        exchange.BaseEntityData = record;
        exchange.Data.RemainingCountForExchange = 1_000_000; // never runs dry while measured
        var recipe = proto.Add<ResourceChangeData>();
        recipe.NeedResourceListData.Add(new PlayerResourceType(ResourceType.WOOD, 3));
        recipe.RewardResourceData = new PlayerResourceType(ResourceType.LUMBER, 1);
        var collider = proto.Add<SphereCollider>();
        collider.Radius = 2f;
        collider.IsTrigger = true;
        var changer = proto.Add<ResourceChanger>();
        changer.FlyingResourceController = proto.Add<FlyingResourceController>();
        changer.ExchangeEntityData = exchange;
        // Different periods so that units come out on different frames.
        changer.ChangeTime = 0.5f + 0.1f * _workshops.Count;
        var progress = world.CreatePrototype("Progress", proto);
        progress.Add<Text>();
        changer.ChangeResourceProgress = progress.Add<ChangeResourceProgress>();
        changer.ChangeResourceProgress.RemainingCount = progress.Find<Text>();
        var copy = world.Instantiate(proto, at, Quaternion.Identity).Find<ResourceChanger>()!;
        return copy;
    }

    private static BaseDataAsset Data()
    {
        var views = new ResourceViewData();
        foreach (var t in Enum.GetValues<ResourceType>())
            views.ResourceViewList.Add(new ResourceViewData.ResourceView { ResourceType = t, Prefab = "ResourceView_" + t, SptriteName = "icon_" + t });
        var asset = new BaseDataAsset { Name = "Data" };
        var player = new PlayerBaseData { DefaultPlayerEquipment = { new EquipmentData(EquipmentType.Axe, 1) } };
        asset.Link(new CollectableResourceData(), new ResourceExchangeData(), new DroppingResourceData(), views,
            new EnemyData(), player, new RangeWeaponData(), new CrystalProgressionViewData());
        return asset;
    }
}
