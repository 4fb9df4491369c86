using Thessarine.Engine.Animation;

namespace Thessarine.Engine.Audio;

public enum RolloffMode
{
    /// <summary>Full volume inside the minimum distance, then min/distance, held beyond the maximum.</summary>
    Logarithmic,
    /// <summary>Full volume inside the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
    /// <summary><see cref="AudioSource.CustomRolloff"/> evaluated at distance / maximum distance.</summary>
    Custom,
}

/// <summary>
/// Plays a clip (looping or not) and any number of overlapping one-shots from its object, through a
/// mixer group. Playing while any of them sounds. Disabling the source or its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    [Designer] private AudioClip? _clip;
    [Designer] private float _volume = 1f;
    [Designer] private float _pitch = 1f;
    [Designer] private bool _loop;
    [Designer] private bool _playOnEnable;
    [Designer] private AudioMixerGroup? _outputGroup;
    [Designer] private float _spatialBlend;
    [Designer] private RolloffMode _rolloffMode;
    [Designer] private float _minDistance = 1f;
    [Designer] private float _maxDistance = 500f;
    [Designer] private Curve? _customRolloff;

    internal AudioVoice? Main;
    internal readonly List<AudioVoice> OneShots = new();
    internal bool InSystem;

    public AudioClip? Clip { get => _clip; set => _clip = value; }
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback rate; 1 is normal. Negative values are taken as 0.</summary>
    public float Pitch { get => _pitch; set => _pitch = MathF.Max(0f, value); }
    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (Main != null) Main.Loop = value; }
    }
    public bool PlayOnEnable { get => _playOnEnable; set => _playOnEnable = value; }
    /// <summary>Mixer group the source plays through; null plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get => _outputGroup; set => _outputGroup = value; }
    /// <summary>0 = not placed in the world, 1 = fully attenuated by distance.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }
    public RolloffMode RolloffMode { get => _rolloffMode; set => _rolloffMode = value; }
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, value); }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0.01f, value); }
    /// <summary>Gain over distance / <see cref="MaxDistance"/> for <see cref="RolloffMode.Custom"/>.
    /// Reads as a falling line from 1 to 0 until one is set.</summary>
    public Curve CustomRolloff
    {
        get => _customRolloff ??= Curve.Linear(0f, 1f, 1f, 0f);
        set => _customRolloff = value;
    }

    /// <summary>True while the clip or a one-shot is sounding; false when stopped, ended or paused.</summary>
    public bool IsPlaying => (Main != null && !Main.IsPaused) || HasUnpausedOneShot();
    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float PlaybackTime => Main?.Time ?? 0f;

    private bool HasUnpausedOneShot()
    {
        foreach (var v in OneShots) if (!v.IsPaused) return true;
        return false;
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning, or resumes it (and paused one-shots) after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (!CanSound("Play")) return;
        bool resumed = false;
        foreach (var v in OneShots) if (v.IsPaused) { World.Audio.Resume(v); resumed = true; }
        if (Main != null && Main.IsPaused && ReferenceEquals(Main.Clip, _clip)) { World.Audio.Resume(Main); return; }
        if (_clip == null)
        {
            if (!resumed) World.Log.Warning($"AudioSource on '{Object.Name}' has no clip to play.", this);
            return;
        }
        if (Main != null) World.Audio.StopVoice(this, Main);
        Main = World.Audio.StartVoice(this, _clip, _loop, 1f, oneShot: false);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else this source plays, at
    /// <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            World.Log.Warning($"AudioSource on '{Object.Name}': PlayOneShot was given no clip.", this);
            return;
        }
        if (!CanSound("PlayOneShot")) return;
        OneShots.Add(World.Audio.StartVoice(this, clip, loop: false, MathF.Max(0f, volumeScale), oneShot: true));
    }

    public void Pause()
    {
        if (Main != null && !Main.IsPaused) World.Audio.Pause(Main);
        foreach (var v in OneShots) if (!v.IsPaused) World.Audio.Pause(v);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (Main != null) { World.Audio.StopVoice(this, Main); Main = null; }
        for (int i = OneShots.Count - 1; i >= 0; i--) World.Audio.StopVoice(this, OneShots[i]);
        OneShots.Clear();
    }

    private bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        World.Log.Warning($"AudioSource on '{Object.Name}': {what} ignored because the source is disabled or its object inactive.", this);
        return false;
    }

    /// <summary>Distance attenuation for a listener <paramref name="distance"/> away, before the spatial blend.</summary>
    public float DistanceGain(float distance)
    {
        float min = _minDistance, max = MathF.Max(_maxDistance, 0.01f);
        switch (_rolloffMode)
        {
            case RolloffMode.Linear:
                if (distance <= min) return 1f;
                if (distance >= max) return 0f;
                return 1f - (distance - min) / MathF.Max(max - min, 1e-6f);
            case RolloffMode.Custom:
                return MathF.Max(0f, CustomRolloff.Evaluate(Math.Clamp(distance / max, 0f, 1f)));
            default:
                float d = Math.Clamp(distance, min, max);
                return d <= 0f ? 1f : MathF.Min(1f, min / d);
        }
    }

    internal override void EngineEnabled()
    {
        if (_playOnEnable && _clip != null) Play();
    }

    internal override void EngineDisabled() => Stop();
    internal override void EngineDestroyed() => Stop();
}
