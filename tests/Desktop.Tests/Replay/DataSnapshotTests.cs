using Thessarine.Desktop.Hosting;
using Thessarine.Desktop.Replay;

namespace Thessarine.Desktop.Tests.Replay;

public class DataSnapshotTests
{
    /// <summary>The content-check stamp holds this machine's file times and build, so a replay on a fresh
    /// checkout writes another one; it must not count as a different ending.</summary>
    [Fact]
    public void MachineCachesAreNoPartOfTheSessionState()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-snapshot").FullName;
        File.WriteAllText(Path.Combine(dir, "pp.dat"), "progress");
        File.WriteAllText(Path.Combine(dir, StartupFailure.CheckedStampFile), "stamp");
        File.WriteAllText(Path.Combine(dir, ".pp.dat.1234.tmp"), "half a save");

        var names = DataSnapshot.Read(dir).Select(f => f.Name).ToList();

        Assert.Equal(["pp.dat"], names);
    }
}
