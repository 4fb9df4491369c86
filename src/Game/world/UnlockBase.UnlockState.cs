namespace Thessarine.Areas;

public abstract partial class UnlockBase
{
    /// <summary>The persisted state of every cell.</summary>
    public enum UnlockState
    {
        Locked = 0,
        Unlocked = 1,
        Open = 2,
    }
}
