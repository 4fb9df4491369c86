using System.Diagnostics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine.Storage;

namespace Thessarine.Game.Tests.Data;

/// <summary>A real process killed (SIGKILL) at random moments while it saves over and over: the progress
/// file is always whole and holds the last completed save or the one after it, and the next start
/// removes whatever temporaries the kills left.</summary>
public class KillDuringSaveTests
{
    [Fact]
    public async Task AKillAtAnyMomentOfASaveLeavesTheLastCompletedSave()
    {
        var folder = Directory.CreateTempSubdirectory("thessarine-kill").FullName;
        var random = new Random(19);
        int kills = 0, saves = 0;
        for (int round = 0; round < 12; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { typeof(SaveLoopChild).Assembly.Location, SaveLoopChild.Command, folder },
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            })!;
            var numbers = new List<int>();
            var firstSave = new TaskCompletionSource();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (numbers) numbers.Add(int.Parse(e.Data, System.Globalization.CultureInfo.InvariantCulture));
                firstSave.TrySetResult();
            };
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            // Once the loop runs, kill it somewhere inside one of its saves.
            await firstSave.Task.WaitAsync(TimeSpan.FromSeconds(20));
            await Task.Delay(random.Next(1, 60));
            child.Kill();
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10)); // and its output is read to the end
            kills++;
            int last;
            lock (numbers) { last = numbers[^1]; saves += numbers.Count; }

            var text = File.ReadAllText(Path.Combine(folder, "pp.dat"));
            var record = DataManager.PlayerPrefsDataObject.Parse(AES.Decrypt(text, AES.PassPhrase));
            // The child reports a save after it completed: the file holds that one or the one it was writing.
            Assert.InRange(record.CurrentLevel, last, last + 1);
        }

        using (var f = new SaveFixture())
        {
            DataManager.Configure(new FileStore(folder), SaveFixture.SmallData);
            DataManager.Init();
            Assert.False(f.WarnedAbout("pp.dat"));
        }
        Assert.Empty(Directory.GetFiles(folder, ".*.tmp"));
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable*"));
        Console.WriteLine($"killed {kills} saving processes after {saves} completed saves; every file readable");
        Directory.Delete(folder, true);
    }
}

/// <summary>The child of <see cref="KillDuringSaveTests"/>: saves the progress in a loop, numbering each
/// save in CurrentLevel and printing the number once the save has completed.</summary>
public static class SaveLoopChild
{
    public const string Command = "save-loop";

    /// <summary>The test assembly's entry point; the test runner never calls it.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command) return 0;
        DataManager.Configure(new FileStore(args[1]), SaveFixture.SmallData);
        DataManager.Init();
        ResourceManager.Init();
        var data = DataManager.PlayerData;
        int start = data.CurrentLevel;
        for (int i = start + 1; ; i++)
        {
            data.CurrentLevel = i;
            DataManager.SavePlayerPrefs();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
