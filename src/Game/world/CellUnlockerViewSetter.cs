using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.UI;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Areas;

/// <summary>Gives a cell's requirement to a <see cref="CellUnlockerView"/> away from the cell (a notice
/// board), keeps each line's paid count as portions land, and takes the view away once the cell opens.</summary>
public class CellUnlockerViewSetter : Component
{
    [Designer] private CellUnlockerView? _view = null;
    [Designer] private InvestEntityData? _invest = null;
    [Designer] private FlyingResourceController? _controller = null;
    /// <summary>What goes away with the cell's opening (the whole board, not only its lines).</summary>
    [Designer] private SceneObject? _hideOnOpen = null;
    [Runtime] private readonly List<PlayerResourceType> _needed = new();
    [Runtime] private readonly Dictionary<ResourceType, int> _paid = new();
    [Runtime] private bool _filled;
    private EntityData? _cell;

    protected override void OnCreated()
    {
        // Read before the record is claimed: once a fresh cell is paid into, its list shrinks.
        if (_invest != null)
            foreach (var r in _invest.Data.RemainingInvestList) _needed.Add(new PlayerResourceType(r.Type, r.Count));
    }

    protected override void OnStart()
    {
        if (_view == null || _invest == null) return;
        _cell = _invest.InvestedEntityData;
        if (_cell != null) _cell.OnChangeState += OnCellState;
        if (_controller != null) _controller.ValueResourceReachTarget += OnLanded;
        _view.Init(_needed);
        foreach (var need in _needed)
        {
            _paid[need.Type] = 0;
            if (_view.ResourceTexts.TryGetValue(need.Type, out var text)
                && text.Object.Parent?.FindInChildren<Image>(includeInactive: true) is { } icon)
                icon.Sprite = ResourceSprites.For(World, need.Type);
        }
    }

    // The cell's saved remainder is only known once its record has started, which may come after us.
    protected override void OnFrame()
    {
        if (_filled || _invest == null || _view == null) return;
        _filled = true;
        foreach (var need in _needed)
        {
            int left = _invest.RemainingInvestList.Find(r => r.Type == need.Type)?.Count ?? 0;
            _paid[need.Type] = Math.Max(_paid[need.Type], need.Count - left);
            Show(need.Type);
        }
        if (_cell != null) OnCellState(_cell.CurrentData.State);
    }

    protected override void OnDestroyed()
    {
        if (_cell != null) _cell.OnChangeState -= OnCellState;
        if (_controller != null) _controller.ValueResourceReachTarget -= OnLanded;
    }

    private void OnLanded(ResourceType type, int amount)
    {
        if (!_paid.ContainsKey(type)) return;
        _paid[type] += amount;
        Show(type);
    }

    private void Show(ResourceType type)
    {
        if (_view == null || !_view.ResourceTexts.TryGetValue(type, out var text)) return;
        int needed = _needed.Find(r => r.Type == type)?.Count ?? 0;
        text.Value = $"{Math.Min(_paid[type], needed)}/{needed}";
    }

    private void OnCellState(UnlockBase.UnlockState state)
    {
        if (state == UnlockBase.UnlockState.Open) (_hideOnOpen ?? _view?.Object)?.SetActive(false);
    }
}
