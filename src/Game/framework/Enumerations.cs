/*
 * Names the joystick phases, animation event families and player gestures carried by
 * JoystickInput_Message, AnimationEvent_Message and PlayerInput_Message, so that a handler can
 * branch on the value instead of needing one bus event per kind.
 */
namespace Thessarine.Framework;

public enum JoystickInputType
{
    Start = 0,
    Move = 1,
    End = 2,
}

/// <summary>The family an animation event belongs to.</summary>
public enum AnimationEvents
{
    EnviromentEventComplete = 0,
    CameraAnimationComplete = 1,
    StartPanelUpgrade = 2,
    UserInterfaceAnimation = 3,
    CharacterPivotAnimation = 4,
    CompleteViewStarAnimation = 5,
    CompleteViewStarAnmationSound = 6,
    PlayerCharacterInteraction = 7,
    CellUnlockAnimation = 8,
    TutorialLevelAnimation = 9,
}

public enum PlayerInputType
{
    NONE = 0,
    CLICK = 1,
    DRAG_LEFT = 2,
    DRAG_RIGHT = 3,
    DRAG_UP = 4,
    DRAG_DOWN = 5,
    HOLD = 6,
    DOWN = 7,
}
