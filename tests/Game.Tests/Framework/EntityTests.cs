/*
 * Sends requests through the static TOLVEK bus and TolvekWrapper and checks how entities react:
 * which ones are addressed, when they register and unregister, and when screen switches take
 * effect. A test builds its entities with Make or LoadingScreen, emits a message or calls the
 * wrapper, then reads object state or the shared journal that the listener helpers write to. The
 * bus and the current screen are static, so the wrapper is reset on both sides of each test.
 * Destruction and animation move on only when the world is stepped, so a check before Step and one
 * after it can differ on purpose.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;
using Thessarine.Utils;

namespace Thessarine.Game.Tests.Framework;

public class EntityTests : BusFixture
{
    private readonly World _world = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this reset runs before each one. The switch
    /// tests depend on it: their first switch has to start from UITitleScreen.
    /// </summary>
    public EntityTests() => TolvekWrapper.ResetForTests();

    public override void Dispose()
    {
        TolvekWrapper.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Id, custom data and journal are assigned before Init, because Init registers the entity with
    /// them. Pass init: false when a test has to change more fields first.
    /// </summary>
    private T Make<T>(string name, TOLVEK.Entity id, int customId = -1, Transform? parent = null, bool init = true) where T : TOLVEKEntity, new()
    {
        var e = _world.CreateObject(name, parent).Add<T>();
        e.Entity = id;
        e.CustomData = new EntityCustomData(customId);
        if (e is JournalEntity j) j.Journal = _journal;
        if (init) e.Init();
        return e;
    }

    [Theory]
    [InlineData(3, new[] { 3 })]
    [InlineData(5, new[] { 5 })]
    [InlineData(-1, new[] { -1, 3, 5 })]
    [InlineData(7, new int[0])]
    public void CustomIdAddressing(int messageId, int[] expectedHidden)
    {
        // Three entities share one id and differ only in custom id, so the custom id alone decides
        // which of them a message reaches.
        var rows = new[] { -1, 3, 5 }.Select(id => Make<TOLVEKEntity>("row" + id, TOLVEK.Entity.UIResourceHUDElement, id)).ToList();
        // Has the custom id 3 but another entity id. It must stay active even in the case that
        // sends 3, which shows that both ids have to match.
        var other = Make<TOLVEKEntity>("other", TOLVEK.Entity.UIResourceHUDImage, 3);

        TolvekWrapper.SetActive(TOLVEK.Entity.UIResourceHUDElement, false, messageId);

        // Where keeps the order of rows, so the expected arrays must list ids in the order -1, 3,
        // 5. Message id -1 reaches all three rows, while 3 reaches only its own row and not the
        // one holding -1.
        Assert.Equal(expectedHidden, rows.Where(r => !r.Object.ActiveSelf).Select(r => r.CustomData.CustomId));
        Assert.True(other.Object.ActiveSelf);
    }

    /// <summary>
    /// Enum.TryParse accepts numeric text, so parsing alone would let "34" through. The last case
    /// therefore needs a check on names as well.
    /// </summary>
    [Theory]
    [InlineData("UIStartScreen", TOLVEK.Entity.UIStartScreen)]
    [InlineData("", TOLVEK.Entity.UIGameScreen)]
    [InlineData("NoSuchScreen", TOLVEK.Entity.UIGameScreen)]
    [InlineData("34", TOLVEK.Entity.UIGameScreen)] // a number is not a name
    public void StringEntityOverridesTheIdOnlyWhenItNamesOne(string stringEntity, TOLVEK.Entity expected)
    {
        var e = Make<JournalEntity>("screen", TOLVEK.Entity.UIGameScreen, init: false);
        e.StringEntity = stringEntity;
        e.Init();
        e.Init(); // twice registers once

        // One message goes to each candidate id. Whichever id Init settled on, exactly one of them
        // must be accepted, and a second registration would show up in the handler count.
        TOLVEK.Emit(new UISetText_Message(TOLVEK.Entity.UIGameScreen, "a", null));
        TOLVEK.Emit(new UISetText_Message(TOLVEK.Entity.UIStartScreen, "b", null));

        Assert.Equal(expected, e.Entity);
        Assert.Equal(new[] { "screen:accepted" }, _journal);
        Assert.Equal(1, TOLVEK.GlobalHandlerCount(TOLVEK.Events.UISetText));
    }

    [Fact]
    public void EntityWithManualStartOffRegistersOnCreation()
    {
        var proto = _world.CreatePrototype("proto");
        var template = proto.Add<JournalEntity>();
        template.Entity = TOLVEK.Entity.UIFailScreen;
        template.ManualStart = false;
        // Nobody calls Init here. The copy takes ManualStart = false from the template and must
        // have registered itself by the time Instantiate returns.
        var copy = _world.Instantiate(proto).Find<JournalEntity>()!;
        Assert.True(copy.IsInited);
        Assert.True(TOLVEK.IsRegistered(copy));
    }

    [Fact]
    public void WrongPayloadsAreIgnored()
    {
        var e = Make<TOLVEKEntity>("screen", TOLVEK.Entity.UIGameScreen);
        TOLVEK.Emit(TOLVEK.Events.EntitySetActive, null);
        // This message carries the entity's own id, so only its type can be the reason for
        // ignoring it.
        TOLVEK.Emit(TOLVEK.Events.EntitySetActive, new UISetText_Message(TOLVEK.Entity.UIGameScreen, "x", null));
        TOLVEK.Emit(TOLVEK.Events.EntitySetPosition, "not a message");
        Assert.True(e.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, e.Transform.Position);
    }

    [Fact]
    public void EntityDestroyUnregistersTheChildrenBeforeTheObjectGoes()
    {
        var parent = Make<JournalEntity>("parent", TOLVEK.Entity.UIGameScreen);
        var child = Make<JournalEntity>("child", TOLVEK.Entity.UIStartScreen, parent: parent.Transform);
        var grandchild = Make<JournalEntity>("grandchild", TOLVEK.Entity.UIStartScreen, parent: child.Transform);
        // The teardown has to reach inactive objects too, not just those that still take part in
        // the frame.
        grandchild.Object.SetActive(false);

        TOLVEK.Emit(new EntityMessage(TOLVEK.Entity.UIGameScreen, TOLVEK.Events.EntityDestroy));
        Assert.True(parent.Object.IsAlive); // destruction waits for the end of the frame …
        // Sent before the world steps, while the objects still exist, so only the unregistering
        // can keep the journal empty.
        TOLVEK.Emit(new UISetText_Message(TOLVEK.Entity.UIStartScreen, "x", null));
        // The cast makes the static type the base class, so the Emit call is bound from that type
        // and not from the concrete message.
        TOLVEK.Emit((TOLVEKBaseMessage)new UISetText_Message(TOLVEK.Entity.UIGameScreen, "x", null));
        Assert.Empty(_journal); // … but nothing reaches any of them any more
        Assert.False(TOLVEK.IsRegistered(grandchild));

        _world.Step(0.02f);
        Assert.False(parent.Object.IsAlive);
    }

    [Fact]
    public void PositionAndRotationRequests()
    {
        var holder = _world.CreateObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var e = Make<TOLVEKEntity>("e", TOLVEK.Entity.GoEntityColumn, parent: holder.Transform);

        TolvekWrapper.SetPosition(TOLVEK.Entity.GoEntityColumn, new Vector3(1, 2, 3), isLocal: true);
        // The holder stands at x = 10 without rotation or scale, so local (1, 2, 3) becomes world
        // (11, 2, 3). The world request below ignores the holder.
        Assert.Equal(new Vector3(11, 2, 3), e.Transform.Position);
        TolvekWrapper.SetPosition(TOLVEK.Entity.GoEntityColumn, new Vector3(1, 2, 3), isLocal: false);
        Assert.Equal(new Vector3(1, 2, 3), e.Transform.Position);
        TolvekWrapper.SetRotation(TOLVEK.Entity.GoEntityColumn, new Vector3(0, 90, 0));
        // Compared by angle with a tolerance, since the Euler conversion may round the components.
        Assert.True(Maths.Angle(Maths.Euler(0, 90, 0), e.Transform.Rotation) < 0.01f);
    }

    private sealed class ScreenJournal(List<string> journal) : IEntitySetActive, IGateOpen
    {
        public void I_EntitySetActive(object? data)
        {
            // Anything but an EntitySetActive_Message is dropped, so the journal holds just screen
            // changes and the "extra" marker of the caller's own message.
            if (data is EntitySetActive_Message m) journal.Add((m.Active ? "show " : "hide ") + m.Entity);
        }
        public void I_GateOpen(object? data) => journal.Add("extra");
    }

    /// <summary>A loading screen whose "Preload" trigger plays a cover clip with animation event 1 half-way.</summary>
    private (TOLVEKEntity Entity, Animator Animator) LoadingScreen()
    {
        var controller = new AnimatorController("Loading");
        controller.AddParameter(TolvekWrapper.PreloadTrigger, AnimatorParameterType.Trigger);
        var cover = new AnimationClip("Cover", 1f);
        cover.AddEvent(0.5f, nameof(TOLVEKEntity.EntityOnAnimationEvent), TolvekWrapper.PreloadSwitchEventId);
        controller.AddState("Idle");
        // The clip lasts one second, so the event at 0.5 fires well before the state returns to
        // Idle.
        controller.AddState("Cover", cover).AddTransition("Idle").AfterExitTime(1f);
        // States[0] is Idle because it was added first. A state added before it would receive this
        // transition instead.
        controller.States[0].AddTransition("Cover").OnTrigger(TolvekWrapper.PreloadTrigger);
        controller.InitialState = "Idle";
        controller.Compile();
        var loading = _world.CreateObject("Loading");
        var animator = loading.Add<Animator>();
        animator.Controller = controller;
        var entity = loading.Add<TOLVEKEntity>();
        entity.Entity = TOLVEK.Entity.UISimpleLoadingScreen;
        entity.Init();
        return (entity, animator);
    }

    [Fact]
    public void TwoScreenSwitchesBeforeTheLoadingEventAreBothCarriedOutThereInOrder()
    {
        var (loading, _) = LoadingScreen();
        var title = Make<TOLVEKEntity>("title", TOLVEK.Entity.UITitleScreen);
        var start = Make<TOLVEKEntity>("start", TOLVEK.Entity.UIStartScreen);
        var game = Make<TOLVEKEntity>("game", TOLVEK.Entity.UIGameScreen);
        // Only the title screen starts active, to match the current screen after the reset.
        start.Object.SetActive(false);
        game.Object.SetActive(false);
        TOLVEK.AddAllInterfaceListeners(new ScreenJournal(_journal));

        TolvekWrapper.ChangeUIState(TOLVEK.Entity.UIStartScreen, new GateOpen_Message());
        TolvekWrapper.ChangeUIState(TOLVEK.Entity.UIGameScreen);
        Assert.Equal(TOLVEK.Entity.UIGameScreen, TolvekWrapper.CurrentUIState); // at once
        // The first switch queues hide title, show start and the extra message; the second queues
        // hide start and show game: 3 + 2 = 5. The second hides the start screen because the
        // current state had already moved on.
        Assert.Equal(5, loading.QueuedFor(1).Count);
        Assert.Empty(_journal);

        // The event lies at 0.5 s. The loop ends at the first journal entry, and the limit of 8
        // steps (0.8 s) keeps a missing event from hanging the test.
        for (var i = 0; i < 8 && _journal.Count == 0; i++) _world.Step(0.1f);

        Assert.Equal(new[] { "hide UITitleScreen", "show UIStartScreen", "extra", "hide UIStartScreen", "show UIGameScreen" }, _journal);
        Assert.Equal((false, false, true), (title.Object.ActiveSelf, start.Object.ActiveSelf, game.Object.ActiveSelf));
        Assert.Empty(loading.QueuedFor(1));
    }

    [Fact]
    public void SwitchWithoutTheLoadingScreenIsImmediate()
    {
        var title = Make<TOLVEKEntity>("title", TOLVEK.Entity.UITitleScreen);
        var fail = Make<TOLVEKEntity>("fail", TOLVEK.Entity.UIFailScreen);
        fail.Object.SetActive(false);
        TOLVEK.AddAllInterfaceListeners(new ScreenJournal(_journal));

        // There is no world step after this call, so each result below must already be in place
        // when it returns.
        TolvekWrapper.ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity.UIFailScreen, new GateOpen_Message());

        Assert.Equal(new[] { "extra" }, _journal); // the screen messages went on the entity route
        Assert.Equal((false, true), (title.Object.ActiveSelf, fail.Object.ActiveSelf));
        Assert.Equal(TOLVEK.Entity.UIFailScreen, TolvekWrapper.CurrentUIState);
    }

    [Fact]
    public void AnimationEventQueueEmitsMessagesAddedDuringItsOwnPass()
    {
        var (loading, _) = LoadingScreen();
        // The gate handler queues a message for event 7 while the queue of event 7 is being
        // emitted. It has to go out in that same pass.
        var chain = new ChainOnGate(() => TolvekWrapper.EntitySetAnimationEvent(TOLVEK.Entity.UISimpleLoadingScreen, 7, new LoadingComplete_Message()), _journal);
        TOLVEK.AddAllInterfaceListeners(chain);
        TolvekWrapper.EntitySetAnimationEvent(TOLVEK.Entity.UISimpleLoadingScreen, 7, new GateOpen_Message());

        loading.EntityOnAnimationEvent(3); // no queue: nothing
        loading.EntityOnAnimationEvent(7);
        // If the queue had survived the first pass, this call would log "gate" and "loaded" again.
        loading.EntityOnAnimationEvent(7); // the queue is gone

        Assert.Equal(new[] { "gate", "loaded" }, _journal);
    }

    private sealed class ChainOnGate(Action onGate, List<string> journal) : IGateOpen, ILoadingComplete
    {
        /// <summary>
        /// Logs before calling back, so the journal stays in order even if the callback emits
        /// something at once.
        /// </summary>
        public void I_GateOpen(object? data) { journal.Add("gate"); onGate(); }
        public void I_LoadingComplete(object? data) => journal.Add("loaded");
    }

    [Fact]
    public void AnimatorRequestsNeedAnAnimator()
    {
        var (loading, animator) = LoadingScreen();
        // Shares entity id and custom id with the loading screen, so both are addressed and only
        // the missing Animator sets them apart.
        var plain = Make<TOLVEKEntity>("plain", TOLVEK.Entity.UISimpleLoadingScreen);
        TolvekWrapper.SetAnimatorTrigger(TOLVEK.Entity.UISimpleLoadingScreen, TolvekWrapper.PreloadTrigger);
        TolvekWrapper.EntitySetAnimationEvent(TOLVEK.Entity.UISimpleLoadingScreen, 1, new GateOpen_Message());

        // The world has not been stepped, so no transition has used up the trigger yet.
        Assert.True(animator.IsTriggerSet(TolvekWrapper.PreloadTrigger));
        Assert.Single(loading.QueuedFor(1));
        Assert.Empty(plain.QueuedFor(1));
    }
}
