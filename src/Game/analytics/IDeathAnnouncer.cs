namespace Thessarine.Analytics;

/// <summary>A health component's death callbacks, as the kill reporter subscribes to them. Enemy health implements it.</summary>
public interface IDeathAnnouncer
{
    event Action? OnDie;
}
