/*
 * Turns the parsed JSON of one template into a tree of prototype objects and collects the defects
 * found on the way. Build is the entry: it runs BuildObject, which calls itself for children,
 * creates or clones each object, sets its plain properties and adds its components. Field values
 * and overrides are not applied there but queued in _bindings as closures, which Build runs in
 * order once the root exists and _scope is set. Reading of values is left to ValueReader, and
 * problems go into the one _errors list, which the template receives at the end whether or not
 * building succeeded.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Thessarine.Engine.Resources;

/// <summary>
/// Builds one template file into a prototype tree. First the objects and components (placing other
/// templates as copies of their prototypes), then every field value and override, so that paths may
/// point at objects written later in the file. Paths in values start at this file's root; override
/// keys start at the object they are written on.
/// </summary>
internal sealed class TemplateBuilder
{
    /// <summary>
    /// The key sets are case-sensitive and serve twice: to detect an unknown key and, through
    /// UnknownKey, to suggest or list the valid ones. A new key has to be added here as well as
    /// read below, or it is reported as unknown.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
        { "templateName", "name", "place", "transform", "active", "layer", "tag", "components", "children", "overrides" };
    private static readonly HashSet<string> s_componentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };
    private static readonly HashSet<string> s_transformKeys = new(StringComparer.Ordinal) { "position", "rotation", "scale" };
    /// <summary>
    /// An override changes an object that already exists, so keys that would add to the tree, such
    /// as "components" and "children", are left out.
    /// </summary>
    private static readonly HashSet<string> s_overrideObjectKeys = new(StringComparer.Ordinal) { "name", "transform", "active", "layer", "tag" };

    private readonly ResourceRegistry _registry;
    private readonly Template _template;
    private readonly List<ContentError> _errors = new();
    /// <summary>
    /// Run in the order queued: an object's component fields, then what its children queued, then
    /// its own overrides. When an inner and an outer object write the same field, the outer one
    /// therefore wins.
    /// </summary>
    private readonly List<Action> _bindings = new();
    /// <summary>
    /// Null during the first pass, because it needs the finished root; only queued bindings may use
    /// it.
    /// </summary>
    private BindScope _scope = null!;

    private TemplateBuilder(ResourceRegistry registry, Template template)
    {
        _registry = registry;
        _template = template;
    }

    public static void Build(ResourceRegistry registry, Template template, JsonObject json)
    {
        var b = new TemplateBuilder(registry, template);
        template.State = TemplateState.Building;
        try
        {
            var root = b.BuildObject(json, "$", null, template.Name);
            // A root that could not be built, for example because its "place" failed, is replaced
            // by an empty prototype, so the template has a root after loading.
            template.Root = root ?? registry.World.CreatePrototype(template.Name);
            b._scope = new BindScope(registry, template.File, b._errors, template.Root);
            // An exception from one binding ends this loop: the later bindings are skipped, but
            // the tree and the values bound so far stay.
            foreach (var bind in b._bindings) bind();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Content must never crash the game: a fault while building is one more defect of the file.
            template.Root ??= registry.World.CreatePrototype(template.Name);
            b.Error("$", $"building the template failed with {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            // Runs after success and failure alike, so the state does not stay at Building and the
            // errors gathered so far are handed over.
            template.State = TemplateState.Built;
            template.Errors = b._errors;
        }
    }

    private void Error(string path, string message) => _errors.Add(new ContentError(_template.File, path, message));

    /// <summary>
    /// Returns null only when "place" cannot be resolved; the components, children and overrides
    /// written on that object are then not looked at. Other problems are reported and the build
    /// goes on. The parent is null for the root, the one object that may carry "templateName".
    /// </summary>
    private SceneObject? BuildObject(JsonObject json, string path, SceneObject? parent, string? defaultName)
    {
        foreach (var (key, _) in json)
            if (!s_objectKeys.Contains(key) || (key == "templateName" && parent != null))
                Error(ValueReader.PathOf(json, path, key), UnknownKey("an object", key, s_objectKeys));

        SceneObject o;
        if (json.TryGetPropertyValue("place", out var placeNode))
        {
            if (!TryString(placeNode, path + ".place", out var placed)) return null;
            var t = _registry.TemplateForPlacement(placed, out var problem);
            if (t == null) { Error(path + ".place", problem!); return null; }
            // The placed tree is cloned, so properties and overrides written here change this copy
            // and not the placed template's own prototype.
            o = ObjectCloner.CloneTree(_registry.World, t.Root, asPrototype: true);
            if (parent != null) o.Transform.SetParentRaw(parent.Transform);
        }
        else
        {
            string? name = defaultName;
            // Only the root comes with a default name, the template's; a child without a readable
            // name is reported below and becomes "Object", so that its contents are still checked.
            if (json.TryGetPropertyValue("name", out var nn) && TryString(nn, path + ".name", out var given)) name = given;
            if (name == null) { Error(path, "the object has no \"name\"; give it one (paths find objects by name)."); name = "Object"; }
            o = _registry.World.CreatePrototype(name, parent);
        }
        // Shared by new and placed objects: keys that are absent leave the new prototype's or the
        // clone's values as they are.
        ApplyObjectProperties(o, json, path);

        if (json.TryGetPropertyValue("components", out var comps))
        {
            if (comps is JsonArray list)
                for (int i = 0; i < list.Count; i++) AddComponent(o, list[i], $"{path}.components[{i}]");
            else Error(path + ".components", "expected an array of components [{\"type\": …, \"fields\": {…}}].");
        }
        if (json.TryGetPropertyValue("children", out var kids))
        {
            if (kids is JsonArray list)
                for (int i = 0; i < list.Count; i++)
                {
                    var cp = $"{path}.children[{i}]";
                    if (list[i] is JsonObject child) BuildObject(child, cp, o, null);
                    else Error(cp, "expected an object.");
                }
            else Error(path + ".children", "expected an array of objects.");
        }
        if (json.TryGetPropertyValue("overrides", out var ov))
        {
            // Only queued here, because the keys may point into children and components that must
            // all be in place first.
            if (ov is JsonObject map) foreach (var (key, value) in map) QueueOverride(o, key, value, ValueReader.PathOf(map, path + ".overrides", key));
            else Error(path + ".overrides", "expected an object: {\"Child/Path:Component\": {field: value}}.");
        }
        return o;
    }

    private void ApplyObjectProperties(SceneObject o, JsonObject json, string path)
    {
        // Only a placed object takes its name here. For a new object BuildObject has already read
        // it, and reading it again would report a bad name twice.
        if (json.TryGetPropertyValue("name", out var nn) && json.ContainsKey("place") && TryString(nn, path + ".name", out var name)) o.Name = name;
        if (json.TryGetPropertyValue("transform", out var tr)) ApplyTransform(o, tr, path + ".transform");
        if (json.TryGetPropertyValue("active", out var act))
        {
            if (act is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) o.SetActive(v.GetValue<bool>());
            else Error(path + ".active", "expected true or false.");
        }
        if (json.TryGetPropertyValue("tag", out var tag) && TryString(tag, path + ".tag", out var t)) o.Tag = t;
        if (json.TryGetPropertyValue("layer", out var layer))
        {
            // A whole number 0..31 is used as the layer index and a string is looked up by name.
            // The string test is quiet, so 32 fails the range, is no string either, and yields the
            // one message below instead of two.
            if (layer is JsonValue lv && lv.GetValueKind() == JsonValueKind.Number && lv.GetValue<JsonElement>().TryGetInt32(out int n) && n is >= 0 and < 32) o.Layer = n;
            else if (TryString(layer, path + ".layer", out var ln, quiet: true)) o.Layer = _registry.World.Layers.Ensure(ln);
            else Error(path + ".layer", "expected a layer name or a number 0..31.");
        }
    }

    private void ApplyTransform(SceneObject o, JsonNode? node, string path)
    {
        if (node is not JsonObject t) { Error(path, "expected {\"position\": [x,y,z], \"rotation\": [x,y,z] (Euler degrees), \"scale\": [x,y,z]}."); return; }
        // Transforms are read in the first pass, before _scope exists. A scope without a root is
        // enough, as vectors and rotations hold no object paths.
        var scope = new BindScope(_registry, _template.File, _errors, null);
        foreach (var (key, value) in t)
        {
            var kp = ValueReader.PathOf(t, path, key);
            switch (key)
            {
                // ReadOrKeep falls back to the current value, also for a JSON null, so the cast
                // does not meet null. Axes left out of an object form become 0 and do not keep
                // their old value: {"y": 2} gives (0, 2, 0).
                case "position": o.Transform.LocalPosition = (System.Numerics.Vector3)ValueReader.ReadOrKeep(typeof(System.Numerics.Vector3), value, kp, o.Transform.LocalPosition, scope)!; break;
                case "scale": o.Transform.LocalScale = (System.Numerics.Vector3)ValueReader.ReadOrKeep(typeof(System.Numerics.Vector3), value, kp, o.Transform.LocalScale, scope)!; break;
                case "rotation": o.Transform.LocalRotation = (System.Numerics.Quaternion)ValueReader.ReadOrKeep(typeof(System.Numerics.Quaternion), value, kp, o.Transform.LocalRotation, scope)!; break;
                default: Error(kp, UnknownKey("a transform", key, s_transformKeys)); break;
            }
        }
    }

    /// <summary>
    /// Adds the component at once but queues its fields. When the type is missing, unknown or
    /// cannot be created, nothing is added and its "fields" are not checked.
    /// </summary>
    private void AddComponent(SceneObject o, JsonNode? node, string path)
    {
        if (node is not JsonObject json) { Error(path, "expected a component {\"type\": …, \"fields\": {…}}."); return; }
        foreach (var (key, _) in json)
            if (!s_componentKeys.Contains(key)) Error(ValueReader.PathOf(json, path, key), UnknownKey("a component", key, s_componentKeys) + " Field values go inside \"fields\".");
        if (!json.TryGetPropertyValue("type", out var tn) || !TryString(tn, path + ".type", out var typeName))
        {
            // TryString has already reported a "type" that is not a string; only the missing key
            // still needs a message.
            if (!json.ContainsKey("type")) Error(path, "the component has no \"type\".");
            return;
        }
        var type = _registry.ComponentTypes.Resolve(typeName, out var problem);
        if (type == null) { Error(path + ".type", problem!); return; }
        Component c;
        try { c = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            Error(path + ".type", $"{type.Name} could not be created ({ex.InnerException?.Message ?? ex.Message}); it needs a parameterless constructor that does not throw.");
            return;
        }
        // Attached in the first pass, so that references and overrides bound later can find it.
        o.Add(c);
        if (json.TryGetPropertyValue("enabled", out var en))
        {
            if (en is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) c.Enabled = v.GetValue<bool>();
            else Error(path + ".enabled", "expected true or false.");
        }
        if (json.TryGetPropertyValue("fields", out var f))
        {
            if (f is JsonObject fields) _bindings.Add(() => BindWithSubject(c, fields, path + ".fields"));
            else Error(path + ".fields", "expected an object of field values.");
        }
    }

    /// <summary>
    /// The target is looked up when the binding runs, not when it is queued, so names changed by
    /// earlier overrides count for the lookup.
    /// </summary>
    private void QueueOverride(SceneObject placed, string key, JsonNode? value, string path)
    {
        _bindings.Add(() =>
        {
            // The first colon splits the key: "Arm/Hand:Light" gives the object path "Arm/Hand"
            // and the component "Light". Without a colon the whole key is the path and the body
            // sets properties of the object itself.
            int colon = key.IndexOf(':');
            var objectPath = colon < 0 ? key : key[..colon];
            var target = References.FindObject(placed, objectPath, out var problem);
            if (target == null) { Error(path, $"override target '{key}' does not resolve under '{placed.Name}': {problem}"); return; }
            if (value is not JsonObject body) { Error(path, "expected an object of values to override."); return; }
            if (colon < 0)
            {
                foreach (var (k, _) in body)
                    if (!s_overrideObjectKeys.Contains(k)) Error(ValueReader.PathOf(body, path, k), UnknownKey("an object override", k, s_overrideObjectKeys) + " To set component fields write the key as \"Path:Component\".");
                // ApplyObjectProperties takes a name only next to "place", which an override body
                // does not have, so the name is set here.
                if (body.TryGetPropertyValue("name", out var nn) && TryString(nn, path + ".name", out var name)) target.Name = name;
                ApplyObjectProperties(target, body, path);
                return;
            }
            var comp = References.FindComponent(target, key[(colon + 1)..], out problem);
            if (comp == null) { Error(path, $"override target '{key}' does not resolve under '{placed.Name}': {problem}"); return; }
            BindWithSubject(comp, body, path);
        });
    }

    /// <summary>
    /// Labels the scope with the object and component being bound. The label is cleared even when
    /// binding throws, so it cannot stick to whatever uses the scope next.
    /// </summary>
    private void BindWithSubject(Component c, JsonObject fields, string path)
    {
        var root = _scope.Root!;
        var o = c.Object;
        var where = o == root ? $"'{root.Name}' (the root)" : $"'{o.Transform.PathFrom(root.Transform)}'";
        _scope.Subject = $"object {where}, {c.GetType().Name}";
        try { ValueReader.BindFields(c, fields, path, _scope); }
        finally { _scope.Subject = null; }
    }

    /// <summary>
    /// On failure s is the empty string and must not be used. Pass quiet when another form is still
    /// to be tried and the caller reports the problem itself.
    /// </summary>
    private bool TryString(JsonNode? node, string path, out string s, bool quiet = false)
    {
        s = "";
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) { s = v.GetValue<string>(); return true; }
        if (!quiet) Error(path, "expected a string.");
        return false;
    }

    private static string UnknownKey(string what, string key, IEnumerable<string> known)
    {
        var near = ComponentTypeIndex.Suggest(key, known);
        return $"'{key}' is not a key of {what}" + (near != null ? $"; did you mean '{near}'?" : $"; use {string.Join(", ", known)}.");
    }
}
