/*
 * Builds the world in which the sound tests run and clears the global state afterwards. Derived
 * tests send messages to the camera's emitter and read the outcome from the headless backend's
 * recorded plays or from the world's current voices. The current world and the audio data are
 * static, so Dispose resets both to keep them from reaching the next test.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Graphics;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Game.Tests.Framework;

namespace Thessarine.Game.Tests.Feedback;

/// <summary>A world with the game's mixer file, a short clip for every sound name, loaded settings and
/// a main camera carrying an emitter.</summary>
public abstract class SoundFixture : BusFixture
{
    /// <summary>Every clip length in seconds.</summary>
    public const float ClipLength = 0.1f;

    protected readonly World World = new();
    protected readonly SaveFixture Save;
    protected readonly SFXEntity CameraEmitter;

    /// <summary>
    /// A name absent from this list is not registered, and its effect would then play the error
    /// clip in tests that use the default set.
    /// </summary>
    protected static readonly string[] AllClipNames =
    {
        "Click", "tree_chop", "exchange_money", "get_res", "whip_1", "whip_2", "whip_3", "invest", "zone_open",
        "crystal_pick", "treasure_get", "crystal_in", "boss_swing", "saw", "stone_mining_1", "stone_mining_2",
        "gun_shoot_1", "gun_shoot_2", "skull_open", "enemy_kicked_1", "enemy_kicked_2", "blowpipe_shoot",
        "smelter", "lever", "JS_sound",
    };

    protected SoundFixture(bool effectsOn = true, bool musicOn = true, IEnumerable<string>? clips = null)
    {
        Save = new SaveFixture();
        LogSystem.Output = new EngineLog { Sink = LogLines };
        GameWorld.Current = World;
        AudioData.Forget();
        AudioMixerJson.RegisterLoader(World.Resources);
        // The length is given in samples: 0.1 s at 44100 Hz is 4410.
        foreach (var name in clips ?? AllClipNames)
            World.Resources.Register(new AudioClip(name, (int)(ClipLength * 44100), 1, 44100, false));
        // Init loads the settings, so it comes after the save fixture is made and before the two
        // switches are set.
        DataManager.Init();
        DataManager.GameSettings.EnableSounds = effectsOn;
        DataManager.GameSettings.EnableMusic = musicOn;

        var cam = World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>();
        cam.Add<AudioSource>();
        CameraEmitter = cam.Add<SFXEntity>();
    }

    protected HeadlessAudioBackend Backend => (HeadlessAudioBackend)World.Audio.Backend;

    /// <summary>
    /// Track -1 leaves the choice among the effect's clips to chance; a track of 0 or more picks by
    /// index.
    /// </summary>
    protected static SoundPlay_Message Shot(int objectId, AudioData.SoundEffect effect, int track = -1) =>
        new(objectId, effect, SFXEntity.SoundEventType.PlayWithCustomVolume, track, 1f, 1, false);

    /// <summary>
    /// The query runs when it is enumerated, so it shows the voices at that moment.
    /// </summary>
    protected IEnumerable<AudioVoice> VoicesOf(string clip) => World.Audio.Voices().Where(v => v.Clip.Name == clip);

    public override void Dispose()
    {
        AudioData.Forget();
        GameWorld.Current = null;
        Save.Dispose();
        base.Dispose();
    }
}
