/*
 * Checks entities placed in the world, and the components that pass engine callbacks on, by the
 * bus events and component states they produce. The constructor registers an Ear that writes the
 * events it listens for to _heard in order of arrival, and many tests assert on the order, count
 * and payload of that list. Where a reaction belongs to a frame, such as pointer input, render
 * overrides or trigger contacts, the test changes the input or scene and then steps the world.
 * Timers are the exception: their manager is stepped directly.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Particles;
using Thessarine.Engine.Physics;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Timers;

namespace Thessarine.Game.Tests.Framework;

public class WorldEntityTests : BusFixture
{
    private readonly World _world = new();
    /// <summary>
    /// The Ear holds this same list, so clearing it in the middle of a test starts a fresh record
    /// without registering again.
    /// </summary>
    private readonly List<(TOLVEK.Events Event, object? Data)> _heard = new();

    /// <summary>
    /// Only events with an interface in this list are recorded. GateOpen is not among them, so a
    /// button that raised it would leave _heard empty. To assert on another event, add its
    /// interface and method here.
    /// </summary>
    private sealed class Ear(List<(TOLVEK.Events, object?)> heard) : ICameraMoveTo, ISetTutorialHintStartPosition, ISetTutorialHintEndPosition,
        IStartTutorialHintAnimation, ITutorialHintSetActive, ISaveDataButtonClick, ICollideWithObject, ITriggerExit, IAnimationEvent
    {
        public void I_CameraMoveTo(object? data) => heard.Add((TOLVEK.Events.CameraMoveTo, data));
        public void I_SetTutorialHintStartPosition(object? data) => heard.Add((TOLVEK.Events.SetTutorialHintStartPosition, data));
        public void I_SetTutorialHintEndPosition(object? data) => heard.Add((TOLVEK.Events.SetTutorialHintEndPosition, data));
        public void I_StartTutorialHintAnimation(object? data) => heard.Add((TOLVEK.Events.StartTutorialHintAnimation, data));
        public void I_TutorialHintSetActive(object? data) => heard.Add((TOLVEK.Events.TutorialHintSetActive, data));
        public void I_SaveDataButtonClick(object? data) => heard.Add((TOLVEK.Events.SaveDataButtonClick, data));
        public void I_CollideWithObject(object? data) => heard.Add((TOLVEK.Events.CollideWithObject, data));
        public void I_TriggerExit(object? data) => heard.Add((TOLVEK.Events.TriggerExit, data));
        public void I_AnimationEvent(object? data) => heard.Add((TOLVEK.Events.AnimationEvent, data));
    }

    /// <summary>
    /// Runs before the test body, so events raised while entities are being created are recorded as
    /// well.
    /// </summary>
    public WorldEntityTests() => TOLVEK.AddAllInterfaceListeners(new Ear(_heard));

    /// <summary>
    /// Position and ids are set before Init, so the entity registers with its final address. A call
    /// that gives just id and position binds to this overload, because the other one has no default
    /// for init.
    /// </summary>
    private T Make<T>(TOLVEK.Entity id, Vector3 position, int customId = -1) where T : TOLVEKEntity, new()
    {
        var o = _world.CreateObject(id.ToString());
        o.Transform.Position = position;
        var e = o.Add<T>();
        e.Entity = id;
        e.CustomData = new EntityCustomData(customId);
        e.Init();
        return e;
    }

    [Fact]
    public void CameraMoveToEntityAddsTheChosenAxesOfItsPositionAndRelays()
    {
        Make<TOLVEKGOEntity>(TOLVEK.Entity.GoEntityColumn, new Vector3(10, 20, 30));
        var request = new CameraMoveTo_Message(new Vector3(1, 2, 3), force: true);
        // The flags choose x and z: 1 + 10 = 11, y stays 2, and 3 + 30 = 33.
        TOLVEK.Emit(new CameraMoveToEntity_Message(TOLVEK.Entity.GoEntityColumn, request, true, false, true, null));

        var (ev, data) = Assert.Single(_heard);
        Assert.Equal(TOLVEK.Events.CameraMoveTo, ev);
        // The request object itself is changed and relayed, not a copy, so the sender sees the new
        // EndPosition too.
        Assert.Same(request, data);
        Assert.Equal(new Vector3(11, 2, 33), request.EndPosition);
    }

    [Fact]
    public void FingerOperationsAskTheElementsForTheirScreenPositionsThenStartTheHint()
    {
        var cameraObject = _world.CreateObject("Camera");
        // The entities turn their world position into a screen position with the camera that
        // carries this tag, so it has to exist before the finger request.
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.Add<Camera>();
        Make<TOLVEKGOEntity>(TOLVEK.Entity.GOEntityGroundInteractView, new Vector3(0, 0, 10), customId: 2);
        Make<TOLVEKGOEntity>(TOLVEK.Entity.GoEntityColumn, new Vector3(1, 0, 10));

        TolvekWrapper.MoveTutorialFinger(TOLVEK.Entity.GOEntityGroundInteractView, 2, TOLVEK.Entity.GoEntityColumn, -1, isDrag: true);

        // Both positions must arrive before the animation starts, and the hint is switched on
        // last.
        Assert.Equal(new[] { TOLVEK.Events.SetTutorialHintStartPosition, TOLVEK.Events.SetTutorialHintEndPosition, TOLVEK.Events.StartTutorialHintAnimation, TOLVEK.Events.TutorialHintSetActive },
            _heard.Select(h => h.Event));
        // The payload of a position event is a bare boxed Vector3, not a message object, hence the
        // direct cast.
        Assert.Equal(camera.WorldToScreenPoint(new Vector3(0, 0, 10)), (Vector3)_heard[0].Data!);
        Assert.Equal(camera.WorldToScreenPoint(new Vector3(1, 0, 10)), (Vector3)_heard[1].Data!);
        var anim = (StartTutorialHintAnimation_Message)_heard[2].Data!;
        Assert.Equal((true, false, false), (anim.IsDragAnimation, anim.IsHoldAnimation, anim.IsClickAnimation));
        Assert.True(((TutorialHintSetActive_Message)_heard[3].Data!).IsActive);

        // The indexes below count from this point.
        _heard.Clear();
        TolvekWrapper.HoldTutorialFinger(TOLVEK.Entity.GoEntityColumn, -1);
        TolvekWrapper.ClickTutorialFinger(TOLVEK.Entity.GOEntityGroundInteractView, 5); // custom id 5: nobody answers
        // Hold fills indexes 0 to 3, with its animation at 2. Click finds no element with custom
        // id 5, so no position is sent and its animation comes at 4, followed by the show event at
        // 5. That makes 4 + 2 = 6.
        var hold = (StartTutorialHintAnimation_Message)_heard[2].Data!;
        var click = (StartTutorialHintAnimation_Message)_heard[4].Data!;
        // The drag flag is true for hold and click as well, so a listener has to look at the other
        // two flags to tell the three kinds apart.
        Assert.Equal((true, true, false), (hold.IsDragAnimation, hold.IsHoldAnimation, hold.IsClickAnimation));
        Assert.Equal((true, false, true), (click.IsDragAnimation, click.IsHoldAnimation, click.IsClickAnimation));
        Assert.Equal(6, _heard.Count);
    }

    /// <summary>
    /// The passing and failing rows pin both limits: a move of 0.04 still counts and 0.05 does not,
    /// and a hold of 0.1 s counts while 0.2 s does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, true)]
    [InlineData(0.04f, 0.1f, true)]
    [InlineData(0.05f, 0.1f, false)] // moved too far
    [InlineData(0f, 0.2f, false)]    // 0.2 s or more is not a click
    [InlineData(0f, 0.3f, false)]
    public void WorldButtonRaisesItsEventOnlyForAQuickStillTap(float moved, float held, bool raises)
    {
        var button = Make<TOLVEKGOEntityButton>(TOLVEK.Entity.GoEntityColumn, Vector3.Zero, customId: 9);
        button.ButtonEvent = TOLVEK.Events.GateOpen;
        button.ButtonEventString = "SaveDataButtonClick";
        // Replaces ButtonEvent with the event named by the string. Make ran Init before the string
        // was set, so the test calls this step itself.
        button.AfterBaseInit();
        Assert.Equal(TOLVEK.Events.SaveDataButtonClick, button.ButtonEvent);

        // Starting at x = 0 keeps the distance equal to the given float. From x = 100, rounding
        // would blur a limit this fine.
        Pointer(new Vector2(0, 100), down: true);
        button.OnWorldPointerDown();
        // The whole hold time passes in this single step, because the press was reported after the
        // previous one.
        Pointer(new Vector2(moved, 100), down: false, frameTime: held);
        button.OnWorldPointerUpAsButton();
        button.OnWorldPointerUp();

        // The event carries the button's own CustomData instance, which lets a listener tell which
        // button was tapped.
        if (raises) Assert.Same(button.CustomData, Assert.Single(_heard).Data);
        else Assert.Empty(_heard);
    }

    [Fact]
    public void WorldButtonReleasedAwayFromItRaisesNothing()
    {
        var button = Make<TOLVEKGOEntityButton>(TOLVEK.Entity.GoEntityColumn, Vector3.Zero);
        button.ButtonEvent = TOLVEK.Events.SaveDataButtonClick;
        // Same spot and a hold of one 0.02 s frame, so distance and time would both allow a tap.
        // Only the missing "as button" call keeps the event back.
        Pointer(new Vector2(10, 10), down: true);
        button.OnWorldPointerDown();
        Pointer(new Vector2(10, 10), down: false);
        button.OnWorldPointerUp(); // no "up as button": released over something else
        Assert.Empty(_heard);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a screen element over the object swallows the tap
    public void WorldButtonTappedThroughTheEnginePointerPath(bool coveredByUi, bool raises)
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
        var cam = _world.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.Add<Camera>();
        var button = Make<TOLVEKGOEntityButton>(TOLVEK.Entity.GoEntityColumn, new Vector3(0, 0, 10));
        // The pointer finds world objects through their colliders, so the button needs one to be
        // hit.
        button.Object.Add<SphereCollider>().Radius = 1f;
        button.ButtonEvent = TOLVEK.Events.SaveDataButtonClick;
        if (coveredByUi)
        {
            var canvas = _world.CreateObject("Canvas").Add<Canvas>();
            var cover = _world.CreateObject("cover", canvas.Transform);
            // As large as the screen set above, so the cover lies over the button wherever the
            // camera projects it.
            cover.Add<RectLayout>().SizeDelta = new Vector2(800, 600);
            cover.Add<Image>();
        }
        // Lets the new objects go through one frame before the pointer touches them.
        _world.Step(0.02f);
        var at = camera.WorldToScreenPoint(button.Transform.Position);

        // Press and release use the same point and one short frame each, so the tap meets the
        // button's limits and only the cover can stop it.
        Pointer(new Vector2(at.X, at.Y), down: true);
        Pointer(new Vector2(at.X, at.Y), down: false);

        // Counts just the button's event, so other recorded events would not disturb the result.
        Assert.Equal(raises ? 1 : 0, _heard.Count(h => h.Event == TOLVEK.Events.SaveDataButtonClick));
    }

    /// <summary>
    /// Input is only seen during a step, so each change of the pointer is followed by one. The
    /// frame time is also the time that passes for a held press.
    /// </summary>
    private void Pointer(Vector2 position, bool down, float frameTime = 0.02f)
    {
        _world.Input.SetPointer(position, down);
        _world.Step(frameTime);
    }

    [Fact]
    public void ButtonPlaysAndStopsTheParticlesOfItsChildren()
    {
        // Init waits until the child with the particle system exists, so that the button can find
        // it.
        var button = Make<TOLVEKGOEntityButton>(TOLVEK.Entity.GoEntityColumn, Vector3.Zero, init: false);
        var particles = _world.CreateObject("fx", button.Transform).Add<ParticleSystem>();
        // Keeps the system from starting by itself, so that the emission checked below is the
        // message's doing.
        particles.PlayOnEnable = false;
        button.Init();
        TOLVEK.Emit(new EntityParticleSystemPlay_Message(TOLVEK.Entity.GoEntityColumn));
        Assert.True(particles.IsEmitting);
        TOLVEK.Emit(new EntityParticleSystemStop_Message(TOLVEK.Entity.GoEntityColumn));
        Assert.False(particles.IsEmitting);
    }

    /// <summary>
    /// Here init has no default and must be given. CustomData is left as the entity created it.
    /// With init: false, components can be added before the entity looks for them.
    /// </summary>
    private T Make<T>(TOLVEK.Entity id, Vector3 position, bool init) where T : TOLVEKEntity, new()
    {
        var o = _world.CreateObject(id.ToString());
        o.Transform.Position = position;
        var e = o.Add<T>();
        e.Entity = id;
        if (init) e.Init();
        return e;
    }

    [Fact]
    public void RenderPropertyEntityOverridesOnceOnRequestAndCanRestoreTheMaterialColour()
    {
        var e = Make<TOLVEKGOEntityRenderProperty>(TOLVEK.Entity.GoEntityColumn, Vector3.Zero, init: false);
        var renderer = e.Object.Add<MeshRenderer>();
        renderer.Material = new Material("stone", Color.Gray);
        e.Init();
        _world.Step(0.02f); // starts: renderers collected

        var red = new Color(1, 0, 0, 1);
        // The message only arms the entity, as RunOnce shows. The colour reaches the renderer in
        // the next step.
        TOLVEK.Emit(new SetRenderPropertyColor_Message(TOLVEK.Entity.GoEntityColumn, ShaderProperty.Color, red, false, 0, null));
        Assert.True(e.RunOnce);
        _world.Step(0.02f);
        Assert.Equal(red, renderer.ResolveColor(ShaderProperty.Color));

        // Takes the red away by hand. An entity that wrote its override in each frame would bring
        // it back in the next step, but the material's gray stays.
        renderer.SetPropertyBlock(null); // applied once: later frames leave the renderer alone
        _world.Step(0.02f);
        Assert.Equal(Color.Gray, renderer.ResolveColor(ShaderProperty.Color));

        // With the flag set to true the red in the message is not used, and the remembered colour
        // is applied in its place.
        TOLVEK.Emit(new SetRenderPropertyColor_Message(TOLVEK.Entity.GoEntityColumn, ShaderProperty.Color, red, true, 0, null));
        _world.Step(0.02f);
        Assert.Equal(Color.Gray, renderer.ResolveColor(ShaderProperty.Color)); // the colour found before the first override
    }

    [Fact]
    public void SpriteEntitySetsItsRendererColour()
    {
        var e = Make<TOLVEKGOEntitySprite>(TOLVEK.Entity.GOEntitySunRays, Vector3.Zero, init: false);
        // Added before Init, so the renderer is there when the entity sets itself up.
        var sprite = e.Object.Add<SpriteRenderer>();
        e.Init();
        TOLVEK.Emit(new EntitySetSpriteColor_Message(TOLVEK.Entity.GOEntitySunRays, Color.Yellow, null));
        Assert.Equal(Color.Yellow, sprite.Color);
    }

    [Fact]
    public void WrapperTimerRequestsAreAnsweredByTheTimerManager()
    {
        // 0 means that no timer was made, so valid ids are greater than 0.
        Assert.Equal(0, TolvekWrapper.SetTimer(1f, new GateOpen_Message())); // nobody answers yet
        var manager = _world.CreateObject("Timers").Add<TimerManager>();
        var id = TolvekWrapper.SetTimer(4f, new GateOpen_Message(), ignorePause: true);
        Assert.True(id > 0);
        // The manager is stepped directly, without a world frame: 1 s of 4 s gives a progress of
        // 0.25.
        manager.Step(1f);
        Assert.Equal(0.25f, TolvekWrapper.GetTimerProgress(id), 3);
        // An unknown id gives 0, the same answer as for a removed timer below. A progress of 0
        // therefore does not prove that a timer exists.
        Assert.Equal(0f, TolvekWrapper.GetTimerProgress(id + 100));
        TolvekWrapper.RemoveTimer(id);
        Assert.Equal(0f, TolvekWrapper.GetTimerProgress(id));
        Assert.True(manager.Timers.Count == 0);
    }

    [Fact]
    public void RelaysTurnEngineCallbacksIntoBusEvents()
    {
        var ticks = new TickCounter();
        TOLVEK.AddAllInterfaceListeners(ticks);
        _world.CreateObject("Ticks").Add<CustomUpdate>();
        _world.Step(0.05f); // two and a half physics steps at 0.02
        // 0.05 / 0.02 leaves room for two whole physics steps, and the remaining 0.01 s triggers
        // no third. Update and LateUpdate run once per frame whatever its length.
        Assert.Equal((1, 1, 2), (ticks.Updates, ticks.LateUpdates, ticks.FixedUpdates));

        var relay = _world.CreateObject("relay").Add<Thessarine.Framework.AnimationEvent>();
        relay.AnimationEventType = AnimationEvents.CellUnlockAnimation;
        relay.OnAnimationEvent(4);
        // Single also shows that the ticks above left nothing in _heard, since the Ear does not
        // listen for them.
        var m = (AnimationEvent_Message)Assert.Single(_heard).Data!;
        Assert.Equal((AnimationEvents.CellUnlockAnimation, 4), (m.AnimationEvent, m.AnimationId));

        var listener = _world.CreateObject("listener").Add<AnimationEventListener>();
        var got = new List<string>();
        // Unlike the relay above, this component reports to C# subscribers, which are called in
        // the order in which they subscribed.
        listener.OnAnimationEventInvoked += id => got.Add("a" + id);
        listener.OnAnimationEventInvoked += id => got.Add("b" + id);
        listener.OnAnimationEvent(200);
        Assert.Equal(new[] { "a200", "b200" }, got);
    }

    private sealed class TickCounter : IUpdate, ILateUpdate, IFixedUpdate
    {
        public int Updates, LateUpdates, FixedUpdates;
        public void I_Update(object? data) => Updates++;
        public void I_LateUpdate(object? data) => LateUpdates++;
        public void I_FixedUpdate(object? data) => FixedUpdates++;
    }

    [Fact]
    public void TriggerRelayAnnouncesEnterAndExit()
    {
        var zone = _world.CreateObject("zone");
        zone.Add<SphereCollider>().IsTrigger = true;
        zone.Add<TolvekCollideScript>();
        var mover = _world.CreateObject("mover");
        mover.Transform.Position = new Vector3(10, 0, 0);
        var body = mover.Add<SphereCollider>();
        // A first step with the mover outside sets the starting point, so that the next one is
        // seen as an entry.
        _world.Step(0.02f);
        mover.Transform.Position = Vector3.Zero;
        _world.Step(0.02f);
        mover.Transform.Position = new Vector3(10, 0, 0);
        _world.Step(0.02f);

        // One entry and one exit for the whole visit, in that order.
        Assert.Equal(new[] { TOLVEK.Events.CollideWithObject, TOLVEK.Events.TriggerExit }, _heard.Select(h => h.Event));
        // The payload names the collider that came in, not the zone that reports it.
        Assert.Same(body, ((CollideWithObject_Message)_heard[0].Data!).Other);
        Assert.Same(body, ((TriggerExit_Message)_heard[1].Data!).Other);
    }
}
