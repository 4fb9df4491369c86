/*
 * Drops a find or a saw pit on the test island, puts the character on it and compares resource
 * balances before and after. Each test sets the balances it counts, then moves the character
 * between At and Away, which lie about 11 metres apart, to enter and leave the object's volume.
 */
using System.Numerics;
using Thessarine.Economy;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Pieces;

/// <summary>The crate, the chest and the coin pile, dropped on the test island and walked into.</summary>
public sealed class FindsPiecesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for every test case, so each case plays its own game and
    /// Dispose ends it.
    /// </summary>
    private readonly LiveGame _game = new LiveGame().Play("TestIsland");

    public void Dispose() => _game.Dispose();

    private static readonly Vector3 At = new(-5, 1.2f, -9);
    private static readonly Vector3 Away = new(-3, 1.2f, 2);

    [Theory]
    [InlineData("Crate", ResourceType.WOOD, 6)]
    [InlineData("LootChest", ResourceType.COINS, 12)]
    public void WalkingIntoAFindHandsOverWhatItHoldsOnce(string template, ResourceType type, int count)
    {
        var find = _game.Spawn(template, At);
        // Starting from 1 tells adding from overwriting: the crate must lead to 1 + 6 = 7, not 6.
        LiveGame.SetBalance(type, 1);
        _game.StandAt(At, 5);
        Assert.Equal(1 + count, LiveGame.Count(type));
        Assert.False(find.FindChild("Model")!.ActiveSelf, "the find is opened");
        // Stepping away and back enters the volume a second time, which must pay nothing more.
        _game.StandAt(Away);
        _game.StandAt(At, 5);
        Assert.Equal(1 + count, LiveGame.Count(type));
    }

    [Fact]
    public void ACoinPileFliesIntoTheCharacterAndIsCreditedWhenTheLastCoinArrives()
    {
        var pile = _game.Spawn("CoinPile", At);
        // The list is copied up front so the coins can still be asked whether they are alive after
        // the pile has gone.
        var coins = pile.Find<CollectableResources>()!.Resources.ToList();
        LiveGame.SetBalance(ResourceType.COINS, 0);
        _game.StandAt(At + new Vector3(0, 0, 0.5f), 2);
        Assert.Equal(0, LiveGame.Count(ResourceType.COINS)); // nothing until the coins have arrived
        _game.Host.RunUntilOrThrow(() => coins.All(c => !c.IsAlive), 120, "every coin reaches the character");
        _game.Host.Step(2);
        Assert.Equal(8, LiveGame.Count(ResourceType.COINS));
        Assert.False(pile.IsAlive, "the pile is gone");
    }

    [Fact]
    public void StandingOnTheSawPitFeedsItEveryWholeLotOfWoodAndPlanksComeBackOneByOne()
    {
        var pit = _game.Spawn("SawPit", At).Find<ChangeResourceArea>()!;
        LiveGame.SetBalance(ResourceType.WOOD, 10);
        LiveGame.SetBalance(ResourceType.LUMBER, 0);
        _game.StandAt(At, 10);
        Assert.Equal(1, LiveGame.Count(ResourceType.WOOD)); // three lots of three; the last log stays
        _game.StandAt(Away);
        // The character has already left, so the planks still owed are made without anyone
        // standing on the pit.
        Assert.True(pit.RemainingCount > 0, "the planks are made after the wood went in");
        _game.Host.RunUntilOrThrow(() => LiveGame.Count(ResourceType.LUMBER) == 3, 200, "three planks");
        Assert.Equal(0, pit.RemainingCount);
    }
}
