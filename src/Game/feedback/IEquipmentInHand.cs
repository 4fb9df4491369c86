using Thessarine.Data;

namespace Thessarine.Feedback;

/// <summary>What the attack sound needs from the player's equipment: the record now in hand (null when
/// nothing is equipped). The player's equipment component implements it.</summary>
public interface IEquipmentInHand
{
    EquipmentData? CurrentEquipmentInHand { get; }
}
