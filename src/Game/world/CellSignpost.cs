using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>
/// A signpost beside a cell: its board shows the icon of what the cell needs next (dim while the cell
/// is still locked), a check mark once it is open, and its lamp is dark until then and lit after. It
/// talks to its board and lamp by entity id over the bus, like any other sender.
/// </summary>
public class CellSignpost : Component
{
    public UnlockBase? WatchedCell;
    public TOLVEKGOEntitySprite? Board;
    public TOLVEKGOEntityRenderProperty? Lamp;
    public string OpenSprite = "check_mark";
    public Color NeedColor = Color.White;
    public Color LockedColor = new(0.55f, 0.55f, 0.55f, 0.8f);
    public Color OpenColor = new(0.45f, 0.9f, 0.4f, 1f);
    public Color LampDarkColor = new(0.42f, 0.35f, 0.28f, 1f);
    public Color LampLitColor = new(1f, 0.78f, 0.27f, 1f);

    [Runtime] private InvestEntityData? _invest;
    [Runtime] private string _shownSprite = "";
    [Runtime] private int _shownState = -1;

    public string ShownSprite => _shownSprite;

    protected override void OnCreated()
    {
        // Every post carries the same entity id; its own instance id tells its board and lamp
        // apart from the other posts' (the sprite and render-property kinds read nothing else).
        int id = 1000 + Object.InstanceId;
        if (Board != null) Board.CustomData = new EntityCustomData(id);
        if (Lamp != null) Lamp.CustomData = new EntityCustomData(id);
        if (WatchedCell == null)
            LogSystem.Log($"CellSignpost on '{Object.Name}' watches no cell; set WatchedCell to the cell it stands by.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
    }

    // Polled rather than subscribed: the cell's record is filled in at load and changes by payments
    // as well as by state, and a post reads the same either way. It sends only on a change.
    protected override void OnFrame()
    {
        var record = WatchedCell?.CellData;
        if (record == null || Board == null) return;
        var state = record.CurrentData.State;
        _invest ??= WatchedCell!.Object.FindInChildren<InvestEntityData>(includeInactive: true);
        string sprite = state == UnlockBase.UnlockState.Open ? OpenSprite : NeededSprite();
        // Everything paid while the last portion is still in flight: keep the icon until the cell opens.
        if (sprite.Length == 0) sprite = _shownSprite;
        if ((int)state == _shownState && sprite == _shownSprite) return;

        bool open = state == UnlockBase.UnlockState.Open;
        bool lampChanges = _shownState < 0 || open != (_shownState == (int)UnlockBase.UnlockState.Open);
        _shownState = (int)state;
        _shownSprite = sprite;
        var board = Board.CustomData.CustomId;
        if (sprite.Length > 0) TolvekWrapper.SetSprite(Board.Entity, sprite, board);
        var color = state switch
        {
            UnlockBase.UnlockState.Open => OpenColor,
            UnlockBase.UnlockState.Locked => LockedColor,
            _ => NeedColor,
        };
        TOLVEK.Emit(new EntitySetSpriteColor_Message(Board.Entity, color, Board.CustomData));
        if (lampChanges && Lamp != null)
            TOLVEK.Emit(new SetRenderPropertyColor_Message(Lamp.Entity, ShaderProperty.Color, open ? LampLitColor : LampDarkColor, false, 0, Lamp.CustomData));
    }

    private string NeededSprite()
    {
        var views = DataManager.BaseDataSO?.ResourceViewData?.ResourceViews;
        if (_invest == null || views == null) return "";
        foreach (var need in _invest.RemainingInvestList)
            if (need.Count > 0 && views.TryGetValue(need.Type, out var view) && view != null) return view.SptriteName;
        return "";
    }
}
