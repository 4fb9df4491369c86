/*
 * Emits each balance change in a reused message that is put back right after Emit, so listeners
 * must copy what they need.
 */
using Thessarine.Framework;

namespace Thessarine.Economy;

public static partial class ResourceManager
{
    private static void Announce(ResourceType type, int count, bool transaction, bool isAdd)
    {
        var m = Spare<UpdateResource_Message>.Take();
        m.Type = type;
        m.Count = count;
        m.Transaction = transaction;
        m.IsAdd = isAdd;
        TOLVEK.Emit(TOLVEK.Events.UpdateResource, m);
        Spare<UpdateResource_Message>.Put(m);
    }
}
