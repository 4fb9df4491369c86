using Thessarine.Engine.Audio;
using Thessarine.Engine.Services;
using Thessarine.Feedback;
using Xunit.Abstractions;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>What a played level allocates per frame once it is built: the bot plays a level from the
/// tap to play to the finish screen, and only the engine's steps are counted, not the bot's own
/// thinking. Every level has enemies, shots and quest givers besides its cells.</summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    // Each bound is about twice what the debug build the suite runs measured: 25–29 B a frame on level
    // one, 37–40 B on level three (about 100 B before play traffic reused its messages and levels made
    // their copies, panels and particle room when built; 520 B before views were pooled and saves
    // reused their buffers). A closure or message per event, or a pool gone cold, comes back above it.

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

    [Theory]
    [InlineData("Level_1", 56)]
    [InlineData("Level_3", 80)]
    public void PlayingALevelFromTapToPlayToTheFinishScreenAllocatesLittlePerFrame(string level, double maxMeanBytesPerFrame)
    {
        _f.PlaceOn(level);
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
        _out.WriteLine($"{level}: {bytes.Count} frames of play: {mean:0.0} B a frame on average, {bytes.Count(b => b == 0) * 100.0 / bytes.Count:0} % allocate nothing, largest {bytes.Max()} B");
        Assert.True(bytes.Count > 3000, $"only {bytes.Count} frames of play");
        Assert.True(mean <= maxMeanBytesPerFrame, $"steady play allocated {mean:0.0} B a frame on average (bound {maxMeanBytesPerFrame} B)");
    }
}
