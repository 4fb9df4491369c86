namespace Thessarine.Economy;

/// <summary>A resource amount. A reference type on purpose: every holder sees a change of its count.</summary>
public class PlayerResourceType
{
    public ResourceManager.ResourceType Type;
    public int Count;

    public PlayerResourceType() { }

    public PlayerResourceType(ResourceManager.ResourceType type, int count)
    {
        Type = type;
        Count = count;
    }

    public override string ToString() => $"{Type} {Count}";
}
