using Thessarine.Engine;

namespace Thessarine.Analytics;

/// <summary>Marks the player for death reports; the fall area and the player's health send them.</summary>
public class PlayerDeathAnalytic : Component
{
}
