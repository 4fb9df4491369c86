namespace Thessarine.Areas;

public partial class PlatformController
{
    /// <summary>Where an elevator platform is or is going.</summary>
    public enum PlatformStateEnum
    {
        Moving = 0,
        Up = 1,
        Down = 2,
    }
}
