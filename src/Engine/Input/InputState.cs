using System.Numerics;

namespace Thessarine.Engine.Input;

/// <summary>
/// This frame's input. The host calls the setters whenever its devices report (any number of times
/// between two frames); the changes become visible at the start of the next frame, so every
/// component sees the same input for the whole frame. A press and a release that both happen
/// between two frames are each reported for exactly one frame.
/// </summary>
public sealed class InputState : EngineSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    // Host side, gathered between frames.
    private Vector2 _pendingPosition;
    private bool _pendingDown;
    private int _pendingPresses, _pendingReleases;
    private Vector2 _pendingPressPosition;
    private Vector2 _pendingStick;
    private float _pendingScroll;
    private readonly bool[] _pendingKeyDown = new bool[KeyCount];
    private readonly bool[] _pendingKeyPressed = new bool[KeyCount];
    private readonly bool[] _pendingKeyReleased = new bool[KeyCount];

    // Frame side.
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];

    /// <summary>Primary pointer (touch 0, or the left mouse button) in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Movement of the pointer since the previous frame, pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Where the pointer was when it last went down.</summary>
    public Vector2 PointerPressPosition { get; private set; }
    /// <summary>Down at the end of the host's input for this frame.</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>Held as seen in the previous frame, i.e. before this frame's edges.</summary>
    public bool PointerWasHeld { get; private set; }
    /// <summary>Went down since the previous frame; true for exactly one frame.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>Went up since the previous frame; true for exactly one frame.</summary>
    public bool PointerReleased { get; private set; }
    /// <summary>Stick deflection, each component in −1..1 and length at most 1 (WASD, arrows, gamepad).</summary>
    public Vector2 Stick { get; private set; }
    /// <summary>Wheel notches since the previous frame (positive = away from the user).</summary>
    public float ScrollDelta { get; private set; }

    // ---- host side ------------------------------------------------------------------------------

    /// <summary>Told of every report below (after it is checked), whoever makes it: devices or a bot.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Reports the primary pointer's position and whether it is down.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        Tap?.Pointer(position, down);
        _pendingPosition = position;
        if (down == _pendingDown) return;
        _pendingDown = down;
        if (down) { _pendingPresses++; _pendingPressPosition = position; }
        else _pendingReleases++;
    }

    public void SetKey(Key key, bool down)
    {
        int i = Index(key);
        Tap?.Key(key, down);
        if (_pendingKeyDown[i] == down) return;
        _pendingKeyDown[i] = down;
        if (down) _pendingKeyPressed[i] = true; else _pendingKeyReleased[i] = true;
    }

    /// <summary>Reports the stick; longer vectors are shortened to length 1.</summary>
    public void SetStick(Vector2 deflection)
    {
        if (!float.IsFinite(deflection.X) || !float.IsFinite(deflection.Y))
            throw new ArgumentOutOfRangeException(nameof(deflection), deflection, "Stick deflection must be finite.");
        Tap?.Stick(deflection);
        float len = deflection.Length();
        _pendingStick = len > 1f ? deflection / len : deflection;
    }

    public void AddScroll(float notches)
    {
        Tap?.Scroll(notches);
        _pendingScroll += notches;
    }

    // ---- game side ------------------------------------------------------------------------------

    public bool KeyHeld(Key key) => _keyDown[Index(key)];
    public bool KeyPressed(Key key) => _keyPressed[Index(key)];
    public bool KeyReleased(Key key) => _keyReleased[Index(key)];

    protected internal override void BeginFrame()
    {
        PointerWasHeld = PointerHeld;
        PointerHeld = _pendingDown;
        PointerPressed = _pendingPresses > 0;
        PointerReleased = _pendingReleases > 0;
        if (PointerPressed) PointerPressPosition = _pendingPressPosition;
        _pendingPresses = _pendingReleases = 0;
        PointerDelta = _pendingPosition - PointerPosition;
        PointerPosition = _pendingPosition;
        Stick = _pendingStick;
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0f;
        for (int i = 0; i < KeyCount; i++)
        {
            _keyDown[i] = _pendingKeyDown[i];
            _keyPressed[i] = _pendingKeyPressed[i];
            _keyReleased[i] = _pendingKeyReleased[i];
            _pendingKeyPressed[i] = _pendingKeyReleased[i] = false;
        }
    }

    private static int Index(Key key)
    {
        int i = (int)key;
        if ((uint)i >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a known key.");
        return i;
    }
}
