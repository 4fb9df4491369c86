using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Engine.Resources;
using Thessarine.Flow;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The crystal screen says "found N/M" with M the entries of the level's crystal list, so the
/// list must name every crystal lying on the island, two of a kind twice.</summary>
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
            }
        }
        finally { dir.Delete(true); }
    }
}
