/*
 * Covers how an animator chooses its state: parameter conditions, triggers, exit times, any-state
 * transitions, and what is lost on Rebind or when it is switched off. Machine and Mover build the
 * controllers; a test attaches one to a rig, sets parameters and steps the world. Setting a
 * parameter does not move the state by itself, since transitions are taken during Step. Time left
 * over after a transition counts in the new state, which is why the tests check StateTime as well
 * as the state's name.
 */
using System.Numerics;
using Thessarine.Engine.Animation;
using static Thessarine.Engine.Tests.Animation.AnimTestKit;

namespace Thessarine.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// With the defaults the machine loops in Idle, because Speed 0.5 is below the 1 that Run asks
    /// for and State is 0. Run has no transition of its own, so only the any-state ones can leave
    /// it. Several tests depend on these defaults and on Idle being added first.
    /// </summary>
    private static AnimatorController Machine()
    {
        var ctl = new AnimatorController("Machine");
        ctl.AddParameter("State", AnimatorParameterType.Int, 0);
        ctl.AddParameter("Speed", AnimatorParameterType.Float, 0.5f);
        ctl.AddParameter("Armed", AnimatorParameterType.Bool, 0f);
        ctl.AddParameter("Punch", AnimatorParameterType.Trigger);
        ctl.AddParameter("Damage", AnimatorParameterType.Trigger);
        var idle = ctl.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        ctl.AddState("Run", new AnimationClip("run", 1f, loop: true));
        var punch = ctl.AddState("Punch", new AnimationClip("punch", 1f));
        ctl.AddState("Hit", new AnimationClip("hit", 0.5f));
        ctl.AddState("Dead", new AnimationClip("dead", 1f));
        idle.AddTransition("Run").When("Speed", ConditionMode.Greater, 1f);
        // The punch waits for the end of the idle cycle: the trigger must survive until then.
        idle.AddTransition("Punch").OnTrigger("Punch").AfterExitTime(1f);
        punch.AddTransition("Idle").AfterExitTime(1f);
        // State stays at 1 after the move, so this condition holds in each later step.
        // Self-transition is left off, or Dead would start over each time.
        ctl.AddAnyStateTransition("Dead").When("State", ConditionMode.Equals, 1);
        ctl.AddAnyStateTransition("Hit").OnTrigger("Damage").CanTransitionToSelf = true;
        return ctl;
    }

    [Fact]
    public void TriggerStaysSetUntilAnExitTimeTransitionConsumesIt()
    {
        var w = NewWorld(out _);
        var (a, _) = Rig(w, Machine());
        a.SetTrigger("Punch");
        // Two steps reach 0.8, short of the exit time at 1.0, so the trigger is set but can't be
        // used yet.
        w.Step(0.4f);
        w.Step(0.4f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Punch"));
        w.Step(0.4f);                 // crosses the idle end at 1.0: 0.2 s carries into the punch
        Assert.Equal("Punch", a.CurrentStateName);
        // The transition uses the trigger up. If it stayed set, Idle would punch again at the end
        // of its next cycle.
        Assert.False(a.IsTriggerSet("Punch"));
        Assert.Equal(0.2f, a.StateTime, 4);
        // The punch stands at 0.2, so 0.9 more makes 1.1, which is 0.1 past its end.
        w.Step(0.9f);                 // punch ends at 1.0 and hands 0.1 s back to idle
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0.1f, a.StateTime, 4);
    }

    [Fact]
    public void ResetTriggerCancelsAPendingTrigger()
    {
        var w = NewWorld(out _);
        var (a, _) = Rig(w, Machine());
        a.SetTrigger("Punch");
        w.Step(0.5f);
        a.ResetTrigger("Punch");
        // Reaches 1.2, past the exit time, so only the missing trigger keeps the animator in Idle.
        w.Step(0.7f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransitionsFireFromEveryStateAndRestartOnlyWhenAllowed()
    {
        var w = NewWorld(out _);
        var (a, _) = Rig(w, Machine());
        // Leaves Idle first, to show that the any-state transitions also work from Run.
        a.SetFloat("Speed", 2f);
        w.Step(0.1f);
        Assert.Equal("Run", a.CurrentStateName);

        a.SetTrigger("Damage");
        w.Step(0.1f);
        Assert.Equal("Hit", a.CurrentStateName);
        a.SetTrigger("Damage");       // may restart itself
        w.Step(0.1f);
        // Without a restart the time would be 0.2: 0.1 from the step that entered Hit plus 0.1
        // from this one.
        Assert.Equal(0.1f, a.StateTime, 4);

        a.SetInteger("State", 1);
        w.Step(0.1f);
        Assert.Equal("Dead", a.CurrentStateName);
        w.Step(0.3f);                 // the condition still holds, but Dead may not restart itself
        Assert.Equal("Dead", a.CurrentStateName);
        // The step that entered Dead already ran 0.1 in it, and 0.3 more gives 0.4. A restart
        // would have left 0.3.
        Assert.Equal(0.4f, a.StateTime, 4);
    }

    /// <summary>
    /// Columns are type, mode, threshold, value set, and whether the state moves. The value stands
    /// on the left of the comparison, so Less with threshold 2 passes for 1. Greater and Less are
    /// strict: a value equal to the threshold fails.
    /// </summary>
    public static TheoryData<AnimatorParameterType, ConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorParameterType.Int, ConditionMode.Equals, 2, 2, true },
        { AnimatorParameterType.Int, ConditionMode.Equals, 2, 3, false },
        { AnimatorParameterType.Int, ConditionMode.NotEquals, 2, 3, true },
        { AnimatorParameterType.Int, ConditionMode.NotEquals, 2, 2, false },
        { AnimatorParameterType.Int, ConditionMode.Greater, 2, 3, true },
        { AnimatorParameterType.Int, ConditionMode.Greater, 2, 2, false },
        { AnimatorParameterType.Int, ConditionMode.Less, 2, 1, true },
        { AnimatorParameterType.Int, ConditionMode.Less, 2, 2, false },
        { AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.51f, true },
        { AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorParameterType.Float, ConditionMode.Less, 0.5f, 0.49f, true },
        { AnimatorParameterType.Float, ConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorParameterType.Bool, ConditionMode.IsTrue, 0, 1, true },
        { AnimatorParameterType.Bool, ConditionMode.IsTrue, 0, 0, false },
        { AnimatorParameterType.Bool, ConditionMode.IsFalse, 0, 0, true },
        { AnimatorParameterType.Bool, ConditionMode.IsFalse, 0, 1, false },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void ConditionsCompareAsDeclared(AnimatorParameterType type, ConditionMode mode, float threshold, float value, bool moves)
    {
        var ctl = new AnimatorController("C");
        // The default never satisfies the condition, so only the value set below can move it.
        float def = type == AnimatorParameterType.Bool ? (mode == ConditionMode.IsTrue ? 0f : 1f)
            : mode switch { ConditionMode.Less => 10f, ConditionMode.NotEquals => threshold, _ => -10f };
        // For a threshold of 2, Equals and Greater start from -10, Less from 10 and NotEquals from
        // 2. IsTrue starts from 0 and IsFalse from 1.
        ctl.AddParameter("P", type, def);
        ctl.AddState("A").AddTransition("B").When("P", mode, threshold);
        ctl.AddState("B");
        var w = NewWorld(out _);
        var (a, _) = Rig(w, ctl);
        w.Step(0.1f);
        // Confirms that the default did not move the state; otherwise a row expecting a move could
        // pass for the wrong reason.
        Assert.Equal("A", a.CurrentStateName);
        // The setter has to match the declared type, because a mismatched one is ignored with a
        // warning.
        switch (type)
        {
            case AnimatorParameterType.Int: a.SetInteger("P", (int)value); break;
            case AnimatorParameterType.Float: a.SetFloat("P", value); break;
            default: a.SetBool("P", value != 0f); break;
        }
        w.Step(0.1f);
        Assert.Equal(moves ? "B" : "A", a.CurrentStateName);
    }

    /// <summary>
    /// Two states driven by one int: Rest has no clip, and Slide moves the door's x from 0 to 10
    /// over 1 s. Only x has a curve, so y and z must stay as the scene set them.
    /// </summary>
    private static AnimatorController Mover()
    {
        var ctl = new AnimatorController("Mover");
        ctl.AddParameter("State", AnimatorParameterType.Int, 0);
        var clip = new AnimationClip("slide", 1f);
        clip.Tracks.Add(new TransformTrack("Door", TransformChannel.Position, x: Curve.Linear(0, 0, 1, 10)));
        ctl.AddState("Rest");
        var slide = ctl.AddState("Slide", clip);
        // States keeps the order of adding, so index 0 is Rest, which is also the initial state.
        ctl.States[0].AddTransition("Slide").When("State", ConditionMode.Equals, 1);
        slide.AddTransition("Rest").When("State", ConditionMode.Equals, 0);
        return ctl;
    }

    [Fact]
    public void RebindReturnsToInitialStateDefaultsAndPoseAtZero()
    {
        var w = NewWorld(out _);
        var o = w.CreateObject("Rig");
        var door = w.CreateObject("Door", o.Transform);
        door.Transform.LocalPosition = new Vector3(0, 2, 3);
        var a = o.Add<Animator>();
        a.Controller = Mover();
        a.SetInteger("State", 1);
        // Enters Slide and runs 0.1 of it. The next step brings it to 0.5, halfway, so x is 5.
        w.Step(0.1f);
        w.Step(0.4f);
        Assert.Equal(new Vector3(5, 2, 3), door.Transform.LocalPosition);

        a.Rebind();
        Assert.Equal("Rest", a.CurrentStateName);
        Assert.Equal(0, a.GetInteger("State"));
        // Rest has no clip, so the door keeps its pose until the slide is asked for again.
        a.SetInteger("State", 1);
        // A step of zero length still takes the transition and writes the pose at time 0, which
        // puts x back to 0.
        w.Step(0f);
        Assert.Equal(new Vector3(0, 2, 3), door.Transform.LocalPosition);
    }

    [Fact]
    public void SwitchingOffLosesStateParametersAndTriggers()
    {
        var w = NewWorld(out _);
        var (a, _) = Rig(w, Machine());
        a.SetFloat("Speed", 3f);
        w.Step(0.1f);
        Assert.Equal("Run", a.CurrentStateName);

        a.Enabled = false;
        // The default is back as soon as the animator is off, without waiting for it to return or
        // for a step.
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        a.SetTrigger("Damage");       // lost: the animator is off
        a.Enabled = true;
        Assert.Equal("Idle", a.CurrentStateName);
        w.Step(0.1f);
        Assert.Equal("Idle", a.CurrentStateName);

        // The second round repeats the check through the object's active flag. The step moves the
        // animator to Dead first, so Idle at the end proves that both the state and the parameter
        // were reset, and that the trigger set while inactive was dropped.
        a.SetInteger("State", 1);
        w.Step(0.1f);
        a.Object.SetActive(false);
        a.SetTrigger("Damage");
        a.Object.SetActive(true);
        w.Step(0.1f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0, a.GetInteger("State"));
    }

    [Fact]
    public void UnknownOrMistypedParameterIsIgnoredWithOneWarning()
    {
        var w = NewWorld(out var log);
        var (a, _) = Rig(w, Machine());
        a.SetInteger("Stat", 1);
        // The same unknown name a second time adds no warning, so three bad calls give two
        // warnings.
        a.SetInteger("Stat", 2);
        a.SetInteger("Speed", 4);     // Speed is a float
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"Stat\"", warnings[0]);
        Assert.Contains("Rig", warnings[0]);
        Assert.Contains("is a float", warnings[1]);
        // The mistyped write is dropped, not converted to 4.
        Assert.Equal(0.5f, a.GetFloat("Speed"));
    }

    [Fact]
    public void AnimatorCopiedFromATemplateRunsIndependently()
    {
        var w = NewWorld(out _);
        var proto = w.CreatePrototype("P");
        proto.Add<Animator>().Controller = Machine();
        var one = w.Instantiate(proto).Find<Animator>()!;
        var two = w.Instantiate(proto).Find<Animator>()!;
        // Instances share the controller object, while parameter values and the current state
        // belong to each animator. Changing the controller itself would therefore affect both.
        Assert.Same(one.Controller, two.Controller);
        one.SetFloat("Speed", 2f);
        w.Step(0.1f);
        Assert.Equal("Run", one.CurrentStateName);
        Assert.Equal("Idle", two.CurrentStateName);
    }
}
