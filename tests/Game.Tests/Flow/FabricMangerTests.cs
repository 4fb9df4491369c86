/*
 * Checks the factory that answers creation messages with screens, managers, levels, treasures,
 * effects, flying views and projectiles. The fixture loads the game with two extra templates, and
 * the tests then emit messages and inspect the objects that appear in the world or in the
 * message's OUT_ fields. Emit is called with or without an event name, and that choice decides
 * what a request makes: the same CreateLevel_Message yields a level manager one way and a level
 * the other. Results are mostly checked right after the emit, with no frame stepped, so creation
 * has to happen within the call.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Flow;

public class FabricMangerTests : IDisposable
{
    private readonly FlowFixture _fx = new();

    public FabricMangerTests()
    {
        // Both templates are written before the game starts. The "components" entry names
        // ProjectileProbe, which resolves because the fixture registers this test assembly with
        // the world's resources.
        _fx.WriteTemplate("templates/fixture/ResourceView_Wood.json", """{ "name": "ResourceView_Wood" }""");
        _fx.WriteTemplate("templates/fixture/Projectile_Gun.json", """{ "name": "Projectile_Gun", "components": [ { "type": "ProjectileProbe" } ] }""");
        _fx.StartAndLoad();
    }

    public void Dispose() => _fx.Dispose();

    private FabricManger Factory => _fx.Scene.FindInChildren<FabricManger>()!;

    /// <summary>
    /// Objects already marked for destruction are left out, so a count covers what is still meant
    /// to exist.
    /// </summary>
    private List<SceneObject> RootsNamed(string name) => _fx.World.Roots.Where(o => o.Name == name && !o.IsDestroying).ToList();

    [Fact]
    public void ScreensAreNotDeduplicated()
    {
        TOLVEK.Emit(new UIStartScreen_Message());
        TOLVEK.Emit(new UIStartScreen_Message());
        var startScreens = _fx.UserInterface.Transform.Children.Where(c => c.Object.Name == "StartScreen").ToList();
        // Loading has already made one start screen and the two messages add one each, so 1 + 2 =
        // 3.
        Assert.Equal(3, startScreens.Count);
        Assert.All(startScreens, s => Assert.True(s.Object.Find<TOLVEKEntity>()!.IsInited));
    }

    [Fact]
    public void ALevelRequestUnderCreateLevelMakesALevelManagerNotALevel()
    {
        // Emitted without an event name, this message reaches the manager-creating handler. The
        // fixture's own LevelManager plus the new one make 2, and the OUT_ field stays null
        // because no level was built.
        var request = new CreateLevel_Message(0);
        TOLVEK.Emit(request);
        Assert.Equal(2, _fx.Managers.FindAllInChildren<LevelManager>(includeInactive: true).Count);
        Assert.Null(request.OUT_LevelGameobject);
        Assert.Empty(RootsNamed("Level_1"));
    }

    [Fact]
    public void ALevelAndItsTreasureAreMadeAtTheOriginWithoutParent()
    {
        // Level indices count from zero, so request 1 gives "Level_2" with its treasure,
        // "Treasure_Mask".
        var request = new CreateLevel_Message(1);
        TOLVEK.Emit(TOLVEK.Events.CreateLevelPrefab, request);
        Assert.Equal("Level_2", request.OUT_LevelGameobject!.Name);
        var treasure = request.OUT_TreasureGameobjectForRender!;
        Assert.Equal("Treasure_Mask", treasure.Name);
        foreach (var made in new[] { request.OUT_LevelGameobject, treasure })
        {
            Assert.Null(made.Parent);
            Assert.Equal(Vector3.Zero, made.Transform.Position);
            Assert.Equal(Quaternion.Identity, made.Transform.Rotation);
        }
        // The treasure comes back through the ForRender field, and the similarly named field
        // without that suffix stays null.
        Assert.Null(request.OUT_TreasureGameobject);
    }

    [Fact]
    public void DamagedRequestsAndMissingTemplatesAreLoggedAndCreateNothing()
    {
        var outside = new CreateLevel_Message(99);
        TOLVEK.Emit(TOLVEK.Events.CreateLevelPrefab, outside);
        Assert.Null(outside.OUT_LevelGameobject);
        Assert.Contains(_fx.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("level index 99"));

        // The root count is taken after the bad index was handled, so it isolates the next two
        // emits: a string, and a message of the wrong type for its event. Neither may throw or add
        // a root object.
        var before = _fx.World.Roots.Count;
        TOLVEK.Emit(TOLVEK.Events.CreateLevelPrefab, "not a request");
        TOLVEK.Emit(TOLVEK.Events.CreateDiePoof, new CreateLevel_Message(0));
        Assert.Equal(before, _fx.World.Roots.Count);

        // A view named by the data that has no template.
        DataManager.BaseDataSO!.ResourceViewData.ResourceViews[ResourceManager.ResourceType.COINS].Prefab = "ResourceView_Missing";
        var view = new CreateFlyResourceView_Message(ResourceManager.ResourceType.COINS, Vector3.One);
        TOLVEK.Emit(view);
        Assert.Null(view.OUT_Gameobject);
        Assert.Contains(_fx.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("ResourceView_Missing"));
        Assert.Null(Factory.CreateManager<LevelManager>("NoSuchManager"));
    }

    [Fact]
    public void PopUpAndDeathPuffGoTwoSecondsAfterCreation()
    {
        TOLVEK.Emit(new CreateResourcePopUP_Message(new Vector3(1, 2, 3), new PlayerResourceType(ResourceManager.ResourceType.WOOD, 3)));
        TOLVEK.Emit(new CreateDiePoof_Message(new Vector3(4, 5, 6)));
        var popUp = Assert.Single(RootsNamed("TimePopUPCanvas"));
        var poof = Assert.Single(RootsNamed("DiePoof"));
        Assert.Equal(new Vector3(1, 2, 3), popUp.Transform.Position);
        Assert.True(popUp.ActiveSelf);
        Assert.Equal(new Vector3(4, 5, 6), poof.Transform.Position);
        Assert.NotNull(poof.Find<Engine.Particles.ParticleSystem>());

        // At 30 frames a second, 57 frames are 1.9 s and the 4 more make 61 frames, about 2.03 s.
        // The two checks therefore bracket the two-second lifetime without depending on the exact
        // frame.
        _fx.Host.Step(57); // 1.9 s
        Assert.True(popUp.IsAlive && poof.IsAlive);
        _fx.Host.Step(4);
        Assert.False(popUp.IsAlive);
        Assert.False(poof.IsAlive);
    }

    [Fact]
    public void FlyingViewsGoUnderTheFactoryAndProjectilesAreInitialisedWithTheirWeapon()
    {
        var view = new CreateFlyResourceView_Message(ResourceManager.ResourceType.WOOD, new Vector3(2, 0, 1));
        TOLVEK.Emit(view);
        Assert.Same(Factory.Object, view.OUT_Gameobject!.Parent);
        Assert.Equal(new Vector3(2, 0, 1), view.OUT_Gameobject.Transform.Position);

        // The creator is null here, which IProjectileView.Init allows; the probe then shows which
        // weapon data and direction it was handed.
        TOLVEK.Emit(new CreateProjectile_Message(null, RangeWeaponType.GUN, new Vector3(0, 1, 0), Vector3.UnitZ));
        var probe = Assert.Single(RootsNamed("Projectile_Gun")).Find<ProjectileProbe>()!;
        Assert.Equal(RangeWeaponType.GUN, probe.Weapon!.Type);
        Assert.Equal(Vector3.UnitZ, probe.Direction);
        Assert.Equal(new Vector3(0, 1, 0), probe.Transform.Position);
    }
}

/// <summary>
/// Records what the factory passes to Init, so a test can read it back from the spawned projectile.
/// The Projectile_Gun template refers to it by class name, so renaming the class means changing
/// that JSON too.
/// </summary>
public class ProjectileProbe : Component, IProjectileView
{
    [Runtime] public RangeWeaponData.RangeWeapon? Weapon;
    [Runtime] public Vector3 Direction;

    public void Init(RangeWeaponData.RangeWeapon weapon, IEntityMediator? creator, Vector3 direction)
    {
        Weapon = weapon;
        Direction = direction;
    }
}
