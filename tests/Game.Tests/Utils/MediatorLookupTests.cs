/*
 * Checks that GameUtils finds a player or enemy mediator from a collider by searching its object
 * and then the ancestors. A hero with a nested collider, a foe with its own and a bare rock cover
 * the found, wrong-kind and missing cases.
 */
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Enemies;
using Thessarine.Player;
using Thessarine.Utils;

namespace Thessarine.Game.Tests.Utils;

public class MediatorLookupTests
{
    [Fact]
    public void MediatorsAreFoundOnTheColliderOrItsAncestorsByKind()
    {
        // Template trees run no lifecycle, so the mediators need no scene around them.
        var w = new World();
        var hero = w.CreatePrototype("Hero");
        hero.Add<PlayerMediator>();
        // The collider sits two levels below the mediator, so looking only at the direct parent
        // would not find it.
        var heroCollider = w.CreatePrototype("Body", w.CreatePrototype("Model", hero)).Add<SphereCollider>();
        var foe = w.CreatePrototype("Foe");
        foe.Add<EnemyMediator>();
        var foeCollider = foe.Add<SphereCollider>();
        var rock = w.CreatePrototype("Rock").Add<BoxCollider>();

        Assert.True(GameUtils.TryGetPlayerMediator(heroCollider, out var p));
        Assert.Same(hero.Find<PlayerMediator>(), p);
        Assert.False(GameUtils.TryGetEnemyMediator(heroCollider, out _));
        Assert.True(GameUtils.TryGetEnemyMediator(foeCollider, out var e));
        Assert.Same(foe.Find<EnemyMediator>(), e);
        Assert.False(GameUtils.TryGetPlayerMediator(foeCollider, out _));
        Assert.False(GameUtils.TryGetPlayerMediator(rock, out var none));
        // A failed lookup must also leave null in the out variable.
        Assert.Null(none);
        Assert.False(GameUtils.TryGetEntityMediator(rock, out _));
    }
}
