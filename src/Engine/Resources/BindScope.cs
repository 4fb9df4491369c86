namespace Thessarine.Engine.Resources;

/// <summary>Where values are being read: the file (for messages), the collected errors and, inside a
/// template, the root that object paths start from.</summary>
public sealed class BindScope
{
    internal BindScope(ResourceRegistry registry, string file, List<ContentError> errors, SceneObject? root)
    {
        Registry = registry;
        File = file;
        Errors = errors;
        Root = root;
    }

    public ResourceRegistry Registry { get; }
    public string File { get; }
    public List<ContentError> Errors { get; }
    /// <summary>Root of the template being built; null for data assets (no object paths there).</summary>
    public SceneObject? Root { get; }

    /// <summary>What is being bound ("object 'Body/Arm', Mine"), put in front of messages; null for none.</summary>
    public string? Subject { get; set; }

    public void Error(string jsonPath, string message) =>
        Errors.Add(new ContentError(File, jsonPath, Subject == null ? message : $"{Subject}: {message}"));
}
