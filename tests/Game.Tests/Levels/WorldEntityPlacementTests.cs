/*
 * Plays the shipped levels in a LiveGame and checks world objects through what a player would see
 * of them: the sprite and colour on a signpost, the glow of its lamp, the glint of the market
 * bell. The hero is put at a spot with StandAt, balances are set directly, and the host is stepped
 * until the result shows. OnScreen and Tap work together for the bell: the first projects its
 * bounds through the main camera, the second feeds that point to the pointer input. State is read
 * only after some frames have run, because the objects react during a step.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Particles;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;
using static Thessarine.Areas.UnlockBase;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The world buttons, sprites and render properties where Palm Reef places them, played headless.</summary>
public sealed class WorldEntityPlacementTests
{
    /// <summary>
    /// Depth is checked first because a point behind the camera would still yield an X and Y, and
    /// the tap would then land somewhere meaningless.
    /// </summary>
    private static Vector2 OnScreen(LiveGame game, Vector3 world)
    {
        var p = Camera.Main(game.World)!.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f, "behind the camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The release needs a step of its own: without it the pointer would go up in the input but no
    /// frame would have seen it, so the press would not end.
    /// </summary>
    private static void Tap(LiveGame game, Vector2 at, int heldFrames = 1)
    {
        var input = game.World.Input;
        input.SetPointer(at, true);
        game.Host.Step(heldFrames);
        input.SetPointer(at, false);
        game.Host.Step();
    }

    [Fact]
    public void The_signpost_by_the_bridge_shows_its_need_dim_then_bright_then_a_check_and_lights_its_lamp()
    {
        using var game = new LiveGame().Play("Level_1");
        var post = game.Level.FindAllInChildren<CellSignpost>(true).Single();
        var bridge = post.WatchedCell!;
        var board = post.Board!.Object.Find<SpriteRenderer>()!;
        var lamp = post.Lamp!.Object.Find<MeshRenderer>()!;
        var record = bridge.CellData!;
        Assert.Equal(UnlockState.Locked, record.CurrentData.State);
        game.Host.Step(2);

        // The icon expected on the board is derived from the first resource still owed, so this
        // must be read before anything is paid in.
        var need = bridge.Object.FindInChildren<Thessarine.Data.InvestEntityData>(true)!.RemainingInvestList[0].Type;
        string icon = Thessarine.Data.DataManager.BaseDataSO!.ResourceViewData.ResourceViews[need].SptriteName;
        Assert.Equal(icon, board.Sprite?.Name);
        Assert.Equal(post.LockedColor, board.Color);
        Assert.Equal(post.LampDarkColor, lamp.ResolveColor(ShaderProperty.Color));

        record.ChangeState(UnlockState.Unlocked);
        game.Host.Step(2);
        Assert.Equal(post.NeedColor, board.Color);

        // Each balance is set to exactly what is owed, so the cell can open only if every portion
        // of it is paid. ToList takes a snapshot to loop over.
        foreach (var n in bridge.Object.FindInChildren<Thessarine.Data.InvestEntityData>(true)!.RemainingInvestList.ToList())
            LiveGame.SetBalance(n.Type, n.Count);
        game.StandAt(bridge.Object.FindChild("Area")!.Transform.Position + new Vector3(0, 0.1f, 0));
        // The last portion is still in flight once nothing is owed: the board keeps an icon meanwhile.
        for (int f = 0; f < 900 && record.CurrentData.State != UnlockState.Open; f++)
        {
            // The loop gives up after 900 frames, 15 seconds at 60 a second. Running out does not
            // fail here; the state check after the loop does that.
            game.Host.Step();
            Assert.False(string.IsNullOrEmpty(board.Sprite?.Name), $"frame {f}: the board went blank");
        }
        Assert.Equal(UnlockState.Open, record.CurrentData.State);
        game.Host.Step(2);
        Assert.Equal(post.OpenSprite, board.Sprite?.Name);
        Assert.Equal(post.OpenColor, board.Color);
        Assert.Equal(post.LampLitColor, lamp.ResolveColor(ShaderProperty.Color));
    }

    [Theory]
    [InlineData("Level_1")]
    [InlineData("Level_2")]
    [InlineData("Level_3")]
    public void Every_signpost_of_an_island_shows_an_icon_from_the_start(string level)
    {
        using var game = new LiveGame().Play(level);
        game.Host.Step(2);
        var posts = game.Level.FindAllInChildren<CellSignpost>(true);
        // Assert.All passes on an empty list, so a level without signposts has to be caught here.
        Assert.NotEmpty(posts);
        Assert.All(posts, p =>
        {
            Assert.NotNull(p.WatchedCell);
            Assert.NotNull(p.Board!.Object.Find<SpriteRenderer>()!.Sprite);
        });
    }

    [Fact]
    public void The_market_bell_glints_while_the_hero_is_at_the_pad_and_a_quick_tap_sells_all_he_can_pay_for()
    {
        using var game = new LiveGame().Play("Level_1");
        // Single makes the test fail if the level has no changer named Market or more than one.
        var market = game.Level.FindAllInChildren<ResourceChanger>(true).Single(c => c.Object.Name == "Market").Object;
        var bell = market.FindInChildren<TOLVEKGOEntityButton>(true)!;
        var glint = bell.Object.FindInChildren<ParticleSystem>(true)!;
        var recipe = market.Find<Thessarine.Data.ResourceChangeData>()!;
        var cost = recipe.NeedResourceListData[0];
        var reward = recipe.RewardResourceData;
        Assert.False(glint.IsEmitting);

        // With a cost of 5, for example, the balance becomes 5 * 3 + 5 - 1 = 19: three exchanges
        // take 15 and the 4 left over cannot pay for another.
        const int exchanges = 3;
        LiveGame.SetBalance(cost.Type, cost.Count * exchanges + cost.Count - 1); // one short of a fourth
        int coins = LiveGame.Count(reward.Type);
        game.StandAt(market.FindChild("Pad")!.Transform.Position + new Vector3(0, 0.1f, 0));
        Assert.True(glint.IsEmitting, "the bell does not glint with the hero at the pad");

        // A slow press is no ring. The camera still settles, so the bell is found on screen afresh for each press.
        var cup = bell.Object.FindInChildren<MeshRenderer>(true)!;
        Tap(game, OnScreen(game, cup.WorldBounds.Center), heldFrames: 20);
        // Four seconds pass before the coins are compared, so that a sale wrongly started by the
        // slow press would have time to pay out.
        game.Host.Step(240);
        Assert.Equal(coins, LiveGame.Count(reward.Type));

        Tap(game, OnScreen(game, cup.WorldBounds.Center));
        // The wait is for the exact sum on top of the coins held before, so a payout that jumped
        // past it would run into the 600 frame limit and throw.
        game.Host.RunUntilOrThrow(() => LiveGame.Count(reward.Type) == coins + exchanges * reward.Count, 600, "the ring's coins land");
        Assert.Equal(cost.Count - 1, LiveGame.Count(cost.Type));

        game.StandAt(market.FindChild("Pad")!.Transform.Position + new Vector3(0, 0.1f, 8f));
        Assert.False(glint.IsEmitting, "the bell still glints with the hero gone");
    }
}
