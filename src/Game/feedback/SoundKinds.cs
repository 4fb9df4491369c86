/*
 * The two enums a SoundPlay_Message carries: SoundEffect selects the clip list in
 * AudioData.GetAudioClip, and SoundEventType selects the branch SFXEntity.I_SoundPlay takes.
 */
namespace Thessarine.Feedback;

public static partial class AudioData
{
    /// <summary>Sound effects; the order is the track number.</summary>
    public enum SoundEffect
    {
        UI_Click = 0,
        /// <summary>
        /// No row in the clip table uses this value, so GetAudioClip returns null and the emitter
        /// starts no clip.
        /// </summary>
        NONE = 1,
        TREE_CHOP = 2,
        EXCHANGE_MONEY = 3,
        GET_RESOURCE = 4,
        WHIP_HIT = 5,
        INVEST = 6,
        ZONE_OPEN = 7,
        CRYSTAL_PICK = 8,
        TREASURE_GET = 9,
        CRYSTAL_IN = 10,
        BOSS_SWING = 11,
        SAW = 12,
        STONE_MINING = 13,
        GUN_SHOOT = 14,
        SKULL_OPEN = 15,
        ENEMY_KICKED = 16,
        BLOWPIPE_SHOOT = 17,
        SMELTER = 18,
        LEVER = 19,
        BACKGROUND_SOUND = 20,
    }
}

public partial class SFXEntity
{
    public enum SoundEventType
    {
        Play = 0,
        PlayWithCustomVolume = 1,
        Pause = 2,
        Stop = 3,
        PlayLoop = 4,
    }
}
