using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Game.Tests.Pieces;

namespace Thessarine.Game.Tests.Quests;

/// <summary>Palm Reef's little islander trails after the hero and is found where it was left after
/// the game is started again.</summary>
public sealed class FollowerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("thessarine-follower").FullName;

    public void Dispose()
    {
        LiveGame.ResetStatics();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static SceneObject Tama(LiveGame g) => g.Level.FindChild("Folk/Little Tama")!;

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void TheChildWalksAfterTheHeroStopsShortAndIsFoundWhereItWasLeft()
    {
        Vector3 left;
        using (var first = new LiveGame(_folder).Play("Level_1"))
        {
            var kid = Tama(first);
            var home = kid.Transform.Position;
            // Stand four steps east of the child, inside its notice but beyond its stopping distance.
            first.StandAt(home + new Vector3(4f, 0, 0), 90);
            left = kid.Transform.Position;
            Assert.True(Flat(left, home) > 1f, $"the child came after the hero (from {home} to {left})");
            Assert.InRange(Flat(left, first.Player.Transform.Position), 1.5f, 3.2f);
            // Run far off: the child stays where it lost the hero.
            first.StandAt(new Vector3(6, 1.2f, 6), 60);
            Assert.True(Flat(kid.Transform.Position, left) < 0.3f, "it stays where it lost the hero");
            DataManager.SavePlayerPrefs();
        }

        using var again = new LiveGame(_folder).Resume("Level_1");
        again.Host.Step(5);
        Assert.True(Flat(Tama(again).Transform.Position, left) < 0.3f, $"found at {Tama(again).Transform.Position}, left at {left}");
        Assert.True(!again.Errors.Any(), string.Join("\n", again.Errors));
    }
}
