namespace Thessarine.Desktop.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>One voice of a sound: an oscillator (or noise) with a pitch glide, an ADSR envelope and a
/// one-pole low-pass, starting <see cref="Delay"/> seconds into the sound.</summary>
public sealed record SoundLayer(Waveform Wave, float Frequency, float FrequencyEnd, float Gain, float Delay, float Length,
    float Attack, float Decay, float Sustain, float Release, float LowPass, float Vibrato);

/// <summary>A sound effect: a few layers mixed, then normalised to <see cref="Gain"/> of full scale.</summary>
public sealed record SoundEffectDescription(string Name, IReadOnlyList<SoundLayer> Layers, float Gain, string File);

/// <summary>One line of a music loop: notes ("C4:1", "-:0.5" is a rest; lengths in beats) played with a layer's timbre.</summary>
public sealed record MusicTrack(SoundLayer Voice, IReadOnlyList<(float Frequency, float Beats)> Notes);

/// <summary>A music loop: tracks played together at a tempo; the loop lasts as long as the longest track.</summary>
public sealed record MusicDescription(string Name, float Bpm, IReadOnlyList<MusicTrack> Tracks, float Gain, string File);
