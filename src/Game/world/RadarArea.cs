using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.UI;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Areas;

/// <summary>
/// While its cell can be paid (unlocked, not yet open), shows the player who works this area the way to where the cell's
/// first required resource can be found, as long as the player holds too little of it.
/// </summary>
public class RadarArea : InteractableAreaBase, IUpdateResource
{
#pragma warning disable CS0649 // set from designer data
    /// <summary>The game screen's radar; found in the scene when not linked, since it lives in another template.</summary>
    [Designer] private TargetRadar? _radar;
    [Designer] private SceneObject? _targetObject;
    [Designer] private InvestEntityData? _investData;
#pragma warning restore CS0649
    [Runtime] private bool _isTOLVEKInited;
    [Runtime] private EntityData? _cell;

    protected override void OnCreated()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _isTOLVEKInited = true;
        if (_investData == null)
        {
            LogSystem.Log("[Radar Area]: Not linked invest entity data in " + Object.Name, LogSystem.LogImportance.important, LogSystem.NotificationType.Error);
            return;
        }
        _cell = _investData.InvestedEntityData;
        if (_cell == null)
        {
            LogSystem.Log($"[Radar Area]: The invest entity data of {Object.Name} links no InvestedEntityData; link the cell's EntityData.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Error);
            return;
        }
        _cell.OnChangeState += OnChangeState;
        OnChangeState(_cell.CurrentData.State);
    }

    protected override void OnDestroyed() => StopListening();

    // A locked cell cannot be paid yet, so its area waits for the opening before it: otherwise the
    // arrow leads to resources for ground the player cannot reach.
    private void OnChangeState(UnlockState state)
    {
        Object.SetActive(state == UnlockState.Unlocked);
        if (state != UnlockState.Open)
        {
            if (state == UnlockState.Locked && _interacting) Radar?.SetActive(false);
            return;
        }
        StopListening();
        Radar?.SetActive(false);
    }

    private void StopListening()
    {
        if (_isTOLVEKInited)
        {
            TOLVEK.RemoveAllInterfaceListeners(this);
            _isTOLVEKInited = false;
        }
        if (_cell != null) _cell.OnChangeState -= OnChangeState;
        _cell = null;
    }

    protected override bool TryInteract()
    {
        // The arrow guides the player: an enemy walking through must neither aim it from itself nor
        // keep the area busy, since nothing ends an enemy's visit here.
        if (_entityMediator?.RelationType != EntityRelation.EntityRelationType.Friend) return false;
        if (!base.TryInteract()) return false;
        UpdateRadar();
        return true;
    }

    public override void CompleteInteract() => _interacting = false;

    public void I_UpdateResource(object? data)
    {
        if (!_interacting || data is not UpdateResource_Message m || Requirement is not { } need || m.Type != need.Type) return;
        UpdateRadar();
    }

    /// <summary>The resource the radar is about: the first of the cell's designer requirements.</summary>
    private PlayerResourceType? Requirement =>
        _investData?.Data.RemainingInvestList is { Count: > 0 } list ? list[0] : null;

    private TargetRadar? Radar => _radar != null && _radar.IsAlive ? _radar : _radar = World.FindFirst<TargetRadar>();

    private void UpdateRadar()
    {
        var radar = Radar;
        if (radar == null)
        {
            LogSystem.Log($"[Radar Area]: {Object.Name} found no TargetRadar in the scene; the game screen carries it.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }
        var need = Requirement;
        if (need == null || ResourceManager.HasResourceByType(need.Type, need.Count, false))
        {
            radar.SetActive(false);
            return;
        }
        radar.SetActive(true);
        radar.Init(_targetObject, _entityMediator?.transform, SpriteNameOf(need.Type));
    }

    private static string SpriteNameOf(ResourceManager.ResourceType type) =>
        DataManager.BaseDataSO?.ResourceViewData?.ResourceViews.TryGetValue(type, out var view) == true ? view!.SptriteName : "";
}
