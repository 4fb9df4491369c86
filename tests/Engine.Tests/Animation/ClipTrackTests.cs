/*
 * Tests how clip tracks and curves turn time into changes on scene objects. Tracks name their
 * target by a path below the animator's object, and a colour track also names which component at
 * that path to drive. The first tests build a small hierarchy, attach a controller, step the world
 * and read the objects back. The curve tests need no world and call Evaluate directly. The
 * expected values follow from the time reached, since most curves run linearly over a 1 s clip.
 */
using System.Numerics;
using Thessarine.Engine.Animation;
using static Thessarine.Engine.Tests.Animation.AnimTestKit;

namespace Thessarine.Engine.Tests.Animation;

/// <summary>
/// A minimal colour target. Its name can be changed, so two of them on one object can answer to
/// different targets, and its colour channels differ so that an unwanted write shows up.
/// </summary>
public sealed class Tint : Component, IAnimatableColor
{
    public string Target = "Image";
    public Color Value = new(0.2f, 0.4f, 0.6f, 1f);
    public string ColorTargetName => Target;
    public Color AnimatedColor { get => Value; set => Value = value; }
}

public class ClipTrackTests
{
    [Fact]
    public void TracksDriveChildTransformsActiveFlagsAndColours()
    {
        var w = NewWorld(out var log);
        var root = w.CreateObject("Rig");
        var arm = w.CreateObject("Arm", w.CreateObject("Body", root.Transform).Transform);
        arm.Transform.LocalPosition = new Vector3(1, 2, 3);
        var fx = w.CreateObject("Fx", root.Transform);
        var cover = w.CreateObject("Cover", root.Transform);
        var other = cover.Add<Tint>();
        // This one is added first but answers to "Text", so a track that just took the first
        // colour component would change the wrong one.
        other.Target = "Text";
        var image = cover.Add<Tint>();

        var clip = new AnimationClip("all", 1f);
        clip.Tracks.Add(new TransformTrack("Body/Arm", TransformChannel.Position, y: Curve.Linear(0, 0, 1, 4)));
        clip.Tracks.Add(new TransformTrack("Body/Arm", TransformChannel.Rotation, y: Curve.Linear(0, 0, 1, 90)));
        clip.Tracks.Add(new TransformTrack("", TransformChannel.Scale, Curve.Constant(2), Curve.Constant(2), Curve.Constant(2)));
        clip.Tracks.Add(new ActiveTrack("Fx", (0f, false), (0.5f, true)));
        clip.Tracks.Add(new ColorTrack { Path = "Cover", Target = "Image", A = Curve.Linear(0, 1, 1, 0) });
        // No child has this name. The track should cost one warning and leave the others running.
        clip.Tracks.Add(new TransformTrack("Nowhere", TransformChannel.Position, x: Curve.Constant(1)));
        var ctl = new AnimatorController("C");
        ctl.AddState("S", clip);
        var a = root.Add<Animator>();
        a.Controller = ctl;

        Assert.False(fx.ActiveSelf);          // pose at time 0 applied on enable
        w.Step(0.25f);
        Assert.False(fx.ActiveSelf);
        // Time is now 0.25 + 0.5 = 0.75: y is 0.75 of 4, the angle 0.75 of 90, alpha 1 - 0.75, and
        // the Fx key at 0.5 has passed.
        w.Step(0.5f);
        var t = arm.Transform;
        Assert.Equal(new Vector3(1, 3, 3), t.LocalPosition);   // untouched axes keep their rest values
        Assert.True(Maths.Same(Maths.Euler(0, 67.5f, 0), t.LocalRotation));
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.True(fx.ActiveSelf);
        Assert.Equal(0.25f, image.Value.A, 4);
        Assert.Equal(0.6f, image.Value.B, 4);                  // alpha-only track leaves the tint
        Assert.Equal(1f, other.Value.A);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"Nowhere\""));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 3f)]   // one frame jumps over the hiding key and the exit together
    public void AStateLeftByItsExitTimeEndsInItsLastPose(float frameTime)
    {
        var w = NewWorld(out _);
        var root = w.CreateObject("Screen");
        var cover = w.CreateObject("Cover", root.Transform);
        var clip = new AnimationClip("Cover", 0.9f);
        // The hiding key comes only 0.04 s before the clip ends. With frames of 1/3 s, the step
        // from 0.667 to 1.0 passes both the key at 0.86 and the exit at 0.9.
        clip.Tracks.Add(new ActiveTrack("Cover", (0f, true), (0.86f, false)));
        var ctl = new AnimatorController("C");
        ctl.AddState("Cover", clip).AddTransition("Idle").AfterExitTime(1f);
        ctl.AddState("Idle");
        root.Add<Animator>().Controller = ctl;

        Assert.True(cover.ActiveSelf);
        for (float t = 0; t < 1.5f; t += frameTime) w.Step(frameTime);
        Assert.Equal("Idle", root.Find<Animator>()!.CurrentStateName);
        // Idle has no clip and can't hide the cover, so the state being left must write its last
        // pose before the switch.
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void ColourTracksDriveUiGraphicsAndMeshRenderersByClassName()
    {
        var w = NewWorld(out _);
        var root = w.CreateObject("Sign");
        var label = w.CreateObject("Label", root.Transform);
        var image = label.Add<Thessarine.Engine.UI.Image>();
        var text = label.Add<Thessarine.Engine.UI.Text>();
        var mesh = w.CreateObject("Board", root.Transform).Add<Thessarine.Engine.Graphics.MeshRenderer>();
        var clip = new AnimationClip("fade", 1f);
        // The target is the component's class name. Image sits on the same object and was added
        // earlier, yet must stay untouched.
        clip.Tracks.Add(new ColorTrack { Path = "Label", Target = "Text", A = Curve.Linear(0, 1, 1, 0) });
        clip.Tracks.Add(new ColorTrack { Path = "Board", Target = "MeshRenderer", R = Curve.Linear(0, 1, 1, 0) });
        var ctl = new AnimatorController("C");
        ctl.AddState("S", clip);
        root.Add<Animator>().Controller = ctl;

        w.Step(0.5f);
        Assert.Equal(0.5f, text.Color.A, 3);
        Assert.Equal(1f, image.Color.A);                  // the other graphic on the object is not the target
        Assert.Equal(0.5f, mesh.Tint.R, 3);
        Assert.Equal(1f, mesh.Tint.G);
    }

    /// <summary>
    /// The keys are 0 at time 0, 10 at time 1 and 10 at time 2. Step holds a value until the exact
    /// time of the next key. Smooth with flat tangents follows 10 * (3t² - 2t³), so t = 0.25 gives
    /// 10 * (0.1875 - 0.03125) = 1.5625.
    /// </summary>
    public static TheoryData<CurveMode, float, float> CurveCases => new()
    {
        { CurveMode.Linear, -1f, 0f },      // before the first key: first value
        { CurveMode.Linear, 0.5f, 5f },
        { CurveMode.Linear, 1.5f, 10f },    // between keys 1 and 2
        { CurveMode.Linear, 9f, 10f },      // after the last key: last value
        { CurveMode.Step, 0.99f, 0f },
        { CurveMode.Step, 1f, 10f },
        { CurveMode.Smooth, 0.5f, 5f },     // symmetric ease: the middle is exact
        { CurveMode.Smooth, 0.25f, 1.5625f }, // flat start: slower than linear (2.5)
    };

    [Theory, MemberData(nameof(CurveCases))]
    public void CurveEvaluates(CurveMode mode, float time, float expected)
    {
        var c = new Curve(mode, new Keyframe(0, 0, 0, 0), new Keyframe(1, 10, 0, 0), new Keyframe(2, 10, 0, 0));
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void SmoothCurveFollowsGivenTangentsAndAutoTangentsPassThroughKeys()
    {
        // A Hermite segment with slope 1 at both ends of a rise of 1 over 1 s is the straight line.
        var straight = new Curve(CurveMode.Smooth, new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));
        Assert.Equal(0.3f, straight.Evaluate(0.3f), 5);
        // Keys given without tangents get automatic ones. The curve must still hit the key values
        // exactly.
        var auto = new Curve(CurveMode.Smooth, new Keyframe(0, 0), new Keyframe(1, 3), new Keyframe(3, -1));
        Assert.Equal(3f, auto.Evaluate(1f), 5);
        // Only the range is checked, so the rule for automatic tangents may change as long as this
        // segment does not overshoot at its middle.
        Assert.True(auto.Evaluate(0.5f) is > 0f and < 3f);
    }
}
