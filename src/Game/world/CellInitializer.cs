using Thessarine.Engine;

namespace Thessarine.Areas;

/// <summary>Brings every cell below it up in a fixed order: all stored states first, then the
/// predicate links, then the checkpoint reporters, so loading never moves one cell by another.</summary>
public class CellInitializer : Component
{
    protected override void OnStart()
    {
        var cells = Object.FindAllInChildren<UnlockBase>(includeInactive: true).ToList();
        foreach (var cell in cells) cell.InitData();
        foreach (var cell in cells) cell.Subscribe();
        foreach (var checkpoint in Object.FindAllInChildren<CheckpointCell>(includeInactive: true).ToList()) checkpoint.Subscribe();
    }
}
