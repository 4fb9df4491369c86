using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>
/// A one-shot pick-up (a crystal): the player touching it gets its resources at once, shown as one
/// flying view, and the pick-up's record is locked and saved so it stays taken.
/// </summary>
public class ResourceDisposable : DisposableCell
{
    public FlyingResourceController? FlyingResourceController;
    public Transform? PopUpPivot;
    public PlayerResourceType Resource = new();
    public SFXEntity? SFX;

    [Runtime] private bool _taken;

    /// <summary>True once a player has taken it.</summary>
    public bool IsTaken => _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        // The cell that hides the pick-up follows the record a frame later; until then a second
        // contact must not pay out again.
        // The character's sensor spheres are triggers reaching metres past its body.
        if (_taken || other.IsTrigger) return;
        var player = other.Object.FindInParents<PlayerMediator>();
        if (player == null) return;
        _taken = true;
        Take(player);
    }

    // Out of OnTriggerEnter: the closure's captures would be made on every contact there.
    private void Take(PlayerMediator player)
    {
        var amount = new PlayerResourceType(Resource.Type, Resource.Count);
        GameUtils.CreateResourcePopUp((PopUpPivot ?? Transform).Position, amount);

        bool credited = false;
        void Credit(PlayerResourceType paid)
        {
            credited = true;
            ResourceManager.AddResourceByType(paid, false);
        }
        bool flew = FlyingResourceController != null &&
            FlyingResourceController.CreateResourceView(Transform.Position, player.Transform, amount, Credit, null, true);
        // The controller paces each type; a refused view must not cost the player the pick-up.
        if (!flew || !credited) ResourceManager.AddResourceByType(amount, false);

        DeactivateCell();
        DataManager.SaveProgressInPlay();

        if (SFX != null)
            GameUtils.PlaySound(SFX, SFX.Object.InstanceId, AudioData.SoundEffect.CRYSTAL_PICK);
    }
}
