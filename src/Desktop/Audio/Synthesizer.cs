/*
 * Renders effects and music loops by adding voices into one buffer and then scaling it to the
 * wanted peak. Each Render method works out the length, calls AddLayer once per layer or sounding
 * note, and ends with Normalize. AddLayer keeps its phase, filter and noise state in locals, so
 * every voice starts afresh. Noise seeds come from the sound's name, so a description renders with
 * the same noise on each run.
 */
namespace Thessarine.Desktop.Audio;

/// <summary>Renders sound descriptions to mono samples (−1..1).</summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;

    public static float[] Render(SoundEffectDescription sound)
    {
        // The buffer reaches to the end of the latest layer, release included: delay 0.1, length
        // 0.3 and release 0.05 need 0.45 s.
        float length = sound.Layers.Count == 0 ? 0.01f : sound.Layers.Max(l => l.Delay + l.Length + l.Release);
        var buf = new float[Math.Max(1, (int)(length * SampleRate))];
        int seed = StableHash(sound.Name);
        foreach (var layer in sound.Layers) AddLayer(buf, layer, 0, layer.Frequency, layer.FrequencyEnd, layer.Length, seed++);
        Normalize(buf, sound.Gain);
        return buf;
    }

    public static float[] Render(MusicDescription music)
    {
        // At 120 bpm a beat lasts 0.5 s, so a longest track of 8 beats gives 4 s, or 176,400
        // samples.
        float beat = 60f / music.Bpm;
        float beats = music.Tracks.Count == 0 ? 1f : music.Tracks.Max(t => t.Notes.Sum(n => n.Beats));
        var buf = new float[Math.Max(1, (int)(beats * beat * SampleRate))];
        int seed = StableHash(music.Name);
        foreach (var track in music.Tracks)
        {
            float t = 0f;
            foreach (var (freq, len) in track.Notes)
            {
                if (freq > 0f)
                {
                    var v = track.Voice;
                    // The release is taken out of the note's time so that it fades within its own
                    // slot: 0.5 s with a release of 0.05 holds for 0.45 s. With a longer release
                    // the hold stops at 0.01 s and the tail overlaps what follows.
                    float hold = MathF.Max(0.01f, len * beat - v.Release);
                    AddLayer(buf, v, (int)(t * SampleRate), freq, freq, hold, seed++, wrap: true);
                }
                t += len * beat;
            }
        }
        Normalize(buf, music.Gain);
        return buf;
    }

    /// <summary>Adds one enveloped voice at <paramref name="start"/>; a music note that runs past the end
    /// wraps round to the start, so the loop has no seam.</summary>
    private static void AddLayer(float[] buf, SoundLayer l, int start, float f0, float f1, float hold, int seed, bool wrap = false)
    {
        int first = start + (int)(l.Delay * SampleRate);
        int count = (int)((hold + l.Release) * SampleRate);
        double phase = 0;
        float lp = 0f;
        uint rng = (uint)seed * 2654435761u + 1;
        // Filter coefficient for a cutoff in hertz: 1000 gives about 0.13, and 1 lets the wave
        // through unchanged.
        float alpha = l.LowPass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * l.LowPass / SampleRate) : 1f;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= buf.Length) { if (!wrap) break; at %= buf.Length; }
            float t = (float)i / SampleRate;
            // Glide position, which stays at 1 during the release. From 400 to 100 Hz the pitch
            // passes 200 at half the hold.
            float k = hold > 0 ? Math.Clamp(t / hold, 0f, 1f) : 1f;
            // Exponential glide sounds even to the ear.
            float f = f0 > 0 && f1 > 0 ? f0 * MathF.Pow(f1 / f0, k) : f0;
            if (l.Vibrato > 0) f *= 1f + 0.006f * l.Vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t);
            // Phase is summed in cycles rather than computed from the time, so a changing
            // frequency causes no jump in the wave.
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float s = l.Wave switch
            {
                Waveform.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                Waveform.Square => phase < 0.5 ? 0.6f : -0.6f,
                Waveform.Triangle => (float)(4 * Math.Abs(phase - 0.5) - 1),
                Waveform.Saw => (float)(2 * phase - 1) * 0.7f,
                _ => Noise(ref rng),
            };
            lp += alpha * (s - lp);
            buf[at] += lp * l.Gain * Envelope(l, t, hold);
        }
    }

    /// <summary>
    /// With attack 0.1, decay 0.2, sustain 0.5, release 0.2 and hold 1, the level is 0.5 at 0.05 s,
    /// 0.75 at 0.2 s, 0.5 at 0.6 s and 0.25 at 1.1 s.
    /// </summary>
    public static float Envelope(SoundLayer l, float t, float hold)
    {
        if (t < l.Attack) return l.Attack > 0 ? t / l.Attack : 1f;
        if (t < hold)
        {
            float d = t - l.Attack;
            return d < l.Decay && l.Decay > 0 ? 1f + (l.Sustain - 1f) * (d / l.Decay) : l.Sustain;
        }
        // The fade starts from the level reached when the hold ends, so a hold that stops halfway
        // through the decay doesn't drop to sustain first.
        float level = hold <= l.Attack ? 1f : (hold - l.Attack < l.Decay && l.Decay > 0 ? 1f + (l.Sustain - 1f) * ((hold - l.Attack) / l.Decay) : l.Sustain);
        float r = t - hold;
        return r >= l.Release || l.Release <= 0 ? 0f : level * (1f - r / l.Release);
    }

    private static float Noise(ref uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    private static void Normalize(float[] buf, float gain)
    {
        float peak = 0f;
        foreach (var s in buf) peak = MathF.Max(peak, MathF.Abs(s));
        // A silent buffer is left alone, which also avoids dividing by zero.
        if (peak <= 1e-6f) return;
        float k = gain / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>
    /// string.GetHashCode differs between processes in .NET, so the seed is computed here; overflow
    /// simply wraps.
    /// </summary>
    private static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h;
        }
    }

    /// <summary>Frequency of a note such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) throw new FormatException($"'{note}' is not a note: write a letter, an optional # or b, and an octave (\"C4\").");
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{note}' is not a note: it must start with A..G."),
        };
        int i = 1;
        if (note[i] == '#') { semis++; i++; } else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note[i..], out int octave)) throw new FormatException($"'{note}' is not a note: the octave must be a number.");
        // Semitones are counted from A4: "Eb3" is -5 - 1 - 12 = -18, about 155.6 Hz.
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }
}
