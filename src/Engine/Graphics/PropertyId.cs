namespace Thessarine.Engine.Graphics;

/// <summary>
/// Shader property names turned into ints once, so per-frame code passes ids. Ids are process-wide
/// and never reused; the well-known names have fixed ids.
/// </summary>
public static class ShaderProperty
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new() { "" };

    public static readonly int Color = Of("_Color");
    public static readonly int MainTex = Of("_MainTex");
    public static readonly int AOTex = Of("_AOTex");
    public static readonly int CustomClipRect = Of("_CustomClipRect");
    public static readonly int HintValue = Of("_HintValue");

    /// <summary>The id of a property name (created on first use). Ids start at 1; 0 is never an id.</summary>
    public static int Of(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            if (s_ids.TryGetValue(name, out int id)) return id;
            id = s_names.Count;
            s_names.Add(name);
            s_ids[name] = id;
            return id;
        }
    }

    /// <summary>The name behind an id, or "" for an id never handed out.</summary>
    public static string NameOf(int id)
    {
        lock (s_lock) return id > 0 && id < s_names.Count ? s_names[id] : "";
    }
}
