/*
 * Checks that the amount on an invest bubble can be read by measuring contrast between colours,
 * once with the full amount in the balance and once with nothing.
 */
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Game.Tests.Pieces;

namespace Thessarine.Game.Tests.Looks;

/// <summary>A cell's bubble stays readable whether or not the player can pay what it asks.</summary>
public sealed class BubbleLooksTests
{
    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear, then weighted. The
    /// weights add up to 1, so black gives 0 and white gives 1.
    /// </summary>
    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }

    /// <summary>
    /// The lighter colour goes on top, so the order of arguments does not matter. Equal colours
    /// give 1, and black on white gives 1.05 / 0.05 = 21.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void TheAmountReadsOnTheBubbleWhenAffordableAndWhenNot()
    {
        using var game = new LiveGame();
        game.Play("TestIsland");
        var bubble = game.Level.FindAllInChildren<InvestBubbleUI>(true).First(b => b.Object.ActiveInHierarchy);
        var text = bubble.NeedResourceTextList[0];
        var back = bubble.Object.FindAllInChildren<Image>(true).First(i => i.Object.Name == "Back");
        var need = bubble.Object.Parent!.FindInChildren<InvestEntityData>(true)!.Data.RemainingInvestList[0];
        var seen = new List<Color>();
        // The affordable case comes first, and the last assertion relies on both entries being in
        // the list.
        foreach (int have in new[] { need.Count, 0 })
        {
            LiveGame.SetBalance(need.Type, have);
            game.Host.Step(2);
            var ink = text.Color;
            seen.Add(ink);
            bool onBubble = Contrast(ink, back.Color) >= 3f;
            // Low contrast with the bubble is accepted if an outline at least half opaque sets the
            // letters off instead.
            bool rimmed = text.OutlineColor.A >= 0.5f && Contrast(ink, text.OutlineColor) >= 3f;
            Assert.True(onBubble || rimmed,
                $"with {have} of {need.Count} {need.Type} the amount is {ink} on {back.Color} (outline {text.OutlineColor}): contrast {Contrast(ink, back.Color):F2}");
        }
        Assert.NotEqual(seen[0], seen[1]);
    }
}
