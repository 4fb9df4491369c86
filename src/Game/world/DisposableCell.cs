using Thessarine.Data;
using Thessarine.Engine;

namespace Thessarine.Areas;

/// <summary>A one-shot thing that can only be used up; its record is saved with the next save.</summary>
public abstract class DisposableCell : Component
{
    public EntityData? CellData;

    public virtual void DeactivateCell() => CellData?.ChangeState(UnlockBase.UnlockState.Locked);
}
