using Thessarine.Engine.Audio;
using Thessarine.Engine.Services;
using Thessarine.Feedback;
using Xunit.Abstractions;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>What a played level allocates per frame once it is built: the bot plays level one from
/// the tap to play to the finish screen, and only the engine's steps are counted, not the bot's own
/// thinking.</summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    // Measured at about 75 B a frame in a release build and 100 B in the debug one the suite runs (it
    // was about 520 B before views and pop-ups were pooled and saves reused their buffers). The bound
    // leaves room for enemies, projectiles and quest givers added to the level, and still fails if a
    // per-view or per-save cost comes back.
    private const double MaxMeanBytesPerFrame = 256;

    private readonly AutopilotFixture _f = new();
    private readonly ITestOutputHelper _out;

    public SteadyPlayAllocationTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _f.Dispose();

    // The desktop host registers synthesised clips and plays them; headless, the recording services
    // keep every play, vibration and event in lists whose growth is not the game's.
    private sealed class Quiet : IAudioBackend, IVibrationService, IAnalyticsService
    {
        public void Start(AudioVoice voice) { }
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(AudioVoice voice) { }
        public void Vibrate(long milliseconds) { }
        public void VibrateDefault() { }
        public void Initialize() { }
        public void DesignEvent(string eventName) { }
        public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) { }
    }

    [Fact]
    public void PlayingLevelOneFromTapToPlayToTheFinishScreenAllocatesLittlePerFrame()
    {
        _f.PlaceOn("Level_1");
        _f.Start();
        var world = _f.World;
        var quiet = new Quiet();
        world.Audio.Backend = quiet;
        world.Services.Vibration = quiet;
        world.Services.Analytics = quiet;
        foreach (var (_, names) in AudioData.ClipNames)
            foreach (var name in names)
                if (!world.Resources.Contains<AudioClip>(name)) world.Resources.Register(AudioClip.Create(name, 1, 1, 44100, false));

        var bytes = new List<long>(20_000);
        bool playing = false;
        for (int frame = 0; frame < 30 * 60 * 30 && !_f.Bot.Failed; frame++)
        {
            int starts = _f.Bot.Starts;
            _f.Bot.Tick();
            if (starts == 0 && _f.Bot.Starts == 1) playing = true;
            if (_f.Bot.FinishScreens >= 1) break;
            long before = GC.GetAllocatedBytesForCurrentThread();
            _f.Host.Step(1, 1f / 30f);
            if (playing) bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(_f.Bot.FinishScreens >= 1, $"the bot did not reach the finish screen: {_f.Bot.Failure}\n{_f.Story()}");
        double mean = bytes.Average();
        _out.WriteLine($"{bytes.Count} frames of play: {mean:0.0} B a frame on average, {bytes.Count(b => b == 0) * 100.0 / bytes.Count:0} % allocate nothing, largest {bytes.Max()} B");
        Assert.True(bytes.Count > 3000, $"only {bytes.Count} frames of play");
        Assert.True(mean <= MaxMeanBytesPerFrame, $"steady play allocated {mean:0.0} B a frame on average (bound {MaxMeanBytesPerFrame} B)");
    }
}
