using System.Numerics;

namespace Thessarine.Engine.Audio;

/// <summary>
/// Keeps the time of every playing voice, ends non-looping ones when their clip is over, works out
/// their loudness from source volume, mixer chain and listener distance, and tells the backend.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly Stack<AudioVoice> _pool = new();
    private IAudioBackend? _backend;
    private int _nextVoiceId;

    /// <summary>Where voices go; a silent recorder unless the host sets a device backend.</summary>
    public IAudioBackend Backend
    {
        get => _backend ??= new HeadlessAudioBackend(World);
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The first enabled listener, or null: sources are then heard without distance.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal AudioVoice StartVoice(AudioSource src, AudioClip clip, bool loop, float scale, bool oneShot)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = ++_nextVoiceId;
        v.Clip = clip;
        v.Source = src;
        v.Loop = loop;
        v.IsOneShot = oneShot;
        v.IsPaused = false;
        v.Time = 0f;
        v.VolumeScale = scale;
        v.Pitch = src.Pitch;
        v.Volume = Loudness(src, scale);
        if (!src.InSystem) { src.InSystem = true; _sources.Add(src); }
        Backend.Start(v);
        return v;
    }

    internal void StopVoice(AudioSource src, AudioVoice v)
    {
        Backend.Stop(v);
        if (ReferenceEquals(src.Main, v)) src.Main = null;
        v.Source = null!;
        v.Clip = null!;
        _pool.Push(v);
    }

    internal void Pause(AudioVoice v) { v.IsPaused = true; Backend.Pause(v); }
    internal void Resume(AudioVoice v) { v.IsPaused = false; Backend.Resume(v); }

    /// <summary>Loudness a source's voice would have now: volume × scale × mixer chain × distance.</summary>
    public float Loudness(AudioSource src, float scale = 1f)
    {
        float gain = src.Volume * scale * (src.OutputGroup?.Gain ?? 1f);
        if (gain <= 0f || src.SpatialBlend <= 0f) return gain;
        var l = Listener;
        if (l == null) return gain;
        float d = Vector3.Distance(src.Transform.Position, l.Transform.Position);
        float att = src.DistanceGain(d);
        return gain * (1f - src.SpatialBlend + src.SpatialBlend * att);
    }

    protected internal override void Advance(float frameTime)
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (s.Main != null && AdvanceVoice(s, s.Main, frameTime)) { StopVoice(s, s.Main); }
            for (int k = s.OneShots.Count - 1; k >= 0; k--)
            {
                var v = s.OneShots[k];
                if (AdvanceVoice(s, v, frameTime)) { s.OneShots.RemoveAt(k); StopVoice(s, v); }
            }
            if (s.Main == null && s.OneShots.Count == 0)
            {
                s.InSystem = false;
                _sources.RemoveAt(i);
            }
        }
    }

    /// <summary>True when the voice has ended.</summary>
    private bool AdvanceVoice(AudioSource s, AudioVoice v, float dt)
    {
        if (v.IsPaused) return false;
        float len = v.Clip.Length;
        float t = v.Time + dt * v.Pitch;
        if (t >= len)
        {
            if (!v.Loop || len <= 0f) return true;
            t %= len;
        }
        v.Time = t;
        float vol = Loudness(s, v.VolumeScale);
        if (vol != v.Volume || s.Pitch != v.Pitch)
        {
            v.Volume = vol;
            v.Pitch = s.Pitch;
            Backend.Update(v);
        }
        return false;
    }

    /// <summary>Voices now playing or paused, for hosts and tests.</summary>
    public IEnumerable<AudioVoice> Voices()
    {
        foreach (var s in _sources)
        {
            if (s.Main != null) yield return s.Main;
            foreach (var v in s.OneShots) yield return v;
        }
    }
}
