using Thessarine.Areas;

namespace Thessarine.Enemies;

/// <summary>Marks an enemy's unlockable record; it adds nothing to the base behaviour.</summary>
public class EnemyUnlock : UnlockBase
{
}
