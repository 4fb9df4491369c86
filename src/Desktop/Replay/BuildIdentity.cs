using System.Reflection;
using System.Security.Cryptography;
using Thessarine.Engine.Resources;

namespace Thessarine.Desktop.Replay;

/// <summary>What a recording must match to replay: the game's version, and (as a warning) its content.</summary>
public static class BuildIdentity
{
    /// <summary>The game's version without the source revision the build may append after '+'.</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var asm = typeof(BuildIdentity).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString() ?? "0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }

    /// <summary>SHA-256 (first 16 hex digits) of every file under the content folder, paths included; "" without one.</summary>
    public static string ContentHash(string? contentRoot = null)
    {
        var root = contentRoot ?? ContentLocator.Find();
        if (root == null || !Directory.Exists(root)) return "";
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Rel: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Rel, StringComparer.Ordinal);
        foreach (var (rel, full) in files)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(rel + "\n"));
            sha.AppendData(File.ReadAllBytes(full));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }
}
