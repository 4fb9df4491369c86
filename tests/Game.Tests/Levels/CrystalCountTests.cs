using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The crystal screen says "found N/M" with M the entries of the level's crystal list, and the HUD
/// counter "N/M+1" of crystal targets opened: the list must name every crystal lying on the island, two of
/// a kind twice, and the island must hold one crystal target more than that.</summary>
public sealed class CrystalCountTests
{
    [Fact]
    public void EveryIslandListsEachOfItsCrystalsOnce()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-crystals");
        try
        {
            var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = dir.FullName, LogSink = new RecordingLogSink() });
            GameBootstrap.Prepare(host.World);
            var data = DataAssetLoader.Load(ContentLocator.Find()!);
            data.PrepareData();
            var crystals = data.CrystalProgressionViewData.CrystalProgressionViews.Keys.ToHashSet();
            Assert.NotEmpty(data.LevelInfoList);
            foreach (var level in data.LevelInfoList)
            {
                var t = host.World.Resources.TryGetTemplate(level.Prefab);
                Assert.True(t is { Errors.Count: 0 }, level.Prefab + " did not load");
                var lying = t!.Root.FindAllInChildren<ResourceDisposable>(true)
                    .Where(p => crystals.Contains(p.Resource.Type))
                    .SelectMany(p => Enumerable.Repeat(p.Resource.Type, p.Resource.Count))
                    .Order().ToList();
                Assert.NotEmpty(lying);
                Assert.Equal(lying, level.ProgressResourceList.Order().ToList());
                // The HUD counter's total is the list's length plus one.
                int targets = t.Root.FindAllInChildren<CrystalInvestTrigger>(true).Count(c => c.Object.Find<UnlockBase>() != null);
                Assert.True(level.ProgressResourceList.Count + 1 == targets,
                    $"{level.Name}: {targets} crystal targets for {level.ProgressResourceList.Count} crystals");
            }
        }
        finally { dir.Delete(true); }
    }
}
