/*
 * Checks the paged and the simple UI grid by sending them bus messages and reading back their
 * cells, pages, dots and log lines. The constructor writes JSON templates to a temporary folder,
 * starts a headless host on it and builds a canvas holding one paged grid. Each grid needs two
 * steps before it can fill: its own Init call, then an init message that names its templates.
 * Fill, select and open messages follow, addressed by the grid's Entity value. Tests that count
 * objects after a replacement or a failed fill run a frame first.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Physics;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.UI;

namespace Thessarine.Game.Tests.UI;

/// <summary>Paged and simple grids over a small content folder of their own: a page, a cell with its
/// opened and closed looks, a page dot and a preview object with a physics body.</summary>
public class GridTests : BusFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives every case its
    /// own folder and no case sees templates written by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "thessarine-grid-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly TOLVEKUIEntityGrid _grid;
    private readonly PagedScrollView _paged;

    /// <summary>
    /// The templates are on disk before the host is pointed at the folder. The grid's settings,
    /// page indicator and scroll content are likewise in place before its Init call at the end. The
    /// init message is left to the tests, because one of them needs a grid that has not had it.
    /// </summary>
    public GridTests()
    {
        var t = Path.Combine(_root, "templates");
        Directory.CreateDirectory(t);
        File.WriteAllText(Path.Combine(t, "Page.json"), """
            { "components": [ { "type": "RectLayout", "fields": { "_sizeDelta": [600, 400] } } ] }
            """);
        File.WriteAllText(Path.Combine(t, "Dot.json"), """{ "components": [ { "type": "RectLayout" }, { "type": "Image" } ] }""");
        // The field values link the cell to its children by name, and "Picture:RawImage" picks the
        // RawImage component on the child called Picture. Renaming a child here means changing its
        // field too.
        File.WriteAllText(Path.Combine(t, "Cell.json"), """
            { "components": [ { "type": "RectLayout" }, { "type": "Image" }, { "type": "Button" },
                { "type": "TOLVEKUIEntityGridCell", "fields": { "Opened": "Opened", "Closed": "Closed", "OpenedSelection": "Selected",
                  "ObjectPivot": "Pivot", "ObjectImage": "Picture:RawImage" } } ],
              "children": [ { "name": "Opened" }, { "name": "Closed" }, { "name": "Selected" }, { "name": "Pivot" },
                { "name": "Picture", "components": [ { "type": "RectLayout" }, { "type": "RawImage" } ] } ] }
            """);
        File.WriteAllText(Path.Combine(t, "Gem.json"), """
            { "components": [ { "type": "PhysicsBody" }, { "type": "MeshRenderer" } ] }
            """);
        // The assembly of the game's grid is passed in because the cell templates name component
        // types such as TOLVEKUIEntityGridCell.
        _host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = _root, ComponentAssemblies = new[] { typeof(TOLVEKUIEntityGrid).Assembly } });
        var world = _host.World;
        var canvas = world.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var o = world.CreateObject("Grid", canvas.Transform);
        o.Add<RectLayout>();
        o.Add<ScrollView>();
        _paged = o.Add<PagedScrollView>();
        _paged.PageIndicator = world.CreateObject("Dots", canvas.Transform);
        _paged.PageIndicator.Add<RectLayout>();
        var content = world.CreateObject("Content", o.Transform);
        o.Find<ScrollView>()!.Content = content.Add<RectLayout>();
        _grid = o.Add<TOLVEKUIEntityGrid>();
        _grid.Entity = TOLVEK.Entity.UIEntityQuestButtonsParent;
        // This text names a TOLVEK.Entity value. The paging test expects each cell to carry that
        // value as its own Entity.
        _grid.CellsStringEvent = "GoEntityColumn";
        _grid.MaxElementsOnPage = 6;
        _grid.Init();
    }

    public override void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left in the temp directory
        // rather than failing the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Ids fall as the list goes on: three elements get 13, 12 and 11. The lowest id is therefore
    /// last in the list, so a grid that simply selected its first element would not pass for one
    /// that selects the lowest id.
    /// </summary>
    private static List<BaseDataEntity> Elements(int n) =>
        Enumerable.Range(0, n).Select(i => new BaseDataEntity { Id = 10 + (n - i), PrefabName = "Gem" }).ToList();

    private void Init() => TOLVEK.Emit(new UIGridInit_Message(_grid.Entity, "Cell", "Page", "Dot", null));
    private void Fill(int n) => TOLVEK.Emit(new UIGridFill_Message(_grid.Entity, Elements(n), null));

    /// <summary>
    /// Seven elements split 6 + 1 into two pages and thirteen split 6 + 6 + 1 into three. Exactly
    /// six fill a single page, which gets no dot.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 2)]
    [InlineData(6, 1, 0)]
    [InlineData(13, 3, 3)]
    public void CellsGoSixToAPageWithADotPerPageOnlyWhenThereAreSeveral(int elements, int pages, int dots)
    {
        Init();
        Fill(elements);
        Assert.Equal(pages, _grid.Pages.Count);
        Assert.Equal(dots, _grid.Dots.Count);
        Assert.Equal(Math.Min(elements, 6), _grid.Pages[0].Transform.ChildCount);
        Assert.All(_grid.Cells, c => Assert.Equal((c.Key, TOLVEK.Entity.GoEntityColumn), (c.Value.CustomData.CustomId, c.Value.Entity)));
    }

    /// <summary>
    /// Going from seven elements to three also drops from two pages to one, so leftover pages and
    /// dots would show up as well as leftover cells.
    /// </summary>
    [Fact]
    public void RefillingReplacesTheCells()
    {
        Init();
        Fill(7);
        _host.Step(1);
        Fill(3);
        _host.Step(1);
        Assert.Single(_grid.Pages);
        Assert.Empty(_grid.Dots);
        Assert.Equal(3, _grid.Cells.Count);
        Assert.Equal(3, _grid.Pages[0].Transform.ChildCount);
    }

    /// <summary>
    /// The constructor has already called the grid's Init, so it hears the fill; what is missing is
    /// the init message with the template names. The expected log line ends with the name of the
    /// grid's object.
    /// </summary>
    [Fact]
    public void FillingBeforeInitLogsAndChangesNothing()
    {
        Fill(3);
        Assert.Empty(_grid.Cells);
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("Grid needed to be initialized first by TOLVEK Event UIGridInit: Grid", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLowestIdStartsSelectedAndSelectingMovesToItsPage()
    {
        Init();
        Fill(8);
        var ids = _grid.Cells.Keys.ToArray();
        Assert.Equal(ids.Min(), _grid.SelectedCell!.CustomData.CustomId);

        // With six cells to a page, the eighth cell (index 7) lies on page index 1, so the scroll
        // view has to move there.
        TOLVEK.Emit(new UIGridSelectCell_Message(_grid.Entity, ids[7], null));
        Assert.Equal(new[] { ids[7] }, _grid.Cells.Where(c => c.Value.IsSelected).Select(c => c.Key));
        Assert.Equal(1, _paged.CurrentPage);

        // This goes through the cell's own button instead of a message, and must also leave
        // exactly one cell selected.
        _grid.Cells[ids[2]].Find<Button>()!.Click();
        Assert.Equal(new[] { ids[2] }, _grid.Cells.Where(c => c.Value.IsSelected).Select(c => c.Key));
    }

    [Fact]
    public void OpeningShowsTheOpenedLook()
    {
        Init();
        Fill(4);
        var ids = _grid.Cells.Keys.ToArray();
        Assert.All(_grid.Cells.Values, c => Assert.True(c.Closed!.ActiveSelf && !c.Opened!.ActiveSelf));
        // The message opens the cell it names and those in its list together: ids[3] and ids[0]
        // open while the other two stay closed.
        TOLVEK.Emit(new UIGridSetOpened_Message(_grid.Entity, ids[3], null) { OpenedElementsId = new() { ids[0] } });
        Assert.Equal(new[] { ids[0], ids[3] }, _grid.Cells.Where(c => c.Value.IsOpened).Select(c => c.Key));
        Assert.True(_grid.Cells[ids[3]].Opened!.ActiveSelf);
        Assert.False(_grid.Cells[ids[3]].Closed!.ActiveSelf);
    }

    [Fact]
    public void PreviewsTurnWithoutPhysicsAndAreClippedToTheVisibleBand()
    {
        Init();
        TOLVEK.Emit(new UIGridFill_Message(_grid.Entity, new List<BaseDataEntity>
        {
            new() { Id = 1, PrefabName = "Gem" },
            new() { Id = 2, ImageForCell = new Texture { Name = "photo" } },
        }, null));
        // The Gem template has a physics body, which gravity would pull out of its cell unless the
        // grid makes it kinematic and turns gravity off.
        var gem = _grid.Cells[1].InstancedObject!;
        Assert.True(gem.Find<PhysicsBody>()!.IsKinematic);
        Assert.False(gem.Find<PhysicsBody>()!.UseGravity);
        var block = new PropertyBlock();
        gem.Find<MeshRenderer>()!.GetPropertyBlock(block);
        // The band sits one pixel inside the page's edges: 340 + 1 = 341 on the left and 1280 -
        // 340 - 1 = 939 on the right, over the full height of 720.
        Assert.True(block.TryGetVector(ShaderProperty.Of(TOLVEKUIEntityGridCell.CustomClipRectProperty), out var mask));
        // A 600-wide page on a 1280-wide screen leaves 340 px each side.
        Assert.Equal(new System.Numerics.Vector4(341, 0, 939, 720), mask);
        // Thirty frames of 1/60 s make half a second, so about 10 degrees means a turn of 20
        // degrees per second. The comparison rounds to whole degrees.
        _host.Step(30, 1f / 60f);
        Assert.Equal(10f, gem.Transform.LocalEulerAngles.Y, 0);
        Assert.Null(_grid.Cells[2].InstancedObject);
        Assert.Equal("photo", _grid.Cells[2].ObjectImage!.Texture!.Name);
    }

    [Fact]
    public void SimpleGridFillsOnlyOnceItHasItsCellTemplate()
    {
        var o = _host.World.CreateObject("Simple");
        var grid = o.Add<TOLVEKUIEntitySimpleGrid>();
        grid.Entity = TOLVEK.Entity.UIEntityChangeButtonsParent;
        grid.Init();
        var fill = new UISimpleGridFill_Message(grid.Entity, new List<string> { "Gem", "Gem" }, null);
        File.WriteAllText(Path.Combine(_root, "templates", "SimpleCell.json"), """
            { "components": [ { "type": "TOLVEKUIEntitySimpleGridCell", "fields": { "ObjectParent": "Holder" } } ], "children": [ { "name": "Holder" } ] }
            """);
        // Sent before the init message, this fill must make nothing. The same message sent twice
        // afterwards must give two cells, not four, as each fill replaces the last.
        TOLVEK.Emit(fill);
        Assert.Empty(grid.Cells);
        TOLVEK.Emit(new UISimpleGridInit_Message(grid.Entity, "SimpleCell", null));
        TOLVEK.Emit(fill);
        TOLVEK.Emit(fill);
        Assert.Equal(2, grid.Cells.Count);
        Assert.All(grid.Cells, c => Assert.Equal("Holder", c.InstancedObject!.Parent!.Name));
    }

    [Fact]
    public void A_fill_without_its_list_logs_and_keeps_the_cells()
    {
        Init();
        Fill(3);
        // The null list must be refused before the old cells are cleared, so the three from the
        // earlier fill remain.
        TOLVEK.Emit(new UIGridFill_Message(_grid.Entity, null!, null));
        Assert.Equal(3, _grid.Cells.Count);
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("UIGridFill came without its Elements list", StringComparison.Ordinal));

        var simple = _host.World.CreateObject("Simple").Add<TOLVEKUIEntitySimpleGrid>();
        simple.Entity = TOLVEK.Entity.UIEntityChangeButtonsParent;
        simple.Init();
        TOLVEK.Emit(new UISimpleGridInit_Message(simple.Entity, "Gem", null));
        TOLVEK.Emit(new UISimpleGridFill_Message(simple.Entity, null!, null));
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("UISimpleGridFill came without its ObjectNames list", StringComparison.Ordinal));
    }

    [Fact]
    public void Cells_made_from_a_template_without_the_cell_kind_are_not_left_behind()
    {
        var simple = _host.World.CreateObject("Simple").Add<TOLVEKUIEntitySimpleGrid>();
        simple.Entity = TOLVEK.Entity.UIEntityChangeButtonsParent;
        simple.Init();
        TOLVEK.Emit(new UISimpleGridInit_Message(simple.Entity, "Gem", null)); // a preview object, not a cell
        TOLVEK.Emit(new UISimpleGridFill_Message(simple.Entity, new List<string> { "Gem", "Gem" }, null));
        TOLVEK.Emit(new UIGridInit_Message(_grid.Entity, "Gem", "Page", "Dot", null));
        Fill(2);
        // The frame lets objects made from the wrong template and then destroyed leave the
        // hierarchy before children are counted. Pages may remain, but they must be empty.
        _host.Step(1);
        Assert.Equal(0, simple.Transform.ChildCount);
        Assert.Empty(simple.Cells);
        Assert.Empty(_grid.Cells);
        Assert.All(_grid.Pages, p => Assert.Equal(0, p.Transform.ChildCount));
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("has no TOLVEKUIEntitySimpleGridCell", StringComparison.Ordinal));
    }
}
