using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Flow;

namespace Thessarine.Game.Tests.Levels;

/// <summary>The desert and the mountain island are built from the same pieces; a player arriving on the
/// second must not find its camp, market, fire and first grounds where the first island had them.</summary>
public sealed class IslandLayoutTests
{
    private static SceneObject Level(HeadlessHost host, string prefab)
    {
        var t = host.World.Resources.TryGetTemplate(prefab);
        Assert.True(t != null, prefab + " did not load");
        Assert.True(t!.Errors.Count == 0, string.Join("\n", t.Errors));
        return t!.Root;
    }

    private static Vector3 At(SceneObject root, string path) =>
        (root.FindChild(path) ?? throw new InvalidOperationException(root.Name + " has no " + path)).Transform.Position;

    [Fact]
    public void TheMountainIslandStartsLaidOutDifferentlyFromTheDesert()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-layout");
        try
        {
            var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = dir.FullName, LogSink = new RecordingLogSink() });
            GameBootstrap.Prepare(host.World);
            var dunes = Level(host, "Level_2");
            var peaks = Level(host, "Level_3");
            var pairs = new (string Dunes, string Peaks)[]
            {
                ("Cells/Start Camp", "Cells/Landing Camp"),
                ("Cells/Market", "Cells/Market"),
                ("Scenery/Campfire", "Scenery/Campfire"),
                ("Cells/Oasis", "Cells/Pine Hollow"),
                ("Cells/Quarry", "Cells/Iron Ridge"),
                ("Player", "Player"),
            };
            foreach (var (d, p) in pairs)
            {
                float apart = Vector3.Distance(At(dunes, d), At(peaks, p));
                Assert.True(apart > 3f, $"{d} on the dunes and {p} on the peaks are only {apart:F1} m apart");
            }
            // Nor in each other's places: the first two grounds of one island are not where the other's were.
            foreach (var d in new[] { "Cells/Oasis", "Cells/Quarry" })
                foreach (var p in new[] { "Cells/Pine Hollow", "Cells/Iron Ridge" })
                    Assert.True(Vector3.Distance(At(dunes, d), At(peaks, p)) > 6f, $"{p} stands where {d} stood");
        }
        finally { dir.Delete(true); }
    }
}
