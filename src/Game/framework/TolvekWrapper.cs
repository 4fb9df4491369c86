/*
 * Turns common requests into bus messages, so callers need neither a reference to the receiver nor
 * the message classes. Frequent entity requests refill a shared message and pass through Send,
 * whose counter makes a nested request build its own message; rarer ones allocate each time. Timer
 * calls send a query and read the answer from the same object once Emit returns. Screen switches
 * read and then replace the current screen kept here, either at once or through messages queued on
 * the loading screen's animation event.
 */
using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Framework;

/// <summary>The facade over the common bus traffic: entity requests by id and custom id (−1 = all),
/// bus-timer requests, screen switches and the tutorial finger.</summary>
public static class TolvekWrapper
{
    /// <summary>The animation event of the loading screen at which a screen switch happens.</summary>
    public const int PreloadSwitchEventId = 1;
    /// <summary>
    /// Has to match a trigger in the loading screen's animator, since TOLVEKEntity passes the name
    /// straight to SetTrigger.
    /// </summary>
    public const string PreloadTrigger = "Preload";

    /// <summary>
    /// The screen the next switch will hide. Only the two switch methods and the test reset change
    /// it; calling SetActive on a screen leaves it as it was.
    /// </summary>
    private static TOLVEK.Entity _currentUIState = TOLVEK.Entity.UITitleScreen;

    public static TOLVEK.Entity CurrentUIState => _currentUIState;

    internal static void ResetForTests() => _currentUIState = TOLVEK.Entity.UITitleScreen;

    /// <summary>
    /// Makes a new object on each call, so a message that is queued for later never shares its id
    /// with a refilled one.
    /// </summary>
    private static EntityCustomData Id(int customId) => new(customId);

    // The requests sent most often during play refill one message each. Handlers apply a request
    // while it is delivered and keep none; one sent from inside another's delivery gets its own.
    private static int s_sending;
    /// <summary>
    /// The default entity and null data are placeholders: Refill sets the target and attaches the
    /// id object below before each send.
    /// </summary>
    private static readonly EntitySetActive_Message s_setActive = new(default, false, null);
    private static readonly EntityCustomData s_setActiveId = new(-1);
    private static readonly UISetText_Message s_setText = new(default, "", null);
    private static readonly EntityCustomData s_setTextId = new(-1);
    private static readonly UISetSprite_Message s_setSprite = new(default, "", null);
    private static readonly EntityCustomData s_setSpriteId = new(-1);
    private static readonly UISetColor_Message s_setColor = new(default, default, UISetColor_Message.TypeColor.Normal, null);
    private static readonly EntityCustomData s_setColorId = new(-1);
    private static readonly UIFillAmount_Message s_fill = new(default, 0f, false, null);
    private static readonly EntityCustomData s_fillId = new(-1);

    /// <summary>
    /// Attaches the id object again as well as setting its number, so the target is right whatever
    /// the message held after its last delivery.
    /// </summary>
    private static EntityCustomData Refill(EntityMessage m, TOLVEK.Entity entity, EntityCustomData id, int customId)
    {
        m.Entity = entity;
        id.CustomId = customId;
        m.CustomData = id;
        return id;
    }

    /// <summary>
    /// The finally matters: if a handler threw and the counter stayed at 1, later requests would
    /// all take the allocating path. The counter is shared by the refilled kinds, so a SetText made
    /// while a SetActive is being delivered also gets a new message, even though its own spare is
    /// idle.
    /// </summary>
    private static void Send(EntityMessage m)
    {
        s_sending++;
        try { TOLVEK.Emit(m); }
        finally { s_sending--; }
    }

    public static void SetActive(TOLVEK.Entity entityEvent, bool isActive, int customId = -1)
    {
        // A handler further up the stack may still be reading the shared message; refilling it now
        // would change the target and value for the handlers yet to run.
        if (s_sending > 0) { TOLVEK.Emit(new EntitySetActive_Message(entityEvent, isActive, Id(customId))); return; }
        Refill(s_setActive, entityEvent, s_setActiveId, customId);
        // The spare still holds the last request's value, so each field must be written before
        // Send. A field added to the message needs a line here too.
        s_setActive.Active = isActive;
        Send(s_setActive);
    }

    public static void SetText(TOLVEK.Entity entityEvent, string text, int customId = -1)
    {
        if (s_sending > 0) { TOLVEK.Emit(new UISetText_Message(entityEvent, text, Id(customId))); return; }
        Refill(s_setText, entityEvent, s_setTextId, customId);
        s_setText.Text = text;
        Send(s_setText);
    }

    public static void SetUISprite(TOLVEK.Entity entityEvent, string spriteName, int customId = -1)
    {
        if (s_sending > 0) { TOLVEK.Emit(new UISetSprite_Message(entityEvent, spriteName, Id(customId))); return; }
        Refill(s_setSprite, entityEvent, s_setSpriteId, customId);
        s_setSprite.SpiteName = spriteName;
        Send(s_setSprite);
    }

    public static void SetNativeSize(TOLVEK.Entity entityEvent, int customId = -1) =>
        TOLVEK.Emit(new UISetNativeSize_Message(entityEvent, Id(customId)));

    public static void SetRotation(TOLVEK.Entity entityEvent, Vector3 rotation, int customId = -1) =>
        TOLVEK.Emit(new EntitySetRotation_Message(entityEvent, rotation, Id(customId)));

    /// <summary>
    /// TOLVEKEntity writes LocalPosition when isLocal is true and the world Position otherwise.
    /// </summary>
    public static void SetPosition(TOLVEK.Entity entityEvent, Vector3 position, bool isLocal, int customId = -1) =>
        TOLVEK.Emit(new EntitySetPosition_Message(entityEvent, position, isLocal, Id(customId)));

    public static void SetSprite(TOLVEK.Entity entityEvent, string spriteName, int customId = -1) =>
        TOLVEK.Emit(new EntitySetSpriteRenderer_Message(entityEvent, spriteName, Id(customId)));

    public static void SetColor(TOLVEK.Entity entityEvent, Color color, int customId = -1)
    {
        if (s_sending > 0) { TOLVEK.Emit(new UISetColor_Message(entityEvent, color, UISetColor_Message.TypeColor.Normal, Id(customId))); return; }
        Refill(s_setColor, entityEvent, s_setColorId, customId);
        s_setColor.Color = color;
        // Written on each send although it is the same value, so nothing left in the shared
        // message can redirect the colour to another part.
        s_setColor.ColorType = UISetColor_Message.TypeColor.Normal;
        Send(s_setColor);
    }

    public static void SetFillAmount(TOLVEK.Entity entityEvent, float fillAmount, bool force, int customId = -1)
    {
        if (s_sending > 0) { TOLVEK.Emit(new UIFillAmount_Message(entityEvent, fillAmount, force, Id(customId))); return; }
        Refill(s_fill, entityEvent, s_fillId, customId);
        s_fill.FillAmount = fillAmount;
        s_fill.Force = force;
        Send(s_fill);
    }

    public static void SetInteractable(TOLVEK.Entity entityEvent, bool interactable, int customId = -1) =>
        TOLVEK.Emit(new UISetInteractable_Message(entityEvent, interactable, Id(customId)));

    /// <summary>
    /// TOLVEKEntity stores the number in its animator's integer "State"; an entity without an
    /// animator ignores the request.
    /// </summary>
    public static void SetAnimatorState(TOLVEK.Entity entityEvent, int state, int customId = -1) =>
        TOLVEK.Emit(new EntityAnimatorState_Message(entityEvent, state, Id(customId)));

    public static void SetAnimatorTrigger(TOLVEK.Entity entityEvent, string triggerName, int customId = -1) =>
        TOLVEK.Emit(new EntityAnimatorSetTriger_Message(entityEvent, triggerName, Id(customId)));

    /// <summary>
    /// The message is kept until the animation event fires, so it must not be one of the refilled
    /// spares. TOLVEKEntity appends it to the list for that event id, emits the list in order and
    /// then drops it, so each request works once. Without an animator or with a null message
    /// nothing is queued.
    /// </summary>
    public static void EntitySetAnimationEvent(TOLVEK.Entity entity, int eventId, TOLVEKBaseMessage message) =>
        TOLVEK.Emit(new EntitySetAnimationEvent_Message(entity, eventId, message, Id(-1)));

    public static void GamePause(bool pause) => TOLVEK.Emit(new GamePause_Message(pause));

    /// <summary>
    /// The short forms fill in no tick message, a tick time of 1 and a timer that does not ignore
    /// pause, then call the full form.
    /// </summary>
    public static int SetTimer(float delay, TOLVEKBaseMessage completeMessage) =>
        SetTimer(delay, completeMessage, null, 1f, false);

    public static int SetTimer(float delay, TOLVEKBaseMessage completeMessage, bool ignorePause) =>
        SetTimer(delay, completeMessage, null, 1f, ignorePause);

    public static int SetTimer(float delay, TOLVEKBaseMessage completeMessage, TOLVEKBaseMessage? tickMessage) =>
        SetTimer(delay, completeMessage, tickMessage, 1f, false);

    public static int SetTimer(float delay, TOLVEKBaseMessage completeMessage, TOLVEKBaseMessage? tickMessage, bool ignorePause) =>
        SetTimer(delay, completeMessage, tickMessage, 1f, ignorePause);

    public static int SetTimer(float delay, TOLVEKBaseMessage completeMessage, TOLVEKBaseMessage? tickMessage, float tickTime) =>
        SetTimer(delay, completeMessage, tickMessage, tickTime, false);

    /// <summary>Asks the timer manager for a bus timer; returns the id it writes back (0 when none answered).</summary>
    public static int SetTimer(float delay, TOLVEKBaseMessage completeMessage, TOLVEKBaseMessage? tickMessage, float tickTime, bool ignorePause)
    {
        var request = new SetTimer_Message(delay, completeMessage, tickMessage, tickTime, ignorePause);
        // The answer is written into the request itself, so it has to arrive before Emit returns;
        // a handler that replied later would be missed.
        TOLVEK.Emit(request);
        return request.TimerId;
    }

    public static void RemoveTimer(int timerId) => TOLVEK.Emit(new RemoveTimer_Message(timerId));

    /// <summary>The timer's normalised progress, or 0 when no running timer has that id.</summary>
    public static float GetTimerProgress(int timerId)
    {
        // Starts at 0, so a caller cannot tell an unknown timer from one that has only just begun.
        var query = new GetTimerProgress_Message(timerId, 0f);
        TOLVEK.Emit(query);
        return query.NormalizedProgress;
    }

    public static void MoveTutorialFinger(TOLVEK.Entity startElementEvent, int startElementId, TOLVEK.Entity endElementEvent, int endElementId, bool isDrag)
    {
        AskPositions(startElementEvent, startElementId, endElementEvent, endElementId);
        StartFinger(isDrag, false, false);
    }

    /// <summary>
    /// Start and end are the same element, so the finger has no distance to travel; the hold flag
    /// sets this apart from a click.
    /// </summary>
    public static void HoldTutorialFinger(TOLVEK.Entity holdElementEvent, int elementId)
    {
        AskPositions(holdElementEvent, elementId, holdElementEvent, elementId);
        StartFinger(true, true, false);
    }

    public static void ClickTutorialFinger(TOLVEK.Entity clickElementEvent, int elementId)
    {
        AskPositions(clickElementEvent, elementId, clickElementEvent, elementId);
        StartFinger(true, false, true);
    }

    /// <summary>
    /// The positions do not come back here. Each request names the event meant to carry its answer,
    /// one for the start and one for the end.
    /// </summary>
    private static void AskPositions(TOLVEK.Entity start, int startId, TOLVEK.Entity end, int endId)
    {
        TOLVEK.Emit(new EntityThrowUIPositionEvent_Message(start, TOLVEK.Events.SetTutorialHintStartPosition, Id(startId)));
        TOLVEK.Emit(new EntityThrowUIPositionEvent_Message(end, TOLVEK.Events.SetTutorialHintEndPosition, Id(endId)));
    }

    /// <summary>
    /// Called after AskPositions, and the hint is shown last, once its animation has been
    /// requested.
    /// </summary>
    private static void StartFinger(bool drag, bool hold, bool click)
    {
        TOLVEK.Emit(new StartTutorialHintAnimation_Message(drag, hold, click));
        TOLVEK.Emit(new TutorialHintSetActive_Message(true));
    }

    /// <summary>Switches screens behind the loading screen: it starts its cover animation now, and at its
    /// animation event 1 the old screen hides, the new one shows and the extra messages follow.</summary>
    public static void ChangeUIState(TOLVEK.Entity newState, params TOLVEKBaseMessage[]? additionalActions)
    {
        TOLVEK.Emit((TOLVEKBaseMessage)new EntityAnimatorSetTriger_Message(TOLVEK.Entity.UISimpleLoadingScreen, PreloadTrigger, Id(-1)));
        // Reads the current screen now, not when the event fires, and queues a new message because
        // the spare could be refilled before then. Hide is queued before show, so switching to the
        // screen already open leaves it visible.
        EntitySetAnimationEvent(TOLVEK.Entity.UISimpleLoadingScreen, PreloadSwitchEventId, new EntitySetActive_Message(_currentUIState, false, Id(-1)));
        EntitySetAnimationEvent(TOLVEK.Entity.UISimpleLoadingScreen, PreloadSwitchEventId, new EntitySetActive_Message(newState, true, Id(-1)));
        // Null, which a caller can pass explicitly for a params array, counts as no extra
        // messages.
        foreach (var action in additionalActions ?? Array.Empty<TOLVEKBaseMessage>())
            EntitySetAnimationEvent(TOLVEK.Entity.UISimpleLoadingScreen, PreloadSwitchEventId, action);
        // Changes at once, while the old screen may still be visible. A second switch during the
        // cover therefore hides the right screen: title to A, then A to B, queues title off, A on,
        // A off, B on, and ends with B alone.
        _currentUIState = newState;
    }

    /// <summary>
    /// Does the same in one call without the loading screen. The current screen is replaced last,
    /// so handlers running during these emissions still read the old one from CurrentUIState.
    /// </summary>
    public static void ChangeUIStateWithoutPreloadScreen(TOLVEK.Entity newState, params TOLVEKBaseMessage[]? additionalActions)
    {
        TOLVEK.Emit(new EntitySetActive_Message(_currentUIState, false, Id(-1)));
        TOLVEK.Emit(new EntitySetActive_Message(newState, true, Id(-1)));
        foreach (var action in additionalActions ?? Array.Empty<TOLVEKBaseMessage>()) TOLVEK.Emit(action);
        _currentUIState = newState;
    }
}
