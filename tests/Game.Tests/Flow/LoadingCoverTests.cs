using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;

namespace Thessarine.Game.Tests.Flow;

/// <summary>The shipped loading cover never stays over the game once a switch behind it is done.</summary>
public sealed class LoadingCoverTests : IDisposable
{
    private readonly LiveGame _game = new LiveGame().Play("Level_1");

    public void Dispose() => _game.Dispose();

    private Engine.SceneObject Cover()
    {
        var screen = _game.World.AllObjects().First(o => o.Name == "PreLoadScreen");
        return screen.FindChild("Cover")!;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 3f)]   // the window's longest frame, as while a level is built
    public void TheCoverIsGoneAfterEverySwitchItHides(float frameTime)
    {
        int Frames(float seconds) => (int)MathF.Ceiling(seconds / frameTime);
        Assert.False(Cover().ActiveInHierarchy, "the cover stands over the game after loading");
        for (int round = 0; round < 3; round++)
        {
            TOLVEK.Emit(new StartNextLevel_ButtonClicked_Message());
            _game.Host.Step(Frames(10 / 60f), frameTime);
            TOLVEK.Emit(new StartNextLevel_ButtonClicked_Message());   // a second switch while the cover is closing
            _game.Host.Step(Frames(2f), frameTime);
            Assert.False(Cover().ActiveInHierarchy, $"round {round}: the cover stayed after the switch to the start screen");
            TOLVEK.Emit(new TapToPlay_ButtonClicked_Message());
            _game.Host.Step(Frames(2f), frameTime);
            Assert.False(Cover().ActiveInHierarchy, $"round {round}: the cover stayed over the game screen");
        }
    }
}
