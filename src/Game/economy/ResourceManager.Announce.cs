/*
 * Broadcasts a resource change as an event whose count is the resulting balance, not the amount
 * added.
 */
using Thessarine.Framework;

namespace Thessarine.Economy;

public static partial class ResourceManager
{
    private static void Announce(ResourceType type, int count, bool transaction, bool isAdd) =>
        TOLVEK.Emit(TOLVEK.Events.UpdateResource, new UpdateResource_Message(type, count, transaction, isAdd));
}
