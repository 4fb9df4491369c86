/*
 * Runs the game manager in the sound fixture's world and checks how its messages drive the sound.
 * The constructor steps the manager through loading; the tests then emit messages and read the
 * backend's plays, the mixer level and the settings file. The manager's static state outlives a
 * world, so it is reset both before and after each test.
 */
using Thessarine.Data;
using Thessarine.Feedback;
using Thessarine.Flow;
using Thessarine.Framework;
using static Thessarine.Feedback.AudioData;

namespace Thessarine.Game.Tests.Feedback;

/// <summary>The sound switches and the music start as the game manager drives them.</summary>
public class GameSoundFlowTests : SoundFixture
{
    public GameSoundFlowTests()
    {
        GameManager.ResetStatics();
        World.CreateObject("GameManager").Add<GameManager>();
        for (int i = 0; i < 5; i++) World.Step(1f / 30); // through the loading steps that initialise the sound
    }

    [Fact]
    public void EveryLoadingCompleteAfterTheFirstLeavesTheMusicAlone()
    {
        TOLVEK.Emit(new LoadingComplete_Message());
        World.Step(1f / 30);
        TOLVEK.Emit(new LoadingComplete_Message());
        World.Step(1f / 30);

        Assert.Single(Backend.Plays, p => p.Clip == "JS_sound" && p.Loop);
        Assert.True(Assert.Single(VoicesOf("JS_sound")).Source.IsPlaying);
    }

    [Fact]
    public void TheEffectsButtonSilencesTheEffectsGroupSavesAndTheMusicPlaysOn()
    {
        TOLVEK.Emit(new LoadingComplete_Message());
        TOLVEK.Emit(TOLVEK.Events.SettingsMenu_SFX_ButtonClicked, null);

        SFXMixer!.Mixer.GetFloat(FXVolumeParameter, out var fx);
        Assert.Equal(OffVolume, fx);
        // Spaces are stripped so that the check does not depend on how the JSON is formatted.
        Assert.Contains("\"EnableSounds\":false", File.ReadAllText(Save.SettingsPath).Replace(" ", ""));
        Assert.True(Assert.Single(VoicesOf("JS_sound")).Volume > 0.1f);

        // A muted effect still gets a voice; the group's level brings its volume to 0.
        CameraEmitter.I_SoundPlay(Shot(CameraEmitter.Object.InstanceId, SoundEffect.GET_RESOURCE));
        Assert.Equal(0f, Assert.Single(VoicesOf("get_res")).Volume);

        // The same event works as a toggle, so a second click brings the group back to 0 dB.
        TOLVEK.Emit(TOLVEK.Events.SettingsMenu_SFX_ButtonClicked, null);
        SFXMixer.Mixer.GetFloat(FXVolumeParameter, out fx);
        Assert.Equal(0f, fx);
    }

    public override void Dispose()
    {
        GameManager.ResetStatics();
        base.Dispose();
    }
}
