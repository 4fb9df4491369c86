/*
 * Builds a paged grid of cells and tracks which one is selected. UIGridInit must come first, since
 * it loads the templates and works out the mask; UIGridFill then clears the grid and hands its
 * list to AddElements, which lays cells out over pages and selects a default. Cells are kept by id
 * in a sorted dictionary that the select and open messages look up. Handlers drop messages that
 * fail CheckProperties, and the scroller is reinitialised after pages are cleared or added.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>Pages of cells built from data sent over the bus, with a page dot per page and one selected cell.</summary>
public class TOLVEKUIEntityGrid : TOLVEKUIEntity, IUIGridInit, IUIGridFill, IUIGridSetOpened, IUIGridSelectCell, IUIGridScrollEnabled
{
    [Runtime] public Template? PagePrefab;
    [Runtime] public Template? CellPrefab;
    [Runtime] public Template? DotPrefab;
    public int MaxElementsOnPage = 6;
    public TOLVEK.Entity CellsEvent;
    /// <summary>When it names an entity id, it overrides <see cref="CellsEvent"/> at initialisation.</summary>
    public string CellsStringEvent = "";

    [Runtime] protected PagedScrollView? _scrollSnapRect;
    [Runtime] protected Transform? _content;
    /// <summary>
    /// Sorted by id, and the page for a selection is worked out from that order, so entries should
    /// be added in ascending id order for cell and page to agree.
    /// </summary>
    [Runtime] protected SortedDictionary<int, TOLVEKUIEntityGridCell> _cells = new();
    [Runtime] protected List<SceneObject> _pages = new();
    [Runtime] protected List<SceneObject> _dots = new();
    [Runtime] protected TOLVEKUIEntityGridCell? _lastClickedCell;
    [Runtime] protected RectLayout? rectTransform;
    [Runtime] protected Vector4 _mask;

    public IReadOnlyDictionary<int, TOLVEKUIEntityGridCell> Cells => _cells;
    public IReadOnlyList<SceneObject> Pages => _pages;
    public IReadOnlyList<SceneObject> Dots => _dots;
    public TOLVEKUIEntityGridCell? SelectedCell => _lastClickedCell;
    public Vector4 Mask => _mask;

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        if (NamesEntity(CellsStringEvent)) CellsEvent = Enum.Parse<TOLVEK.Entity>(CellsStringEvent);
        _scrollSnapRect = Find<PagedScrollView>();
        _scrollRect = Find<ScrollView>();
        _content = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        rectTransform = Find<RectLayout>();
    }

    public virtual void I_UIGridInit(object? data)
    {
        if (data is not UIGridInit_Message m || !CheckProperties(m)) return;
        CellPrefab = World.Resources.TryGetTemplate(m.CellPrefabName);
        PagePrefab = World.Resources.TryGetTemplate(m.PagePrefabName);
        DotPrefab = World.Resources.TryGetTemplate(m.DotPrefabName);
        float screenWidth = World.Screen.Width, screenHeight = World.Screen.Height;
        float pageWidth = PagePrefab?.Root.Find<RectLayout>()?.SizeDelta.X ?? 0f;
        float scale = Object.FindInParents<Canvas>()?.ScaleFactor ?? 1f;
        // Centres the page and moves both edges in by one pixel: a screen 1080 wide with a page of
        // 800 at scale 1 gives 141 on the left and 939 on the right. The mask is not worked out
        // again until the next init.
        float left = (screenWidth - pageWidth * scale) * 0.5f + 1f;
        _mask = new Vector4(left, 0f, screenWidth - left, screenHeight);
    }

    public virtual void I_UIGridFill(object? data)
    {
        if (data is not UIGridFill_Message m || !CheckProperties(m)) return;
        if (CellPrefab == null || PagePrefab == null || DotPrefab == null)
        {
            LogSystem.Log("Grid needed to be initialized first by TOLVEK Event UIGridInit: " + Object.Name,
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        // A null list keeps the present cells, whereas an empty list goes on to clear them.
        if (m.Elements == null)
        {
            LogSystem.Log($"Grid '{Object.Name}': UIGridFill came without its Elements list; the grid is left as it was.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        Clear();
        AddElements(m.Elements);
    }

    /// <summary>
    /// Empties the lists at once although destroyed objects linger until the frame ends, so a
    /// refill in the same frame starts from page 0. Forgetting the selected cell lets AddElements
    /// choose a default again.
    /// </summary>
    public void Clear()
    {
        foreach (var dot in _dots) dot.Destroy();
        _dots.Clear();
        foreach (var cell in _cells.Values)
        {
            cell.RemoveClickListeners();
            cell.Find<Button>()?.RemoveAllClickListeners();
            cell.Object.Destroy();
        }
        _cells.Clear();
        _lastClickedCell = null;
        foreach (var page in _pages) page.Destroy();
        _pages.Clear();
        _scrollSnapRect?.Reinitialise();
    }

    public void AddElements(List<BaseDataEntity> list)
    {
        if (CellPrefab == null || PagePrefab == null || _content == null) return;
        int perPage = Math.Max(1, MaxElementsOnPage);
        int a = 0;
        foreach (var page in _pages) a += LiveChildCount(page.Transform);
        // Rounds up over old and new cells: 4 present and 5 new at 6 per page need (9 + 5) / 6 = 2
        // pages, with two new cells completing page 0 and three on page 1.
        int needed = (a + list.Count + perPage - 1) / perPage;
        while (_pages.Count < needed)
        {
            _pages.Add(PagePrefab.Instantiate(_content));
            // A grid that fits on one page gets no dots.
            if (needed > 1 && DotPrefab != null && _scrollSnapRect?.PageIndicator != null)
                _dots.Add(DotPrefab.Instantiate(_scrollSnapRect.PageIndicator.Transform));
        }
        foreach (var element in list)
        {
            var cellObject = CellPrefab.Instantiate(_pages[a / perPage].Transform);
            a++;
            var cell = cellObject.Find<TOLVEKUIEntityGridCell>();
            if (cell == null)
            {
                cellObject.Destroy();
                // Gives the slot back so the next cell leaves no gap.
                a--;
                LogSystem.Log($"Grid '{Object.Name}': the cell template '{CellPrefab.Name}' has no TOLVEKUIEntityGridCell on its root.",
                    LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
                continue;
            }
            if (element.ImageForCell != null) cell.InstantiateSprite(element.ImageForCell);
            else cell.InstantiateObject(element.PrefabName, _mask);
            cell.Entity = CellsEvent;
            cell.StringEntity = CellsEvent.ToString();
            cell.CustomData = new EntityCustomData(element.Id);
            int id = element.Id;
            cell.Find<Button>()?.AddClickListener(() => SelectNewGridCell(id));
            cell.Init();
            // Ids must be unique: a repeat takes over the entry, and the earlier cell can no
            // longer be reached by id.
            _cells[id] = cell;
        }
        _scrollSnapRect?.Reinitialise();
        // With no selection the lowest id is chosen, so a list of 7, 3, 5 selects 3; adding to a
        // grid that has a selection keeps it.
        if (_lastClickedCell == null && _cells.Count > 0) SelectNewGridCell(_cells.Keys.First());
    }

    // Cells destroyed this frame still hang under their page until the end of the frame.
    private static int LiveChildCount(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (!t.GetChild(i).Object.IsDestroying) n++;
        return n;
    }

    public void SelectNewGridCell(int id)
    {
        // Unmarking comes before marking, so clicking the selected cell again leaves it selected.
        _lastClickedCell?.SetSelected(false);
        if (!_cells.TryGetValue(id, out var cell)) return;
        cell.SetSelected(true);
        _lastClickedCell = cell;
    }

    public virtual void I_UIGridSelectCell(object? data)
    {
        if (data is not UIGridSelectCell_Message m || !CheckProperties(m)) return;
        SelectNewGridCell(m.CellId);
        int k = 0;
        foreach (var id in _cells.Keys)
        {
            if (id == m.CellId) break;
            k++;
        }
        // The cell's rank among the sorted ids gives the page: for ids 1 to 10 at 6 per page, id 8
        // has rank 7 and lands on page 1.
        _scrollSnapRect?.GoToPage(k / Math.Max(1, MaxElementsOnPage));
    }

    public virtual void I_UIGridSetOpened(object? data)
    {
        if (data is not UIGridSetOpened_Message m || !CheckProperties(m)) return;
        if (m.OpenedElementsId != null)
            foreach (var id in m.OpenedElementsId)
                if (_cells.TryGetValue(id, out var cell)) cell.SetOpened(true);
        // Here -1 stands for no single cell. Cells are opened by this message, not closed, and
        // unknown ids are skipped.
        if (m.OpenedElement != -1 && _cells.TryGetValue(m.OpenedElement, out var one)) one.SetOpened(true);
    }

    public virtual void I_UIGridScrollEnabled(object? data)
    {
        if (data is not UIGridScrollEnabled_Message m || !CheckProperties(m)) return;
        if (_scrollRect != null) _scrollRect.Enabled = m.Enabled;
    }
}
