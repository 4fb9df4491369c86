/*
 * Tests FinalMountain on a small template of its own, with the bus events sent by hand instead of
 * by a running animation. Fire emits one animation event at a time: 101 must start the door and
 * its sound, 103 must open the gate and stop the sound, and the other kind and id tried must do
 * nothing. The treasure's arrival is then emitted to check the delayed reward.
 */
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Particles;
using Thessarine.Framework;

namespace Thessarine.Game.Tests.Finale;

public class MountainTests : FinaleFixture
{
    /// <summary>
    /// Emission rate 0 and PlayOnEnable false mean that particles appear only from a burst once
    /// something plays the system. Inner is nested under Finish, so its count shows that the play
    /// call reaches children.
    /// </summary>
    private const string Mountain = """
    {
      "name": "TestMountain",
      "components": [
        { "type": "Animator", "fields": { "_controller": "Treasury" } },
        { "type": "AudioSource" },
        { "type": "SFXEntity" },
        { "type": "FinalMountain", "fields": { "_mountainAnimator": ":Animator", "_finishParticleSystem": "Finish:ParticleSystem", "_SFX": ":SFXEntity" } }
      ],
      "children": [
        { "name": "Finish", "components": [ { "type": "ParticleSystem", "fields": { "Looping": false, "PlayOnEnable": false, "EmissionRate": 0, "Bursts": [ { "Time": 0, "Count": 10 } ] } } ],
          "children": [ { "name": "Inner", "components": [ { "type": "ParticleSystem", "fields": { "Looping": false, "PlayOnEnable": false, "EmissionRate": 0, "Bursts": [ { "Time": 0, "Count": 5 } ] } } ] } ] }
      ]
    }
    """;

    public MountainTests() : base(("templates/TestMountain.json", Mountain)) { }

    private static void Fire(AnimationEvents kind, int id) => TOLVEK.Emit(TOLVEK.Events.AnimationEvent, new AnimationEvent_Message(kind, id));

    [Fact]
    public void The_skull_door_opens_on_its_animation_events_and_rewards_a_second_after_the_treasure_arrives()
    {
        var mountain = Spawn("TestMountain");
        var animator = mountain.Find<Animator>()!;
        var inner = mountain.FindChild("Finish/Inner")!.Find<ParticleSystem>()!;
        Host.Step();

        Fire(AnimationEvents.CameraAnimationComplete, 101);
        Fire(AnimationEvents.EnviromentEventComplete, 102);
        Assert.Equal(0, animator.GetInteger("State"));
        Assert.False(Sounding("skull_open"));

        Fire(AnimationEvents.EnviromentEventComplete, 101);
        Assert.Equal(1, animator.GetInteger("State"));
        Assert.True(Sounding("skull_open"));
        Assert.Equal(0, Count(TOLVEK.Events.GateOpen));

        Fire(AnimationEvents.EnviromentEventComplete, 103);
        Assert.Equal(1, Count(TOLVEK.Events.GateOpen));
        Assert.False(Sounding("skull_open"));

        TOLVEK.Emit(TOLVEK.Events.TreasureReachCamera, null);
        // 45 steps end at 0.9 s and the next 10 at 1.1 s, so the one-second delay must run out
        // between the two sets of checks.
        Host.Step((int)(0.9f / Dt));
        Assert.False(Sounding("treasure_get"));
        Assert.Equal(0, inner.ParticleCount);
        Host.Step((int)(0.2f / Dt));
        Assert.True(Sounding("treasure_get"));
        Assert.True(inner.ParticleCount > 0);
    }
}
