using Thessarine.Engine.Particles;

namespace Thessarine.Engine.Tests.Particles;

public class SeededRandomTests
{
    // One generator seeded again and again must give exactly the draws of a new seeded System.Random,
    // or pooled effects would scatter differently from fresh ones.
    [Fact]
    public void ReseededInPlaceItDrawsWhatANewSeededSystemRandomDraws()
    {
        var mine = new SeededRandom();
        foreach (int seed in new[] { 0, 1, -5, 17, 123456789, int.MaxValue, int.MinValue, unchecked(400_000 * 7919 + 17) })
        {
            mine.Reseed(seed);
            var theirs = new Random(seed);
            for (int i = 0; i < 2000; i++)
                Assert.True(theirs.NextDouble() == mine.NextDouble(), $"seed {seed}, draw {i}");
        }
    }
}
