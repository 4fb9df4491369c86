using System.Text;

namespace Thessarine.Engine.Storage;

/// <summary>
/// Whole-file text in the persistent data folder. A write goes to a temporary file beside the
/// target and is renamed over it, so a crash or a failing write leaves the old file whole.
/// </summary>
public sealed class FileStore
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Func<string>? _resolveRoot;
    private string? _root;
    private readonly Dictionary<string, (string Full, string Dir, string Temp)> _paths = new();

    /// <summary>A store rooted at <paramref name="root"/> (created on the first write).</summary>
    public FileStore(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("The data folder path is empty.", nameof(root));
        _root = Path.GetFullPath(root);
    }

    /// <summary>A store whose folder is worked out on first use (so merely creating a world reads no environment).</summary>
    public FileStore(Func<string> resolveRoot) { _resolveRoot = resolveRoot; }

    /// <summary>The default store: <see cref="DataFolder.Resolve"/>.</summary>
    public static FileStore Default() => new(() => DataFolder.Resolve());

    public string Root => _root ??= Path.GetFullPath(_resolveRoot!());

    /// <summary>Full path of a file in the data folder ("pp.dat" or "/pp.dat").</summary>
    public string PathOf(string name) => Path.Combine(Root, name.TrimStart('/', '\\'));

    /// <summary>Whether anything (a file, or a folder or pipe in a file's place) stands at the path.</summary>
    public bool Exists(string path) => KindOf(path) != FileKind.Missing;

    public FileKind KindOf(string path) => FileKinds.Of(Full(path));

    /// <summary>The whole text of a file. Throws <see cref="StorageException"/> when it is missing, is no
    /// regular file (refused before opening: a pipe would block the read forever) or cannot be read.</summary>
    public string ReadAllText(string path)
    {
        var full = Full(path);
        var kind = FileKinds.Of(full);
        if (kind == FileKind.Missing)
            throw new StorageException(StorageFailure.NotFound, full, $"File '{full}' does not exist.");
        if (kind != FileKind.File)
            throw new StorageException(StorageFailure.NotAFile, full, $"'{full}' is {FileKinds.Describe(kind)}, not a file; it cannot be read.");
        try
        {
            return File.ReadAllText(full, s_utf8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new StorageException(StorageFailure.Unreadable, full, $"File '{full}' could not be read: {ex.Message}", ex);
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/> (UTF-8, no byte order mark).</summary>
    public void WriteAllText(string path, string text) =>
        Write(path, s => { var bytes = s_utf8.GetBytes(text); s.Write(bytes, 0, bytes.Length); });

    /// <summary>Replaces the file with <paramref name="bytes"/>, the same way as <see cref="Write"/>. Paths
    /// are worked out once per name, so a repeated save allocates next to nothing.</summary>
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        (string Full, string Dir, string Temp) p;
        // A background writer writes from its own thread.
        lock (_paths)
        {
            if (!_paths.TryGetValue(path, out p))
            {
                var f = Full(path);
                var d = Path.GetDirectoryName(f)!;
                // One temporary name per target and process: a write never runs beside another one of
                // the same file in this process, and another process picks another name.
                p = (f, d, Path.Combine(d, $".{Path.GetFileName(f)}.{Environment.ProcessId}.tmp"));
                _paths[path] = p;
            }
        }
        var (full, dir, temp) = p;
        try
        {
            if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex)
        {
            TryDelete(temp);
            throw new StorageException(StorageFailure.WriteFailed, full, $"File '{full}' could not be written (the old content is kept): {ex.Message}", ex);
        }
    }

    /// <summary>Replaces the file with what <paramref name="writeBody"/> writes. If it throws, or the
    /// disk fails, the old file is left as it was and a <see cref="StorageException"/> is thrown.</summary>
    public void Write(string path, Action<Stream> writeBody)
    {
        var full = Full(path);
        var dir = Path.GetDirectoryName(full)!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                writeBody(s);
                s.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex)
        {
            TryDelete(temp);
            throw new StorageException(StorageFailure.WriteFailed, full, $"File '{full}' could not be written (the old content is kept): {ex.Message}", ex);
        }
    }

    /// <summary>Moves a file aside (e.g. an unreadable save kept next to its replacement). Returns the new path.</summary>
    public string KeepAside(string path, string suffix)
    {
        var full = Full(path);
        var aside = full + suffix;
        try
        {
            if (FileKinds.Of(full) == FileKind.Directory) Directory.Move(full, aside);
            else File.Move(full, aside, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException(StorageFailure.WriteFailed, full, $"File '{full}' could not be moved to '{aside}': {ex.Message}", ex);
        }
        return aside;
    }

    /// <summary>Null when files can be written in the folder (creating it if needed), else why not.</summary>
    public string? CheckWritable()
    {
        var probe = Path.Combine(Root, $".write-check.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(Root);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(probe);
            return ex.Message;
        }
    }

    /// <summary>Deletes the temporary files that writes interrupted by a crash or a kill left behind
    /// (".name.*.tmp"); returns how many went.</summary>
    public int RemoveStaleTemporaries()
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(Root)) return 0;
            foreach (var file in Directory.EnumerateFiles(Root, ".*.tmp"))
            {
                try { File.Delete(file); removed++; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    public void Delete(string path)
    {
        var full = Full(path);
        if (File.Exists(full)) File.Delete(full);
    }

    private string Full(string path) => Path.IsPathRooted(path) ? Path.GetFullPath(path) : PathOf(path);

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
