/*
 * Turns game events into tutorial analytics records. Creation subscribes to the message hub and to
 * the saw cell's state changes; after that each handler maps its event to a subcategory, and Send
 * builds and sends a fresh record. Nothing here remembers which steps were already sent, so a
 * repeated event calls Send again.
 */
using Thessarine.Analytics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Framework;
using Sub = Thessarine.Analytics.DATutorial.TutorialSubcategory;
using Outcome = Thessarine.Analytics.DATutorial.TutorialOutcome;

namespace Thessarine.Tutorial;

/// <summary>Reports each step of the tutorial island to analytics as the player completes it; the
/// records themselves keep every step to one report per player.</summary>
public class TutorialLevel : Component, IUpdateResource, ITutorialLevel_BoatBuild
{
    /// <summary>The cell of the saw building; its opening is the third step.</summary>
    public Cell? SawCell;

    /// <summary>
    /// Holds the very object subscribed to in OnCreated, so OnDestroyed detaches from that one even
    /// if SawCell has been changed meanwhile.
    /// </summary>
    [Runtime] private EntityData? _sawCellData;

    protected override void OnCreated()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _sawCellData = SawCell?.CellData;
        if (_sawCellData != null) _sawCellData.OnChangeState += OnSawCellState;
        else
            LogSystem.Log($"TutorialLevel on '{Object.Name}': SawCell is not linked (or has no CellData); the cell-unlock step will not be reported.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
    }

    protected override void OnStart() => Delay(Time.FrameTime, () => Send(Sub.Level, Outcome.Start));

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        if (_sawCellData != null) _sawCellData.OnChangeState -= OnSawCellState;
        _sawCellData = null;
    }

    public void I_UpdateResource(object? data)
    {
        // Only the resource type picks the step, not an amount; a type outside the three cases
        // sends nothing.
        if (data is not UpdateResource_Message m) return;
        switch (m.Type)
        {
            case ResourceManager.ResourceType.WOOD: Send(Sub.TreeChop, Outcome.Complete); break;
            case ResourceManager.ResourceType.COINS: Send(Sub.ResourceExchange, Outcome.Complete); break;
            case ResourceManager.ResourceType.LUMBER: Send(Sub.SawmillUsed, Outcome.Complete); break;
        }
    }

    public void I_TutorialLevel_BoatBuild(object? data)
    {
        // The boat is the last step, so it is reported first and then the whole level is closed,
        // pairing with the Level start sent from OnStart.
        Send(Sub.BoatBuilt, Outcome.Complete);
        Send(Sub.Level, Outcome.Complete);
    }

    private void OnSawCellState(UnlockBase.UnlockState state)
    {
        if (state == UnlockBase.UnlockState.Open) Send(Sub.CellUnlock, Outcome.Complete);
    }

    private static void Send(Sub subcategory, Outcome outcome) => new DATutorial(subcategory, outcome).SendAnalytic();
}
