using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Framework;

namespace Thessarine.Feedback;

/// <summary>
/// A sound emitter: obeys the <see cref="SoundPlay_Message"/>s addressed to its object's instance id,
/// whether they come over the bus or are handed over directly. One-shots never cut a sounding source:
/// each takes a free source from the pool, which grows by one copy of the object's own source whenever
/// all are busy.
/// </summary>
public partial class SFXEntity : Component, ISoundPlay
{
    private int _objectId;
    private AudioSource _audioSource = null!;
    private readonly List<AudioSource> _audioSources = new();
    // Paused sources hold a sound that is meant to resume, so a new one-shot must not take them over.
    private readonly HashSet<AudioSource> _paused = new();

    /// <summary>The sources this emitter plays on, the object's own first.</summary>
    public IReadOnlyList<AudioSource> Sources => _audioSources;
    public int ObjectId => _objectId;

    protected override void OnCreated()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _objectId = Object.InstanceId;
        var source = Object.Find<AudioSource>();
        if (source == null)
        {
            LogSystem.Log($"SFXEntity on '{Object.Name}' found no AudioSource on its object and added one; add an AudioSource to the template to set its distance settings.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            source = Object.Add<AudioSource>();
        }
        _audioSource = source;
        _audioSource.OutputGroup = AudioData.SFXMixer;
        _audioSources.Add(_audioSource);
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_SoundPlay(object? data)
    {
        if (data is SoundPlay_Message m) I_SoundPlay(m);
    }

    public void I_SoundPlay(SoundPlay_Message m)
    {
        if (m.ObjectId != _objectId || _audioSource == null) return;
        var group = m.IsMusic ? AudioData.MusicMixer : AudioData.SFXMixer;
        switch (m.SoundEventType)
        {
            case SoundEventType.Pause:
                foreach (var s in _audioSources)
                    if (s.OutputGroup == group && s.IsPlaying) { s.Pause(); _paused.Add(s); }
                return;
            case SoundEventType.Stop:
                foreach (var s in _audioSources)
                    if (s.OutputGroup == group && (s.IsPlaying || _paused.Contains(s))) { s.Stop(); _paused.Remove(s); }
                return;
            case SoundEventType.Play when ResumePaused(group):
                return;
        }

        var source = SelectSource(group);
        source.Volume = m.Volume;
        source.Loop = m.SoundEventType == SoundEventType.PlayLoop;
        switch (m.SoundEventType)
        {
            case SoundEventType.Play:
                source.Play();
                break;
            case SoundEventType.PlayWithCustomVolume:
                var clip = AudioData.GetAudioClip(m.SoundEffect, m.TrackNumber);
                // The source already carries the volume; scaling the one-shot by it again would square it.
                if (clip != null) source.PlayOneShot(clip);
                break;
            case SoundEventType.PlayLoop:
                source.Stop();
                source.Clip = AudioData.GetAudioClip(m.SoundEffect, m.TrackNumber);
                if (source.Clip != null) source.Play();
                break;
        }
    }

    private bool ResumePaused(AudioMixerGroup? group)
    {
        bool any = false;
        foreach (var s in _audioSources)
        {
            if (s.OutputGroup != group || !_paused.Remove(s)) continue;
            s.Play();
            any = true;
        }
        return any;
    }

    /// <summary>The first free source, or a new one set up like the object's own.</summary>
    private AudioSource SelectSource(AudioMixerGroup? group)
    {
        foreach (var s in _audioSources)
        {
            if (s.IsPlaying || _paused.Contains(s)) continue;
            s.OutputGroup = group;
            return s;
        }
        var added = Object.Add<AudioSource>();
        added.SpatialBlend = _audioSource.SpatialBlend;
        added.RolloffMode = _audioSource.RolloffMode;
        added.MinDistance = _audioSource.MinDistance;
        added.MaxDistance = _audioSource.MaxDistance;
        added.CustomRolloff = _audioSource.CustomRolloff;
        _audioSources.Add(added);
        added.OutputGroup = group;
        return added;
    }
}
