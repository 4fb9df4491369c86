namespace Thessarine.Economy;

public static partial class ResourceManager
{
    /// <summary>Resource kinds; stored as int, no value 0.</summary>
    public enum ResourceType
    {
        COINS = 1,
        WOOD = 2,
        STONE = 3,
        LEVER = 4,
        LUMBER = 5,
        REDCRYSTAL = 6,
        BLUECRYSTAL = 7,
        WHITECRYSTAL = 8,
        IRONINGOT = 9,
        IRON = 10,
        ROPE = 11,
    }
}
