/*
 * Tests the finger that shows a new player where to tap, hold or drag. The constructor builds a
 * small world with the hint manager on a root object and its hand, ring and trail images as
 * children. A test sends the positions, then any pattern, then the gesture over the bus, steps the
 * world frame by frame, and checks the recorded position, opacity and scale of the images. The
 * remaining tests read values right after a message or call the manager's curve function directly.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.Tutorial;

namespace Thessarine.Game.Tests.Tutorial;

public sealed class FingerHintTests : BusFixture
{
    private const float Dt = 0.02f;
    /// <summary>
    /// Both points share Y and Z and lie 300 apart in X, so progress along a drag can be read from
    /// X alone and any change in Y is a departure from the line.
    /// </summary>
    private static readonly Vector3 S = new(100, 100, 0);
    private static readonly Vector3 E = new(400, 100, 0);

    private readonly World _world = new();
    private readonly TutorialFingerHintManager _hint;
    private readonly Image _hand;
    private readonly Image _ring;
    private readonly Image _trail;

    public FingerHintTests()
    {
        var root = _world.CreateObject("Hint");
        _hand = _world.CreateObject("Hand", root.Transform).Add<Image>();
        _ring = _world.CreateObject("Ring", root.Transform).Add<Image>();
        _trail = _world.CreateObject("Trail", root.Transform).Add<Image>();
        _trail.Type = ImageType.Filled;
        _hint = root.Add<TutorialFingerHintManager>();
        // The image links and speeds are filled in after the component is added but before the
        // first step, so the first frame finds them in place.
        _hint.HandImage = _hand;
        _hint.ClickImage = _ring;
        _hint.TrailImage = _trail;
        // Set below 1 so that the cap on the trail's opacity shows up in the drag test.
        _hint.TrailMaxAlphaValue = 0.8f;
        _hint.DelayAnimationSpeed = 5f;
        _hint.FadeOutAnimatioSpeed = 5f;
        _hint.ClickAnimationSpeed = 5f;
        _hint.MoveAnimationSpeed = 2f;
        _hint.ReleaseAnimationSpeed = 5f;
        _hint.FadeInAnimationSpeed = 5f;
        _hint.TrailAnimationSpeed = 1f;
        _hint.InfinitySpeed = 2f;
        // The two scales are the farthest the hand strays from the pattern's centre, 40 sideways
        // and 20 up or down.
        _hint.InfinityXScale = 40f;
        _hint.InfinityYScale = 20f;
        _hint.InfinityRepeatCount = 2;
        _world.Step(Dt);
    }

    private Vector3 At => _hint.Transform.Position;
    private float TrailAlpha => _trail.Color.A;
    private float HintValue => _trail.GetMaterialFloat(TutorialFingerHintManager.HintValueProperty, -1f);

    /// <summary>
    /// The payload is a bare vector sent under an event key. The manager handles it during Emit, so
    /// a test may read the result without stepping.
    /// </summary>
    private void Positions(Vector3 start, Vector3 end)
    {
        TOLVEK.Emit(TOLVEK.Events.SetTutorialHintStartPosition, start);
        TOLVEK.Emit(TOLVEK.Events.SetTutorialHintEndPosition, end);
    }

    /// <summary>
    /// The animation message arrives while the hint object is still inactive, so the manager must
    /// take bus messages in that state too. The tests leave drag true throughout; click or hold
    /// then replaces the travelling drag, and with both false the hand moves along the line.
    /// </summary>
    private void Gesture(bool drag, bool hold, bool click)
    {
        TOLVEK.Emit(new StartTutorialHintAnimation_Message(drag, hold, click));
        TOLVEK.Emit(new TutorialHintSetActive_Message(true));
    }

    /// <summary>Steps frame by frame and records where the hint was after each.</summary>
    private List<(Vector3 At, float Hand, float HandScale, float Trail, bool TrailShown)> Run(int frames)
    {
        var seen = new List<(Vector3, float, float, float, bool)>();
        for (int i = 0; i < frames; i++)
        {
            _world.Step(Dt);
            // TrailShown reads the image object's active state, which is separate from its
            // opacity: a trail can be shown with alpha 0.
            seen.Add((At, _hand.Color.A, _hand.Transform.LocalScale.X, TrailAlpha, _trail.Object.ActiveInHierarchy));
        }
        return seen;
    }

    [Fact]
    public void TheHintIsHiddenUntilAskedAndShowsATransparentHandWhenItIs()
    {
        Assert.False(_hint.Object.ActiveSelf);
        // Made opaque beforehand, so the 0 checked below can only come from the activation.
        _hand.Color = _hand.Color with { A = 1f };
        TOLVEK.Emit(new TutorialHintSetActive_Message(true));
        Assert.True(_hint.Object.ActiveSelf);
        Assert.Equal(0f, _hand.Color.A);
        Assert.Equal(0f, _ring.Color.A);
        Assert.Equal((1f, 0f), (HintValue, TrailAlpha));
        TOLVEK.Emit(new TutorialHintSetActive_Message(false));
        Assert.False(_hint.Object.ActiveSelf);
    }

    [Fact]
    public void AClickJumpsFromStartToEndInOneFrameWithoutATrail()
    {
        Positions(S, E);
        Gesture(drag: true, hold: false, click: true);
        var seen = Run(60);

        Assert.All(seen, f => Assert.False(f.TrailShown));
        // Never between the two points: the hand is at S, then at E from one frame to the next.
        Assert.All(seen, f => Assert.True(f.At == S || f.At == E, $"hint at {f.At}"));
        // The first frame at E must directly follow one at S, which rules out both travel and a
        // start at E.
        int first = seen.FindIndex(f => f.At == E);
        Assert.True(first > 0 && seen[first - 1].At == S);
        Assert.Contains(seen, f => f.HandScale < 0.8f); // pressed
    }

    [Fact]
    public void AHoldPressesStaysReleasesAndFadesOnTheSpotWithoutATrail()
    {
        Positions(S, S);
        Gesture(drag: true, hold: true, click: false);
        var seen = Run(120);

        // Z is cleared before comparing, so the test fixes the hint's place on the screen and
        // leaves its depth open.
        Assert.All(seen, f => Assert.Equal(S, f.At with { Z = 0 }));
        Assert.All(seen, f => Assert.False(f.TrailShown));
        // Pressed to three quarters, back to full size on release, faded out, then the cycle again.
        int pressed = seen.FindIndex(f => MathF.Abs(f.HandScale - 0.75f) < 1e-4f);
        // Each search begins at the frame found before it, so the stages have to appear in this
        // order. Hand opacity is checked too, since full scale alone would also match a hand that
        // has already faded.
        int released = seen.FindIndex(pressed, f => f.HandScale > 0.999f && f.Hand > 0.99f);
        int faded = seen.FindIndex(released, f => f.Hand < 0.01f);
        int again = seen.FindIndex(faded + 1, f => f.Hand > 0.1f);
        Assert.True(pressed > 0 && released > pressed && faded > released && again > faded, $"{pressed} {released} {faded} {again}");
    }

    [Fact]
    public void ADragMovesOnTheLineAndItsTrailGrowsBehindTheHandThenFades()
    {
        Positions(S, E);
        Gesture(drag: true, hold: false, click: false);
        var seen = Run(200);

        // Strictly between the ends, so frames spent pressing at S or releasing at E are left out.
        // At X 250 the expected opacity is 150 / 300 = 0.5; at X 370 the ratio is 0.9 and the cap
        // gives 0.8.
        var moving = seen.Where(f => f.At.X > S.X && f.At.X < E.X).ToList();
        Assert.True(moving.Count > 10, "the hand travels over several frames");
        Assert.All(moving, f => Assert.Equal(S.Y, f.At.Y));
        Assert.All(moving, f => Assert.True(f.TrailShown));
        // Opacity follows the distance travelled, capped by the designer's maximum.
        Assert.All(moving, f => Assert.Equal(MathF.Min((f.At.X - S.X) / (E.X - S.X), 0.8f), f.Trail, 3));
        Assert.True(moving.Last().Trail > moving.First().Trail);
        // Released at E: the trail fades out there.
        int atEnd = seen.FindIndex(f => f.At == E);
        Assert.True(atEnd > 0);
        Assert.Contains(seen.Skip(atEnd), f => f.At == E && f.Trail == 0f);
        // Drawn from the hand back to S: a drag to the right turns the trail half round.
        var angle = Maths.ToEuler(_trail.Transform.LocalRotation).Z;
        // Half a turn may be reported as 180 or -180, hence the absolute value.
        Assert.Equal(180f, MathF.Abs(angle), 2);
        Assert.Equal(E.X - S.X, _trail.RectLayout.SizeDelta.X, 2);
    }

    /// <summary>
    /// The angle is that of the vector from end to start. For a drag of (0, -100) that vector is
    /// (0, 100), which is 90 degrees. No frame is run: the messages alone must have turned the
    /// trail.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f, 90f)]   // straight down: the trail points up
    [InlineData(-300f, 0f, 0f)]    // to the left: the trail points right
    public void TheTrailPointsFromTheHandBackToTheStart(float dx, float dy, float expected)
    {
        Positions(S, S + new Vector3(dx, dy, 0));
        Gesture(drag: true, hold: false, click: false);
        var angle = Maths.ToEuler(_trail.Transform.LocalRotation).Z;
        Assert.Equal(0f, DeltaAngle(expected, angle), 2);
    }

    /// <summary>
    /// E is set but must never be approached. The 600 frames are 12 s, far more than the second
    /// that two loops take, so the repeat count does not end this pattern, and the constant hand
    /// opacity shows that no fade cycle runs.
    /// </summary>
    [Fact]
    public void WithTheStartPatternTheHandCirclesTheStartForever()
    {
        Positions(S, E);
        TOLVEK.Emit(TOLVEK.Events.TutorialHintInfinityPattern, new TutorialHintInfinityPattern_Message { MoveByPatternAtStartPosition = true });
        Gesture(drag: true, hold: false, click: false);
        var seen = Run(600);

        Assert.All(seen, f => Assert.True(MathF.Abs(f.At.X - S.X) <= 40.01f && MathF.Abs(f.At.Y - S.Y) <= 20.01f, $"hint at {f.At}"));
        Assert.All(seen, f => Assert.Equal(1f, f.Hand));
        // With the next check, this makes sure the hand really swings to both sides; standing
        // still at S would satisfy the bounds above.
        Assert.Contains(seen, f => f.At.X > S.X + 30f);
        Assert.Contains(seen, f => f.At.X < S.X - 30f);
    }

    [Fact]
    public void TheEndPatternWigglesItsRepeatCountOnlyInTheFirstCycle()
    {
        Positions(S, E);
        TOLVEK.Emit(TOLVEK.Events.TutorialHintInfinityPattern, new TutorialHintInfinityPattern_Message { MoveByPatternAtEndPosition = true });
        Gesture(drag: true, hold: false, click: false);

        var cycles = new List<int>();
        int wiggles = 0;
        // Starts true so that the opening frames at S do not count as a finished cycle; one is
        // recorded when the hand comes back to S after having left it.
        bool wasAtStart = true;
        for (int i = 0; i < 400; i++)
        {
            _world.Step(Dt);
            bool atStart = At == S;
            if (atStart && !wasAtStart) { cycles.Add(wiggles); wiggles = 0; }
            // The straight way has Y equal to 100 and X up to 400. A wiggle frame that happens to
            // lie on that line is not counted, which the range checked below leaves room for.
            if (At.Y != E.Y || At.X > E.X) wiggles++; // off the straight way: wiggling round E
            wasAtStart = atStart;
        }
        Assert.True(cycles.Count >= 2, $"cycles seen: {cycles.Count}");
        // Two loops at 2 per second take a second: about 50 frames of 0.02 s, then none.
        Assert.InRange(cycles[0], 40, 55);
        Assert.All(cycles.Skip(1), c => Assert.Equal(0, c));
        // The count stays at its limit after the first cycle, and that is what keeps later cycles
        // free of wiggles.
        Assert.Equal(2f, _hint.PatternRepeatCount);

        // A new pattern event starts the count again.
        TOLVEK.Emit(TOLVEK.Events.TutorialHintInfinityPattern, new TutorialHintInfinityPattern_Message { MoveByPatternAtEndPosition = true });
        Assert.Equal(0f, _hint.PatternRepeatCount);
    }

    /// <summary>
    /// One step from 0 to 1 draws the whole figure around the origin. The first half passes (20,
    /// 20), (40, 0) and (20, -20), a loop centred at X 20; the second half mirrors it to the left,
    /// again going over the top first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.125f, 20f, 20f)]
    [InlineData(0.25f, 40f, 0f)]
    [InlineData(0.375f, 20f, -20f)]
    [InlineData(0.625f, -20f, 20f)]
    [InlineData(0.875f, -20f, -20f)]
    public void TheFigureEightLoopsRightThenLeft(float step, float x, float y)
    {
        var p = _hint.InfinitySymbol(step);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void WorldPointsAreProjectedThroughTheMainCamera()
    {
        var camObject = _world.CreateObject("Camera");
        camObject.Tag = Thessarine.Engine.Graphics.Camera.MainCameraTag;
        var cam = camObject.Add<Thessarine.Engine.Graphics.Camera>();
        // Gives the tagged camera a frame before the message asks for a projection through it.
        _world.Step(Dt);
        var world = new Vector3(1, 2, 10);
        TOLVEK.Emit(new TutorialHintSetMovePosition_Message(world, world, true, true));
        Assert.Equal(cam.WorldToScreenPoint(world), _hint.StartPosition);
        // The hint object moves to the projected start during Emit, with no frame in between and
        // without being shown first.
        Assert.Equal(_hint.StartPosition, At);
        Assert.True(_hint.StartPosition.Z > 0f, "the projection keeps the depth");
    }

    /// <summary>
    /// Gives the signed shortest turn from a to b, so that angles a full turn apart compare as
    /// equal: 90 and -270 give 0. In C# the remainder keeps the sign of the dividend, so both
    /// corrections are needed: 270 becomes -90, and -270 becomes 90.
    /// </summary>
    private static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
