using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Paths;
using Thessarine.Engine.Physics;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Strike;

/// <summary>An actor that records what areas ask of it and announces its strikes as the player does.</summary>
public sealed class TestActor : Component, IEntityMediator
{
    public EquipmentData Equipment = new(EquipmentType.Axe, 1);
    public readonly List<EquipmentType> Punches = new();
    public int ClearHands;

    public Transform transform => Transform;
    public EquipmentData CurrentEquipment => Equipment;
    public EntityRelation.EntityRelationType RelationType => EntityRelation.EntityRelationType.Friend;
    public void Collect(PlayerResourceType resource) { }
    public void Punch(EquipmentType equipmentType)
    {
        Punches.Add(equipmentType);
        TOLVEK.Emit(new PlayerPunchAnimation_Start_Message());
    }
    public void ClearHand() => ClearHands++;
    public void TakeDamage(float damage) { }
    public void Atack(IEntityMediator target) { }
    public void Kill() { }
    public void Fall() { }
}

/// <summary>
/// A character at the origin facing +z with an interaction trigger (radius 1), a swing curve from
/// its right (1.5, 0, 1) over the front to its left (-1.5, 0, 1), and the strike animation's event
/// relay; mining areas are placed in front of it. Physics as in the game: swing targets on
/// "RaycastArea" make no trigger contacts with the interaction trigger.
/// </summary>
public sealed class StrikeWorld : IDisposable
{
    public const float Dt = 0.02f;
    public readonly SaveFixture Save;
    public readonly World World = new();
    public readonly TestActor Actor;
    public readonly TestHealth Health;
    public readonly PlayerInteractor Interactor;
    public readonly AnimationEventListener Relay;
    public readonly int SwingLayer;

    public StrikeWorld(float interactRange = 3f)
    {
        TOLVEK.ResetForTests();
        GameManager.GamePause = false;
        GameManager.GameLoaded = true;
        Save = new SaveFixture(() =>
        {
            var data = SaveFixture.SmallData();
            data.PlayerInteractRange = interactRange;
            return data;
        });
        DataManager.Init();
        GameWorld.Current = World;
        SwingLayer = World.Layers.Ensure(PlayerInteractor.SwingLayerName);

        // Built as a template so that the designer links are in place when the components are made.
        var proto = World.CreatePrototype("Player");
        proto.Add<TestActor>();
        proto.Add<TestHealth>();
        var model = World.CreatePrototype("Model", proto);
        var relay = model.Add<AnimationEventListener>();
        var path = World.CreatePrototype("SwingPath", proto).Add<BezierPath>();
        path.Add(BezierSegment.Quadratic(new Vector3(1.5f, 0, 1), new Vector3(0, 0, 2), new Vector3(-1.5f, 0, 1)));
        var interactorObject = World.CreatePrototype("Interactor", proto);
        var trigger = interactorObject.Add<SphereCollider>();
        trigger.Radius = 1f;
        trigger.IsTrigger = true;
        var interactor = interactorObject.Add<PlayerInteractor>();
        interactor.SwingPath = path;
        interactor.AnimationEventListener = relay;
        interactor.SelfInteractorColider = trigger;

        var resources = World.Resources;
        resources.ContentRoot = ContentLocator.Find() ?? throw new InvalidOperationException("The game's content folder was not found above the test program.");
        resources.RegisterComponentAssembly(typeof(ResourceArea).Assembly);
        AnimatorControllerJson.RegisterLoader(resources);

        var player = World.Instantiate(proto);
        Actor = player.Find<TestActor>()!;
        Health = player.Find<TestHealth>()!;
        Relay = player.FindInChildren<AnimationEventListener>(true)!;
        Interactor = player.FindInChildren<PlayerInteractor>(true)!;
    }

    /// <summary>A copy of a content template at a position, failing on any content defect.</summary>
    public SceneObject Place(string template, Vector3 at)
    {
        var t = World.Resources.TryGetTemplate(template) ?? throw new InvalidOperationException($"no template {template}");
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
        return t.Instantiate(at, Quaternion.Identity);
    }

    /// <summary>A live area of type <typeparamref name="T"/> with a 1 × 2 × 1 box at a position.</summary>
    public T Area<T>(string name, Vector3 at, int layer) where T : Component, new()
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        o.Add<BoxCollider>().Size = new Vector3(1, 2, 1);
        return o.Add<T>();
    }

    public int Balance(ResourceType type) => GetResourceCountByType(type, false);

    public void Steps(int n) { for (int i = 0; i < n; i++) World.Step(Dt); }

    public void Swing(int framesBetween = 10)
    {
        Relay.OnAnimationEvent(PlayerInteractor.SwingStartEvent);
        Steps(framesBetween);
        Relay.OnAnimationEvent(PlayerInteractor.SwingEndEvent);
    }

    public void Dispose()
    {
        GameManager.GameLoaded = false;
        GameManager.GamePause = false;
        GameWorld.Current = null;
        Save.Dispose();
        TOLVEK.ResetForTests();
    }
}
