using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;
using Thessarine.Utils;

namespace Thessarine.Areas;

/// <summary>The volume where the character invests: while it stands inside, its resources fly into
/// the cell one paced portion at a time, each paid from the ledger and the requirement as it leaves.</summary>
public class UnlockArea : Component
{
    public InvestEntityData? UnlockEntityData;
    public UnlockingByResource? UnlockingByResource;
    [Runtime] private int _instanceID;
    [Runtime] private Transform? _playerTransforme;

    protected override void OnStart() => _instanceID = Object.InstanceId;

    [Runtime] private readonly PlayerResourceType _request = new();
    [Runtime] private Action<PlayerResourceType>? _spend;
    [Runtime] private Action? _landed;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Find<PlayerMediator>() is not { } player) return;
        _playerTransforme = player.transform;
        var invest = UnlockEntityData;
        var controller = UnlockingByResource;
        var target = invest?.InvestedEntityData?.Transform;
        if (invest == null || controller == null || target == null || GameManager.GamePause) return;
        if (invest.LeftInvestCountIsEmpty)
        {
            // Paid in full yet still waiting to open: the last portions were still flying when the
            // level went away (payment is taken at take-off). Without this the player's resources
            // are gone for good. A cell the game has locked again is left alone.
            if (invest.InvestedEntityData!.CurrentData.State == UnlockBase.UnlockState.Unlocked) controller.ForceCheckComplete();
            return;
        }

        var from = _playerTransforme.Position + Vector3.UnitY * (DataManager.BaseDataSO?.VecticalCreateResourceOffset ?? 0f);
        // The list can shrink while paying, so its length is read again on every pass.
        for (int i = 0; i < invest.RemainingInvestCount; i++)
        {
            var item = invest.GetRemainingItem(i);
            if (item.Count <= 0) continue;
            int n = Math.Min(GetResourceCountByType(item.Type, false), item.Count);
            if (n <= 0 || !HasResourceByType(item.Type, n, false)) continue;
            // Asked every physics step while the player stands here, and mostly refused by the pacing:
            // the request and its callbacks are made once.
            _request.Type = item.Type;
            _request.Count = n;
            controller.CreateResourceView(from, target, _request, _spend ??= Spend, _landed ??= Landed, false);
        }
    }

    private void Spend(PlayerResourceType portion)
    {
        // The requirement first: the ledger's change announcement refills the bubble, which must
        // already see the smaller amount owed.
        UnlockingByResource?.UpdateResource(portion.Type, portion.Count);
        SpendResourceByType(portion, false, false);
    }

    private void Landed()
    {
        UnlockingByResource?.CheckComplete();
        GameUtils.EmitSound(_instanceID, AudioData.SoundEffect.INVEST);
    }
}
