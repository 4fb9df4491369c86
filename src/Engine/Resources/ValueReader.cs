/*
 * Converts JSON nodes to .NET values by the type of the field that receives them. BindFields sets
 * the named members of an object and ReadOrKeep reads a single value; both go through Read, which
 * picks a reader by type. Lists, arrays and maps call Read again for their elements, and nested
 * records go back through BindFields, so values of any depth are handled by the same code. Object
 * and component references are passed on to References, assets to the registry in the scope. A
 * reader that cannot convert a value reports it to the scope and returns the Failed marker, which
 * the entry points turn into leaving the old value in place.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Thessarine.Engine.Resources;

/// <summary>
/// Turns JSON values into the types of designer fields: numbers, bools, strings, enums (by name or
/// number), vectors, colours, lists, arrays, maps, nested records, asset names and object paths.
/// Every problem is reported with the file and JSON path; the field then keeps its value.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Marks a value that could not be read. Null cannot serve for this, since it is a valid value
    /// for reference types and nullables. Compare it by reference and do not let it reach a field.
    /// </summary>
    private static readonly object Failed = new();

    /// <summary>Sets the designer fields named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public static void BindFields(object target, JsonObject fields, string path, BindScope scope)
    {
        // The run-time type counts, so fields of the actual component class are found even though
        // the parameter is a plain object.
        var type = target.GetType();
        var members = MembersOf(type);
        foreach (var (key, node) in fields)
        {
            var keyPath = PathOf(fields, path, key);
            if (!members.TryGetValue(key, out var member))
            {
                // One bad key or value does not stop the others; the loop goes on so that a single
                // load reports all of them.
                scope.Error(keyPath, UnknownMember(type, key, members.Keys));
                continue;
            }
            // Passed along for ReadRecord, which merges into an existing record instead of
            // replacing it.
            var current = member.Get(target);
            var value = Read(member.Type, node, keyPath, current, scope);
            if (ReferenceEquals(value, Failed)) continue;
            // Setting a property by reflection wraps an exception thrown by its setter in
            // TargetInvocationException, so the inner one is reported.
            try { member.Set(target, value); }
            catch (TargetInvocationException ex)
            {
                scope.Error(keyPath, $"setting {type.Name}.{key} threw {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
            }
        }
    }

    /// <summary>The value of <paramref name="type"/> that <paramref name="node"/> writes, or
    /// <paramref name="current"/> (reported) when it cannot be read.</summary>
    public static object? ReadOrKeep(Type type, JsonNode? node, string path, object? current, BindScope scope)
    {
        var v = Read(type, node, path, current, scope);
        return ReferenceEquals(v, Failed) ? current : v;
    }

    /// <summary>
    /// Picks the reader by type, and the order of the tests matters. Types with a form of their
    /// own, such as vectors, colours and assets, must be caught before ReadRecord, which would
    /// expect their member names as keys. Returns Failed after reporting, or null where null was
    /// written and is allowed.
    /// </summary>
    private static object? Read(Type type, JsonNode? node, string path, object? current, BindScope scope)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // A JSON null arrives as a null node. It is accepted for classes, interfaces and nullables
        // such as int?, and refused for int.
        if (node == null)
        {
            if (!type.IsValueType || underlying != null) return null;
            return Fail(scope, path, $"null is not a {Describe(type)}; give a value or leave the field out.");
        }
        // From here int? is read like int; reflection accepts the boxed int for a nullable field.
        if (underlying != null) type = underlying;

        if (type == typeof(string)) return AsString(node, out var s) ? s : Fail(scope, path, $"expected a string, found {Kind(node)}.");
        if (type == typeof(bool)) return node is JsonValue bv && bv.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? bv.GetValue<bool>() : Fail(scope, path, $"expected true or false, found {Kind(node)}.");
        if (type.IsEnum) return ReadEnum(type, node, path, scope);
        if (IsNumber(type)) return ReadNumber(type, node, path, scope);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return ReadVector(type, node, path, scope);
        if (type == typeof(Quaternion)) return ReadRotation(node, path, scope);
        if (type == typeof(Color)) return ReadColor(node, path, scope);
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAsset(type, node, path, scope);
        // An interface field is taken as a reference only if the node is a single value or has a
        // "template" key. An array goes on, so IReadOnlyList<int> with [1, 2] reaches ReadList
        // below.
        if (IsSceneReference(type) || (type.IsInterface && (node is JsonValue || IsTemplateRef(node))))
            return References.Read(type, node, path, scope) ?? Failed;
        if (type.IsArray) return ReadArray(type, node, path, scope);
        if (type.IsGenericType && ListElement(type) is { } elem) return ReadList(type, elem, node, path, scope);
        // Only Dictionary itself is accepted; IDictionary falls through to the refusal of
        // interfaces below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return ReadMap(type, node, path, scope);
        if (type == typeof(object) || type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type))
            return Fail(scope, path, $"fields of type {Describe(type)} cannot be set from content; make the field a concrete type or drop it from content.");
        return ReadRecord(type, node, path, current, scope);
    }

    /// <summary>
    /// Deciding by type alone sends component fields to References, so a component is never built
    /// here as a nested record.
    /// </summary>
    internal static bool IsSceneReference(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);
    internal static bool IsTemplateRef(JsonNode? node) => node is JsonObject o && o.ContainsKey("template");

    private static object Fail(BindScope scope, string path, string message)
    {
        scope.Error(path, message);
        return Failed;
    }

    private static bool AsString(JsonNode node, out string s)
    {
        s = "";
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) { s = v.GetValue<string>(); return true; }
        return false;
    }

    private static string Kind(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "an array",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => $"the string \"{v.GetValue<string>()}\"",
            JsonValueKind.Number => $"the number {v.ToJsonString()}",
            _ => v.ToJsonString(),
        },
        _ => node.ToJsonString(),
    };

    internal static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;

    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>
    /// Floating types take the number as it is; integer types need a whole number in range. For a
    /// byte field, 1.5 is refused as not whole and 300 as not fitting.
    /// </summary>
    private static object ReadNumber(Type type, JsonNode node, string path, BindScope scope)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            return Fail(scope, path, $"expected a number ({Describe(type)}), found {Kind(node)}.");
        var el = v.GetValue<JsonElement>();
        if (type == typeof(float)) return (float)el.GetDouble();
        if (type == typeof(double)) return el.GetDouble();
        if (type == typeof(decimal)) return el.GetDecimal();
        // A ulong may lie above the range of long: 10000000000000000000 fails TryGetInt64 but
        // passes TryGetUInt64. In that case l is 0 and is not used.
        if (!el.TryGetInt64(out long l) && !(type == typeof(ulong) && el.TryGetUInt64(out _)))
            return Fail(scope, path, $"expected a whole number ({Describe(type)}), found {Kind(node)}.");
        // ChangeType checks the range and throws on overflow, where a plain cast could silently
        // wrap.
        try { return type == typeof(ulong) ? el.GetUInt64() : Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { return Fail(scope, path, $"{l} does not fit in {Describe(type)}."); }
    }

    private static object ReadEnum(Type type, JsonNode node, string path, BindScope scope)
    {
        // Integers are not compared with the declared values, so combined flags can be written as
        // one number. A fraction fails TryGetInt64 and ends in the last message.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.GetValue<JsonElement>().TryGetInt64(out long n))
            return Enum.ToObject(type, n);
        if (AsString(node, out var s))
        {
            var names = Enum.GetNames(type);
            // Flags may be combined: "A, B". Numbers inside strings are refused so that typos cannot slip through.
            var parts = s.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            // Names must match exactly, including case. Several names are accepted only for an
            // enum marked with FlagsAttribute.
            if (parts.Length > 0 && parts.All(p => names.Contains(p, StringComparer.Ordinal)) && (parts.Length == 1 || type.IsDefined(typeof(FlagsAttribute))))
                return Enum.Parse(type, s);
            var near = ComponentTypeIndex.Suggest(s, names);
            return Fail(scope, path, $"'{s}' is not a value of {type.Name}" + (near != null ? $"; did you mean '{near}'?" : $"; use one of {string.Join(", ", names)} or its number."));
        }
        return Fail(scope, path, $"expected a {type.Name} name or number, found {Kind(node)}.");
    }

    private static readonly string[] s_axes = { "x", "y", "z", "w" };

    /// <summary>
    /// Reads exactly count floats from an array in order or from an object by name; null means the
    /// problem has been reported. With defaults, an array may leave out its last number, and an
    /// object's missing names take their default instead of 0. The names array must hold at least
    /// count entries.
    /// </summary>
    private static float[]? ReadFloats(JsonNode node, int count, string[] names, string path, BindScope scope, string what, float[]? defaults = null)
    {
        var r = new float[count];
        if (node is JsonArray a)
        {
            // For a colour, count is 4: [1, 0, 0] passes because defaults supply the fourth
            // number, while [1, 0] is refused.
            if (a.Count != count && !(defaults != null && a.Count == count - 1))
            {
                scope.Error(path, $"{what} needs {count} numbers, found {a.Count}.");
                return null;
            }
            for (int i = 0; i < count; i++)
            {
                if (i >= a.Count) { r[i] = defaults![i]; continue; }
                if (!TryFloat(a[i], out r[i])) { scope.Error($"{path}[{i}]", $"expected a number, found {Kind(a[i])}."); return null; }
            }
            return r;
        }
        if (node is JsonObject o)
        {
            for (int i = 0; i < count; i++)
            {
                // Missing names are filled in and do not make the value fail: {"x": 3} read as a
                // Vector3 is (3, 0, 0).
                if (!o.TryGetPropertyValue(names[i], out var c)) { r[i] = defaults?[i] ?? 0f; continue; }
                if (!TryFloat(c, out r[i])) { scope.Error($"{path}.{names[i]}", $"expected a number, found {Kind(c)}."); return null; }
            }
            // Catches typing errors that would otherwise pass as a missing name. Only the first
            // count names are valid, so "z" is refused for a Vector2.
            foreach (var (k, _) in o)
                if (Array.IndexOf(names, k, 0, count) < 0) { scope.Error($"{path}.{k}", $"{what} has no '{k}'; use {string.Join(", ", names.Take(count))}."); return null; }
            return r;
        }
        scope.Error(path, $"expected {what} as [{string.Join(", ", names.Take(count))}] or {{{string.Join(", ", names.Take(count))}}}, found {Kind(node)}.");
        return null;
    }

    /// <summary>
    /// Gives false for null, strings and everything else that is not a number; numbers in quotes
    /// are not converted.
    /// </summary>
    private static bool TryFloat(JsonNode? n, out float f)
    {
        f = 0f;
        if (n is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        f = (float)v.GetValue<double>();
        return true;
    }

    private static object ReadVector(Type type, JsonNode node, string path, BindScope scope)
    {
        // The size also selects the names, as s_axes is cut to its first n entries.
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        var f = ReadFloats(node, n, s_axes, path, scope, $"a {type.Name}");
        if (f == null) return Failed;
        return n switch { 2 => new Vector2(f[0], f[1]), 3 => new Vector3(f[0], f[1], f[2]), _ => new Vector4(f[0], f[1], f[2], f[3]) };
    }

    /// <summary>Rotations are Euler degrees [x, y, z]; {x, y, z, w} is a raw quaternion.</summary>
    internal static object ReadRotation(JsonNode node, string path, BindScope scope)
    {
        // The key "w" decides the form. {"x": 90} is read as Euler degrees, {"w": 1} as the
        // quaternion (0, 0, 0, 1), and an array is always Euler and needs three numbers.
        if (node is JsonObject o && o.ContainsKey("w"))
        {
            var q = ReadFloats(node, 4, s_axes, path, scope, "a quaternion");
            // Rotations need a quaternion of length 1, so hand-written numbers are scaled: (0, 0,
            // 0, 2) becomes (0, 0, 0, 1).
            return q == null ? Failed : Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        var e = ReadFloats(node, 3, s_axes, path, scope, "a rotation in Euler degrees");
        return e == null ? Failed : Maths.Euler(e[0], e[1], e[2]);
    }

    private static readonly string[] s_channels = { "r", "g", "b", "a" };
    /// <summary>
    /// Channels left out are 0, but a missing alpha is 1: {"r": 1} gives (1, 0, 0, 1), an opaque
    /// red.
    /// </summary>
    private static readonly float[] s_opaque = { 0, 0, 0, 1 };

    private static object ReadColor(JsonNode node, string path, BindScope scope)
    {
        if (AsString(node, out var s))
            return Color.TryParseHex(s, out var c) ? c : Fail(scope, path, $"'{s}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or {{\"r\":…, \"g\":…, \"b\":…, \"a\":…}} with channels 0..1.");
        var f = ReadFloats(node, 4, s_channels, path, scope, "a colour", s_opaque);
        return f == null ? Failed : new Color(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// Assets are written by name, and the field gets the asset the registry finds for that name
    /// and type. If there is none, the registry's own explanation is reported.
    /// </summary>
    private static object? ReadAsset(Type type, JsonNode node, string path, BindScope scope)
    {
        if (!AsString(node, out var name))
            return Fail(scope, path, $"expected the name of a {type.Name} as a string, found {Kind(node)}.");
        var asset = scope.Registry.FindForContent(type, name, out var problem);
        return asset ?? Fail(scope, path, problem!);
    }

    /// <summary>
    /// Gives the element type, or null if the type is no supported list. The caller must check that
    /// the type is generic, because GetGenericTypeDefinition throws otherwise.
    /// </summary>
    private static Type? ListElement(Type t)
    {
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    private static object ReadArray(Type type, JsonNode node, string path, BindScope scope)
    {
        if (node is not JsonArray a) return Fail(scope, path, $"expected an array of {Describe(type.GetElementType()!)}, found {Kind(node)}.");
        var elem = type.GetElementType()!;
        var arr = Array.CreateInstance(elem, a.Count);
        // A bad element does not end the loop, so all of them are reported, but then the whole
        // array is refused. [1, "x", 3] for an int[] reports element 1 and the field keeps its old
        // array.
        bool ok = true;
        for (int i = 0; i < a.Count; i++)
        {
            // Elements get no current value, so an array replaces the old one and is not merged
            // with it.
            var v = Read(elem, a[i], $"{path}[{i}]", null, scope);
            if (ReferenceEquals(v, Failed)) ok = false; else arr.SetValue(v, i);
        }
        return ok ? arr : Failed;
    }

    private static object ReadList(Type type, Type elem, JsonNode node, string path, BindScope scope)
    {
        if (node is not JsonArray a) return Fail(scope, path, $"expected an array of {Describe(elem)}, found {Kind(node)}.");
        // A List is built whatever the declared type, since it implements all the interfaces that
        // ListElement accepts.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
        bool ok = true;
        for (int i = 0; i < a.Count; i++)
        {
            var v = Read(elem, a[i], $"{path}[{i}]", null, scope);
            if (ReferenceEquals(v, Failed)) ok = false; else list.Add(v);
        }
        return ok ? list : Failed;
    }

    /// <summary>
    /// Builds a new dictionary that replaces the old one. As with lists, one unreadable entry makes
    /// the whole map fail, after the remaining entries have been checked.
    /// </summary>
    private static object ReadMap(Type type, JsonNode node, string path, BindScope scope)
    {
        if (node is not JsonObject o) return Fail(scope, path, $"expected an object (a map), found {Kind(node)}.");
        var args = type.GetGenericArguments();
        var map = (IDictionary)Activator.CreateInstance(type)!;
        bool ok = true;
        foreach (var (k, vnode) in o)
        {
            var kp = PathOf(o, path, k);
            // JSON keys are always text. String keys are used directly, enum keys are read as
            // names, and others are parsed as JSON first, so "5" becomes the number 5 for an int
            // key.
            object? key = args[0] == typeof(string) ? k : Read(args[0], args[0].IsEnum ? JsonValue.Create(k) : ParseKey(k), kp, null, scope);
            var v = Read(args[1], vnode, kp, null, scope);
            // Key and value are both read before this test, so both problems are reported. A null
            // key is refused because a dictionary cannot hold one.
            if (ReferenceEquals(key, Failed) || ReferenceEquals(v, Failed) || key == null) { ok = false; continue; }
            // The indexer lets the last entry win where Add would throw: with float keys, "1" and
            // "1.0" are the same key.
            map[key] = v;
        }
        return ok ? map : Failed;
    }

    private static JsonNode? ParseKey(string k)
    {
        // Text that is not JSON is wrapped as a string, so the reader for the key type reports it
        // with its path and no exception escapes.
        try { return JsonNode.Parse(k); }
        catch (JsonException) { return JsonValue.Create(k); }
    }

    /// <summary>
    /// Fills a class or struct member by member. A bad member is reported by BindFields but the
    /// record is still returned, so its other members take effect, unlike a list with a bad
    /// element.
    /// </summary>
    private static object ReadRecord(Type type, JsonNode node, string path, object? current, BindScope scope)
    {
        if (node is not JsonObject o) return Fail(scope, path, $"expected an object ({Describe(type)}), found {Kind(node)}.");
        object target;
        // Only an instance of exactly this type is reused. With A = 1 and B = 2, {"B": 5} leaves A
        // at 1. A class instance is changed in place; a struct is changed in its box, which the
        // caller must store back.
        if (current != null && current.GetType() == type) target = current; // keep defaults (and merge overrides)
        else
        {
            // Also reaches a constructor that is not public. Used when the field is null, holds a
            // subclass, or is an element of a list or map.
            try { target = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (MissingMethodException) { return Fail(scope, path, $"{Describe(type)} has no parameterless constructor; give it one so content can create it."); }
            catch (TargetInvocationException ex) { return Fail(scope, path, $"creating {Describe(type)} threw {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}"); }
        }
        BindFields(target, o, path, scope);
        return target;
    }

    /// <summary>
    /// Gives the path shown in error messages: "speed" becomes $.speed, while a key with other
    /// characters is quoted, as in $.overrides['Arm/Hand:Light'].
    /// </summary>
    internal static string PathOf(JsonObject parent, string parentPath, string key) =>
        IsPlainKey(key) ? $"{parentPath}.{key}" : $"{parentPath}['{key}']";

    private static bool IsPlainKey(string key) => key.Length > 0 && key.All(c => char.IsLetterOrDigit(c) || c == '_');

    private static string UnknownMember(Type type, string key, IEnumerable<string> known)
    {
        // Called only for names absent from MembersOf, so a field found here exists but is not
        // open to designers. That deserves a different hint from a misspelled name.
        var hidden = type.GetField(key, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (hidden != null)
            return $"field '{key}' of {type.Name} is not set by designers; mark it [Designer] in code or remove it from content.";
        var near = ComponentTypeIndex.Suggest(key, known);
        return $"{type.Name} has no designer field '{key}'" + (near != null ? $"; did you mean '{near}'?" : $". Known fields: {string.Join(", ", known)}.");
    }

    // ---- members -------------------------------------------------------------------------------

    internal sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);

    /// <summary>
    /// Reflection results per type, kept for the life of the process. A plain Dictionary is not
    /// thread-safe, so it must be used only under the lock in MembersOf.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, Member>> s_members = new();

    /// <summary>Designer fields of a type; plain records (not components) also expose settable properties,
    /// so positional records such as Rect can be written.</summary>
    internal static Dictionary<string, Member> MembersOf(Type type)
    {
        // Held while the table is built too, so a second thread waits for it and does not build
        // its own.
        lock (s_members)
        {
            if (s_members.TryGetValue(type, out var m)) return m;
            m = new Dictionary<string, Member>(StringComparer.Ordinal);
            // Fields go in first and TryAdd keeps the first entry, so a property with the same
            // name as a field does not replace it.
            foreach (var fi in ObjectCloner.DesignerFields(type))
                m.TryAdd(fi.Name, new Member(fi.Name, fi.FieldType, fi.GetValue, fi.SetValue));
            // Component properties stay out because their setters are not designer data. For other
            // types an init setter counts as a public setter, which is what makes positional
            // records writable.
            if (!typeof(Component).IsAssignableFrom(type))
                foreach (var pi in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                    if (pi.CanRead && pi.CanWrite && pi.GetIndexParameters().Length == 0 && pi.SetMethod!.IsPublic)
                        m.TryAdd(pi.Name, new Member(pi.Name, pi.PropertyType, pi.GetValue, pi.SetValue));
            // Returns the cached dictionary itself, so callers must only read it.
            return s_members[type] = m;
        }
    }
}
