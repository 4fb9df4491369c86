/*
 * Builds a start screen on top of real progress records and drives its treasure collection by
 * calls, clicks and pointer input. The constructor points DataManager at a temporary folder and at
 * the content's designer data, initialises the records, and only then creates the screen. Tests
 * that need other data edit the static records before they open the collection, then step the host
 * so that cells and models appear. Dispose releases the fixture before it deletes the folder.
 */
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Storage;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.UI;

namespace Thessarine.Game.Tests.UI;

/// <summary>The shipped start screen's treasure collection, read from progress records.</summary>
public sealed class TreasureCollectionTests : IDisposable
{
    private readonly ScreenFixture _f = new();
    /// <summary>
    /// The random part of the name gives each test its own save folder, so no progress carries over
    /// from one to another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "thessarine-collection-" + Guid.NewGuid().ToString("N"));
    private readonly SceneObject _start;
    private readonly TreasureCollection _collection;

    public TreasureCollectionTests()
    {
        Directory.CreateDirectory(_folder);
        var root = _f.World.Resources.ContentRoot!;
        // Configure has to come before Init, which needs the store and the loader, and the records
        // have to exist before the start screen is created below.
        DataManager.Configure(new FileStore(_folder), () => DataAssetLoader.Load(root));
        DataManager.Init();
        ResourceManager.Init();
        _start = _f.Screen("StartScreen");
        _f.Host.Step(1);
        _collection = _start.FindInChildren<TreasureCollection>(true)!;
    }

    public void Dispose()
    {
        _f.Dispose();
        // A file that is still held open leaves the folder behind in the temp directory instead of
        // failing a test that has passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the records' own designer data, so a test that edits the level list changes what the
    /// collection reads.
    /// </summary>
    private static BaseDataAsset Data => DataManager.BaseDataSO!;

    [Fact]
    public void The_start_screens_button_opens_every_island_in_pages()
    {
        Assert.NotNull(_collection);
        Assert.False(_collection.IsOpen);
        // Opens through the button to cover its wiring; the later tests call Open directly.
        _collection.OpenButton!.Click();
        _f.Host.Step(2);
        Assert.True(_collection.IsOpen);
        int islands = Data.LevelInfoList.Count;
        Assert.Equal(islands, _collection.Grid!.Cells.Count);
        Assert.All(_collection.Grid.Cells.Values, c => Assert.NotNull(c.InstancedObject));
        // Three cells go on a page and the division rounds up: 6 islands give 8 / 3 = 2 pages, 7
        // give 9 / 3 = 3.
        Assert.Equal((islands + 2) / 3, _collection.Grid.Pages.Count);
    }

    /// <summary>
    /// FoundIds works from the data and the two counters alone, so no screen is opened. With 2
    /// levels completed CurrentLevel is 3 and islands 1 and 2 are found; with 7 completed it is 8,
    /// but the list has three islands, so the result ends at 3.
    /// </summary>
    [Theory]
    // tutorial level counter, levels completed (CurrentLevel - 1), found cells (1 = the first island's)
    [InlineData(0, 0, new int[0])]
    [InlineData(9, 0, new int[0])] // the tutorial's compass is no island's treasure
    [InlineData(9, 2, new[] { 1, 2 })]
    [InlineData(9, 3, new[] { 1, 2, 3 })]
    [InlineData(9, 7, new[] { 1, 2, 3 })] // round the islands again: nothing more, nothing lost
    public void What_is_found_comes_from_the_levels_completed(int tutorial, int completed, int[] found)
    {
        var data = Data;
        data.LevelInfoList.RemoveRange(3, data.LevelInfoList.Count - 3); // three islands, whatever lands later
        // A separate progress object, so the records held by DataManager stay as they were.
        var progress = new DataManager.PlayerPrefsDataObject { TutorialLevel = tutorial, CurrentLevel = completed + 1 };
        Assert.Equal(found, TreasureCollection.FoundIds(data, progress));
    }

    [Fact]
    public void A_further_island_in_the_designer_data_gets_its_cell_and_is_not_yet_found_on_an_older_save()
    {
        var data = Data;
        // The new island borrows the first island's treasure prefab, so that its cell has a model
        // that can be loaded.
        var extra = new LevelInfo { Prefab = "Level_X", Name = "Far Atoll", TreasureData = new TreasureData { Name = "Far Pearl", Prefab = data.LevelInfoList[0].TreasureData!.Prefab } };
        data.LevelInfoList.Add(extra);
        int islands = data.LevelInfoList.Count;
        // Puts the player past the tutorial. If the list now has 5 islands, CurrentLevel becomes
        // 5, which means 4 completed: cells 1 to 4 are open and cell 5 is closed.
        DataManager.PlayerData.TutorialLevel = data.MaxTutorialLevel + 1;
        DataManager.PlayerData.CurrentLevel = data.LevelInfoList.Count; // every island before the new one done

        _collection.Open();
        _f.Host.Step(2);
        var cells = _collection.Grid!.Cells;
        Assert.Equal(islands, cells.Count);
        var last = cells[islands]; // cell ids are the islands' places in the list, from 1
        Assert.False(last.IsOpened);
        Assert.Equal("Far Atoll", last.Closed!.FindChild("Island")!.Find<Text>()!.Value);
        // A treasure not yet found still shows its model, with the silhouette tint on every mesh.
        Assert.All(last.InstancedObject!.FindAllInChildren<Thessarine.Engine.Graphics.MeshRenderer>(true), r => Assert.Equal(TreasureCollection.SilhouetteTint, r.Tint));
        // Relies on the cells being enumerated in id order, so that the one left out is the new
        // island.
        Assert.All(cells.Values.Take(islands - 1), c => Assert.True(c.IsOpened));
        // The shelf holds the found treasures only, so it has one cell fewer than the grid.
        Assert.Equal(islands - 1, _collection.Shelf!.Cells.Count);
        Assert.Equal($"{islands - 1} of {islands} treasures found", _collection.FoundText!.Value);
    }

    [Fact]
    public void Cells_turn_in_studios_the_main_camera_never_sees_and_go_with_their_cells()
    {
        _collection.Open();
        _f.Host.Step(2);
        var cell = _collection.Grid!.Cells.Values.First();
        // The cell only keeps a pivot; the model hangs under the studio's object, and the cell's
        // view shows what the studio camera draws.
        var studio = cell.ObjectPivot!.Find<UiModelStudio>()!;
        var model = cell.InstancedObject!;
        Assert.Same(studio.Object, model.Parent);
        Assert.Null(model.FindInChildren<Thessarine.Areas.TreasureAgent>(true)); // it would fly off when a gate opens
        Assert.Equal(UiModelStudio.StudioLayer, model.Layer);
        Assert.Same(studio.StudioCamera!.TargetTexture, cell.Object.FindChild("View")!.Find<RawImage>()!.Texture);
        var yaw = model.Transform.Rotation;
        _f.Host.Step(10);
        Assert.NotEqual(yaw, model.Transform.Rotation);

        // Closing turns the studio camera off. Clearing the grid afterwards must also remove the
        // studio, and the steps in between let the destruction take effect.
        _collection.CloseButton!.Click();
        _f.Host.Step(1);
        Assert.False(studio.StudioCamera.Enabled);
        _collection.Grid.Clear();
        _f.Host.Step(2);
        Assert.False(SceneObject.Exists(studio.Object));
    }

    [Fact]
    public void Swiping_the_pages_turns_one_hides_the_hint_and_the_relayed_scroll_names_the_page()
    {
        _collection.Open();
        _f.Host.Step(2);
        Assert.True(_collection.Grid!.Pages.Count > 1, "one page only: nothing to swipe");
        Assert.Equal($"Page 1 of {_collection.Grid.Pages.Count}", _collection.PageText!.Value);
        Assert.True(_collection.SwipeHint!.ActiveSelf);

        // A finger drags right to left across the grid from the gap between two cells, as a player turns a page.
        var r = _collection.Grid.Find<RectLayout>()!.ScreenRect;
        var input = _f.World.Input;
        // The offset is a share of the grid's width, so the start point stays in the gap at other
        // screen sizes.
        var at = r.Center - new System.Numerics.Vector2(r.Width * 235f / 1460f, 0f);
        input.SetPointer(at, true);
        _f.Host.Step(1);
        for (int i = 1; i <= 8; i++)
        {
            // Eight moves of 30 add up to 240, one per step so that the scroll view sees a drag
            // and not a jump. The release below is at the same 240, so lifting the finger adds no
            // movement.
            input.SetPointer(at - new System.Numerics.Vector2(i * 30f, 0f), true);
            _f.Host.Step(1);
        }
        input.SetPointer(at - new System.Numerics.Vector2(240f, 0f), false);
        // Gives the page time to settle after the release.
        _f.Host.Step(40);

        // CurrentPage counts from 0 and the label from 1, so page 1 here reads "Page 2".
        Assert.Equal(1, _collection.Grid.Find<PagedScrollView>()!.CurrentPage);
        Assert.Equal($"Page 2 of {_collection.Grid.Pages.Count}", _collection.PageText.Value);
        Assert.False(_collection.SwipeHint.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_page_dots_turns_to_the_next_page_and_round_to_the_first()
    {
        _collection.Open();
        _f.Host.Step(2);
        var paged = _collection.Grid!.Find<PagedScrollView>()!;
        var dots = _collection.DotsSwipe!.Find<RectLayout>()!.ScreenRect.Center;
        var input = _f.World.Input;
        var seen = new List<int>();
        for (int i = 0; i < paged.PageCount; i++)
        {
            // Press and release each get their own step, so that the input sees both as separate
            // states and registers a tap.
            input.SetPointer(dots, true);
            _f.Host.Step(1);
            input.SetPointer(dots, false);
            _f.Host.Step(1);
            seen.Add(paged.CurrentPage);
        }
        // With 3 pages the taps give 1, 2, 0: the remainder brings the last tap back to the first
        // page.
        Assert.Equal(Enumerable.Range(1, paged.PageCount).Select(p => p % paged.PageCount), seen);
        Assert.False(_collection.SwipeHint!.ActiveSelf);
    }
}
