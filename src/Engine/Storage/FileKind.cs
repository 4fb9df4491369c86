using System.Runtime.InteropServices;

namespace Thessarine.Engine.Storage;

/// <summary>What stands at a path. Only <see cref="File"/> may be read or replaced as a save: a read of a
/// FIFO waits for a writer that never comes, and a directory can neither be read nor renamed over.</summary>
public enum FileKind { Missing, File, Directory, Special }

public static class FileKinds
{
    /// <summary>The kind of entry at <paramref name="path"/>, following symbolic links.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var kind)) return kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.File : FileKind.Missing;
    }

    /// <summary>The whole text of a content file; anything but a regular file is refused before it is
    /// opened (an <see cref="IOException"/>), so a pipe in a file's place cannot hang the reader.</summary>
    public static string ReadFileText(string path)
    {
        var kind = Of(path);
        if (kind is FileKind.Directory or FileKind.Special) throw new IOException($"'{path}' is {Describe(kind)}, not a file.");
        return File.ReadAllText(path);
    }

    /// <summary>"a folder", "a pipe, socket or device" … for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Special => "a pipe, socket or device",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    // .NET reports neither pipes nor devices apart from files, so ask the kernel. statx's layout is the
    // same on every Linux architecture, unlike stat's.
    private const int AtFdCwd = -100, StatxType = 0x1, ModeOffset = 28;
    private const int TypeMask = 0xF000, Regular = 0x8000, Dir = 0x4000;
    private const int ENOENT = 2, ENOTDIR = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int NativeStatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static bool TryStatx(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        var buffer = new byte[256];
        try
        {
            if (NativeStatx(AtFdCwd, Path.GetFullPath(path), 0, StatxType, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                return errno is ENOENT or ENOTDIR; // anything else: let the managed answer stand
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        kind = mode switch { Regular => FileKind.File, Dir => FileKind.Directory, _ => FileKind.Special };
        return true;
    }
}
