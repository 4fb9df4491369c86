using Thessarine.Feedback;
using Thessarine.Flow;

namespace Thessarine.Utils;

public static partial class GameUtils
{
    /// <summary>Gameplay vibrations (areas, landing resources, spinners): skipped while the game is paused.</summary>
    public static void TryVibrate(bool iphone6, VibrationUtils.VibrationType vibrationType)
    {
        if (GameManager.GamePause) return;
        VibrationUtils.Vibrate(iphone6, vibrationType);
    }
}
