/*
 * Checks which vibration requests reach the world's recording service. Vibrate heeds the player's
 * setting but not the pause, GameUtils.TryVibrate heeds both, and a sequence runs on a host
 * component as the world is stepped. The current world and the pause flag are static, so the
 * constructor sets them and Dispose clears them again.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Services;
using Thessarine.Feedback;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Game.Tests.Data;
using Thessarine.Utils;
using static Thessarine.Feedback.VibrationUtils;

namespace Thessarine.Game.Tests.Feedback;

public sealed class VibrationTests : IDisposable
{
    private readonly World _world = new();
    private readonly SaveFixture _save = new();

    public VibrationTests()
    {
        GameWorld.Current = _world;
        DataManager.Init();
        GameManager.GamePause = false;
    }

    private List<VibrationRequest> Requests => _world.Services.RecordedVibration!.Requests;

    [Fact]
    public void EachKindMapsToItsVibration()
    {
        Vibrate(false, VibrationType.Small);
        Vibrate(true, VibrationType.Tiny);
        Vibrate(false, VibrationType.Normal);
        // Small and Tiny ask for 25 and 15 milliseconds, while Normal sets the first field and
        // gives no length. The flag passed to Vibrate does not show in the request: Tiny was
        // called with true and still yields false.
        Assert.Equal(new[] { new VibrationRequest(false, 25), new VibrationRequest(false, 15), new VibrationRequest(true, 0) }, Requests);
    }

    [Fact]
    public void NothingVibratesWhenTheSettingIsOff()
    {
        DataManager.GameSettings.EnableVibration = false;
        Vibrate(false, VibrationType.Small);
        // Both ways in are tried, since each must respect the setting.
        GameUtils.TryVibrate(false, VibrationType.Small);
        Assert.Empty(Requests);
    }

    [Fact]
    public void ThePauseStopsGameplayVibrationsButNotDirectOnes()
    {
        GameManager.GamePause = true;
        GameUtils.TryVibrate(false, VibrationType.Small);
        Assert.Empty(Requests);
        Vibrate(false, VibrationType.Small);
        Assert.Single(Requests);

        GameManager.GamePause = false;
        GameUtils.TryVibrate(false, VibrationType.Small);
        Assert.Equal(2, Requests.Count);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void ASequenceWaitsItsDelayThenVibratesExactlyTimesTimes(float between)
    {
        var host = _world.CreateObject("Host").Add<Marker>();
        VibrateSequence(host, between, 3, VibrationType.Tiny, 0.5f, false, false);
        // Ten steps of 0.04 s make 0.4 s, short of the 0.5 s delay. The next hundred add 4 s, far
        // more than three pulses need, so a count of exactly 3 shows that the sequence ends.
        for (int i = 0; i < 10; i++) _world.Step(0.04f);
        Assert.Empty(Requests);
        for (int i = 0; i < 100; i++) _world.Step(0.04f);
        Assert.Equal(3, Requests.Count);
        Assert.All(Requests, r => Assert.Equal(15, r.Milliseconds));
    }

    [Fact]
    public void ALoopingSequenceKeepsGoing()
    {
        var host = _world.CreateObject("Host").Add<Marker>();
        VibrateSequence(host, 0f, 3, VibrationType.Small, 0f, true, false);
        for (int i = 0; i < 20; i++) _world.Step(0.04f);
        // Without delay or gap about one vibration per frame is expected; 18 leaves slack for two
        // frames and is well beyond the 3 of a single round.
        Assert.True(Requests.Count >= 18, $"{Requests.Count} vibrations in 20 frames");
    }

    /// <summary>
    /// An empty component is enough to act as the host of a sequence.
    /// </summary>
    private sealed class Marker : Component { }

    public void Dispose()
    {
        GameManager.GamePause = false;
        GameWorld.Current = null;
        _save.Dispose();
    }
}
