/*
 * Trades at shipped changers by standing on their pad and clicking the real panel buttons. A click
 * takes the cost from the balance at once, while the reward follows frames later, so the tests
 * wait on the reward count and not on a fixed time. The market pays for a lot as a whole; a
 * workshop queues units and makes them one cycle at a time, whether or not the player stays.
 * Balances are static, so each test sets the ones it reads before it clicks.
 */
using System.Numerics;
using Thessarine.Economy;
using Thessarine.Framework;
using Thessarine.UI;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Pieces;

/// <summary>The shipped market and workshops, dropped on the test island and worked through the
/// bubble panel's buttons.</summary>
public sealed class ChangerPiecesTests : IDisposable
{
    private readonly LiveGame _game = new LiveGame().Play("TestIsland");

    public void Dispose() => _game.Dispose();

    // The pad lies 3.2 in front of a changer's origin.
    private static readonly Vector3 At = new(-5, 1.2f, -9);
    private static readonly Vector3 Pad = At + new Vector3(0, 0, 3.2f);
    private static readonly Vector3 Away = new(-3, 1.2f, 2);

    /// <summary>
    /// Looks the panel up on every read and asks for visibility in the hierarchy, so a hidden
    /// parent counts as hidden too.
    /// </summary>
    private bool PanelShown => _game.Element<TOLVEKUIEntity>(TOLVEK.Entity.UIEntityBublesButton, -1).Object.ActiveInHierarchy;

    [Fact]
    public void TheMarketBuysWoodForCoinsThroughItsButtonsWhileThePlayerIsOnItsPad()
    {
        var market = _game.Spawn("Market", At);
        var bubble = market.FindChild("Bubble")!.Find<ChangerBubbleUI>()!;
        Assert.True(bubble.Object.ActiveSelf, "an open market shows what it buys and pays");
        Assert.Equal(("icon_wood", "icon_coins"), (bubble.CostResourceImage!.Sprite?.Name, bubble.RewardResourceImage!.Sprite?.Name));
        LiveGame.SetBalance(ResourceType.WOOD, 12);
        LiveGame.SetBalance(ResourceType.COINS, 0);

        Assert.False(PanelShown);
        _game.StandAt(Pad);
        Assert.True(PanelShown, "standing on the pad shows the exchange buttons");

        // One lot costs 5 wood and pays 4 coins: 12 - 5 = 7 wood now, 4 coins once they arrive.
        // The second lot leaves 7 - 5 = 2 wood and 8 coins.
        _game.PressChangeButton(0);
        Assert.Equal(7, LiveGame.Count(ResourceType.WOOD)); // paid as the wood leaves
        _game.Host.RunUntilOrThrow(() => LiveGame.Count(ResourceType.COINS) == 4, 120, "coins for one lot of wood");

        // 7 wood buys one more lot: the max button offers no more than the single one.
        _game.Host.Step(20);
        _game.PressChangeButton(0);
        _game.Host.RunUntilOrThrow(() => LiveGame.Count(ResourceType.COINS) == 8, 120, "coins for the second lot");
        Assert.Equal(2, LiveGame.Count(ResourceType.WOOD));
        // PressChangeButton fails if the button is not on screen, so this also shows that the
        // button stays up when the wood is short.
        _game.PressChangeButton(0); // too little wood left: nothing happens
        _game.Host.Step(60);
        Assert.Equal((2, 8), (LiveGame.Count(ResourceType.WOOD), LiveGame.Count(ResourceType.COINS)));

        _game.StandAt(Away);
        Assert.False(PanelShown, "walking away hides the buttons");
    }

    [Theory]
    [InlineData("Sawmill", ResourceType.WOOD, 3, ResourceType.LUMBER, 2f)]
    [InlineData("Smelter", ResourceType.IRON, 2, ResourceType.IRONINGOT, 3f)]
    public void AWorkshopMakesOneUnitPerCycleAndKeepsWorkingWhenThePlayerWalksAway(string template, ResourceType cost, int costCount, ResourceType reward, float cycle)
    {
        var shop = _game.Spawn(template, At);
        var progress = shop.FindChild("Progress")!;
        var changer = shop.Find<ResourceChanger>()!;
        // Exactly three units' worth, for example 9 wood for the sawmill, so the max button
        // empties the balance.
        LiveGame.SetBalance(cost, costCount * 3);
        LiveGame.SetBalance(reward, 0);
        _game.StandAt(Pad);

        _game.PressChangeButton(1); // the max button: three units at once
        Assert.Equal(0, LiveGame.Count(cost));
        // The cost has left the balance but the queue fills only when the payment lands, hence the
        // wait before the bar and animation are checked.
        _game.Host.RunUntilOrThrow(() => changer.RemainingCount == 3, 120, "the payment lands and queues three units");
        Assert.True(progress.ActiveSelf, "the bar shows while the workshop works");
        Assert.Equal("Working", shop.Find<Thessarine.Engine.Animation.Animator>()!.CurrentStateName);

        _game.StandAt(Away);
        float started = _game.World.Time.Now;
        _game.Host.RunUntilOrThrow(() => LiveGame.Count(reward) == 1, (int)(cycle * 70), "the first unit");
        // The clock is read a few frames after work began, so the measured span may be shorter
        // than a cycle; for a 2 s cycle 1.6 to 2.2 s passes.
        Assert.InRange(_game.World.Time.Now - started, cycle * 0.8f, cycle + 0.2f);
        // 150 frames per second of cycle is 2.5 cycles, enough for the two units left but too
        // little if each took much longer.
        _game.Host.RunUntilOrThrow(() => LiveGame.Count(reward) == 3, (int)(cycle * 150), "the other two units");
        _game.Host.Step(5);
        Assert.False(progress.ActiveSelf, "the bar goes when the queue is empty");
        Assert.Equal(0, changer.RemainingCount);
        Assert.Equal(3, LiveGame.Count(reward));
    }
}
