/*
 * Runs the complete chop on real content: the player stands beside a tree, and contact, strike
 * animation and swing follow from stepping the world, with no event sent by hand. The constructor
 * prepares save data, static game state, the content root and a ground, all of which the templates
 * need before they are placed. The test notes the tree's hit count at the end of each swing, then
 * checks the tree's state, the character's equipment and the wood gained.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Physics;
using Thessarine.Engine.Resources;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Strike;

/// <summary>
/// The game's own player and tree templates and the player's strike animation, on a ground: walking
/// up to a tree makes the character chop it.
/// </summary>
public sealed class PlayerStrikeTemplateTests : IDisposable
{
    private readonly SaveFixture _save;
    private readonly World _world = new();

    public PlayerStrikeTemplateTests()
    {
        // The bus and the game flags are static, so they are set before data is loaded or any
        // component is created.
        TOLVEK.ResetForTests();
        GameManager.GamePause = false;
        GameManager.GameLoaded = true;
        _save = new SaveFixture(() =>
        {
            var data = SaveFixture.SmallData();
            // Slightly more than the 1.5 at which the test places the tree, so the swing can reach
            // it.
            data.PlayerInteractRange = 1.6f;
            return data;
        });
        DataManager.Init();
        // Has to follow Init, which provides the player data. Placed first in the list, ahead of
        // the loaded equipment; the test later expects the character to hold it again.
        DataManager.PlayerData.EquipmentList.Insert(0, new EquipmentData(EquipmentType.Hand, 1));
        GameWorld.Current = _world;

        _world.Resources.ContentRoot = ContentLocator.Find() ?? throw new InvalidOperationException("The game's content folder was not found above the test program.");
        // Component types and the animator loader must be registered before the first template is
        // requested in Place.
        _world.Resources.RegisterComponentAssembly(typeof(ResourceArea).Assembly);
        AnimatorControllerJson.RegisterLoader(_world.Resources);
        var ground = _world.CreateObject("Ground");
        // The box is 1 thick, so its top lies at height 0, where the player and the tree are
        // placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    public void Dispose()
    {
        GameManager.GameLoaded = false;
        // Static like the flag above, so it must not keep pointing at this test's world.
        GameWorld.Current = null;
        _save.Dispose();
        TOLVEK.ResetForTests();
    }

    private SceneObject Place(string name, Vector3 at)
    {
        var t = _world.Resources.TryGetTemplate(name)!;
        // Lists every load error in the failure text, so defects in the content show up here.
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
        return t.Instantiate(at, Quaternion.Identity);
    }

    [Fact]
    public void Standing_by_a_tree_the_character_chops_it_with_its_strike_animation_until_it_falls()
    {
        var player = Place("Player", Vector3.Zero);
        var tree = Place("Tree", new Vector3(0, 0, 1.5f));
        var area = tree.Find<ResourceArea>()!;
        var treeAnimator = tree.Find<Animator>()!;
        var interactor = player.FindInChildren<PlayerInteractor>(true)!;
        var hits = new List<int>();
        // Subscribed before the first step so that no swing is missed. Reading the count at the
        // end of the swing includes the hit made during it.
        interactor.OnInteractEnd += () => hits.Add(area.HittedTimes);
        // Taken beforehand, so the last check measures only the gain and does not depend on the
        // starting amount.
        int wood = GetResourceCountByType(ResourceType.WOOD, false);

        // Stops at the fourth swing, or after 400 frames, about 6.7 seconds, so a strike that
        // never comes fails the check below instead of looping forever.
        for (int i = 0; i < 400 && hits.Count < 4; i++) _world.Step(1f / 60f);
        // One more frame after the last swing, before the animator state and the equipment are
        // read.
        _world.Step(1f / 60f);

        // Rising by exactly one each time shows that no swing hits the tree twice or misses it.
        Assert.Equal(new[] { 1, 2, 3, 4 }, hits);
        Assert.Equal(2, treeAnimator.GetInteger("State"));
        Assert.False(interactor.IsInteracting);
        Assert.Equal(EquipmentType.Hand, player.Find<PlayerMediator>()!.CurrentEquipment.Type);
        // No view factory runs here, so each hit is credited as it lands.
        Assert.Equal(wood + 4 * area.ResourceByHit.Count, GetResourceCountByType(ResourceType.WOOD, false));
    }
}
