/*
 * Checks what is kept between starts: the user cache path, the stamps of passed start-up checks,
 * and the compile record. Resolve works out the path from environment values. RememberPassed and
 * PassedBefore, and likewise Share, are run with separate data folders around one shared folder,
 * so that a result found from a fresh folder must have come through the shared one. The tests that
 * touch the disk delete their temp root even on failure.
 */
using Thessarine.Desktop.Hosting;

namespace Thessarine.Desktop.Tests;

/// <summary>What one data folder's start leaves for a fresh data folder of the same install.</summary>
public class StartupCacheTests
{
    /// <summary>
    /// HOME has to be absolute as well: "home/p" gives null, the same as having no HOME.
    /// </summary>
    [Theory]
    [InlineData("/x/cache", "/home/p", "/x/cache/thessarine")]
    [InlineData("relative/cache", "/home/p", "/home/p/.cache/thessarine")] // a relative XDG value is ignored
    [InlineData(null, "/home/p", "/home/p/.cache/thessarine")]
    [InlineData(null, null, null)]
    [InlineData(null, "home/p", null)]
    public void TheUserCacheFollowsTheXdgRules(string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        // The lookup is passed in, so the machine's own environment plays no part in the result.
        Assert.Equal(expected, UserCache.Resolve(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void APassInOneDataFolderIsFoundFromAFreshOneAndOnlyTheNewestPassesAreKept()
    {
        var root = Directory.CreateTempSubdirectory("thessarine-stamps").FullName;
        try
        {
            // 64 hexadecimal digits padded with zeros, used as the file name in the shared folder:
            // stamp 10 is 63 zeros and an A.
            string Stamp(int i) => $"{i:X64}";
            var cache = Path.Combine(root, "cache");
            StartupFailure.RememberPassed(Stamp(1), Path.Combine(root, "a", StartupFailure.CheckedStampFile), cache);
            var fresh = Path.Combine(root, "b", StartupFailure.CheckedStampFile);
            Assert.True(StartupFailure.PassedBefore(Stamp(1), fresh, cache));
            Assert.False(StartupFailure.PassedBefore(Stamp(2), fresh, cache));
            // Without the shared cache the same stamp is unknown, which shows that the hit above
            // did not come from the fresh folder.
            Assert.False(StartupFailure.PassedBefore(Stamp(1), fresh, sharedCache: null));

            // File times are coarse: each pass is dated a minute after the one before.
            var folder = Path.Combine(cache, StartupFailure.SharedStampFolder);
            // Dating starts a day back so that a pass just written, still carrying the current
            // time, sorts after those already dated.
            var start = DateTime.UtcNow.AddDays(-1);
            File.SetLastWriteTimeUtc(Path.Combine(folder, Stamp(1)), start);
            // Five more passes than are kept, so 1 to 5 must be dropped and the last one must
            // remain.
            for (int i = 2; i <= StartupFailure.SharedStampsKept + 5; i++)
            {
                StartupFailure.RememberPassed(Stamp(i), null, cache);
                File.SetLastWriteTimeUtc(Path.Combine(folder, Stamp(i)), start.AddMinutes(i));
            }
            Assert.Equal(StartupFailure.SharedStampsKept, Directory.GetFiles(folder).Length);
            Assert.False(StartupFailure.PassedBefore(Stamp(1), fresh, cache));
            Assert.True(StartupFailure.PassedBefore(Stamp(StartupFailure.SharedStampsKept + 5), fresh, cache));

            // A file where the cache belongs: nothing is remembered there, and nothing fails.
            var blocked = Path.Combine(root, "blocked");
            File.WriteAllText(blocked, "not a folder");
            StartupFailure.RememberPassed(Stamp(9), null, blocked);
            Assert.False(StartupFailure.PassedBefore(Stamp(9), null, blocked));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Share works in both directions: it fills a missing shared record from the folder's own,
    /// leaves a newer shared one alone, and fills a missing own record from the shared one.
    /// </summary>
    [Fact]
    public void AFreshDataFolderStartsFromTheSharedCompileRecordAndHandsItsOwnOn()
    {
        var root = Directory.CreateTempSubdirectory("thessarine-records").FullName;
        try
        {
            string own = Path.Combine(root, "data", "cache", StartupProfile.HeadlessRecord), shared = Path.Combine(root, "user", StartupProfile.HeadlessRecord);
            Directory.CreateDirectory(Path.GetDirectoryName(own)!);
            File.WriteAllText(own, "first");
            StartupProfile.Share(own, shared);
            Assert.Equal("first", File.ReadAllText(shared));

            // An older record of the folder does not replace a newer shared one.
            File.WriteAllText(shared, "newer");
            File.SetLastWriteTimeUtc(own, DateTime.UtcNow.AddHours(-1));
            StartupProfile.Share(own, shared);
            Assert.Equal("newer", File.ReadAllText(shared));

            // Neither this record nor its folder exists yet, so Share has to create both.
            var fresh = Path.Combine(root, "fresh", "cache", StartupProfile.HeadlessRecord);
            StartupProfile.Share(fresh, shared);
            Assert.Equal("newer", File.ReadAllText(fresh));
            // No temporary file may be left behind by any of the three calls.
            Assert.Empty(Directory.GetFiles(root, "*.tmp", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
