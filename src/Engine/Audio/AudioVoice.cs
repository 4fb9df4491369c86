namespace Thessarine.Engine.Audio;

/// <summary>One playing sound: the main clip of a source or one of its one-shots. The engine keeps its
/// time; a backend reads it to drive a device.</summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    /// <summary>Unique per start; a backend may key its device handles on it.</summary>
    public int Id { get; internal set; }
    public AudioClip Clip { get; internal set; } = null!;
    public AudioSource Source { get; internal set; } = null!;
    public bool IsOneShot { get; internal set; }
    public bool Loop { get; internal set; }
    public bool IsPaused { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    /// <summary>The one-shot's own scale (1 for the main clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;
    /// <summary>Loudness after source volume, mixer chain and distance, 0..1 and more.</summary>
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; } = 1f;

    public override string ToString() => $"voice {Id} '{Clip.Name}' on '{Source.Object.Name}'";
}

/// <summary>Where playback goes. The engine decides when voices start, pause, resume, end and how loud
/// they are; the backend only makes them heard.</summary>
public interface IAudioBackend
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    /// <summary>Volume or pitch changed.</summary>
    void Update(AudioVoice voice);
}

/// <summary>Silent; keeps a record of what would have been played, for tests.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public readonly record struct Play(int VoiceId, string Clip, string Object, bool OneShot, bool Loop, float Volume, long Frame);

    private readonly World? _world;
    public HeadlessAudioBackend(World? world = null) { _world = world; }

    public List<Play> Plays { get; } = new();
    public List<int> Stopped { get; } = new();
    public int Updates { get; private set; }

    public void Start(AudioVoice v) =>
        Plays.Add(new Play(v.Id, v.Clip.Name, v.Source.Object.Name, v.IsOneShot, v.Loop, v.Volume, _world?.Time.FrameCount ?? 0));
    public void Stop(AudioVoice v) => Stopped.Add(v.Id);
    public void Pause(AudioVoice v) { }
    public void Resume(AudioVoice v) { }
    public void Update(AudioVoice v) => Updates++;
}
