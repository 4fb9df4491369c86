using Thessarine.Framework;
using Thessarine.Engine;

namespace Thessarine.Data;

internal static class RecordKeys
{
    /// <summary>The hash of the linked state record, or null (with an error line) when there is
    /// no link or its hash is empty: such an object's record then lives for the run only, instead
    /// of being shared by every object without a hash.</summary>
    public static string? Of(EntityData? link, Component owner)
    {
        if (link == null)
        {
            LogSystem.Log($"{owner.GetType().Name} on '{owner.Object.Name}' has no linked EntityData; its record is not saved.", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return null;
        }
        var hash = link.CurrentData.Hash;
        if (string.IsNullOrEmpty(hash)) return null; // EntityData itself reports the empty hash
        return hash;
    }
}
