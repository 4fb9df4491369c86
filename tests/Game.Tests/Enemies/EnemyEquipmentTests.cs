using System.Numerics;
using Thessarine.Game.Tests.Player;

namespace Thessarine.Game.Tests.Enemies;

/// <summary>An enemy takes up its weapon through the same equipment piece as the hero; the HUD must
/// still show only the hero's tool.</summary>
public sealed class EnemyEquipmentTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void OnlyTheHerosHandIsAnnounced()
    {
        _w.Hero(Vector3.Zero);
        _w.Frames(2);
        Assert.Contains("Hand Hand", _w.Scene.Announcements);

        _w.Scene.Announcements.Clear();
        _w.Enemy(new Vector3(12, 0, 0));
        _w.Frames(3);
        Assert.DoesNotContain(_w.Scene.Announcements, a => a.StartsWith("Hand "));
    }
}
