using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>One end of a rope: a player walking in asks to be carried the designer's way.</summary>
public class RopeArea : Component
{
    [Designer] private int _moveDirection = 1;
    public event Action<PlayerMediator, int>? OnPlayerEnter;

    public int MoveDirection => _moveDirection;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Find<PlayerMediator>() is { } player) OnPlayerEnter?.Invoke(player, _moveDirection);
    }
}
