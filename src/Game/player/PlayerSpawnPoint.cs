using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Physics;

namespace Thessarine.Player;

/// <summary>A checkpoint: the player entering its trigger makes its pivot the respawn point.</summary>
public class PlayerSpawnPoint : Component
{
    [Designer] private Transform? _pivot = null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Find<PlayerMediator>() == null || !DataManager.HasPlayerData) return;
        DataManager.PlayerData.PlayerSpawnPosition = (_pivot ?? Transform).Position;
    }
}
