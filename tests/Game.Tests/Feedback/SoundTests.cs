/*
 * Follows a sound from its message to a playing voice: the emitter compares the object id, a clip
 * is picked for the effect and track, and a free source plays it through a mixer group. Messages
 * go either straight to the camera's emitter or over the message bus, and the tests then read
 * sources, voices and recorded plays. The on and off switches are checked through the mixer's
 * volume parameters. A second class leaves almost all clips unregistered to test the error clip
 * and its log lines.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Feedback;
using Thessarine.Framework;
using static Thessarine.Feedback.AudioData;

namespace Thessarine.Game.Tests.Feedback;

public class SoundTests : SoundFixture
{
    private const float MusicBaseDb = -4f; // the music level in content/mixers/AudioMixer.json

    [Fact]
    public void MixerGroupsComeFromTheContentFileInMasterMusicEffectsOrder()
    {
        Assert.Equal("Master", MasterMixer!.Path);
        Assert.Equal("Master/Music", MusicMixer!.Path);
        Assert.Equal("Master/Effects", SFXMixer!.Path);
        // The emitter's source is already on the effects group although this test never calls
        // Initialize.
        Assert.Same(SFXMixer, CameraEmitter.Sources[0].OutputGroup);
    }

    [Fact]
    public void TwoHitsInARowPlayOnTwoSourcesEachARandomStoneClip()
    {
        var id = CameraEmitter.Object.InstanceId;
        // The first source serves as the model for later ones, so it gets distinctive values
        // before anything plays; the copy can then be recognised.
        var template = CameraEmitter.Sources[0];
        template.SpatialBlend = 0.7f;
        template.RolloffMode = RolloffMode.Linear;
        template.MinDistance = 3f;
        template.MaxDistance = 40f;
        var curve = template.CustomRolloff;

        // One hit is sent directly and one over the bus. No time passes between them, so the first
        // source is still busy and the second hit needs a new one.
        CameraEmitter.I_SoundPlay(Shot(id, SoundEffect.STONE_MINING));
        TOLVEK.Emit(TOLVEK.Events.SoundPlay, Shot(id, SoundEffect.STONE_MINING));

        Assert.Equal(2, CameraEmitter.Sources.Count);
        Assert.All(CameraEmitter.Sources, s => Assert.True(s.IsPlaying));
        var voices = World.Audio.Voices().ToList();
        Assert.Equal(2, voices.Count);
        Assert.NotSame(voices[0].Source, voices[1].Source);
        Assert.All(voices, v => Assert.Contains(v.Clip.Name, new[] { "stone_mining_1", "stone_mining_2" }));

        var added = CameraEmitter.Sources[1];
        Assert.Equal((0.7f, RolloffMode.Linear, 3f, 40f), (added.SpatialBlend, added.RolloffMode, added.MinDistance, added.MaxDistance));
        // The added source holds the same curve object, not a copy of equal shape.
        Assert.Same(curve, added.CustomRolloff);
        Assert.Same(SFXMixer, added.OutputGroup);

        // Once both have finished, a new hit reuses a free source: the pool only grows when all are busy.
        World.Step(ClipLength * 2);
        CameraEmitter.I_SoundPlay(Shot(id, SoundEffect.STONE_MINING));
        Assert.Equal(2, CameraEmitter.Sources.Count);
    }

    [Fact]
    public void RandomTrackUsesEveryClipOfAListAndFixedTracksPickTheirClip()
    {
        var seen = new HashSet<string>();
        // If the three clips are equally likely, the chance of 60 draws missing one is about 3 ×
        // (2/3)^60, far below one in a billion.
        for (int i = 0; i < 60; i++) seen.Add(GetAudioClip(SoundEffect.WHIP_HIT, -1)!.Name);
        Assert.Equal(new HashSet<string> { "whip_1", "whip_2", "whip_3" }, seen);
        // Tracks count from zero, so 1 gives the second clip.
        Assert.Equal("whip_2", GetAudioClip(SoundEffect.WHIP_HIT, 1)!.Name);
        Assert.Equal("JS_sound", GetAudioClip(SoundEffect.BACKGROUND_SOUND, -1)!.Name);
        // NONE gives null and logs no error, unlike a missing clip, which gives the error clip.
        Assert.Null(GetAudioClip(SoundEffect.NONE, -1));
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void WithEffectsOffTheEffectsGroupIsSilentAndMusicPlaysOn()
    {
        // The setting is changed first because Initialize carries it over to the mixer.
        DataManager.GameSettings.EnableSounds = false;
        Initialize();
        Assert.True(SFXMixer!.Mixer.GetFloat(FXVolumeParameter, out var fx));
        Assert.Equal(OffVolume, fx);
        Assert.True(MusicMixer!.Mixer.GetFloat(MusicVolumeParameter, out var music));
        Assert.Equal(MusicBaseDb, music);

        PlayBackgroundMusic();
        CameraEmitter.I_SoundPlay(Shot(CameraEmitter.Object.InstanceId, SoundEffect.UI_Click));
        var musicVoice = Assert.Single(VoicesOf("JS_sound"));
        // The music source plays at 0.35, and -4 dB is a factor of about 0.63, so roughly 0.22 is
        // expected.
        Assert.True(musicVoice.Volume > 0.1f);
        Assert.Equal(0f, Assert.Single(VoicesOf("Click")).Volume);

        // Despite its name this call toggles: effects were off, so it turns them on and updates
        // the setting as well.
        EnableSFX();
        Assert.True(DataManager.GameSettings.EnableSounds);
        SFXMixer.Mixer.GetFloat(FXVolumeParameter, out fx);
        Assert.Equal(0f, fx);
        // Music was on, so the first call silences it and the second restores its base level of -4
        // dB, not 0.
        EnableMusic();
        MusicMixer.Mixer.GetFloat(MusicVolumeParameter, out music);
        Assert.Equal(OffVolume, music);
        EnableMusic();
        MusicMixer.Mixer.GetFloat(MusicVolumeParameter, out music);
        Assert.Equal(MusicBaseDb, music);
    }

    [Fact]
    public void ASecondInitializeWithEffectsOffStillRestoresTheFirstLevel()
    {
        DataManager.GameSettings.EnableSounds = false;
        Initialize();
        // By now the group is already at the off level. If this call took that as the level to
        // restore, switching effects on would leave them silent.
        Initialize();
        EnableSFX();
        SFXMixer!.Mixer.GetFloat(FXVolumeParameter, out var fx);
        Assert.Equal(0f, fx);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void ACustomVolumeIsPlayedAtThatVolume(float volume)
    {
        Initialize();
        CameraEmitter.I_SoundPlay(new SoundPlay_Message(CameraEmitter.Object.InstanceId, SoundEffect.INVEST,
            SFXEntity.SoundEventType.PlayWithCustomVolume, -1, volume, 1, false));
        // The effects group is at 0 dB, a factor of 1, so the voice's volume equals the one in the
        // message.
        Assert.Equal(volume, Assert.Single(VoicesOf("invest")).Volume, 5);
    }

    [Fact]
    public void TheMusicStartsOncePerRunAsALoopOnTheMusicGroup()
    {
        Initialize();
        PlayBackgroundMusic();
        World.Step(1f / 30);
        // The music is already playing, so this call must not start it again; the single recorded
        // play below proves it.
        PlayBackgroundMusic();
        World.Step(1f / 30);

        var play = Assert.Single(Backend.Plays, p => p.Clip == "JS_sound");
        Assert.True(play.Loop);
        Assert.False(play.OneShot);
        var source = Assert.Single(VoicesOf("JS_sound")).Source;
        Assert.Same(MusicMixer, source.OutputGroup);
        Assert.Equal(0.35f, source.Volume);
        Assert.True(BackgroundSoundPlaying);

        // A hit meanwhile goes to another source and leaves the music running.
        CameraEmitter.I_SoundPlay(Shot(CameraEmitter.Object.InstanceId, SoundEffect.TREE_CHOP));
        Assert.NotSame(source, Assert.Single(VoicesOf("tree_chop")).Source);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void MessagesForAnotherObjectPlayNothing()
    {
        var other = World.CreateObject("Tree");
        other.Add<AudioSource>();
        var treeEmitter = other.Add<SFXEntity>();

        // The bus message reaches both emitters, and only the tree's own answers to its id. The
        // direct call that follows shows that the camera's emitter also refuses a foreign id
        // without the bus.
        TOLVEK.Emit(TOLVEK.Events.SoundPlay, Shot(other.InstanceId, SoundEffect.TREE_CHOP));
        CameraEmitter.I_SoundPlay(Shot(other.InstanceId, SoundEffect.TREE_CHOP));

        var voice = Assert.Single(World.Audio.Voices());
        Assert.Same(treeEmitter.Sources[0], voice.Source);
        Assert.Single(CameraEmitter.Sources);
        Assert.False(CameraEmitter.Sources[0].IsPlaying);
    }

    [Fact]
    public void ADestroyedEmitterNoLongerListens()
    {
        var other = World.CreateObject("Enemy");
        other.Add<AudioSource>();
        other.Add<SFXEntity>();
        // The id is read before the object is destroyed so that a message can still be addressed
        // to it.
        int id = other.InstanceId;
        World.Destroy(other);
        World.Step(1f / 30);

        TOLVEK.Emit(TOLVEK.Events.SoundPlay, Shot(id, SoundEffect.ENEMY_KICKED));
        Assert.Empty(Backend.Plays);
    }

    [Fact]
    public void PauseHoldsTheMusicAgainstNewHitsAndPlayResumesIt()
    {
        var id = CameraEmitter.Object.InstanceId;
        PlayBackgroundMusic();
        var music = Assert.Single(VoicesOf("JS_sound")).Source;

        CameraEmitter.I_SoundPlay(new SoundPlay_Message(id, SoundEffect.BACKGROUND_SOUND, SFXEntity.SoundEventType.Pause, -1, 0.35f, 1, true));
        Assert.False(music.IsPlaying);
        // A paused source is not playing, yet it must not count as free; otherwise the lever sound
        // would take it over and the music could not resume.
        CameraEmitter.I_SoundPlay(Shot(id, SoundEffect.LEVER));
        Assert.NotSame(music, Assert.Single(VoicesOf("lever")).Source);

        CameraEmitter.I_SoundPlay(new SoundPlay_Message(id, SoundEffect.BACKGROUND_SOUND, SFXEntity.SoundEventType.Play, -1, 0.35f, 1, true));
        Assert.True(music.IsPlaying);
        // Resuming continues the paused voice, so the backend has still recorded one start.
        Assert.Single(Backend.Plays, p => p.Clip == "JS_sound");

        // Stop ends the music's voice alone; the lever's is still there because no time has been
        // stepped.
        CameraEmitter.I_SoundPlay(new SoundPlay_Message(id, SoundEffect.BACKGROUND_SOUND, SFXEntity.SoundEventType.Stop, -1, 0.35f, 1, true));
        Assert.Empty(VoicesOf("JS_sound"));
        Assert.Single(VoicesOf("lever"));
    }
}

/// <summary>Clips missing from the resources: the lists are short and the error clip stands in.</summary>
public class MissingClipTests : SoundFixture
{
    /// <summary>
    /// With one clip registered, the whip list has a single entry at index 0 and the saw list has
    /// none.
    /// </summary>
    public MissingClipTests() : base(clips: new[] { "whip_1" }) { }

    [Theory]
    [InlineData(SoundEffect.SAW, -1, "Audio clips of SAW list is empty")]
    [InlineData(SoundEffect.WHIP_HIT, 1, "Index 1 not found in WHIP_HIT list")]
    [InlineData(SoundEffect.WHIP_HIT, -1, null)]
    [InlineData(SoundEffect.WHIP_HIT, 0, null)]
    public void ShortListsGiveTheErrorClipWithALogLine(SoundEffect effect, int track, string? error)
    {
        var clip = GetAudioClip(effect, track)!;
        var errors = LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // A null error marks the cases where a clip is found: index 0 and a random pick both give
        // the one whip clip, while index 1 lies past the end.
        if (error == null)
        {
            Assert.Equal("whip_1", clip.Name);
            Assert.Empty(errors);
            return;
        }
        // The same shared error clip is returned each time, not a new one per call.
        Assert.Same(ErrorClip, clip);
        Assert.Equal(("error", 1, 1, 44100, false), (clip.Name, clip.Samples, clip.Channels, clip.Frequency, clip.IsStreamed));
        Assert.Equal(error, Assert.Single(errors));
    }

    [Fact]
    public void ClipsRegisteredAfterTheEmittersWereCreatedAreFound()
    {
        // The emitter already exists here, so the clip can only be found if the lookup does not
        // rely on a list fixed when the emitter was made.
        World.Resources.Register(new AudioClip("saw", 441, 1, 44100, false));
        CameraEmitter.I_SoundPlay(Shot(CameraEmitter.Object.InstanceId, SoundEffect.SAW));
        Assert.Equal("saw", Assert.Single(Backend.Plays).Clip);
    }

    [Fact]
    public void AMissingClipPlaysTheErrorClip()
    {
        CameraEmitter.I_SoundPlay(Shot(CameraEmitter.Object.InstanceId, SoundEffect.SMELTER));
        Assert.Equal("error", Assert.Single(Backend.Plays).Clip);
    }
}
