/*
 * Animates a hand image in a repeating gesture, steered by bus messages that set its end points,
 * the kind of gesture, the wiggle and whether it shows. The handlers leave their settings in
 * shared fields, which OnFrame reads. OnFrame runs the first phase whose counter is still below 1
 * and returns, so the phases play in the order they are written, and ResetPhases begins the next
 * cycle. Nothing animates until a move-position or start-animation message has set _moveBetween.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.Tutorial;

/// <summary>
/// The on-screen hand that shows a tap, a hold or a drag between two screen points, with a fading
/// trail and an optional figure-eight wiggle. It lives on an overlay canvas, so its world position is
/// in screen pixels. Each cycle runs delay, appear, press, move, end wiggle, release and disappear.
/// </summary>
public class TutorialFingerHintManager : Component,
    ITutorialHintSetMovePosition, ITutorialHintSetActive, ISetTutorialHintStartPosition, ISetTutorialHintEndPosition,
    IStartTutorialHintAnimation, ITutorialHintInfinityPattern
{
    /// <summary>The material value the trail's shader reads: how much of the trail is hidden.</summary>
    public const string HintValueProperty = "_HintValue";

    public Image? HandImage;
    public Image? ClickImage;
    public Image? TrailImage;
    public float TrailMaxAlphaValue = 1f;
    public float FadeOutAnimatioSpeed = 4f;
    public float ClickAnimationSpeed = 4f;
    public float MoveAnimationSpeed = 1f;
    public float ReleaseAnimationSpeed = 4f;
    public float FadeInAnimationSpeed = 4f;
    public float DelayAnimationSpeed = 2f;
    /// <summary>
    /// A multiplier on the distance covered, not a rate: at 1 the trail is fully shown on arrival,
    /// at 2 by the halfway point.
    /// </summary>
    public float TrailAnimationSpeed = 1f;
    public float InfinityXScale = 40f;
    public float InfinityYScale = 30f;
    public float InfinitySpeed = 1f;
    public int InfinityRepeatCount = 2;

    [Runtime] private Camera? _mainCamera;
    [Runtime] private bool _moveBetween;
    [Runtime] private bool _isDrag;
    [Runtime] private bool _isHold;
    [Runtime] private bool _isClick;
    [Runtime] private bool _moveByPatternAtStartPosition;
    [Runtime] private bool _moveByPatternAtEndPosition;
    [Runtime] private Vector3 _startPosition;
    [Runtime] private Vector3 _endPosition;
    [Runtime] private Func<float, Vector3>? _movingPattern;
    [Runtime] private float _currentPatternStep;
    [Runtime] private float _patternRepeatCount;
    [Runtime] private bool _isInited;
    [Runtime] private float _currentDelayPosition;
    [Runtime] private float _currentFadeOutPosition;
    [Runtime] private float _currentStartPosition;
    [Runtime] private float _currentMovePosition;
    [Runtime] private float _currentFinishPosition;
    [Runtime] private float _currentFadeInPosition;

    internal Vector3 StartPosition => _startPosition;
    internal Vector3 EndPosition => _endPosition;
    internal float PatternRepeatCount => _patternRepeatCount;

    protected override void OnCreated()
    {
        // The flag keeps registration and removal paired, one of each between creation and
        // destruction.
        if (!_isInited)
        {
            TOLVEK.AddAllInterfaceListeners(this);
            _isInited = true;
        }
        _mainCamera = Camera.Main(World);
        // Hidden until someone asks for a hint; the bus registration above outlives the hiding.
        Object.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_isInited) TOLVEK.RemoveAllInterfaceListeners(this);
        _isInited = false;
    }

    public void I_TutorialHintSetActive(object? data)
    {
        if (data is not TutorialHintSetActive_Message m) return;
        if (!m.IsActive)
        {
            Object.SetActive(false);
            return;
        }
        Object.SetActive(true);
        // Showing restarts the cycle with all images transparent, so no leftover pose flashes up.
        // The points, gesture flags and pattern are kept, which lets TutorialGuide send those
        // messages before this one.
        ResetPhases();
        SetAlpha(HandImage, 0f);
        SetAlpha(ClickImage, 0f);
        SetTrail(1f, 0f);
    }

    public void I_TutorialHintSetMovePosition(object? data)
    {
        if (data is not TutorialHintSetMovePosition_Message m) return;
        _moveBetween = true;
        // World points are projected once, when the message arrives; to follow a moving camera the
        // sender must supply new points.
        _startPosition = m.IsWorldCoordinate ? ToScreen(m.Start) : m.Start;
        _endPosition = m.IsWorldCoordinate ? ToScreen(m.End) : m.End;
        Transform.Position = _startPosition;
        _isDrag = m.IsDragAnimation;
        OrientTrail();
        SetTrail(1f, 0f);
    }

    public void I_SetTutorialHintStartPosition(object? data)
    {
        // Stores the point without restarting the cycle, so TutorialGuide can send it every frame
        // while it points the way.
        if (data is Vector3 v) _startPosition = v;
    }

    public void I_SetTutorialHintEndPosition(object? data)
    {
        if (data is Vector3 v) _endPosition = v;
    }

    public void I_StartTutorialHintAnimation(object? data)
    {
        if (data is not StartTutorialHintAnimation_Message m) return;
        _moveBetween = true;
        _isDrag = m.IsDragAnimation;
        _isHold = m.IsHoldAnimation;
        _isClick = m.IsClickAnimation;
        // A hold or a click has no path to show, so only the other gestures keep the trail object
        // active.
        TrailImage?.Object.SetActive(!_isHold && !_isClick);
        OrientTrail();
        SetTrail(1f, 0f);
    }

    public void I_TutorialHintInfinityPattern(object? data)
    {
        if (data is not TutorialHintInfinityPattern_Message m) return;
        _movingPattern = InfinitySymbol;
        _moveByPatternAtStartPosition = m.MoveByPatternAtStartPosition;
        _moveByPatternAtEndPosition = m.MoveByPatternAtEndPosition;
        // Starts the figure from its first step with no loops counted, whatever an earlier pattern
        // had reached.
        _currentPatternStep = 0f;
        _patternRepeatCount = 0f;
    }

    /// <summary>The figure-eight offset at a step of 0..1: a right loop over and under the centre line, then a left loop.</summary>
    public Vector3 InfinitySymbol(float step)
    {
        // Over the four quarters s runs 0, 1, 0, -1, 0 while k flips the sign of Y. With scales 40
        // and 30, step 0.125 gives (20, 30), 0.25 gives (40, 0), 0.375 gives (20, -30) and 0.625
        // gives (-20, 30). The sine is zero where |s| is 0 or 1, so the quarters join without a
        // jump.
        float s;
        float k;
        if (step < 0.25f) { s = 4f * step; k = 1f; }
        else if (step < 0.5f) { s = 1f - 4f * (step - 0.25f); k = -1f; }
        else if (step < 0.75f) { s = -4f * (step - 0.5f); k = 1f; }
        else { s = 4f * (step - 0.75f) - 1f; k = -1f; }
        return new Vector3(s * InfinityXScale, k * MathF.Sin(MathF.PI * MathF.Abs(s)) * InfinityYScale, 0f);
    }

    protected override void OnFrame()
    {
        // Counters grow by frame time times speed, so a phase lasts about 1/speed seconds: a delay
        // speed of 2 takes half a second. The last step can overshoot 1, which is why the phases
        // clamp before using the value.
        if (!_moveBetween) return;
        float dt = Time.FrameTime;

        // Takes precedence over every phase and has no repeat limit; it lasts until a pattern
        // message clears the flag.
        if (_moveByPatternAtStartPosition)
        {
            WiggleAround(_startPosition, dt);
            return;
        }
        if (_currentDelayPosition < 1f)
        {
            _currentDelayPosition += dt * DelayAnimationSpeed;
            Transform.Position = _startPosition;
            SetAlpha(HandImage, 0f);
            SetAlpha(ClickImage, 0f);
            SetScale(HandImage, 1f);
            return;
        }
        if (_currentFadeOutPosition < 1f)
        {
            // The hand appears here: this counter raises its alpha from 0 to 1, whatever the
            // field's name suggests.
            _currentFadeOutPosition += dt * FadeOutAnimatioSpeed;
            SetAlpha(HandImage, Maths.Clamp01(_currentFadeOutPosition));
            Transform.Position = _startPosition;
            return;
        }
        if (_isDrag && _currentStartPosition < 1f)
        {
            _currentStartPosition += dt * ClickAnimationSpeed;
            float p = Maths.Clamp01(_currentStartPosition);
            // Halfway, at p = 0.5, the hand is at scale 0.875 and the click image at scale 1 with
            // alpha 0.75. At the end the click image is transparent and the hand is at 0.75, the
            // scale it keeps until the release.
            SetScale(HandImage, 1f - 0.25f * p);
            SetAlpha(ClickImage, (1f - p) * 1.5f);
            SetScale(ClickImage, 2f * p);
            Transform.Position = _startPosition;
            return;
        }
        if (_currentMovePosition < 1f)
        {
            // A click adds the whole phase at once, so the hand reaches the end point in a single
            // frame.
            _currentMovePosition += _isClick ? 1f : dt * MoveAnimationSpeed;
            float p = Maths.Clamp01(_currentMovePosition);
            var hint = Vector3.Lerp(_startPosition, _endPosition, p) with { Z = 0f };
            Transform.Position = hint;
            float length = Vector3.Distance(_endPosition, _startPosition);
            // A tap has the same start and end, and the check avoids dividing by zero.
            if (length > 0f)
            {
                // The targets may move on screen while the hand travels (a camera that follows the player).
                OrientTrail();
                // At half the distance with a trail speed of 1, o is 0.5: half of the trail is
                // hidden and its opacity is 0.5.
                float o = Vector3.Distance(_startPosition, hint) * TrailAnimationSpeed / length;
                SetTrail(1f - o, o);
            }
            return;
        }
        // WiggleAround counts the finished loops, and reaching the limit lets the later phases
        // run.
        if (_moveByPatternAtEndPosition && _patternRepeatCount < InfinityRepeatCount)
        {
            WiggleAround(_endPosition, dt);
            return;
        }
        if (_isDrag && _currentFinishPosition < 1f)
        {
            _currentFinishPosition += dt * ReleaseAnimationSpeed;
            float p = Maths.Clamp01(_currentFinishPosition);
            // Begins at 0.75, where the press left the hand, and grows back to 1 while the trail
            // hides and fades.
            SetScale(HandImage, 1f - 0.25f * (1f - p));
            Transform.Position = _endPosition;
            SetTrail(p, 1f - p);
            return;
        }
        if (_currentFadeInPosition < 1f)
        {
            _currentFadeInPosition += dt * FadeInAnimationSpeed;
            float p = Maths.Clamp01(_currentFadeInPosition);
            SetAlpha(HandImage, 1f - p);
            Transform.Position = _endPosition;
            // Only a drag goes through the release phase, so for other gestures the trail has to
            // be faded out together with the hand.
            if (!_isDrag) SetTrail(p, 1f - p);
            return;
        }
        ResetPhases();
    }

    private void WiggleAround(Vector3 centre, float dt)
    {
        // Without a pattern the hand rests on the centre, but the steps still advance and loops
        // are still counted.
        Transform.Position = centre + (_movingPattern?.Invoke(_currentPatternStep) ?? Vector3.Zero);
        _currentPatternStep += dt * InfinitySpeed;
        SetTrail(1f, 0f);
        // Set here because the wiggle at the start bypasses the phase that makes the hand appear.
        SetAlpha(HandImage, 1f);
        if (_currentPatternStep >= 1f)
        {
            _currentPatternStep = 0f;
            _patternRepeatCount++;
        }
    }

    private void ResetPhases()
    {
        _currentDelayPosition = 0f;
        _currentFadeOutPosition = 0f;
        _currentStartPosition = 0f;
        _currentMovePosition = 0f;
        _currentFinishPosition = 0f;
        _currentFadeInPosition = 0f;
    }

    private Vector3 ToScreen(Vector3 world)
    {
        // The cached camera may have been destroyed since, so it is looked up again; with no
        // camera at all the point is returned unprojected.
        if (_mainCamera == null || !_mainCamera.IsAlive) _mainCamera = Camera.Main(World);
        return _mainCamera?.WorldToScreenPoint(world) ?? world;
    }

    /// <summary>Turns the trail so that, drawn from the hand, it points back along the way to the start.</summary>
    private void OrientTrail()
    {
        if (TrailImage == null) return;
        var v = new Vector2(_startPosition.X - _endPosition.X, _startPosition.Y - _endPosition.Y);
        var down = new Vector2(0f, -1f);
        // The signed angle in degrees from the way back to straight down. For a start at (0, 0)
        // and an end at (100, 0), a is 90 and the rotation becomes -180, which points the image's
        // X axis left, towards the start. The added 90 accounts for measuring against down instead
        // of X.
        float a = MathF.Atan2(v.X * down.Y - v.Y * down.X, Vector2.Dot(v, down)) * (180f / MathF.PI);
        TrailImage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -(a + 90f) * (MathF.PI / 180f));
        // The trail spans the whole way in canvas units, whatever the canvas's scale.
        float scale = Transform.LossyScale.X;
        // Skipped for a zero scale or coincident points, leaving the old width. A way of 300
        // pixels at scale 1.5 gives a width of 200 units.
        if (scale > 0f && v.Length() > 0f)
        {
            var rect = TrailImage.RectLayout;
            rect.SizeDelta = new Vector2(v.Length() / scale, rect.SizeDelta.Y);
        }
    }

    /// <summary>Size s and opacity o of the trail; −1 leaves that value as it is.</summary>
    private void SetTrail(float size, float opacity)
    {
        if (TrailImage == null) return;
        if (size != -1f)
        {
            // Size is the hidden share, so 1 shows nothing and 0 shows the full trail; the fill is
            // its complement.
            float value = Maths.Clamp01(size);
            TrailImage.SetMaterialFloat(HintValueProperty, value);
            // Our image draws the shader's value as the shown part from the hand back.
            TrailImage.FillAmount = 1f - value;
        }
        // Opacity is capped by TrailMaxAlphaValue, so phases can pass a plain 0 to 1 range.
        if (opacity != -1f) TrailImage.Color = TrailImage.Color with { A = Math.Clamp(opacity, 0f, TrailMaxAlphaValue) };
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null) image.Color = image.Color with { A = alpha };
    }

    private static void SetScale(Image? image, float scale)
    {
        if (image != null) image.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
