/*
 * Checks that an invest bubble and a resource-unlock controller with no invest record behind them
 * are reported in the log and do nothing when wood arrives. UnlockLevel supplies the world and the
 * captured log, which is searched after the first step has run the components.
 */
using Thessarine.Areas;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Unlock;

public class MissingLinkTests : IDisposable
{
    private readonly UnlockLevel _u = new();

    public void Dispose() => _u.Dispose();

    private bool Logged(LogLevel level, string message) => _u.F.Save.Log.Lines.Exists(l => l.Level == level && l.Message == message);

    [Fact]
    public void AnUnlinkedBubbleAndAControllerWithoutARecordAreReportedAndStayInert()
    {
        var bubble = _u.World.CreatePrototype("Bubble");
        var ui = bubble.Add<InvestBubbleUI>();
        var slot = _u.World.CreatePrototype("Slot", bubble);
        ui.NeedResourceParenList.Add(slot);
        ui.NeedResourceImageList.Add(slot.Add<Image>());
        var text = slot.Add<Text>();
        text.Value = "designer";
        ui.NeedResourceTextList.Add(text);
        // The asserts below read this copy's slot text, so a write to the copy would show even
        // though the prototype stays as built.
        var copy = _u.World.Instantiate(bubble);
        var controller = _u.World.CreateObject("Lonely controller").Add<UnlockingByResource>();
        _u.Host.Step();

        Assert.True(Logged(LogLevel.Error, "[Invest Bubble UI]: Not linked invest entity data in Bubble"));
        Assert.True(Logged(LogLevel.Warning, "No InvestEntityData on Lonely controller"));

        // With a record linked, these calls could move an investment on; without one they must not
        // throw or change the text.
        AddResourceByType(ResourceType.WOOD, 5, false);
        controller.UpdateResource(ResourceType.WOOD, 1);
        controller.ForceCheckComplete();
        _u.Host.Step();
        Assert.Equal("designer", copy.FindChild("Slot")!.Find<Text>()!.Value);
        Assert.True(copy.ActiveSelf);
    }
}
