/*
 * Exercises the controller that sends resource portions flying to a target: when a portion may
 * leave, how much it carries and what is announced when it lands. The tests take a controller and
 * a target from a FlightFixture, step the host once, then ask for flights and step on, so gaps and
 * landings can be worked out as frames times frame time. The payment callback runs as a portion
 * leaves; the landing callback and the two events run when it arrives. The second class covers the
 * case where no view can be made and both moments fall inside one call.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Economy;

public class FlyingResourceControllerTests
{
    private static readonly Vector3 From = new(0, 0, 0);

    [Fact]
    public void PacingIsPerTypeAndARefusedPortionPaysNothing()
    {
        // With a single emission step whose threshold of 100 is far out of reach, cost 5 and gap
        // 0.3 s hold for the whole test.
        using var f = new FlightFixture(0.02f, new EmissionResource { NeedEmissionCountToIncrease = 100, SingleResourceCost = 5, SpendResourceDelay = 0.3f });
        var c = f.Controller();
        var to = f.Target(new Vector3(5, 0, 0));
        f.Host.Step();
        var paid = new List<(ResourceType, int)>();

        // The payment callback records what really left, which can be less than the amount asked
        // for. It runs during the call, so a refused request shows up as a missing entry.
        Assert.True(c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.WOOD, 3), r => paid.Add((r.Type, r.Count)), null, force: false));
        f.Host.Step(5); // 0.1 s: still inside the 0.3 s gap
        Assert.False(c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.WOOD, 9), r => paid.Add((r.Type, r.Count)), null, force: false));
        // Another type is not held back by the wood gap; forced, it carries the whole amount.
        Assert.True(c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.STONE, 12), r => paid.Add((r.Type, r.Count)), null, force: true));
        // 5 + 11 frames of 0.02 s make 0.32 s, just past the 0.3 s gap, which is measured from the
        // portion that left and not from the refused request.
        f.Host.Step(11); // 0.32 s after the first wood portion
        Assert.True(c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.WOOD, 9), r => paid.Add((r.Type, r.Count)), null, force: false));

        // Unforced: the step's cost of 5 capped at the 3 asked for; then 5 of 9.
        Assert.Equal(new[] { (ResourceType.WOOD, 3), (ResourceType.STONE, 12), (ResourceType.WOOD, 5) }, paid);
        // At 0.32 s the one-second flights are still in the air. Three and not four shows that the
        // refused request made neither a flight nor a view.
        Assert.Equal(3, c.FlyObjectsCount);
        Assert.Equal(3, f.Views.Count);
    }

    [Fact]
    public void StepsAdvanceAtTheirThresholdsAndFallBackAfterTheLastLanding()
    {
        // The three steps differ in both cost and gap, so the recorded portions reveal which step
        // priced a portion and which one set the wait after it.
        using var f = new FlightFixture(0.01f,
            new EmissionResource { NeedEmissionCountToIncrease = 3, SingleResourceCost = 1, SpendResourceDelay = 0.1f },
            new EmissionResource { NeedEmissionCountToIncrease = 6, SingleResourceCost = 2, SpendResourceDelay = 0.25f },
            new EmissionResource { NeedEmissionCountToIncrease = 100, SingleResourceCost = 3, SpendResourceDelay = 1.5f });
        var c = f.Controller();
        var to = f.Target(new Vector3(3, 0, 0));
        f.Host.Step();

        // Ask every frame; record when each portion left and what it cost.
        var left = new List<(float Time, int Cost)>();
        int landed = 0;
        // The 10 s limit ends the loop if pacing never lets an eighth portion go; the comparison
        // of costs then fails instead of the test hanging.
        while (left.Count < 8 && f.World.Time.Now < 10f)
        {
            // A request for 50 is far above any step's cost, so the recorded count is the step's
            // own cost. Most of these calls are refused, and a refused call leaves the list alone.
            c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.COINS, 50), r => left.Add((f.World.Time.Now, r.Count)), () => landed++, false);
            f.Host.Step();
        }

        // The step moves when a portion is made with the threshold count already reached: the 4th
        // portion still costs step 0's amount but is followed by step 1's gap; the 7th by step 2's gap.
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2, 2, 1 }, left.Select(p => p.Cost));
        // Pairs each departure with the next one: eight departures give seven gaps, and gaps[i] is
        // the wait after portion i.
        var gaps = left.Zip(left.Skip(1), (a, b) => b.Time - a.Time).ToArray();
        var expected = new[] { 0.1f, 0.1f, 0.1f, 0.25f, 0.25f, 0.25f, 1.5f };
        // A portion can only leave on a frame, so a gap may overrun but not fall short. The
        // allowance is two frames of 0.01 s plus a little for float rounding.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 0.0201f);

        // All seven were in the air for one second and landed during the 1.5 s gap: pacing was back
        // at step 0 for the 8th, which is followed by step 0's gap again.
        Assert.Equal(7, landed);
        Assert.Equal(1, c.CreatedSinceReset);
        Assert.Equal(0, c.EmissionStep);
    }

    [Fact]
    public void LandingsAnnounceAmountsOldestFirstAcrossTypes()
    {
        using var f = new FlightFixture();
        var c = f.Controller();
        var to = f.Target(new Vector3(0, 0, 8));
        f.Host.Step();
        var heard = new List<string>();
        c.ValueResourceReachTarget += (t, n) => heard.Add($"{t} {n}");
        c.ResourceReachTarget += () => heard.Add("reach");

        // Wood and stone leave in the same frame and are forced, so only the order of creation can
        // decide which of them is announced first.
        c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.WOOD, 4), null, () => heard.Add("wood landed"), true);
        c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.STONE, 7), null, () => heard.Add("stone landed"), true);
        f.Host.Step(3);
        // Coins leave three frames later and pass no landing callback, so their landing adds two
        // entries to the list instead of three.
        c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.COINS, 2), null, null, true);
        f.Host.RunUntilOrThrow(() => c.FlyObjectsCount == 0, 200, "all portions land");

        // For one landing the order is the amount, then the plain reach event, then the caller's
        // own callback.
        Assert.Equal(new[] { "WOOD 4", "reach", "wood landed", "STONE 7", "reach", "stone landed", "COINS 2", "reach" }, heard);
        // The amounts waiting per type must be used up as well; one left behind would be announced
        // for a later flight of that type.
        Assert.Empty(c.ResourceCosts.SelectMany(kv => kv.Value));
        Assert.All(f.Views, v => Assert.False(v.IsAlive));
    }

    [Fact]
    public void SeveralViewsShowOnePaymentCarriedByTheLastOne()
    {
        using var f = new FlightFixture();
        var c = f.Controller();
        var to = f.Target(new Vector3(2, 0, 2));
        f.Host.Step();
        var paid = new List<int>();
        var announced = new List<int>();
        c.ValueResourceReachTarget += (_, n) => announced.Add(n);

        // Five views leave for one payment of 30. Four are decoration and the last one carries the
        // whole amount.
        c.CreateMultipleResourceView(From, to, new PlayerResourceType(ResourceType.WOOD, 30), 5, r => paid.Add(r.Count), null);
        // Refused by the pacing: the decorative views still fly, nothing is paid.
        c.CreateMultipleResourceView(From, to, new PlayerResourceType(ResourceType.WOOD, 10), 3, r => paid.Add(r.Count), null);
        // The refused call asked for three views and still makes two, because only the paying one
        // is dropped.
        Assert.Equal(5 + 2, f.Views.Count);
        // Decorative views are not counted as flying objects, so the count follows payments and
        // not what is seen on screen.
        Assert.Equal(1, c.FlyObjectsCount);

        // Waits for the views and not for the count, so a decorative landing that wrongly paid or
        // announced something would still be caught below.
        f.Host.RunUntilOrThrow(() => f.Views.All(v => !v.IsAlive), 200, "every view lands");
        Assert.Equal(new[] { 30 }, paid);
        Assert.Equal(new[] { 30 }, announced);
    }

    [Fact]
    public void NextLevelEventRemovesTheControllerButFlightsStillLand()
    {
        using var f = new FlightFixture();
        var c = f.Controller();
        var to = f.Target(new Vector3(2, 0, 0));
        f.Host.Step();
        int announced = 0;
        c.ValueResourceReachTarget += (_, _) => announced++;
        c.CreateResourceView(From, to, new PlayerResourceType(ResourceType.WOOD, 1), null, null, true);

        // Sent while the portion is in the air, so the removal of the controller and the landing
        // overlap.
        Thessarine.Framework.TOLVEK.Emit(new Thessarine.Framework.DestroyFlyPbject_Message());
        f.Host.Step();
        // The component is gone from its object, yet the handler added through c must still hear
        // the landing.
        Assert.Null(c.Object.Find<FlyingResourceController>());
        f.Host.RunUntilOrThrow(() => announced == 1, 100, "the flight lands");
    }
}

public class FlightWithoutViewTests
{
    [Fact]
    public void APortionWhoseViewCannotBeMadeLandsAtOnce()
    {
        using var f = new FlightFixture();
        // The fixture itself answers requests for views, so taking it off the bus leaves them
        // unanswered.
        Thessarine.Framework.TOLVEK.RemoveAllInterfaceListeners(f); // no factory answers
        var c = f.Controller();
        var to = f.Target(new Vector3(2, 0, 0));
        f.Host.Step();
        var heard = new List<string>();
        c.ValueResourceReachTarget += (t, n) => heard.Add($"{t} {n}");

        // The call still returns true, since the portion was paid for. Both callbacks share one
        // list to show their order.
        Assert.True(c.CreateResourceView(Vector3.Zero, to, new PlayerResourceType(ResourceType.WOOD, 4), r => heard.Add("paid " + r.Count), () => heard.Add("landed"), true));

        // No frame is stepped between the call and this check, so payment, announcement and
        // landing all happened before the call returned.
        Assert.Equal(new[] { "paid 4", "WOOD 4", "landed" }, heard);
        Assert.Equal(0, c.FlyObjectsCount);
        Assert.Contains(f.Save.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("No flying view was made for WOOD"));
    }
}
