using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Feedback;

/// <summary>
/// The game's sound table, its mixer and the music/effects switches. Clips are found by name in the
/// running world's resources the first time the table is used; the mixer is the asset "AudioMixer",
/// whose groups under "Master" are master, music and effects in that order.
/// </summary>
public static partial class AudioData
{
    public const string MixerAssetName = "AudioMixer";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string FXVolumeParameter = "FXVolume";
    /// <summary>The level a switched-off group is set to.</summary>
    public const float OffVolume = -80f;

    private static readonly (SoundEffect Effect, string[] Clips)[] s_clipNames =
    {
        (SoundEffect.UI_Click, new[] { "Click" }),
        (SoundEffect.TREE_CHOP, new[] { "tree_chop" }),
        (SoundEffect.EXCHANGE_MONEY, new[] { "exchange_money" }),
        (SoundEffect.GET_RESOURCE, new[] { "get_res" }),
        (SoundEffect.WHIP_HIT, new[] { "whip_1", "whip_2", "whip_3" }),
        (SoundEffect.INVEST, new[] { "invest" }),
        (SoundEffect.ZONE_OPEN, new[] { "zone_open" }),
        (SoundEffect.CRYSTAL_PICK, new[] { "crystal_pick" }),
        (SoundEffect.TREASURE_GET, new[] { "treasure_get" }),
        (SoundEffect.CRYSTAL_IN, new[] { "crystal_in" }),
        (SoundEffect.BOSS_SWING, new[] { "boss_swing" }),
        (SoundEffect.SAW, new[] { "saw" }),
        (SoundEffect.STONE_MINING, new[] { "stone_mining_1", "stone_mining_2" }),
        (SoundEffect.GUN_SHOOT, new[] { "gun_shoot_1", "gun_shoot_2" }),
        (SoundEffect.SKULL_OPEN, new[] { "skull_open" }),
        (SoundEffect.ENEMY_KICKED, new[] { "enemy_kicked_1", "enemy_kicked_2" }),
        (SoundEffect.BLOWPIPE_SHOOT, new[] { "blowpipe_shoot" }),
        (SoundEffect.SMELTER, new[] { "smelter" }),
        (SoundEffect.LEVER, new[] { "lever" }),
        (SoundEffect.BACKGROUND_SOUND, new[] { "JS_sound" }),
    };

    public static readonly IReadOnlyDictionary<ResourceType, SoundEffect> ResourceHitSounds = new Dictionary<ResourceType, SoundEffect>
    {
        [ResourceType.WOOD] = SoundEffect.TREE_CHOP,
        [ResourceType.STONE] = SoundEffect.STONE_MINING,
        [ResourceType.IRON] = SoundEffect.STONE_MINING,
    };

    public static readonly IReadOnlyDictionary<RangeWeaponType, SoundEffect> RangeWeaponShotSounds = new Dictionary<RangeWeaponType, SoundEffect>
    {
        [RangeWeaponType.WINDPIPE] = SoundEffect.BLOWPIPE_SHOOT,
        [RangeWeaponType.CROSSBOW] = SoundEffect.BLOWPIPE_SHOOT,
        [RangeWeaponType.GUN] = SoundEffect.GUN_SHOOT,
    };

    public static readonly IReadOnlyDictionary<ResourceType, SoundEffect> ResourceExchangeSounds = new Dictionary<ResourceType, SoundEffect>
    {
        [ResourceType.COINS] = SoundEffect.EXCHANGE_MONEY,
    };

    public static readonly IReadOnlyDictionary<ResourceType, SoundEffect> ResourceExchangeOverTimeSounds = new Dictionary<ResourceType, SoundEffect>
    {
        [ResourceType.LUMBER] = SoundEffect.SAW,
        [ResourceType.IRONINGOT] = SoundEffect.SMELTER,
    };

    /// <summary>The clip names of every effect, in track order.</summary>
    internal static IEnumerable<(SoundEffect Effect, IReadOnlyList<string> Clips)> ClipNames =>
        s_clipNames.Select(e => (e.Effect, (IReadOnlyList<string>)e.Clips));

    private static World? s_world;
    private static Dictionary<SoundEffect, List<AudioClip>>? s_clips;
    private static AudioMixerGroup[] s_groups = Array.Empty<AudioMixerGroup>();
    private static AudioClip? s_errorClip;
    private static float _baseMusicVolume;
    private static float _baseSFXVolume;
    private static bool s_baseRead;
    private static bool s_mixerFound;

    /// <summary>True once the music loop has been asked for; it is asked for once per run.</summary>
    public static bool BackgroundSoundPlaying { get; private set; }

    public static AudioMixerGroup? MasterMixer => GroupAt(0);
    public static AudioMixerGroup? MusicMixer => GroupAt(1);
    public static AudioMixerGroup? SFXMixer => GroupAt(2);

    /// <summary>The one-sample stand-in played when a clip is missing or a track number is out of range.</summary>
    public static AudioClip ErrorClip => s_errorClip ??= AudioClip.Create("error", 1, 1, 44100, false);

    private static AudioMixerGroup? GroupAt(int index)
    {
        EnsureTables();
        return index < s_groups.Length ? s_groups[index] : null;
    }

    /// <summary>The clip of <paramref name="effect"/> at <paramref name="index"/>, a random one for a
    /// negative index, the error clip (with a log line) when there is none, and null for <see cref="SoundEffect.NONE"/>.</summary>
    public static AudioClip? GetAudioClip(SoundEffect effect, int index)
    {
        if (!Clips().TryGetValue(effect, out var clips)) return null;
        if (index < 0)
        {
            if (clips.Count >= 2) return clips[RandomIndex(clips.Count)];
            if (clips.Count == 1) return clips[0];
            LogSystem.Log("Audio clips of " + effect + " list is empty", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return ErrorClip;
        }
        if (index >= clips.Count)
        {
            LogSystem.Log(string.Format("Index {0} not found in {1} list", index, effect), LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return ErrorClip;
        }
        return clips[index];
    }

    /// <summary>Reads the mixer's volumes as the "on" levels, then applies both settings.</summary>
    public static void Initialize()
    {
        EnsureTables();
        // Read once per mixer: a second call would otherwise take a switched-off −80 dB as the "on" level.
        if (!s_baseRead)
        {
            _baseSFXVolume = ReadVolume(SFXMixer, FXVolumeParameter);
            _baseMusicVolume = ReadVolume(MusicMixer, MusicVolumeParameter);
            s_baseRead = true;
        }
        ApplySettings();
    }

    /// <summary>Flips the effects switch and applies it. The caller saves the settings.</summary>
    public static void EnableSFX()
    {
        var settings = DataManager.GameSettings;
        if (settings == null) return;
        settings.EnableSounds = !settings.EnableSounds;
        ApplySettings();
    }

    /// <summary>Flips the music switch and applies it. The caller saves the settings.</summary>
    public static void EnableMusic()
    {
        var settings = DataManager.GameSettings;
        if (settings == null) return;
        settings.EnableMusic = !settings.EnableMusic;
        ApplySettings();
    }

    /// <summary>Starts the music loop on the main camera's emitter, once per run.</summary>
    public static void PlayBackgroundMusic()
    {
        if (BackgroundSoundPlaying) return;
        var world = GameWorld.Current;
        var camera = world == null ? null : Camera.Main(world);
        if (camera == null)
        {
            // Without a camera nobody would hear the request; leave the flag down so a later call can start it.
            LogSystem.Log("The background music needs a main camera with an SFXEntity; none was found.", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        TOLVEK.Emit(TOLVEK.Events.SoundPlay, new SoundPlay_Message(camera.Object.InstanceId, SoundEffect.BACKGROUND_SOUND,
            SFXEntity.SoundEventType.PlayLoop, -1, 0.35f, 1, true));
        BackgroundSoundPlaying = true;
    }

    private static void ApplySettings()
    {
        var settings = DataManager.GameSettings;
        if (settings == null) return;
        WriteVolume(SFXMixer, FXVolumeParameter, settings.EnableSounds ? _baseSFXVolume : OffVolume);
        WriteVolume(MusicMixer, MusicVolumeParameter, settings.EnableMusic ? _baseMusicVolume : OffVolume);
    }

    private static float ReadVolume(AudioMixerGroup? group, string parameter)
    {
        if (group != null && group.Mixer.GetFloat(parameter, out var db)) return db;
        LogSystem.Log($"Mixer \"{MixerAssetName}\" does not expose \"{parameter}\"; add it under \"exposed\" in content/mixers/{MixerAssetName}.json.",
            LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        return 0f;
    }

    private static void WriteVolume(AudioMixerGroup? group, string parameter, float db) => group?.Mixer.SetFloat(parameter, db);

    private static int RandomIndex(int count)
    {
        var world = s_world ?? GameWorld.Current;
        return world == null ? 0 : world.Random.Range(0, count);
    }

    /// <summary>Finds the mixer groups in the running world, once per world.</summary>
    private static void EnsureTables()
    {
        var world = GameWorld.Current;
        if (s_mixerFound && ReferenceEquals(world, s_world)) return;
        if (!ReferenceEquals(world, s_world)) s_clips = null;
        s_world = world;
        s_mixerFound = true;
        s_baseRead = false;
        var mixer = world?.Resources.Find<AudioMixer>(MixerAssetName);
        s_groups = mixer?.FindMatchingGroups("Master") ?? Array.Empty<AudioMixerGroup>();
        if (world != null && s_groups.Length < 3)
            LogSystem.Log($"Mixer \"{MixerAssetName}\" needs the groups Master, Master/Music and Master/Effects (found {s_groups.Length}); sounds play unmixed.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
    }

    /// <summary>Builds the clip table from the running world's resources the first time a clip is asked
    /// for, so emitters created before the host registered its clips still find them.</summary>
    private static Dictionary<SoundEffect, List<AudioClip>> Clips()
    {
        EnsureTables();
        if (s_clips != null) return s_clips;
        s_clips = new Dictionary<SoundEffect, List<AudioClip>>();
        foreach (var (effect, names) in s_clipNames)
        {
            var list = new List<AudioClip>(names.Length);
            foreach (var name in names)
            {
                var clip = s_world?.Resources.Find<AudioClip>(name);
                if (clip != null) list.Add(clip);
            }
            s_clips[effect] = list;
        }
        return s_clips;
    }

    /// <summary>Forgets the tables and the music flag (between tests and worlds in one process).</summary>
    internal static void Forget()
    {
        s_world = null;
        s_clips = null;
        s_mixerFound = false;
        s_groups = Array.Empty<AudioMixerGroup>();
        _baseMusicVolume = 0f;
        _baseSFXVolume = 0f;
        s_baseRead = false;
        BackgroundSoundPlaying = false;
    }
}
