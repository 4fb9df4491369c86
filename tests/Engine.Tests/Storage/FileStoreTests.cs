/*
 * Exercises FileStore against a real directory and DataFolder.Resolve against a made-up
 * environment. Each store test opens its own TempFolder, acts through FileStore, then checks the
 * disk with Directory calls, so a stray temporary file shows up in the listing. Failures are
 * expected as StorageException, whose Failure value tells a missing file from a failed write.
 */
using Thessarine.Engine.Storage;

namespace Thessarine.Engine.Tests.Storage;

public class FileStoreTests
{
    [Fact]
    public void WriteReplacesTheWholeFileAndLeavesNoTemporaryFiles()
    {
        using var dir = new TempFolder();
        var store = new FileStore(Path.Combine(dir.Path, "sub")); // folder made on first write
        // The longer text goes first: a write that did not cut the file down would leave its tail
        // after "short".
        store.WriteAllText("/pp.dat", "a much longer first version of the file");
        // A leading slash, a bare name and the full path under Root must all reach the same file.
        store.WriteAllText("pp.dat", "short");
        Assert.Equal("short", store.ReadAllText(store.Root + "/pp.dat"));
        Assert.Equal(new[] { "pp.dat" }, Directory.GetFiles(store.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteThatFailsHalfwayKeepsTheOldContent()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path);
        store.WriteAllText("gs.dat", "old");
        var ex = Assert.Throws<StorageException>(() => store.Write("gs.dat", s =>
        {
            // Bytes reach the stream before the throw, so "old" survives only if the target stays
            // untouched until the callback has returned.
            s.Write("new, half"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal(StorageFailure.WriteFailed, ex.Failure);
        Assert.Contains("disk full", ex.Message);
        Assert.Equal("old", store.ReadAllText("gs.dat"));
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void ReadingAMissingFileThrowsATypedFailure()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path);
        var missing = Assert.Throws<StorageException>(() => store.ReadAllText("pp.dat"));
        Assert.Equal(StorageFailure.NotFound, missing.Failure);
        Assert.EndsWith("pp.dat", missing.FilePath);
    }

    [Fact]
    public void AnUnwritableTargetGivesAWriteFailure()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path);
        Directory.CreateDirectory(Path.Combine(dir.Path, "pp.dat")); // a folder in the way of the rename
        var ex = Assert.Throws<StorageException>(() => store.WriteAllText("pp.dat", "x"));
        Assert.Equal(StorageFailure.WriteFailed, ex.Failure);
        Assert.True(Directory.Exists(Path.Combine(dir.Path, "pp.dat")));
        // The single entry is the blocking folder itself; a temporary file left by the failed
        // rename would make two.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/thessarine")]
    [InlineData(null, "/home/u", "/home/u/.local/share/thessarine")]
    [InlineData("", "/home/u", "/home/u/.local/share/thessarine")]
    [InlineData("relative/xdg", "/home/u", "/home/u/.local/share/thessarine")] // XDG says: ignore relative values
    public void DataFolderFollowsXdgRules(string? xdg, string home, string expected)
    {
        // The lookup is passed in as a delegate, so the process environment is neither read nor
        // changed.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(k => env.GetValueOrDefault(k)));
    }
}
