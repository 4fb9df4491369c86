namespace Thessarine.Economy;

public static partial class ResourceManager
{
    /// <summary>Receives every balance change (type, balance, transaction, isAdd).</summary>
    internal static Action<ResourceType, int, bool, bool>? Announced;

    private static void Announce(ResourceType type, int count, bool transaction, bool isAdd) =>
        Announced?.Invoke(type, count, transaction, isAdd);
}
