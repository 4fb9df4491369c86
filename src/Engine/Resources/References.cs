/*
 * Turns a reference written in JSON into the live object, transform or component it names. Read
 * picks the tree to search, either the template being built or another template's prototype, and
 * hands the path text to Resolve. Resolve walks the object part with FindObject, picks the
 * component with FindComponent when one is written, and fits the result to the wanted type. The
 * two finders return their problem as text, while Read and Resolve add it to the scope's errors
 * and return null.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Thessarine.Engine.Resources;

/// <summary>
/// Object and component references in content. A path names objects from the template's root down,
/// separated by '/', with an optional component after ':' ("Body/Arm:Animator", "Body/Arm:Animator#1"
/// for the second one, ".", ":Animator" for the root). {"template": "Name", "path": "…"} points into
/// another template's prototype (shared by every copy).
/// </summary>
internal static class References
{
    /// <summary>
    /// Each null result has already added one error to the scope, so a caller need not report it
    /// again.
    /// </summary>
    public static object? Read(Type type, JsonNode node, string path, BindScope scope)
    {
        SceneObject? root;
        string text;
        string where;
        if (node is JsonObject o && o.ContainsKey("template"))
        {
            foreach (var (k, _) in o)
                if (k is not ("template" or "path")) { scope.Error(ValueReader.PathOf(o, path, k), $"a template reference takes only \"template\" and \"path\", not '{k}'."); return null; }
            if (o["template"] is not JsonValue tv || tv.GetValueKind() != JsonValueKind.String) { scope.Error(path + ".template", "expected a template name as a string."); return null; }
            var name = tv.GetValue<string>();
            var t = (Template?)scope.Registry.FindForContent(typeof(Template), name, out var problem);
            if (t == null) { scope.Error(path + ".template", problem!); return null; }
            // The registry stores a template before building it, so a lookup during a build can
            // return one whose tree is incomplete; its paths must not be resolved yet.
            if (t.State == TemplateState.Building)
            {
                scope.Error(path, $"template '{name}' is still being built here (it places this one); a template cannot point into a template that contains it.");
                return null;
            }
            root = t.Root;
            where = $"template '{name}'";
            // Without a "path" the reference means the other template's root, written as ".".
            text = o["path"] is JsonValue pv && pv.GetValueKind() == JsonValueKind.String ? pv.GetValue<string>() : ".";
        }
        else if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            // Root is null for data assets, which have no tree of their own to search.
            root = scope.Root;
            if (root == null) { scope.Error(path, "object paths can only be used inside templates; reference a template with {\"template\": \"Name\"}."); return null; }
            text = v.GetValue<string>();
            where = "this template";
        }
        else
        {
            scope.Error(path, $"expected a path such as \"Body/Arm:Animator\" (or {{\"template\": \"Name\"}}) for a {ValueReader.Describe(type)}.");
            return null;
        }
        return Resolve(root, text, type, path, where, scope);
    }

    public static object? Resolve(SceneObject root, string text, Type type, string jsonPath, string where, BindScope scope)
    {
        // Splits at the first ':'. "Body/Arm:Animator" gives "Body/Arm" and "Animator";
        // ":Animator" gives an empty object part, which FindObject takes as the root; "Body/Arm"
        // leaves the component part null, so the wanted type alone decides.
        int colon = text.IndexOf(':');
        var objectPart = colon < 0 ? text : text[..colon];
        var componentPart = colon < 0 ? null : text[(colon + 1)..];
        var target = FindObject(root, objectPart, out var problem);
        if (target == null) { scope.Error(jsonPath, $"'{text}' does not resolve in {where}: {problem}"); return null; }
        if (componentPart == null)
        {
            if (type == typeof(SceneObject)) return target;
            if (type == typeof(Transform)) return target.Transform;
            // The first component in list order that fits wins, derived types included; content
            // that needs a later one has to write "Type#n".
            foreach (var c in target.Components) if (type.IsInstanceOfType(c)) return c;
            scope.Error(jsonPath, $"'{text}' in {where} has no {type.Name} (it has {ComponentList(target)}); add one or point the path at the right object.");
            return null;
        }
        var comp = FindComponent(target, componentPart, out problem);
        if (comp == null) { scope.Error(jsonPath, $"'{text}' does not resolve in {where}: {problem}"); return null; }
        // A path that names a component may still fill an object or transform field: the
        // component's own object or transform is used.
        if (type == typeof(SceneObject)) return comp.Object;
        if (type == typeof(Transform)) return comp.Transform;
        if (!type.IsInstanceOfType(comp))
        {
            scope.Error(jsonPath, $"'{text}' is a {comp.GetType().Name}, but the field wants a {type.Name}.");
            return null;
        }
        return comp;
    }

    /// <summary>The object at a '/'-separated path below <paramref name="root"/>; "" or "." is the root itself.</summary>
    public static SceneObject? FindObject(SceneObject root, string path, out string? problem)
    {
        problem = null;
        var o = root;
        if (path is "" or ".") return o;
        var walked = new List<string>();
        foreach (var part in path.Split('/'))
        {
            // Empty and "." steps stay on the current object, so "./Body//Arm" walks the same way
            // as "Body/Arm".
            if (part is "" or ".") continue;
            SceneObject? found = null;
            int count = 0;
            for (int i = 0; i < o.ChildCount; i++)
            {
                var ch = o.GetChild(i);
                // Keeps the first match but goes on counting, so that duplicate names are reported
                // below instead of silently resolving to the first one.
                if (ch.Name == part) { found ??= ch; count++; }
            }
            var at = walked.Count == 0 ? "the root" : $"'{string.Join('/', walked)}'";
            if (count == 0)
            {
                var names = Enumerable.Range(0, o.ChildCount).Select(i => o.GetChild(i).Name).ToList();
                var near = ComponentTypeIndex.Suggest(part, names);
                problem = $"no child '{part}' under {at}" + (near != null ? $"; did you mean '{near}'?" : names.Count > 0 ? $" (children: {string.Join(", ", names)})." : " (it has no children).");
                return null;
            }
            if (count > 1)
            {
                problem = $"{count} children of {at} are named '{part}', so the path is ambiguous; give them distinct names.";
                return null;
            }
            // Only steps already matched are kept, so a message names the last object reached: for
            // "Body/Amr" it says no child 'Amr' under 'Body'.
            walked.Add(part);
            o = found!;
        }
        return o;
    }

    /// <summary>The component written as "Type" or "Type#n" (n-th of that type, from 0) on an object.</summary>
    public static Component? FindComponent(SceneObject o, string written, out string? problem)
    {
        problem = null;
        int index = 0;
        int hash = written.IndexOf('#');
        var typeName = written;
        if (hash >= 0)
        {
            typeName = written[..hash];
            // "Animator#" and "Animator#x" fail to parse and "Animator#-1" is negative; all are
            // refused. Without '#' the index stays 0, the first match.
            if (!int.TryParse(written[(hash + 1)..], out index) || index < 0) { problem = $"'{written}': write the index after '#' as a number from 0."; return null; }
        }
        int seen = 0;
        foreach (var c in o.Components)
        {
            if (!Matches(c.GetType(), typeName)) continue;
            // Compares before counting: for "Animator#1" the first match has seen 0 and is passed
            // over, the second has seen 1 and is returned. After the loop, seen is the total
            // number of matches, which selects the message.
            if (seen++ == index) return c;
        }
        problem = seen == 0
            ? $"'{o.Name}' has no component {typeName} (it has {ComponentList(o)})."
            : $"'{o.Name}' has only {seen} {typeName} component(s); #{index} does not exist.";
        return null;
    }

    /// <summary>
    /// Accepts the simple or full name, case-sensitive, of the type itself, a base class below
    /// object, or an interface. A written base type therefore finds derived components, and '#n'
    /// counts them together in list order.
    /// </summary>
    private static bool Matches(Type t, string name)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            if (x.Name == name || x.FullName == name) return true;
        foreach (var i in t.GetInterfaces())
            if (i.Name == name || i.FullName == name) return true;
        return false;
    }

    /// <summary>
    /// Lists the concrete type names for error messages, so the reader sees what could be written
    /// after ':'.
    /// </summary>
    private static string ComponentList(SceneObject o) =>
        o.Components.Count == 0 ? "no components" : string.Join(", ", o.Components.Select(c => c.GetType().Name));
}
