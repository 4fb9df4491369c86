namespace Thessarine.Engine.Audio;

/// <summary>A sound: its sample format and length, and optionally its samples (interleaved, −1..1)
/// for hosts that play clips made in code.</summary>
public sealed class AudioClip : Asset
{
    private float[]? _data;

    public AudioClip(string name, int samples, int channels, int frequency, bool stream)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), samples, $"Clip '{name}': the sample count cannot be negative.");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': needs at least one channel.");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip '{name}': the frequency must be at least 1 Hz.");
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        IsStreamed = stream;
    }

    /// <summary>A clip made in code, e.g. a one-sample stand-in for a missing sound.</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency, bool stream) =>
        new(name, samples, channels, frequency, stream);

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public bool IsStreamed { get; }
    public float Length => (float)Samples / Frequency;

    /// <summary>Interleaved samples, or null when the host loads the sound by name.</summary>
    public ReadOnlySpan<float> Data => _data;
    public bool HasData => _data != null;

    public void SetData(float[] interleaved)
    {
        if (interleaved.Length != Samples * Channels)
            throw new ArgumentException($"Clip '{Name}' holds {Samples} frames of {Channels} channel(s) = {Samples * Channels} samples, not {interleaved.Length}.", nameof(interleaved));
        _data = interleaved;
    }
}
