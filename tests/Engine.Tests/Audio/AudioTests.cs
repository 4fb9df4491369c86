/*
 * Tests sources, one-shots, mixer groups and distance gain without real sound. The headless
 * backend records each voice started or stopped, and World.Step moves playback time, so clip ends
 * are exact and need no waiting. A source's loudness combines its own volume, the decibels of its
 * group and of the groups above, and the distance gain weighted by spatial blend. The tests check
 * these factors first apart and then together.
 */
using System.Numerics;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Audio;

namespace Thessarine.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The cast relies on a world with these options using the headless backend; with another
    /// backend each test here that builds a world would fail at this line.
    /// </summary>
    private static (World, HeadlessAudioBackend) NewWorld()
    {
        var w = new World(new WorldOptions { LogSink = new RecordingLogSink() });
        return (w, (HeadlessAudioBackend)w.Audio.Backend);
    }

    /// <summary>
    /// Mono at 44100 samples per second, so the sample count is the length times 44100.
    /// </summary>
    private static AudioClip Seconds(string name, float s) => AudioClip.Create(name, (int)(s * 44100), 1, 44100, false);

    /// <summary>
    /// The order of adding matters: tests pick Music and Effects by index from the group list. Only
    /// the two child volumes are exposed, so other parameter names are unknown to the mixer.
    /// </summary>
    private static AudioMixer StandardMixer()
    {
        var m = new AudioMixer("AudioMixer");
        var master = m.AddGroup("Master");
        var music = m.AddGroup("Music", master);
        var fx = m.AddGroup("Effects", master);
        m.Expose("MusicVolume", music);
        m.Expose("FXVolume", fx);
        return m;
    }

    [Fact]
    public void ClipPlaysUntilItsEndUnlessLooping()
    {
        var (w, backend) = NewWorld();
        var src = w.CreateObject("Speaker").Add<AudioSource>();
        src.Clip = Seconds("chop", 1f);
        src.Play();
        Assert.True(src.IsPlaying);
        w.Step(0.6f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.6f, src.PlaybackTime, 4);
        w.Step(0.6f);
        Assert.False(src.IsPlaying);
        Assert.Single(backend.Plays);
        // The natural end is reported to the backend as one stop, for the same voice that was
        // started.
        Assert.Equal(new[] { backend.Plays[0].VoiceId }, backend.Stopped);

        src.Loop = true;
        src.Play();
        w.Step(0.7f);
        w.Step(0.7f);
        w.Step(0.7f);
        Assert.True(src.IsPlaying);
        // Three steps make 2.1 s, which is two full loops of the 1 s clip and 0.1 s more.
        Assert.Equal(0.1f, src.PlaybackTime, 3);
    }

    [Fact]
    public void OneSampleErrorClipEndsInTheNextFrame()
    {
        var (w, backend) = NewWorld();
        var src = w.CreateObject("Speaker").Add<AudioSource>();
        var error = AudioClip.Create("error", 1, 1, 44100, false);
        Assert.Equal(1f / 44100f, error.Length, 7);
        src.PlayOneShot(error);
        // The clip lasts about 0.00002 s but still counts as playing until a step moves time past
        // its end.
        Assert.True(src.IsPlaying);
        w.Step(1f / 30f);
        Assert.False(src.IsPlaying);
        Assert.Equal("error", backend.Plays.Single().Clip);
    }

    [Fact]
    public void OneShotsOverlapKeepTheSourceBusyAndStopEndsThemAll()
    {
        var (w, backend) = NewWorld();
        var src = w.CreateObject("Rock").Add<AudioSource>();
        src.Volume = 0.5f;
        src.PlayOneShot(Seconds("stone_mining_1", 1f), 0.5f);
        w.Step(0.5f);
        src.PlayOneShot(Seconds("stone_mining_2", 1f));
        // One-shot volume is the source's volume times the call's scale: 0.5 * 0.5 = 0.25, and 0.5
        // with no scale given.
        Assert.Equal(new[] { 0.25f, 0.5f }, backend.Plays.Select(p => p.Volume));
        Assert.All(backend.Plays, p => Assert.True(p.OneShot));
        // The first has now run 1.1 s of its 1 s and the second 0.6 s.
        w.Step(0.6f);                 // the first has ended, the second still sounds
        Assert.True(src.IsPlaying);
        Assert.Single(w.Audio.Voices());
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(w.Audio.Voices());
    }

    [Fact]
    public void PauseHoldsTimeAndPlayResumes()
    {
        var (w, _) = NewWorld();
        var src = w.CreateObject("Speaker").Add<AudioSource>();
        src.Clip = Seconds("music", 2f);
        src.Play();
        w.Step(0.5f);
        src.Pause();
        Assert.False(src.IsPlaying);
        // Longer than the 2 s clip, so time counted during the pause would have ended it.
        w.Step(5f);
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.PlaybackTime, 4);
        src.Play();                   // playing again restarts
        Assert.Equal(0f, src.PlaybackTime);
    }

    [Fact]
    public void DisablingTheSourceOrItsObjectStopsIt()
    {
        var (w, _) = NewWorld();
        var src = w.CreateObject("Speaker").Add<AudioSource>();
        src.Clip = Seconds("loop", 1f);
        src.Loop = true;
        src.Play();
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        src.Enabled = true;
        // Starts it again, so that the object's deactivation has a playing voice to stop.
        src.Play();
        src.Object.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play();                   // ignored on an inactive object
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void MixerGroupsComeInOrderAndTheirDecibelsScaleSources()
    {
        var (w, backend) = NewWorld();
        var mixer = StandardMixer();
        var groups = mixer.FindMatchingGroups("Master");
        Assert.Equal(new[] { "Master", "Music", "Effects" }, groups.Select(g => g.Name));
        Assert.All(groups, g => Assert.Same(mixer, g.Mixer));
        // A full path narrows the search to one group, while "Master" above also returned the
        // children.
        Assert.Equal(new[] { "Master/Music" }, mixer.FindMatchingGroups("Master/Music").Select(g => g.Path));

        Assert.True(mixer.GetFloat("FXVolume", out var fxDb));
        Assert.Equal(0f, fxDb);
        // A name that is not exposed gives false, not an exception.
        Assert.False(mixer.SetFloat("Volume", -10f));
        Assert.False(mixer.GetFloat("Volume", out _));

        var src = w.CreateObject("Speaker").Add<AudioSource>();
        src.OutputGroup = groups[2];
        src.Clip = Seconds("hit", 1f);
        // Set on the parent, to show that it also lowers a source routed to Effects: 0.5 *
        // 10^(-6/20) is about 0.25.
        groups[0].VolumeDb = -6f;
        src.Volume = 0.5f;
        src.Play();
        Assert.Equal(0.5f * MathF.Pow(10f, -6f / 20f), backend.Plays[0].Volume, 5);

        Assert.True(mixer.SetFloat("FXVolume", -80f));
        w.Step(0.1f);
        // The formula alone would leave about 0.00005 here, so the exact zero shows that so low a
        // level is treated as silence. The change also reaches a voice that is already playing.
        Assert.Equal(0f, w.Audio.Voices().Single().Volume);
        Assert.True(src.IsPlaying);   // silent, but still playing

        var music = w.CreateObject("Camera").Add<AudioSource>();
        music.OutputGroup = groups[1];
        // Music keeps only the -6 dB of Master. Loudness is worked out from the settings, so the
        // source need not be playing.
        Assert.Equal(MathF.Pow(10f, -6f / 20f), w.Audio.Loudness(music), 5);
    }

    /// <summary>
    /// Min distance is 2 and max is 10. Linear falls between them, so 6 gives (10 - 6) / (10 - 2) =
    /// 0.5. Logarithmic stays at 1 inside the min distance and stops falling at the max, where 2 /
    /// 10 leaves 0.2.
    /// </summary>
    public static TheoryData<RolloffMode, float, float> Rolloff => new()
    {
        { RolloffMode.Logarithmic, 0.5f, 1f },
        { RolloffMode.Logarithmic, 4f, 0.5f },    // min 2 / distance 4
        { RolloffMode.Logarithmic, 100f, 0.2f },  // held at max 10
        { RolloffMode.Linear, 2f, 1f },
        { RolloffMode.Linear, 6f, 0.5f },
        { RolloffMode.Linear, 12f, 0f },
        { RolloffMode.Custom, 5f, 0.25f },        // curve at 5 / 10
        { RolloffMode.Custom, 50f, 0f },
    };

    [Theory, MemberData(nameof(Rolloff))]
    public void DistanceAttenuationFollowsTheRolloffMode(RolloffMode mode, float distance, float expected)
    {
        var (w, _) = NewWorld();
        var src = w.CreateObject("S").Add<AudioSource>();
        src.RolloffMode = mode;
        src.MinDistance = 2f;
        src.MaxDistance = 10f;
        // Key times are fractions of the max distance, not metres.
        src.CustomRolloff = new Curve(new Keyframe(0, 1), new Keyframe(0.5f, 0.25f), new Keyframe(1, 0));
        // The source keeps its default 2D blend, yet the gain still falls: blending happens later,
        // in Loudness.
        Assert.Equal(expected, src.DistanceGain(distance), 5);
    }

    [Fact]
    public void SpatialBlendMixesDistanceGainFromTheListener()
    {
        var (w, _) = NewWorld();
        var cam = w.CreateObject("Camera");
        cam.Add<AudioListener>();
        var src = w.CreateObject("S").Add<AudioSource>();
        // Six units from the listener, where the linear rolloff gives 0.5.
        src.Transform.Position = new Vector3(0, 0, 6);
        src.RolloffMode = RolloffMode.Linear;
        src.MinDistance = 2f;
        src.MaxDistance = 10f;
        Assert.Equal(1f, w.Audio.Loudness(src));       // 2D by default
        src.SpatialBlend = 1f;
        Assert.Equal(0.5f, w.Audio.Loudness(src), 5);
        src.SpatialBlend = 0.5f;
        // Half of the 2D gain of 1 plus half of the distance gain of 0.5 makes 0.75.
        Assert.Equal(0.75f, w.Audio.Loudness(src), 5);
    }

    [Fact]
    public void ClipArgumentsAreChecked()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", 10, 0, 44100, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", -1, 1, 44100, false));
        var clip = AudioClip.Create("tone", 4, 2, 8000, stream: true);
        Assert.True(clip.IsStreamed);
        // Length counts samples per channel, so 4 samples in 2 channels need 8 floats and an array
        // of 4 is refused.
        var ex = Assert.Throws<ArgumentException>(() => clip.SetData(new float[4]));
        Assert.Contains("'tone'", ex.Message);
        clip.SetData(new float[8]);
        Assert.Equal(8, clip.Data.Length);
    }
}
