/*
 * Reads and replaces whole text files as UTF-8 without a byte order mark. WriteAllText completes a
 * temporary file before renaming it, so a failed write leaves the old file in place. Paths are
 * used as given and not combined with Root.
 */
using System.Text;

namespace Thessarine.Data;

/// <summary>Files in a folder; a write goes to a temporary file that is then renamed over the old one.</summary>
public sealed class FileSaveStorage : ISaveStorage
{
    private static readonly UTF8Encoding s_utf8 = new(false);

    public FileSaveStorage(string root) { Root = Path.GetFullPath(root); }

    public string Root { get; }

    public bool Exists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, s_utf8);

    public void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // The target's own folder keeps the rename on one volume, and the Guid keeps two writes
        // from sharing a temporary file.
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = s_utf8.GetBytes(text);
                s.Write(bytes, 0, bytes.Length);
                s.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes only leftovers
            // of a failure.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public string KeepAside(string path, string suffix)
    {
        // A file already at this name is replaced; a caller that wants to keep it must pass a free
        // suffix.
        var aside = path + suffix;
        File.Move(path, aside, overwrite: true);
        return aside;
    }
}
