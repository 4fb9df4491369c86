using System.Globalization;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Player;
using Thessarine.Utils;
using Thessarine.Areas;
using Thessarine.Flow;

namespace Thessarine.UI;

/// <summary>
/// The treasure collection, opened from the start screen: one cell per island of the level list, in
/// pages, the treasures found shown turning in their colours and the rest as dark shapes with the
/// island's name; the found ones also stand on a shelf below. Found is read from the progress the save
/// already keeps: one level's treasure for every level completed, in the designer's order. The
/// tutorial's cove is no island of the collection: its compass only starts the voyage.
/// </summary>
public class TreasureCollection : Component, IScrollUpdate
{
    public static readonly Color SilhouetteTint = new(0.12f, 0.09f, 0.07f);

    public Button? OpenButton;
    /// <summary>What opening shows: this object stays live so that the open button is heard.</summary>
    public SceneObject? Overlay;
    public Button? CloseButton;
    public TOLVEKUIEntityGrid? Grid;
    public TOLVEKUIEntitySimpleGrid? Shelf;
    public Text? FoundText;
    public Text? PageText;
    /// <summary>Shown until the player first swipes (or taps) the pages.</summary>
    public SceneObject? SwipeHint;
    public OnSwipe? Swipe;
    /// <summary>On the page dots: a tap or a swipe ending there turns to the next page (round to the first).</summary>
    public OnSwipe? DotsSwipe;
    /// <summary>Says what the shelf is for while it is empty.</summary>
    public SceneObject? ShelfEmpty;
    public TOLVEKUIScrollEntity? ScrollRelay;
    public string CellTemplate = "CollectionCell";
    public string PageTemplate = "CollectionPage";
    public string DotTemplate = "CollectionDot";
    public string ShelfCellTemplate = "CollectionShelfCell";

    [Runtime] private bool _filled;
    [Runtime] private List<int> _shelved = new();
    [Runtime] private List<Island> _islands = new();

    public readonly record struct Island(int Id, string Name, TreasureData Treasure);

    public IReadOnlyList<Island> Islands => _islands;

    protected override void OnCreated()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        OpenButton?.AddClickListener(Open);
        CloseButton?.AddClickListener(Close);
        if (Swipe != null) Swipe.OnSwiped += HideSwipeHint;
        if (DotsSwipe != null) DotsSwipe.OnSwiped += NextPage;
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        OpenButton?.RemoveClickListener(Open);
        CloseButton?.RemoveClickListener(Close);
        if (Swipe != null) Swipe.OnSwiped -= HideSwipeHint;
        if (DotsSwipe != null) DotsSwipe.OnSwiped -= NextPage;
    }

    /// <summary>The islands whose treasure is shown: every level's, in the designer's order; cell ids start at 1.</summary>
    public static List<Island> IslandsOf(BaseDataAsset data)
    {
        var list = new List<Island>();
        for (int i = 0; i < data.LevelInfoList.Count; i++)
            if (data.LevelInfoList[i].TreasureData is { } t) list.Add(new Island(i + 1, data.LevelInfoList[i].Name, t));
        return list;
    }

    /// <summary>The cell ids of the treasures found. A player who went round every level has them all,
    /// and a level added to the list later is counted as not found until a run passes it.</summary>
    public static List<int> FoundIds(BaseDataAsset data, DataManager.PlayerPrefsDataObject progress)
    {
        var found = new List<int>();
        int completed = Math.Max(0, progress.CurrentLevel - 1);
        int levels = data.LevelInfoList.Count;
        for (int i = 0; i < levels; i++)
            if (completed >= levels || i < completed) found.Add(i + 1);
        return found;
    }

    public void Open()
    {
        var data = DataManager.BaseDataSO;
        if (data == null || !DataManager.HasPlayerData || Grid == null) return;
        Overlay?.SetActive(true);
        if (!_filled) Fill(data);
        var found = FoundIds(data, DataManager.PlayerData).Where(id => _islands.Any(i => i.Id == id)).ToList();
        var id = Grid.CustomData;
        TOLVEK.Emit(new UIGridSetOpened_Message(Grid.Entity, found, id));
        foreach (var (cellId, cell) in Grid.Cells) ShowCell(cell, _islands.First(i => i.Id == cellId), found.Contains(cellId));
        if (FoundText != null) FoundText.Value = string.Format(CultureInfo.InvariantCulture, "{0} of {1} treasures found", found.Count, _islands.Count);
        if (Shelf != null && !found.SequenceEqual(_shelved))
        {
            var names = found.Select(f => _islands.First(i => i.Id == f).Treasure.Prefab).ToList();
            TOLVEK.Emit(new UISimpleGridFill_Message(Shelf.Entity, names, Shelf.CustomData));
            foreach (var cell in Shelf.Cells) LooksOnly(cell.InstancedObject);
            _shelved = found;
        }
        ShelfEmpty?.SetActive(found.Count == 0);
        // The island being played, or the last one found once every treasure is in.
        int current = CurrentIsland(data);
        TOLVEK.Emit(new UIGridSelectCell_Message(Grid.Entity, current, id));
        ShowPage();
    }

    public void Close() => Overlay?.SetActive(false);

    public bool IsOpen => Overlay != null && Overlay.ActiveSelf;

    // From the tutorial the first island is the next to find.
    private static int CurrentIsland(BaseDataAsset data) =>
        GameManager.IsTutorialLevel ? 1 : DataManager.PlayerData.CurrentLevelId + 1;

    private void Fill(BaseDataAsset data)
    {
        _islands = IslandsOf(data);
        var id = Grid!.CustomData;
        TOLVEK.Emit(new UIGridInit_Message(Grid.Entity, CellTemplate, PageTemplate, DotTemplate, id));
        var elements = _islands.Select(i => new BaseDataEntity { Id = i.Id, PrefabName = i.Treasure.Prefab }).ToList();
        TOLVEK.Emit(new UIGridFill_Message(Grid.Entity, elements, id));
        foreach (var cell in Grid.Cells.Values) LooksOnly(cell.InstancedObject);
        if (Shelf != null) TOLVEK.Emit(new UISimpleGridInit_Message(Shelf.Entity, ShelfCellTemplate, Shelf.CustomData));
        _filled = Grid.Cells.Count > 0;
    }

    /// <summary>A treasure template is a working piece of a level; on show it keeps only its looks.</summary>
    private static void LooksOnly(SceneObject? model)
    {
        if (model == null) return;
        model.Find<ComponentKiller>()?.Kill();
        foreach (var agent in model.FindAllInChildren<TreasureAgent>(includeInactive: true)) model.World.Destroy(agent);
        model.SetLayerRecursively(UiModelStudio.StudioLayer);
    }

    private static void ShowCell(TOLVEKUIEntityGridCell cell, Island island, bool found)
    {
        SetText(cell.Opened, "Name", island.Treasure.Name);
        SetText(cell.Opened, "Island", island.Name);
        SetText(cell.Closed, "Island", island.Name);
        if (cell.InstancedObject == null) return;
        foreach (var r in cell.InstancedObject.FindAllInChildren<Engine.Graphics.MeshRenderer>(includeInactive: true))
            r.Tint = found ? Color.White : SilhouetteTint;
    }

    private static void SetText(SceneObject? parent, string child, string value)
    {
        var text = parent?.FindChild(child)?.Find<Text>();
        if (text != null) text.Value = value;
    }

    private void HideSwipeHint() => SwipeHint?.SetActive(false);

    private void NextPage()
    {
        HideSwipeHint();
        var paged = Grid?.Find<PagedScrollView>();
        if (paged == null || paged.PageCount == 0) return;
        paged.GoToPage((paged.CurrentPage + 1) % paged.PageCount);
    }

    /// <summary>Every move of the pages comes through the relay; the label follows the page they settle on.</summary>
    public void I_ScrollUpdate(object? data)
    {
        if (data is not ScrollUpdate_Message m || ScrollRelay == null || m.ScrollId != ScrollRelay.CustomData.CustomId) return;
        ShowPage();
    }

    private void ShowPage()
    {
        if (PageText == null || Grid == null) return;
        int pages = Grid.Pages.Count(p => !p.IsDestroying);
        int page = Grid.Find<PagedScrollView>()?.CurrentPage ?? 0;
        PageText.Value = pages > 1 ? $"Page {page + 1} of {pages}" : "";
    }
}
