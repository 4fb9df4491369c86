/*
 * Exercises BackgroundWriter over a FileStore in a temporary folder, from the caller's side.
 * Writes are queued by file name, and the tests call Flush or Dispose before they read the disk,
 * so the bytes are checked once either has returned. Outcomes are collected separately, by file
 * through TryTakeResult and as a failure through TryTakeFailure, and each is handed out once.
 */
using System.Text;
using Thessarine.Engine.Storage;

namespace Thessarine.Engine.Tests.Storage;

public class BackgroundWriterTests
{
    [Fact]
    public void TheNewestBytesOfEachFileLandAndDisposeWritesWhatIsWaiting()
    {
        using var tmp = new TempFolder();
        var dir = tmp.Path;
        var w = new BackgroundWriter(new FileStore(dir));
        // Growing and shrinking records: a buffer kept from a longer one must not leak its tail.
        for (int i = 0; i < 200; i++)
        {
            w.Write("a.dat", Encoding.UTF8.GetBytes(new string('x', i % 7 == 0 ? 500 : 3) + i));
            w.Write("b.dat", Encoding.UTF8.GetBytes("b" + i));
        }
        w.Flush();
        // Record 199 is a short one (199 % 7 is 3), written after the 503-byte record 196, so a
        // leftover tail would show here.
        Assert.Equal("xxx199", File.ReadAllText(Path.Combine(dir, "a.dat")));
        Assert.Equal("b199", File.ReadAllText(Path.Combine(dir, "b.dat")));

        w.Write("a.dat", "last"u8);
        // No Flush comes between, so Dispose itself has to put the queued bytes on disk.
        w.Dispose();
        Assert.Equal("last", File.ReadAllText(Path.Combine(dir, "a.dat")));
        Assert.Throws<ObjectDisposedException>(() => w.Write("a.dat", "late"u8));
        Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
    }

    [Fact]
    public void AFailedWriteIsKeptForTheCallerWhileOtherFilesStillLand()
    {
        using var tmp = new TempFolder();
        var dir = tmp.Path;
        using var w = new BackgroundWriter(new FileStore(dir));
        Directory.CreateDirectory(Path.Combine(dir, "taken.dat")); // a folder where the file goes
        File.WriteAllText(Path.Combine(dir, "kept.dat"), "old");
        w.Write("taken.dat", "new"u8);
        w.Write("kept.dat", "new"u8);
        w.Flush();

        Assert.True(w.TryTakeResult("taken.dat", out bool failed) && failed);
        Assert.True(w.TryTakeResult("kept.dat", out failed) && !failed);
        Assert.False(w.TryTakeResult("kept.dat", out _)); // told once
        Assert.True(w.TryTakeFailure(out var failure));
        Assert.Equal(StorageFailure.WriteFailed, failure.Failure);
        Assert.False(w.TryTakeFailure(out _));
        Assert.Equal("new", File.ReadAllText(Path.Combine(dir, "kept.dat")));

        // With the folder gone the same writer must succeed on the same name, so one failure does
        // not block later writes.
        Directory.Delete(Path.Combine(dir, "taken.dat"));
        w.Write("taken.dat", "again"u8);
        w.Flush();
        Assert.True(w.TryTakeResult("taken.dat", out failed) && !failed);
        Assert.Equal("again", File.ReadAllText(Path.Combine(dir, "taken.dat")));
    }
}
