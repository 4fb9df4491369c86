using System.Numerics;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Feedback;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Utils;

public static partial class GameUtils
{
    /// <summary>Has the object factory make the type's flying view at <paramref name="fromPosition"/> and
    /// starts it towards <paramref name="to"/> (<paramref name="fromTo"/> true) or in a burst. Null, with an
    /// error line, when nothing answered the request.</summary>
    public static ResourceAgent? CreateResourceView(Vector3 fromPosition, Transform to, ResourceType resourceType, bool fromTo,
        Action? onReachTarget, int parabolaHeight, float flyTime)
    {
        var agent = CreateResourceView(fromPosition, to, resourceType, fromTo, null, null, parabolaHeight, flyTime);
        if (agent != null) agent.OnReachTarget += onReachTarget;
        return agent;
    }

    /// <summary>As above, calling <paramref name="onLand"/> with <paramref name="state"/> when the view lands.</summary>
    public static ResourceAgent? CreateResourceView(Vector3 fromPosition, Transform to, ResourceType resourceType, bool fromTo,
        Action<object?>? onLand, object? state, int parabolaHeight, float flyTime)
    {
        var view = MakeFlyingView(resourceType, fromPosition);
        if (view == null || !view.IsAlive)
        {
            LogSystem.Log($"No flying view was made for {resourceType}: give it a Prefab in the resource view data and make sure the object factory is running.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return null;
        }
        // The view templates carry their agent, so a reused view comes with it.
        var agent = view.Find<ResourceAgent>() ?? view.Add<ResourceAgent>();
        agent.Init(to, fromTo, parabolaHeight, flyTime);
        agent.OnLanding(onLand, state);
        return agent;
    }

    /// <summary>The object factory's flying view of a type at a position (null when nothing answered).</summary>
    public static SceneObject? MakeFlyingView(ResourceType resourceType, Vector3 at)
    {
        var message = Spare<CreateFlyResourceView_Message>.Take();
        message.ResourceType = resourceType;
        message.Start = at;
        message.EndAction = null;
        message.OUT_Gameobject = null;
        TOLVEK.Emit(message);
        var view = message.OUT_Gameobject;
        message.OUT_Gameobject = null;
        Spare<CreateFlyResourceView_Message>.Put(message);
        return view;
    }

    /// <summary>Plays a sound effect on the object's sound player (through the bus).</summary>
    public static void EmitSound(int objectId, AudioData.SoundEffect effect,
        SFXEntity.SoundEventType kind = SFXEntity.SoundEventType.PlayWithCustomVolume, int track = -1, float volume = 1f)
    {
        var m = FillSound(objectId, effect, kind, track, volume);
        TOLVEK.Emit(TOLVEK.Events.SoundPlay, m);
        Spare<SoundPlay_Message>.Put(m);
    }

    /// <summary>Plays a sound effect on one sound player directly.</summary>
    public static void PlaySound(SFXEntity sfx, AudioData.SoundEffect effect,
        SFXEntity.SoundEventType kind = SFXEntity.SoundEventType.PlayWithCustomVolume, int track = -1, float volume = 1f) =>
        PlaySound(sfx, sfx.Object.InstanceId, effect, kind, track, volume);

    /// <summary>Plays a sound effect on one sound player directly, addressed to <paramref name="objectId"/>.</summary>
    public static void PlaySound(SFXEntity sfx, int objectId, AudioData.SoundEffect effect,
        SFXEntity.SoundEventType kind = SFXEntity.SoundEventType.PlayWithCustomVolume, int track = -1, float volume = 1f)
    {
        var m = FillSound(objectId, effect, kind, track, volume);
        sfx.I_SoundPlay(m);
        Spare<SoundPlay_Message>.Put(m);
    }

    private static SoundPlay_Message FillSound(int objectId, AudioData.SoundEffect effect, SFXEntity.SoundEventType kind, int track, float volume)
    {
        var m = Spare<SoundPlay_Message>.Take();
        m.ObjectId = objectId;
        m.SoundEffect = effect;
        m.SoundEventType = kind;
        m.TrackNumber = track;
        m.Volume = volume;
        m.LoopCount = 1;
        m.IsMusic = false;
        return m;
    }

    /// <summary>Has the object factory show a resource pop-up at a position.</summary>
    public static void CreateResourcePopUp(Vector3 position, PlayerResourceType resourceType)
    {
        var m = Spare<CreateResourcePopUP_Message>.Take();
        m.Position = position;
        m.ResourceType = resourceType;
        TOLVEK.Emit(m);
        m.ResourceType = null;
        Spare<CreateResourcePopUP_Message>.Put(m);
    }
}
