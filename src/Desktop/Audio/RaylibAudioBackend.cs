/*
 * Maps engine voices to raylib sounds. Start has SoundFor convert a clip once and cache it; the
 * first voice of a clip plays the cached sound itself, and voices that overlap it play aliases of
 * it. Stop, Pause, Resume and Update look the voice up by id and ignore an id they don't know.
 * Loops depend on Pump being called regularly, and a voice that has run out stays in the table
 * until Stop.
 */
using Raylib_cs;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Audio;

/// <summary>Plays the engine's voices on the sound device. Overlapping plays of one clip use sound
/// aliases; looping voices are restarted when they run out. With no device every call is silent.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, (AudioVoice Voice, Sound Sound, bool Alias)> _voices = new();
    /// <summary>
    /// Clips whose cached sound is taken by a voice. Only the voice that plays the sound itself,
    /// not an alias, gives it back in Stop.
    /// </summary>
    private readonly HashSet<AudioClip> _inUse = new();

    public RaylibAudioBackend(EngineLog log)
    {
        if (!SoundDevice.LooksAvailable())
        {
            log.Info("Audio: no sound device found; the game plays silently.");
            return;
        }
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady) log.Info("Audio: the sound device could not be opened; the game plays silently.");
    }

    public bool IsReady { get; }
    public int PlayingVoices => _voices.Count;

    public void Start(AudioVoice v)
    {
        if (!IsReady) return;
        var baseSound = SoundFor(v.Clip);
        if (!IsSoundValid(baseSound)) return;
        // Two overlapping plays get the cached sound, then an alias; once the first stops, a third
        // play takes the cached sound again even if the alias is still heard.
        bool alias = _inUse.Contains(v.Clip);
        var s = alias ? LoadSoundAlias(baseSound) : baseSound;
        if (alias && !IsSoundValid(s)) return;
        _inUse.Add(v.Clip);
        _voices[v.Id] = (v, s, alias);
        Apply(v, s);
        PlaySound(s);
    }

    public void Stop(AudioVoice v)
    {
        if (!_voices.Remove(v.Id, out var e)) return;
        StopSound(e.Sound);
        if (e.Alias) UnloadSoundAlias(e.Sound);
        else _inUse.Remove(v.Clip);
    }

    public void Pause(AudioVoice v) { if (_voices.TryGetValue(v.Id, out var e)) PauseSound(e.Sound); }
    public void Resume(AudioVoice v) { if (_voices.TryGetValue(v.Id, out var e)) ResumeSound(e.Sound); }
    public void Update(AudioVoice v) { if (_voices.TryGetValue(v.Id, out var e)) Apply(v, e.Sound); }

    /// <summary>Once a frame: loops start over.</summary>
    public void Pump()
    {
        if (!IsReady) return;
        // A paused sound also reports that it isn't playing, so without the IsPaused test a paused
        // loop would start again.
        foreach (var e in _voices.Values)
            if (e.Voice.Loop && !e.Voice.IsPaused && !IsSoundPlaying(e.Sound)) PlaySound(e.Sound);
        
    }

    private static void Apply(AudioVoice v, Sound s)
    {
        SetSoundVolume(s, Math.Clamp(v.Volume, 0f, 1f));
        SetSoundPitch(s, v.Pitch > 0 ? v.Pitch : 1f);
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        s = default;
        if (clip.HasData && clip.Samples > 0)
        {
            var data = clip.Data;
            var wave = new Wave { SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = (uint)clip.Channels };
            // UnloadWave frees this buffer, so it must come from raylib's allocator;
            // LoadSoundFromWave has copied the samples by then.
            var pcm = (short*)MemAlloc((uint)(data.Length * sizeof(short)));
            for (int i = 0; i < data.Length; i++) pcm[i] = (short)Math.Clamp((int)(data[i] * 32767f), short.MinValue, short.MaxValue);
            wave.Data = pcm;
            s = LoadSoundFromWave(wave);
            UnloadWave(wave);
        }
        // A clip without data is cached as a default Sound too, which Start rejects as invalid.
        _sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        // Aliases share the samples of their cached sound, so they go first.
        foreach (var e in _voices.Values) { StopSound(e.Sound); if (e.Alias) UnloadSoundAlias(e.Sound); }
        _voices.Clear();
        foreach (var s in _sounds.Values) if (IsSoundValid(s)) UnloadSound(s);
        _sounds.Clear();
        CloseAudioDevice();
    }
}
