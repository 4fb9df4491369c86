/*
 * Labels analytics events with enums whose members carry explicit numbers, so adding or reordering
 * members does not shift the existing values.
 */
namespace Thessarine.Analytics;

public enum GAAnalyticsType
{
    TutorialStageStart = 0,
    TutorialStageComplete = 1,
    Checkpoint = 2,
    LevelStart = 3,
    LevelComplete = 4,
    EnemyKillEnemyType = 5,
    DeathFalling = 6,
    DeathKilledByEnemy = 7,
    SourceMine = 8,
    SourceQuest = 9,
    SourceTrade = 10,
    SourceProduction = 11,
    SourceEnemyKill = 12,
    SinkQuest = 13,
    SinkTrade = 14,
    SinkProduction = 15,
}

public enum FBAnalyticsType
{
    AchieveLevel = 0,
}

public enum AnalyticsType
{
    CompleteTutorial = 0,
    StartLevel = 1,
    CompleteLevel = 2,
    ContinueLevel = 3,
    RetryLevel = 4,
}

public enum GAType
{
    PROGRESSION = 0,
    DESIGN = 1,
    DESIGN_VALUE = 2,
    RESOURCE = 3,
    /// <summary>
    /// NONE is 4, so a GAType left at its default is PROGRESSION, not NONE.
    /// </summary>
    NONE = 4,
}
