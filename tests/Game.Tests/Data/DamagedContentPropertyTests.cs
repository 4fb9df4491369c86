/*
 * Damages the settings, designer data, level, template and sprite files one at a time with text
 * drawn from DamagedText.Of, runs the reader on each and counts how it ended. The settings test
 * works in a SaveFixture, the others in a temporary copy made by CopyOf, so the real content
 * folder is only read. A round writes one file, loads, checks the outcome and clears up, so its
 * damage does not reach the next round. Sampling stays on one thread because rounds share the
 * folder, the counters and static game state. The bounds on the counts make sure the damage really
 * reached the paths under test.
 */
using CsCheck;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Graphics.Sprites;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;

namespace Thessarine.Game.Tests.Data;

/// <summary>Damaged copies of every other file the game reads, fed to its readers: no exception other
/// than the reader's own report escapes, a file that cannot be used is reported naming it, and the file
/// itself is left as it was.</summary>
public class DamagedContentPropertyTests
{
    private static string ContentRoot => ContentLocator.Find()!;

    [Fact]
    public void DamagedSettingsAreKeptAsideAndReplacedByDefaults()
    {
        using var f = new SaveFixture();
        // Music is off in the sound text, so a repair that switches it back on while the text
        // still says false is caught below.
        var sound = SaveJson.Serialize(new DataManager.GameSettingsDataObject { EnableMusic = false });
        int rejected = 0, repaired = 0, kept = 0;
        DamagedText.Of(sound).Sample(text =>
        {
            File.WriteAllText(f.SettingsPath, text);
            // Both managers keep static state; without dropping it a round could be judged on the
            // record of the round before.
            DataManager.Forget();
            ResourceManager.Forget();
            f.Log.Lines.Clear();
            DataManager.Init();
            Assert.NotNull(DataManager.GameSettings);
            var aside = f.SettingsPath + DataManager.UnreadableSuffix;
            // The outcome is read from what lies beside gs.dat: an unreadable copy means rejected,
            // a before-repair copy means repaired, neither means kept. Each copy is deleted after
            // its check, or the next round would count it again.
            if (File.Exists(aside))
            {
                rejected++;
                Assert.Equal(text, File.ReadAllText(aside));
                Assert.True(f.WarnedAbout("gs.dat"));
                File.Delete(aside);
            }
            else if (File.Exists(f.SettingsPath + DataManager.BeforeRepairSuffix))
            {
                repaired++;
                Assert.Equal(text, File.ReadAllText(f.SettingsPath + DataManager.BeforeRepairSuffix));
                // This bites only while the text still holds that exact piece; where the damage
                // hit the switch itself, either value passes.
                Assert.False(DataManager.GameSettings.EnableMusic && text.Contains("\"EnableMusic\": false", StringComparison.Ordinal)); // the choice that was sound is kept
                File.Delete(f.SettingsPath + DataManager.BeforeRepairSuffix);
            }
            else kept++;
        }, iter: 300, threads: 1);
        Console.WriteLine(DamagedText.Row("settings (gs.dat)", rejected + repaired + kept, repaired, rejected, kept));
        Assert.True(rejected > 30 && kept > 30, $"rejected {rejected}, kept {kept}");
    }

    [Fact]
    public void DamagedDesignerDataIsReportedNamingItsFile()
    {
        var copy = CopyOf(ContentRoot, "Data.json", "data");
        // Names are relative to the copy, so the same string serves as key into the originals and
        // as the tail of the path to write.
        var files = new[] { "Data.json" }.Concat(Directory.GetFiles(Path.Combine(copy, "data"), "*.json").Select(p => Path.GetRelativePath(copy, p))).ToArray();
        var originals = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(copy, f)));
        int rejected = 0, kept = 0;
        // The file is drawn first and its damage second; the pair carries the name so the round
        // knows which original to put back.
        Gen.Int[0, files.Length - 1].SelectMany(i => DamagedText.Of(originals[files[i]]).Select(t => (files[i], t))).Sample(((string File, string Text) c) =>
        {
            var path = Path.Combine(copy, c.File);
            File.WriteAllText(path, c.Text);
            try
            {
                // Damage can surface in two ways, both counted as rejected: loading throws a
                // DataAssetException, or it succeeds and Check lists problems. An exception of
                // another type is not caught and fails the sample.
                var data = DataAssetLoader.Load(copy);
                data.PrepareData();
                var problems = DataAssetLoader.Check(data);
                if (problems.Count > 0) rejected++; else kept++;
            }
            catch (DataAssetException e)
            {
                rejected++;
                Assert.Contains(".json", e.Message);
            }
            Assert.Equal(c.Text, File.ReadAllText(path)); // the reader never writes
            // The other files must be sound when the next one is damaged, since Load reads the
            // whole folder.
            File.WriteAllText(path, originals[c.File]);
        }, iter: 400, threads: 1);
        Console.WriteLine(DamagedText.Row("designer data", rejected + kept, 0, rejected, kept));
        Assert.True(rejected > 100 && kept > 10, $"rejected {rejected}, kept {kept}");
        Directory.Delete(copy, true);
    }

    [Fact]
    public void DamagedLevelsAndTemplatesAreReportedNamingTheirFile()
    {
        var copy = CopyOf(ContentRoot, "Data.json", "data", "levels", "templates", "animations", "meshes", "mixers", "scenes", "sprites");
        // Names missing from the copy are dropped, and the list must not end up empty, or there
        // would be no index to draw.
        var files = new[] { "levels/TestIsland.json", "templates/world/GroundCell.json", "templates/world/BridgeCell.json" }
            .Where(f => File.Exists(Path.Combine(copy, f))).ToArray();
        Assert.NotEmpty(files);
        var originals = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(copy, f)));
        int rejected = 0, kept = 0;
        Gen.Int[0, files.Length - 1].SelectMany(i => DamagedText.Of(originals[files[i]]).Select(t => (files[i], t))).Sample(((string File, string Text) c) =>
        {
            var path = Path.Combine(copy, c.File);
            File.WriteAllText(path, c.Text);
            // Each round builds a new world after clearing process-wide state, so the template
            // comes from the file just written. The save folder lies inside the copy and goes with
            // it at the end.
            GameBootstrap.ForgetProcessState();
            var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = Path.Combine(copy, "save"), ContentRoot = copy, LogSink = new RecordingLogSink() });
            GameBootstrap.Prepare(host.World);
            var t = host.World.Resources.TryGetTemplate(Path.GetFileNameWithoutExtension(c.File));
            var errors = t?.Errors ?? Array.Empty<ContentError>();
            // A template that could not be built comes back as null, one with faults comes back
            // carrying its errors; both are rejections, but only the second has errors to check.
            if (t == null || errors.Count > 0)
            {
                rejected++;
                // The file and the place are named: either the template's own errors, or the registry's report.
                Assert.True(t == null || errors.All(e => e.File.EndsWith(".json", StringComparison.Ordinal)), string.Join("\n", errors));
            }
            else kept++;
            Assert.Equal(c.Text, File.ReadAllText(path));
            File.WriteAllText(path, originals[c.File]);
        }, iter: 40, threads: 1);
        // Clears what the last round left in static state before other tests run.
        GameBootstrap.ForgetProcessState();
        Console.WriteLine(DamagedText.Row("levels and templates", rejected + kept, 0, rejected, kept));
        Assert.True(rejected > 10, $"rejected {rejected}, kept {kept}");
        Directory.Delete(copy, true);
    }

    [Fact]
    public void DamagedSpriteDescriptionsAreReportedNamingTheirFile()
    {
        var copy = CopyOf(ContentRoot, "sprites");
        var folder = Path.Combine(copy, "sprites");
        var files = Directory.GetFiles(folder, "*.json");
        // The keys are full paths here, so a round writes to c.File directly.
        var originals = files.ToDictionary(f => f, File.ReadAllText);
        int rejected = 0, kept = 0;
        Gen.Int[0, files.Length - 1].SelectMany(i => DamagedText.Of(originals[files[i]]).Select(t => (files[i], t))).Sample(((string File, string Text) c) =>
        {
            File.WriteAllText(c.File, c.Text);
            try
            {
                // The whole folder is loaded each time, so one damaged description is enough to
                // turn the round into a rejection.
                SpriteDescriptions.LoadFolder(folder);
                kept++;
            }
            catch (ContentException e)
            {
                rejected++;
                Assert.All(e.Errors, x => Assert.EndsWith(".json", x.File));
            }
            Assert.Equal(c.Text, File.ReadAllText(c.File));
            File.WriteAllText(c.File, originals[c.File]);
        }, iter: 300, threads: 1);
        Console.WriteLine(DamagedText.Row("sprite descriptions", rejected + kept, 0, rejected, kept));
        Assert.True(rejected > 50, $"rejected {rejected}, kept {kept}");
        Directory.Delete(copy, true);
    }

    /// <summary>A temporary copy of the named files and folders of a content folder.</summary>
    public static string CopyOf(string root, params string[] entries)
    {
        var copy = Directory.CreateTempSubdirectory("thessarine-damaged-content").FullName;
        foreach (var entry in entries)
        {
            var from = Path.Combine(root, entry);
            // A file entry must lie directly under the root: File.Copy creates no folders, so
            // "Data.json" works where "data/x.json" would throw.
            if (File.Exists(from)) { File.Copy(from, Path.Combine(copy, entry)); continue; }
            // An entry that is neither file nor folder is skipped without a word, so callers may
            // list folders that a content root lacks.
            if (!Directory.Exists(from)) continue;
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                // The path below the root is kept: root/data/a/b.json becomes copy/data/a/b.json.
                var to = Path.Combine(copy, Path.GetRelativePath(root, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        // The caller owns the folder and has to delete it.
        return copy;
    }
}
