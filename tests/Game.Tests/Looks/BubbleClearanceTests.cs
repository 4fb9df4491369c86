using Thessarine.Areas;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Game.Tests.Pieces;
using Thessarine.Quests;
using Thessarine.UI;

namespace Thessarine.Game.Tests.Looks;

/// <summary>World bubbles give way to the HUD: one that would sit under a button or counter is left
/// out rather than half covered (and a quest bubble right by the camera would cover a fifth of the
/// screen; the quest's own bar at the bottom says the same then).</summary>
public sealed class BubbleClearanceTests
{
    [Theory]
    [InlineData("Level_1")]
    [InlineData("Level_4")]
    public void EveryKindOfBubbleOnAnIslandHidesUnderTheHud(string level)
    {
        using var game = new LiveGame();
        game.Play(level);
        var bubbles = new List<Component>();
        bubbles.AddRange(game.Level.FindAllInChildren<QuestBubbleUI>(true));
        bubbles.AddRange(game.Level.FindAllInChildren<InvestBubbleUI>(true));
        bubbles.AddRange(game.Level.FindAllInChildren<ChangerBubbleUI>(true));
        Assert.Contains(bubbles, b => b is QuestBubbleUI);
        foreach (var b in bubbles)
        {
            var canvas = b.Object.FindInParents<Canvas>() ?? b.Object.FindInChildren<Canvas>(true);
            Assert.NotNull(canvas);
            var root = canvas!.RootCanvas;
            Assert.Equal(CanvasRenderMode.WorldSpace, root.RenderMode);
            Assert.True(root.HideUnderScreenUi, $"the {b.GetType().Name} on '{b.Object.Name}' in {level} would sit under the HUD");
        }
    }
}
