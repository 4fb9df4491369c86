using Thessarine.Engine.Audio;

namespace Thessarine.Bench;

/// <summary>A silent audio backend that only counts: the headless one keeps a record of every play,
/// and its list's growth would be counted as the game's allocations.</summary>
public sealed class CountingAudio : IAudioBackend
{
    public int Starts { get; private set; }
    public void Start(AudioVoice voice) => Starts++;
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
}
