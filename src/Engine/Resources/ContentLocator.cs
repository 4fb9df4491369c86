namespace Thessarine.Engine.Resources;

/// <summary>Finds the content folder of a checkout or an install.</summary>
public static class ContentLocator
{
    /// <summary>The nearest <c>content/</c> at or above <paramref name="start"/> that holds Data.json or
    /// templates/; null when there is none.</summary>
    public static string? Find(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Data.json")) || Directory.Exists(Path.Combine(candidate, "templates")))
                return candidate;
        }
        return null;
    }
}
