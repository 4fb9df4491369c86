namespace Thessarine.Flow;

public partial class GameManager
{
    /// <summary>The global pause flag that gameplay consults every frame.</summary>
    public static bool GamePause;
}
