using Thessarine.Engine;

namespace Thessarine.Areas;

public abstract partial class UnlockBase : Component
{
    /// <summary>Persisted state of a cell; stored as its number.</summary>
    public enum UnlockState
    {
        Locked = 0,
        Unlocked = 1,
        Open = 2,
    }
}
