/*
 * Writes an instance field by name, whatever its visibility, and returns the target so that calls
 * can be chained.
 */
using System.Reflection;

namespace Thessarine.Game.Tests.Cameras;

/// <summary>Sets a designer field the way content would, for fixtures built in code.</summary>
internal static class Designer
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        var type = target.GetType();
        FieldInfo? info = null;
        // Reflection on a derived type does not return private fields of its base classes, so each
        // level is searched in turn, the most derived first.
        for (var t = type; t != null && info == null; t = t.BaseType)
            info = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        if (info == null) throw new ArgumentException($"{type.Name} has no field '{field}'.", nameof(field));
        info.SetValue(target, value);
        return target;
    }
}
