using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.UI;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Areas;

/// <summary>The world bubble over a locked cell: one slot per required resource with its icon and
/// amount, coloured by whether the ledger covers it. Hidden once the cell is open, and already while
/// the last portions fly, when a fresh cell's list has nothing left to show.</summary>
public class InvestBubbleUI : Component, IUpdateResource
{
    [Designer] private InvestEntityData? _invest = null;
    public List<SceneObject> NeedResourceParenList = new();
    public List<Image> NeedResourceImageList = new();
    public List<Text> NeedResourceTextList = new();
    [Runtime] private bool _isTOLVEKInited;
    [Runtime] private EntityData? _listened;

    protected override void OnCreated()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _isTOLVEKInited = true;
        if (_invest == null)
        {
            LogSystem.Log("[Invest Bubble UI]: Not linked invest entity data in " + Object.Name, LogSystem.LogImportance.important, LogSystem.NotificationType.Error);
            return;
        }
        _listened = _invest.InvestedEntityData;
        if (_listened != null)
        {
            _listened.OnChangeState += OnStateChanged;
            OnStateChanged(_listened.CurrentData.State);
        }
        Fill();
    }

    protected override void OnDestroyed()
    {
        Unregister();
        StopListening();
    }

    private void OnStateChanged(UnlockBase.UnlockState state)
    {
        Object.SetActive(state != UnlockBase.UnlockState.Open && HasSomethingToShow);
        if (state != UnlockBase.UnlockState.Open) return;
        Unregister();
        StopListening();
    }

    private bool HasSomethingToShow => _invest == null || _invest.Data.RemainingInvestList.Count > 0;

    // The record shrinks after the ledger's change is announced, so the last payment is caught here.
    protected override void OnLateFrame()
    {
        if (!HasSomethingToShow) Object.SetActive(false);
    }

    private void Fill()
    {
        if (_invest == null) return;
        var requirement = _invest.Data.RemainingInvestList;
        var views = DataManager.BaseDataSO?.ResourceViewData;
        for (int i = 0; i < NeedResourceImageList.Count; i++)
        {
            bool shown = i < requirement.Count;
            if (i < NeedResourceParenList.Count) NeedResourceParenList[i]?.SetActive(shown);
            if (!shown) continue;
            var r = requirement[i];
            NeedResourceImageList[i].Sprite = ResourceSprites.For(World, r.Type);
            if (i >= NeedResourceTextList.Count) continue;
            var text = NeedResourceTextList[i];
            text.Value = CommonUtils.ToHumanizeString(r.Count);
            if (views != null) text.Color = HasResourceByType(r.Type, r.Count, false) ? views.HasResourceTextColor : views.NotEnoughtResourceTextColor;
        }
    }

    public void I_UpdateResource(object? data)
    {
        if (data is UpdateResource_Message) Fill();
    }

    private void Unregister()
    {
        if (!_isTOLVEKInited) return;
        _isTOLVEKInited = false;
        TOLVEK.RemoveAllInterfaceListeners(this);
    }

    private void StopListening()
    {
        if (_listened != null) _listened.OnChangeState -= OnStateChanged;
        _listened = null;
    }
}
