/*
 * Shows one cell per object name, driven by two messages: init looks up the cell template, and
 * each accepted fill replaces the whole previous set. Init must come first, because a fill without
 * a template is ignored. The cells made are kept in one list, which Clear uses to destroy them
 * before the next fill.
 */
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>A plain list of cells, one per object name sent, each showing that object turning.</summary>
public class TOLVEKUIEntitySimpleGrid : TOLVEKUIEntity, IUISimpleGridInit, IUISimpleGridFill
{
    [Runtime] protected Template? _cellPrefab;
    [Runtime] protected List<TOLVEKUIEntitySimpleGridCell> _cells = new();

    public IReadOnlyList<TOLVEKUIEntitySimpleGridCell> Cells => _cells;

    public virtual void I_UISimpleGridInit(object? data)
    {
        // A lookup that yields null also overwrites the earlier template, so later fills are
        // ignored while cells already shown stay.
        if (data is UISimpleGridInit_Message m && CheckProperties(m)) _cellPrefab = World.Resources.TryGetTemplate(m.CellPrefab);
    }

    public virtual void I_UISimpleGridFill(object? data)
    {
        if (_cellPrefab == null || data is not UISimpleGridFill_Message m || !CheckProperties(m)) return;
        if (m.ObjectNames == null)
        {
            LogSystem.Log($"Simple grid '{Object.Name}': UISimpleGridFill came without its ObjectNames list; the grid is left as it was.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return;
        }
        // Runs only after the checks, so a rejected message keeps the old cells, while an empty
        // list empties the grid.
        Clear();
        foreach (var name in m.ObjectNames)
        {
            var created = _cellPrefab.Instantiate(Transform);
            var cell = created.Find<TOLVEKUIEntitySimpleGridCell>();
            if (cell == null)
            {
                // Not kept as a cell, so nothing would ever clear it: it goes at once.
                created.Destroy();
                LogSystem.Log($"Simple grid '{Object.Name}': the cell template '{_cellPrefab.Name}' has no TOLVEKUIEntitySimpleGridCell on its root.",
                    LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
                // Ends the whole fill, since the remaining names would use the same template.
                return;
            }
            // Listed before it is filled, so Clear can still reach it if showing the object
            // throws.
            _cells.Add(cell);
            cell.InstantiateObject(name);
        }
    }

    public void Clear()
    {
        foreach (var cell in _cells) cell.Object.Destroy();
        _cells.Clear();
    }
}
