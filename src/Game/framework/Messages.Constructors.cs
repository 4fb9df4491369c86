/*
 * Gives bus messages the constructors that leave some fields unset, fill in a default or offer
 * several shapes of one request. The code only stores values: a sender builds a message, the bus
 * delivers it and handlers read the fields. Many of the constructors pass their event to the base,
 * so the message carries it along. Those that take an entity also hand on its custom data, where
 * null becomes custom id −1 and so addresses every entity of that id.
 */
using System.Numerics;
using Thessarine.Analytics;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Player;

namespace Thessarine.Framework;

// Messages whose constructors are not simply "every field in order".

public partial class AnalyticsSend_Message
{
    /// <summary>
    /// The two counts sit side by side and are both int?, so swapping them still compiles. Null is
    /// stored as it is and stays distinct from a count of 0.
    /// </summary>
    public AnalyticsSend_Message(GAAnalyticsType type, int? levelNumber, int? allResourceCount, object? textVariety) : base(TOLVEK.Events.AnalyticsSend)
    {
        Type = type;
        LevelNumber = levelNumber;
        AllResourceCount = allResourceCount;
        TextVariety = textVariety;
    }
}

public partial class CameraMoveTo_Message
{
    /// <summary>
    /// Hands no event to a base, so this constructor does not tie the message to one.
    /// </summary>
    public CameraMoveTo_Message(Vector3 endPosition, bool force)
    {
        EndPosition = endPosition;
        ForceMove = force;
    }
}

public partial class PlayerInput_Message
{
    /// <summary>
    /// Sets a direction only. Neither ray nor the drag length is assigned, so a reader must know
    /// which shape was sent before using them.
    /// </summary>
    public PlayerInput_Message(PlayerInputType inputType, Vector2 direction, InputManager.InputType currentInput)
    {
        InputType = inputType;
        Direction = direction;
        CurrentInput = currentInput;
    }

    public PlayerInput_Message(PlayerInputType inputType, Ray viewRay, InputManager.InputType currentInput)
    {
        InputType = inputType;
        StartViewRay = viewRay;
        CurrentInput = currentInput;
    }

    /// <summary>
    /// The drag shape: the only one here that fills DragLength and DragViewRay besides the starting
    /// ray.
    /// </summary>
    public PlayerInput_Message(PlayerInputType inputType, Ray viewRay, float dragLength, Ray dragViewRay, InputManager.InputType currentInput)
    {
        InputType = inputType;
        StartViewRay = viewRay;
        DragLength = dragLength;
        DragViewRay = dragViewRay;
        CurrentInput = currentInput;
    }
}

public partial class SetTimer_Message
{
    /// <summary>
    /// Leaves the timer's id unset, because that is the answer: TolvekWrapper.SetTimer reads it
    /// from this same object after the emission.
    /// </summary>
    public SetTimer_Message(float delayTime, TOLVEKBaseMessage? message, TOLVEKBaseMessage? messageTick, float tickTime, bool ignorePause) : base(TOLVEK.Events.SetTimer)
    {
        DelayTime = delayTime;
        Message = message;
        MessageTick = messageTick;
        TickTime = tickTime;
        IgnorePause = ignorePause;
    }
}

public partial class TutorialStage_Message
{
    /// <summary>
    /// The values are keys of Values. A new stage needs a zero entry in the constructor below, and
    /// the count marker has to move up by one.
    /// </summary>
    public enum TutorialStage_MessageType
    {
        WalkCellCount = 0,
        SwipeUpCount = 1,
        CompleteLevelCount = 2,
        /// <summary>Count marker, not a stage.</summary>
        _Lenght = 3,
    }

    public TutorialStage_Message()
    {
        Values[TutorialStage_MessageType.WalkCellCount] = 0;
        Values[TutorialStage_MessageType.SwipeUpCount] = 0;
        Values[TutorialStage_MessageType.CompleteLevelCount] = 0;
    }

    /// <summary>
    /// Runs the constructor above first, so the other stages are present with 0: SwipeUpCount with
    /// 3 gives 0, 3, 0.
    /// </summary>
    public TutorialStage_Message(TutorialStage_MessageType type, int value) : this()
    {
        Values[type] = value;
    }
}

public partial class UIGridSetOpened_Message
{
    /// <summary>
    /// Here −1 in OpenedElement says that the list is what counts; the overload for a single
    /// element leaves the list unassigned.
    /// </summary>
    public UIGridSetOpened_Message(TOLVEK.Entity entity, List<int> openedElementsId, EntityCustomData? customData) : base(entity, customData, TOLVEK.Events.UIGridSetOpened)
    {
        OpenedElementsId = openedElementsId;
        OpenedElement = -1;
    }

    public UIGridSetOpened_Message(TOLVEK.Entity entity, int openedElement, EntityCustomData? customData) : base(entity, customData, TOLVEK.Events.UIGridSetOpened)
    {
        OpenedElement = openedElement;
    }
}

public partial class UISetColor_Message
{
    /// <summary>Which part of a control is recoloured.</summary>
    public enum TypeColor
    {
        None = 0,
        Text = 1,
        Image = 2,
        Normal = 3,
        Disabled = 4,
        Highlighted = 5,
        Pressed = 6,
    }

    public UISetColor_Message(TOLVEK.Entity entity, Color color, TypeColor colorType, EntityCustomData? customData) : base(entity, customData, TOLVEK.Events.UISetColor)
    {
        Color = color;
        ColorType = colorType;
    }

    /// <summary>
    /// Without a part named, the Normal colour is the one changed.
    /// </summary>
    public UISetColor_Message(TOLVEK.Entity entity, Color color, EntityCustomData? customData) : this(entity, color, TypeColor.Normal, customData) { }
}

public partial class JoystickInput_Message
{
    public JoystickInput_Message(JoystickInputType type, Vector2 direction) : base(TOLVEK.Events.JoystickInput)
    {
        Type = type;
        Direction = direction;
    }
}

public partial class CreateLevel_Message
{
    public CreateLevel_Message(int levelIndex) : base(TOLVEK.Events.CreateLevel) { LevelIndex = levelIndex; }
}

public partial class CreateFlyResourceView_Message
{
    /// <summary>
    /// Having no parameters meets the new() constraint of Spare, and the event is still set. A
    /// refilled message keeps its old field values until they are overwritten.
    /// </summary>
    public CreateFlyResourceView_Message() : base(TOLVEK.Events.CreateFlyResourceView) { }
    public CreateFlyResourceView_Message(ResourceManager.ResourceType type, Vector3 start) : base(TOLVEK.Events.CreateFlyResourceView)
    {
        ResourceType = type;
        Start = start;
    }
}

public partial class CreateProjectile_Message
{
    public CreateProjectile_Message() : base(TOLVEK.Events.CreateProjectile) { }
    public CreateProjectile_Message(IEntityMediator? creator, RangeWeaponType type, Vector3 origin, Vector3 direction) : base(TOLVEK.Events.CreateProjectile)
    {
        Creator = creator;
        Type = type;
        Origin = origin;
        Direction = direction;
    }
}

public partial class ChangeEnemyDamage_Message
{
    public ChangeEnemyDamage_Message(int index, float value) : base(TOLVEK.Events.ChangeEnemyDamage)
    {
        Id = index;
        Value = value;
    }
}
