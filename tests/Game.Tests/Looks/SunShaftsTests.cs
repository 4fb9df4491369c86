/*
 * Switches the sun rays entity off and on and checks that the world's active shafts follow,
 * stepping a frame after each switch.
 */
using Thessarine.Engine.Graphics;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;

namespace Thessarine.Game.Tests.Looks;

/// <summary>The sun shafts are a scene effect the game switches through its entity.</summary>
public sealed class SunShaftsTests
{
    [Fact]
    public void TheLevelHasSunShaftsThatItsEntitySwitchesOffAndOn()
    {
        using var game = new LiveGame();
        game.Play("TestIsland");
        // Checked before any switching, so that the null below is known to come from the entity.
        Assert.NotNull(SunShafts.Active(game.World));
        TolvekWrapper.SetActive(TOLVEK.Entity.GOEntitySunRays, false);
        game.Host.Step();
        Assert.Null(SunShafts.Active(game.World));
        TolvekWrapper.SetActive(TOLVEK.Entity.GOEntitySunRays, true);
        game.Host.Step();
        Assert.NotNull(SunShafts.Active(game.World));
    }
}
