/*
 * Feeds randomly damaged text to two readers of files on disk and checks how they cope. Both tests
 * start from valid text, let DamagedText vary it, write the result over the real file and run the
 * reader as the game would. The cases of a test share one temporary folder and plain counters, so
 * they run on a single thread and leave the folder ready for the next case. The final count
 * assertions make sure the damage was severe enough to exercise rejection.
 */
using CsCheck;
using Thessarine.Desktop.Audio;
using Thessarine.Desktop.Services;
using Thessarine.Engine;
using Thessarine.Engine.Resources;
using Thessarine.Engine.Services;
using Thessarine.Game.Tests.Data;

namespace Thessarine.Desktop.Tests;

/// <summary>Damaged notification files and sound descriptions fed to their readers: nothing escapes,
/// an unusable notification file is kept aside byte for byte, a bad sound file is reported naming it.</summary>
public class DamagedServiceFilePropertyTests
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void DamagedNotificationFilesNeverStopTheGame()
    {
        var dir = Directory.CreateTempSubdirectory("notes-fuzz").FullName;
        var path = Path.Combine(dir, NotificationStore.FileName);
        var log = new EngineLog { Sink = new RecordingLogSink() };
        var store = new NotificationStore(path, log, Noon);
        store.RegisterChannel(new NotificationChannel("Corvalune", "Default Channel", "Generic notifications", 4));
        store.Schedule(new ScheduledNotification("Corvalune", "Come back", "Your island misses you", "icon_0", new Color(1, 1, 1), Noon.AddHours(24)));
        store.Schedule(new ScheduledNotification("Corvalune", "Later", "…", "icon_0", new Color(1, 0, 0), Noon.AddHours(30)));
        // Taken after the channel and both notifications are registered, so the damage starts from
        // a file with real entries in it.
        var sound = File.ReadAllText(path);
        int rejected = 0, repaired = 0, kept = 0;
        DamagedText.Of(sound).Sample(text =>
        {
            File.WriteAllText(path, text);
            var sink = new RecordingLogSink();
            var again = new NotificationStore(path, new EngineLog { Sink = sink }, Noon);
            // The game manager's first acts on every start.
            again.RegisterChannel(new NotificationChannel("Corvalune", "Default Channel", "Generic notifications", 4));
            // Clears whatever entries survived the damage, so exactly one is pending after the
            // next Schedule whether the file was kept, repaired or rejected.
            again.CancelAll();
            again.Schedule(new ScheduledNotification("Corvalune", "Come back", "…", "icon_0", new Color(1, 1, 1), Noon.AddHours(24)));
            Assert.Single(again.Pending);
            var aside = path + ".unreadable";
            if (File.Exists(aside))
            {
                rejected++;
                Assert.Equal(text, File.ReadAllText(aside));
                // The presence of this file is what marks a case as rejected, so one left behind
                // would make the next case count as rejected too.
                File.Delete(aside);
            }
            else if (sink.Contains("unusable")) repaired++;
            else kept++;
        }, iter: 400, threads: 1);
        Console.WriteLine(DamagedText.Row("notifications.json", rejected + repaired + kept, repaired, rejected, kept));
        Assert.True(rejected > 50 && kept > 50, $"rejected {rejected}, repaired {repaired}, kept {kept}");
        Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void DamagedSoundDescriptionsAreReportedNamingTheirFile()
    {
        var root = ContentLocator.Find()!;
        var folder = Directory.CreateTempSubdirectory("sounds-fuzz").FullName;
        foreach (var f in Directory.GetFiles(Path.Combine(root, "sounds"), "*.json")) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        var files = Directory.GetFiles(folder, "*.json");
        var originals = files.ToDictionary(f => f, File.ReadAllText);
        int rejected = 0, kept = 0;
        // Picks a file first, then damages that file's own text; both bounds of Gen.Int are
        // inclusive, hence Length - 1.
        Gen.Int[0, files.Length - 1].SelectMany(i => DamagedText.Of(originals[files[i]]).Select(t => (files[i], t))).Sample(((string File, string Text) c) =>
        {
            File.WriteAllText(c.File, c.Text);
            try
            {
                SoundDescriptions.LoadFolder(folder);
                kept++;
            }
            catch (ContentException e)
            {
                rejected++;
                Assert.All(e.Errors, x => Assert.EndsWith(".json", x.File));
            }
            Assert.Equal(c.Text, File.ReadAllText(c.File));
            // Restores the valid text, so a case has just one damaged file and an error can't come
            // from an earlier one.
            File.WriteAllText(c.File, originals[c.File]);
        }, iter: 300, threads: 1);
        Console.WriteLine(DamagedText.Row("sound descriptions", rejected + kept, 0, rejected, kept));
        Assert.True(rejected > 50, $"rejected {rejected}, kept {kept}");
        Directory.Delete(folder, true);
    }
}
