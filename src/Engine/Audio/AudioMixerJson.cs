/*
 * Turns mixer JSON into an AudioMixer, checking the content as it goes. RegisterLoader gives the
 * registry a callback that runs Parse on a file's text. Parse adds the groups first, because the
 * exposed parameters are then looked up among them by path. The checks report through Fail, which
 * wraps a single error, so the first defect found ends the parse and no partly built mixer is
 * returned.
 */
using System.Text.Json;
using Thessarine.Engine.Resources;

namespace Thessarine.Engine.Audio;

/// <summary>
/// Reads a mixer file:
/// <code>
/// { "groups": [ { "name": "Master", "volume": 0 },
///               { "name": "Music", "parent": "Master" },
///               { "name": "Effects", "parent": "Master", "volume": -3 } ],
///   "exposed": { "MusicVolume": "Master/Music", "FXVolume": "Master/Effects" } }
/// </code>
/// Groups come in file order, each after its parent; "volume" is in dB (default 0); "exposed" maps a
/// parameter name to a group path. A defect throws a <see cref="ContentException"/> naming the file and path.
/// </summary>
public static class AudioMixerJson
{
    /// <summary>
    /// Lets hand-written files carry comments and trailing commas, which the parser rejects by
    /// default.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Makes the mixer files under <paramref name="path"/> (a folder or one file) findable by file name.</summary>
    public static void RegisterLoader(ResourceRegistry registry, string path = "mixers") =>
        registry.RegisterLoader(path, s => Parse(s.Text, s.RelativePath, s.Name));

    public static AudioMixer Parse(string json, string fileName, string? name = null)
    {
        JsonDocument doc;
        // LineNumber counts from zero, so 1 is added to match what an editor shows.
        try { doc = JsonDocument.Parse(json, s_options); }
        catch (JsonException ex) { throw Fail(fileName, "$", $"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}"); }
        // Elements are readable only until the document is disposed, so the whole mixer is built
        // inside this block; GetString yields separate strings that outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(fileName, "$", "expected an object with \"groups\" and \"exposed\".");
            // Rejecting unknown keys makes a misspelling such as "expose" an error instead of a
            // silently missing section.
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("groups" or "exposed")) throw Fail(fileName, $"$.{p.Name}", "unknown key; allowed here: groups, exposed.");
            var mixer = new AudioMixer(name ?? Path.GetFileNameWithoutExtension(fileName));
            if (!root.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array || groups.GetArrayLength() == 0)
                throw Fail(fileName, "$.groups", "needs an array of at least one group.");
            int i = 0;
            foreach (var g in groups.EnumerateArray())
            {
                // The index advances here, before any check can throw; the first group is reported
                // as $.groups[0].
                string gp = $"$.groups[{i++}]";
                if (g.ValueKind != JsonValueKind.Object) throw Fail(fileName, gp, "expected an object with \"name\".");
                string? gname = null, parent = null;
                float db = 0f;
                foreach (var p in g.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "name" when p.Value.ValueKind == JsonValueKind.String: gname = p.Value.GetString(); break;
                        case "parent" when p.Value.ValueKind == JsonValueKind.String: parent = p.Value.GetString(); break;
                        case "volume" when p.Value.ValueKind == JsonValueKind.Number: db = p.Value.GetSingle(); break;
                        // Reached only when the guarded cases above did not match, so the key is
                        // known but its value has the wrong kind, such as "volume": "loud" or
                        // "parent": null. It must stay below them.
                        case "name" or "parent" or "volume": throw Fail(fileName, $"{gp}.{p.Name}", p.Name == "volume" ? "expected a number of dB." : "expected a string.");
                        default: throw Fail(fileName, $"{gp}.{p.Name}", "unknown key; allowed here: name, parent, volume.");
                    }
                }
                if (string.IsNullOrEmpty(gname)) throw Fail(fileName, gp, "missing \"name\".");
                AudioMixerGroup? parentGroup = null;
                if (parent != null)
                {
                    // A full path is tried first, then a bare name, where the earliest group in
                    // the file wins: with A/FX and B/FX present, "FX" picks A/FX. Only groups
                    // already added are searched, hence the parents-first rule.
                    parentGroup = mixer.FindGroup(parent) ?? mixer.Groups.FirstOrDefault(x => x.Name == parent);
                    if (parentGroup == null) throw Fail(fileName, $"{gp}.parent", $"no group \"{parent}\" before this one; list parents first.");
                }
                // AddGroup refuses a path that is already taken, and its exception is rewrapped to
                // name the file. Equal names under different parents are accepted.
                try { mixer.AddGroup(gname, parentGroup, db); }
                catch (ArgumentException ex) { throw Fail(fileName, $"{gp}.name", ex.Message); }
            }
            if (root.TryGetProperty("exposed", out var exposed))
            {
                if (exposed.ValueKind != JsonValueKind.Object) throw Fail(fileName, "$.exposed", "expected an object of parameter name → group path.");
                foreach (var p in exposed.EnumerateObject())
                {
                    var path = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Fail(fileName, $"$.exposed.{p.Name}", "expected a group path string.");
                    // Unlike "parent", only a full path works here: "Music" does not find
                    // Master/Music.
                    var group = mixer.FindGroup(path) ?? throw Fail(fileName, $"$.exposed.{p.Name}", $"no group \"{path}\"; use a path such as \"Master/Music\".");
                    mixer.Expose(p.Name, group);
                }
            }
            return mixer;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and ?:
    /// expressions and the compiler knows that the flow ends there.
    /// </summary>
    private static ContentException Fail(string file, string path, string message) => new(new[] { new ContentError(file, path, message) });
}
