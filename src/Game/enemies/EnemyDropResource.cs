/*
 * Pays out an enemy's configured drops on each death. Start-up subscribes to the health's death
 * event and the sensor's sense event, and indexes the start sounds by resource type. Sensing
 * stores the player's transform, which the death handler later reads to decide whether the drops
 * are credited or only shown.
 */
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Enemies;

/// <summary>What an enemy gives each time it dies: a pop-up per resource, its start sound, and, once
/// the enemy has noticed a player, the resource flown to that player and credited.</summary>
public class EnemyDropResource : Component
{
    public sealed class SFXResourceStartMove
    {
        public AudioData.SoundEffect SoundEffect;
        public ResourceType ResourceType;
    }

    public List<SFXResourceStartMove> SFXResourceStartMoveList = new();
    [Runtime] private Dictionary<ResourceType, SFXResourceStartMove> _SFXResourceStartMoves = new();
    public EnemyHealth? Health;
    public Transform? PopUpPivot;
    public EnemySensor? Sensor;
    public FlyingResourceController? FlyingResourceController;
    [Runtime] private Transform? _playerTransform;
    public SFXEntity? SFX;
    public List<PlayerResourceType> DropingResourceList = new();
    [Runtime] private EnemyHealth? _health;
    [Runtime] private EnemySensor? _sensor;

    protected override void OnStart()
    {
        // Keeps the instances subscribed to, so OnDestroyed detaches from these same ones even if
        // the public fields are reassigned later.
        _health = Health;
        _sensor = Sensor;
        if (_health != null) _health.OnDie += Drop;
        if (_sensor != null) _sensor.OnSense += Sensed;
        _SFXResourceStartMoves = new Dictionary<ResourceType, SFXResourceStartMove>();
        foreach (var entry in SFXResourceStartMoveList)
        {
            // TryAdd keeps the first entry of a type, so a duplicate is logged and its sound is
            // never used.
            if (!_SFXResourceStartMoves.TryAdd(entry.ResourceType, entry))
                World.Log.Error($"{Object.Name}: EnemyDropResource.SFXResourceStartMoveList lists {entry.ResourceType} twice; keep one entry per type.", this);
        }
    }

    protected override void OnDestroyed()
    {
        if (_health != null) _health.OnDie -= Drop;
        if (_sensor != null) _sensor.OnSense -= Sensed;
    }

    private void Sensed(bool sensed, Transform? target)
    {
        // Losing sight does not clear the target, so a player sensed once and then out of range is
        // still paid.
        if (sensed) _playerTransform = target;
    }

    private void Drop()
    {
        var pivot = (PopUpPivot ?? Transform).Position;
        foreach (var entry in DropingResourceList)
        {
            GameUtils.CreateResourcePopUp(pivot, entry);
            if (SFX != null && _SFXResourceStartMoves.TryGetValue(entry.Type, out var sound))
                GameUtils.PlaySound(SFX, SFX.Object.InstanceId, sound.SoundEffect);
            // With no player sensed, this entry has already shown its pop-up and played its sound,
            // but nothing is credited.
            if (_playerTransform == null) continue;
            var amount = new PlayerResourceType(entry.Type, entry.Count);
            bool credited = false;
            void Credit(PlayerResourceType paid)
            {
                credited = true;
                AddResourceByType(paid, false);
            }
            // The flight starts at the enemy's own position, not at the pop-up pivot.
            bool flew = FlyingResourceController != null &&
                FlyingResourceController.CreateResourceView(Transform.Position, _playerTransform, amount, Credit, null, true);
            // The controller paces each type; a refused flight must not cost the player the drop.
            if (!flew || !credited) AddResourceByType(amount, false);
        }
    }
}
