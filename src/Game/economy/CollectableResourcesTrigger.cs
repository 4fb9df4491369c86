using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Economy;

/// <summary>Starts a pile of <see cref="CollectableResources"/> flying into the character who walks
/// into it; the pile credits its amount once every piece has arrived.</summary>
public class CollectableResourcesTrigger : Component
{
    public CollectableResources? Pile;
    public PlayerResourceType Resource = new();
    /// <summary>Where the "+N" pop-up shows when the pile is taken.</summary>
    public Transform? PopUpPivot;
    [Runtime] private bool _taken;

    public bool IsTaken => _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        // The character's sensor spheres reach past its body; only the body picks the pile up.
        if (_taken || Pile == null || other.IsTrigger) return;
        var player = other.Object.FindInParents<PlayerMediator>();
        if (player == null) return;
        _taken = true;
        Pile.Init(player.Transform, new PlayerResourceType(Resource.Type, Resource.Count));
        GameUtils.CreateResourcePopUp((PopUpPivot ?? Transform).Position, Resource);
    }
}
