/*
 * Fails if the game assembly cannot be loaded or changes its name.
 */
namespace Thessarine.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.Equal("Thessarine.Game", typeof(Thessarine.GameAssembly).Assembly.GetName().Name);
}
