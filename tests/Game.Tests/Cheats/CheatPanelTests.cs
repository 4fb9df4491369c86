/*
 * Works the cheat panel without a running level, clicking its rows and switches and reading the
 * effect from the rows, the managers, the save file or the message bus. The constructor loads the
 * designer data over a temporary folder, brings the resources to zero, turns the developer switch
 * on and only then builds the panel. DataManager, ResourceManager and CheatSettings hold static
 * state, which is why that order matters and why Dispose turns the switch off again. Tests that
 * need the panel showing call Open first.
 */
using Thessarine.Cheats;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Engine.Storage;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Game.Tests.UI;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Cheats;

/// <summary>The shipped developer panel on its own, over a stand-in game UI, with the game's designer data.</summary>
public sealed class CheatPanelTests : IDisposable
{
    private readonly ScreenFixture _f = new();
    /// <summary>
    /// The new GUID gives each test instance a folder of its own, so a pp.dat written by one test
    /// is not found by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "thessarine-cheats-" + Guid.NewGuid().ToString("N"));
    private readonly SceneObject _normalUi;
    private readonly CheatUI _panel;

    public CheatPanelTests()
    {
        Directory.CreateDirectory(_folder);
        var root = _f.World.Resources.ContentRoot!;
        // The store and the loader are handed over before Init, and the saved resources are
        // cleared before ResourceManager.Init runs.
        DataManager.Configure(new FileStore(_folder), () => DataAssetLoader.Load(root));
        DataManager.Init();
        DataManager.PlayerData.Resources.Clear();
        ResourceManager.Init();
        // Adding the negative of the present count takes a type to zero: a count of 50 gets -50.
        // The totals checked later rely on this start.
        foreach (var t in Enum.GetValues<ResourceType>()) AddResourceByType(t, -GetResourceCountByType(t, false), false);
        // Must be on before the panel is built and stepped; with the switch off, a panel starts
        // with its activate button hidden.
        CheatSettings.Enabled = true;
        _normalUi = _f.World.CreateObject("UserInterface");
        _panel = _f.Screen("CheatScreen").Find<CheatUI>()!;
        _panel.NormalUIParent = _normalUi;
        _f.Host.Step(1);
    }

    public void Dispose()
    {
        // The switch is static and would stay on for tests that run later in the same process.
        CheatSettings.Enabled = false;
        _f.Dispose();
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has already finished; other exceptions still come through.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The activate button is a toggle, so a second call would close the panel again. The step
    /// gives the opened panel a frame before it is read.
    /// </summary>
    private void Open()
    {
        _panel.ActivateButton!.Click();
        _f.Host.Step(1);
    }

    private T Row<T>(Func<T, bool> which) where T : Component => _panel.CheatUIParent!.FindAllInChildren<T>(true).Single(which);

    /// <summary>
    /// Inactive rows are passed over, so one that carries the same type does not make Single throw.
    /// </summary>
    private ResourceChangeButtonCheat ResourceRow(ResourceType t) => Row<ResourceChangeButtonCheat>(r => r.Object.ActiveSelf && r.ResourceType == t);

    [Fact]
    public void The_switches_toggle_the_game_ui_the_panel_and_the_sun_rays()
    {
        var rays = _f.World.CreateObject("Sun rays");
        // The entity value is set before Init is called by hand. It is what marks this object as
        // the sun rays, since the test gives the panel no reference to it.
        rays.Add<TOLVEKEntity>().Entity = TOLVEK.Entity.GOEntitySunRays;
        rays.Find<TOLVEKEntity>()!.Init();
        Assert.False(_panel.CheatUIParent!.ActiveSelf);

        Open();
        Assert.True(_panel.CheatUIParent.ActiveSelf);
        // Both switches are clicked twice: the first click must hide the target and the second
        // must bring it back, so a button that only hides would fail.
        _panel.HideUiButton!.Click();
        Assert.False(_normalUi.ActiveSelf);
        _panel.HideRayButton!.Click();
        Assert.False(rays.ActiveSelf);
        _panel.HideUiButton.Click();
        _panel.HideRayButton.Click();
        Assert.True(_normalUi.ActiveSelf);
        Assert.True(rays.ActiveSelf);
        _panel.ActivateButton!.Click();
        Assert.False(_panel.CheatUIParent.ActiveSelf);
    }

    [Fact]
    public void A_players_run_shows_no_button_to_open_the_panel()
    {
        CheatSettings.Enabled = false;
        // A second panel is built here because the one from the constructor started while the
        // switch was on.
        var other = _f.Screen("CheatScreen").Find<CheatUI>()!;
        _f.Host.Step(1);
        Assert.False(other.ActivateButton!.Object.ActiveSelf);
        Assert.False(other.CheatUIParent!.ActiveSelf);
    }

    [Fact]
    public void The_resource_list_has_a_row_per_type_in_order_that_gives_and_takes_with_a_floor_of_zero()
    {
        Open();
        var rows = _panel.CheatUIParent!.FindInChildren<ResourceChangeScrollViewCheat>(true)!.Rows;
        // Compares whole sequences. Enum.GetValues sorts by numeric value, so a missing, extra or
        // misplaced row fails.
        Assert.Equal(Enum.GetValues<ResourceType>(), rows.Select(r => r.ResourceType));
        Assert.All(rows, r => Assert.NotNull(r.ResourceImage!.Sprite));

        var wood = ResourceRow(ResourceType.WOOD);
        // Any earlier save is removed first, so that the missing file at the end shows that the
        // clicks wrote none.
        File.Delete(Path.Combine(_folder, "pp.dat"));
        AddResourceByType(ResourceType.WOOD, 30, false);
        // With 30 held, one removal must stop at 0 and not go negative. The two additions that
        // follow give 200, or 100 a click, which also shows that no debt was carried over.
        wood.RemoveButton!.Click();
        Assert.Equal(0, GetResourceCountByType(ResourceType.WOOD, false));
        wood.AddButton!.Click();
        wood.AddButton.Click();
        Assert.Equal(200, GetResourceCountByType(ResourceType.WOOD, false));
        Assert.Equal("200", wood.ResourceText!.Find<Text>()!.Value);
        Assert.Equal(0, GetResourceCountByType(ResourceType.WOOD, true)); // committed, no pending transaction
        Assert.False(File.Exists(Path.Combine(_folder, "pp.dat"))); // the panel saves nothing itself
    }

    [Fact]
    public void The_list_is_as_tall_as_its_rows_so_it_scrolls_and_its_scrollbar_follows()
    {
        Open();
        var view = _panel.CheatUIParent!.FindInChildren<ScrollView>(true)!;
        var bar = view.VerticalScrollbar!;
        _f.Host.Step(90); // the opening ease to the top has ended
        // The content must be taller than the view before a position means anything. Position 1 is
        // the top of the list and 0 the bottom.
        Assert.True(view.Content!.Size.Y > view.ViewRect.Size.Y, "the rows fit in the view: nothing to scroll");
        Assert.Equal(1f, view.VerticalNormalizedPosition, 2);
        // The link is tested from the bar to the list: a value of 0 set on the bar must show up as
        // position 0 one frame later.
        bar.Value = 0f;
        _f.Host.Step(1);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Each_enemy_row_is_a_kind_the_islands_place_and_is_named_for_it()
    {
        // The kinds are the enemy templates; a row for a designer record no template uses changes nothing in play.
        var root = _f.World.Resources.ContentRoot!;
        // Takes the ids from the raw template text. The pattern needs an "Id" after the
        // component's name with no digit in between, so EnemyDataComponent", "Id": 3 gives 3. The
        // set folds together templates that share an id.
        var kinds = Directory.GetFiles(Path.Combine(root, "templates", "enemies"), "*.json")
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "EnemyDataComponent\"[^0-9]*\"Id\": *(\\d+)"))
            .Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
        var rows = _panel.CheatUIParent!.FindAllInChildren<EnemyChangeDamageCheat>(true);
        Assert.NotEmpty(rows);
        Assert.All(rows, r =>
        {
            Assert.Contains(r.EnemyId, kinds);
            var labels = r.Object.FindAllInChildren<Text>(true).Select(t => t.Value);
            // An ordinal prefix test: a label reading Enemy 3 fails, while one that has the word
            // further along passes.
            Assert.DoesNotContain(labels, l => l.StartsWith("Enemy", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void Damage_rows_lower_to_zero_at_most_raise_without_limit_and_reach_the_game()
    {
        Open();
        var data = DataManager.BaseDataSO!;
        var melee = Row<PlayerChangeDamageCheat>(r => r.Distance == PlayerChangeDamageCheat.DistanceType.Melee);
        var gun = Row<PlayerChangeDamageCheat>(r => r.Distance == PlayerChangeDamageCheat.DistanceType.Range);
        var soldier = Row<EnemyChangeDamageCheat>(r => r.EnemyId == 1);
        // Single also demands that exactly one row in the panel uses a range weapon.
        var shooter = Row<EnemyChangeDamageCheat>(r => r.UsesRangeWeapon);
        // The melee row shows the weapon's damage rounded up to a whole number, so 9.5 would read
        // 10.
        Assert.Equal((int)MathF.Ceiling(data.PlayerBaseData.PlayerWeaponDamages[1].Value), melee.CurrentDamage);
        Assert.Equal(data.RangeWeaponData.RangeWeapons[RangeWeaponType.GUN].Damage, gun.CurrentDamage);
        Assert.All(_panel.CheatUIParent!.FindAllInChildren<EnemyChangeDamageCheat>(true).Where(r => !r.UsesRangeWeapon),
            r => Assert.Equal(data.EnemyData.Enemies[r.EnemyId].Damage, r.CurrentDamage)); // each kind's own, by its id
        Assert.Equal(data.RangeWeaponData.RangeWeaponList[0].Damage, shooter.CurrentDamage);

        var meleeSeen = new List<float>();
        var enemySeen = new List<(int, float)>();
        // Listens from here, after the starting values are checked, to the end of the method. The
        // using takes it off the bus even when an assertion throws.
        using var listen = new BusProbe(m =>
        {
            if (m is ChangePlayerMeleeDamage_Message p) meleeSeen.Add(p.Value);
            if (m is ChangeEnemyDamage_Message e) enemySeen.Add((e.Id, e.Value));
        });

        // Clicks past zero must change nothing, in the value as in the label, which reads 0 and no
        // negative number.
        for (int i = 0; i < 30; i++) soldier.Remove!.Click();
        Assert.Equal(0f, soldier.CurrentDamage);
        Assert.Equal("0", soldier.DamageText!.Value);
        // Raising is not clamped, so this many clicks must carry the value past 10000, and the
        // last message heard must hold the final value. The single lowering after it then brings
        // the clamp into play.
        for (int i = 0; i < 12000; i++) melee.Add!.Click();
        Assert.Equal(melee.CurrentDamage.ToString(), melee.DamageText!.Value);
        Assert.True(melee.CurrentDamage > 10000);
        Assert.Equal(melee.CurrentDamage, meleeSeen[^1]);
        melee.Remove!.Click();
        Assert.Equal(10000, melee.CurrentDamage); // lowering clamps into 0..10000

        // The gun's new value is looked for in the RangeWeapons record, the same place the row's
        // starting value was compared with.
        gun.Add!.Click();
        Assert.Equal(gun.CurrentDamage, data.RangeWeaponData.RangeWeapons[RangeWeaponType.GUN].Damage);
        // One click must show in two places outside the row: the latest enemy message carries the
        // row's id and new value, and the WINDPIPE record holds the same number.
        shooter.Add!.Click();
        Assert.Equal((shooter.EnemyId, shooter.CurrentDamage), enemySeen[^1]);
        Assert.Equal((int)shooter.CurrentDamage, data.RangeWeaponData.RangeWeapons[RangeWeaponType.WINDPIPE].Damage);
        Assert.Equal(data.RangeWeaponData.RangeWeaponList[0].Damage + 1, shooter.CurrentDamage); // the list keeps the designer's value
    }

    [Fact]
    public void A_new_enemy_damage_reaches_the_enemies_alive_and_later_ones_start_from_the_designer_value()
    {
        Open();
        // Created before the clicks so that it is alive to receive the change; the soldier made in
        // the last line comes after them.
        var before = NewSoldier();
        var soldier = Row<EnemyChangeDamageCheat>(r => r.EnemyId == 1);
        soldier.Add!.Click();
        soldier.Add.Click();
        // Read after the clicks on purpose. From a record of 5, the living soldier must have 7 and
        // a new one 5; had the clicks raised the record as well, the difference of 2 would be
        // gone.
        float designer = DataManager.BaseDataSO!.EnemyData.Enemies[1].Damage;
        Assert.Equal(designer + 2, before.Damage);
        Assert.Equal(designer, NewSoldier().Damage);
    }

    [Fact]
    public void In_a_developers_run_F5_saves_the_progress_and_S_which_steers_does_not()
    {
        var progress = Path.Combine(_folder, "pp.dat");
        // Starts without a save, so a file found later must have been written during the steps
        // below.
        File.Delete(progress);
        _f.World.Input.SetKey(Thessarine.Engine.Input.Key.S, true);
        _f.Host.Step(1);
        // S is released before F5 goes down, so the save that follows can only be put down to F5.
        _f.World.Input.SetKey(Thessarine.Engine.Input.Key.S, false);
        Assert.False(File.Exists(progress));
        _f.World.Input.SetKey(Thessarine.Engine.Input.Key.F5, true);
        _f.Host.Step(1);
        Assert.True(File.Exists(progress));
    }

    /// <summary>
    /// Builds a bare soldier without a template. The id goes on before the mediator is added, so
    /// that it is in place when the mediator takes its damage from record 1.
    /// </summary>
    private EnemyMediator NewSoldier()
    {
        var o = _f.World.CreateObject("Soldier");
        o.Add<EnemyDataComponent>().Id = 1;
        return o.Add<EnemyMediator>();
    }

    /// <summary>Hears every message on the bus while it lives.</summary>
    private sealed class BusProbe : IDisposable, IChangePlayerMeleeDamage, IChangeEnemyDamage
    {
        private readonly Action<object> _seen;
        /// <summary>
        /// Registration goes by the interfaces this class implements, so the two damage changes are
        /// what it hears. The callback is stored first, because a message may come in as soon as
        /// the probe is registered.
        /// </summary>
        public BusProbe(Action<object> seen) { _seen = seen; TOLVEK.AddAllInterfaceListeners(this); }
        /// <summary>
        /// Messages without data are dropped, so the callback gets an object whose type it can
        /// test.
        /// </summary>
        public void I_ChangePlayerMeleeDamage(object? data) { if (data != null) _seen(data); }
        public void I_ChangeEnemyDamage(object? data) { if (data != null) _seen(data); }
        public void Dispose() => TOLVEK.RemoveAllInterfaceListeners(this);
    }
}
