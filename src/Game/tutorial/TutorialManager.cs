using System.Numerics;
using Thessarine.Data;

namespace Thessarine.Tutorial;

/// <summary>Where the player stands in the tutorial, read from the progress record and the designer data.</summary>
public static class TutorialManager
{
    /// <summary>The player's tutorial counter has not yet passed the designer's last tutorial level.</summary>
    public static bool IsTutorial =>
        DataManager.HasPlayerData && DataManager.PlayerData.TutorialLevel <= (DataManager.BaseDataSO?.MaxTutorialLevel ?? 0);

    public static void Init() { }

    public static bool IsTutorialForCurrentMiniGame() => DataManager.HasPlayerData && DataManager.PlayerData.TutorialLevel == 0;

    public static void StartTutorialStage(Vector3 positionOfAnimationElement) { }

    public static bool NextTutorialStage()
    {
        if (!IsTutorialForCurrentMiniGame()) return false;
        DataManager.PlayerData.TutorialStage++;
        return true;
    }
}
