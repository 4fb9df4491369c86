using Thessarine.Engine;

namespace Thessarine.Areas;

/// <summary>Marks the desert level's treasury in the scene; the treasury handler on it does the work.</summary>
public class FinalDesertTreasury : Component
{
}
