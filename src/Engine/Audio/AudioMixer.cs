namespace Thessarine.Engine.Audio;

/// <summary>A chain of output groups (e.g. Master, Master/Music, Master/Effects), each with a volume in
/// decibels, some of them exposed under parameter names for code to set.</summary>
public sealed class AudioMixer : Asset
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilentDb = -80f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name) { Name = name; }

    /// <summary>Groups in mixer order: each parent before its children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (null for the top group).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        if (parent != null && parent.Mixer != this)
            throw new ArgumentException($"Mixer '{Name}': group '{parent.Name}' belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent, volumeDb);
        if (_groups.Exists(x => x.Path == g.Path))
            throw new ArgumentException($"Mixer '{Name}' already has a group '{g.Path}'.", nameof(name));
        _groups.Add(g);
        return g;
    }

    /// <summary>Makes <paramref name="group"/>'s volume settable as <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException($"Mixer '{Name}': group '{group.Name}' belongs to another mixer.", nameof(group));
        if (!_exposed.TryAdd(parameter, group)) throw new ArgumentException($"Mixer '{Name}' already exposes \"{parameter}\".", nameof(parameter));
    }

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Groups whose path is <paramref name="path"/> or lies below it, in mixer order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string path)
    {
        var list = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.Path == path || g.Path.StartsWith(path + "/", StringComparison.Ordinal)) list.Add(g);
        return list.ToArray();
    }

    public AudioMixerGroup? FindGroup(string path) => _groups.Find(g => g.Path == path);

    /// <summary>Sets an exposed volume in dB; false when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var g) || !float.IsFinite(db)) return false;
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (_exposed.TryGetValue(parameter, out var g)) { db = g.VolumeDb; return true; }
        db = 0f;
        return false;
    }

    /// <summary>Linear gain of a level in dB: 0 at <see cref="SilentDb"/> and below.</summary>
    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
}

public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb)
    {
        Mixer = mixer; Name = name; Parent = parent; VolumeDb = volumeDb;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>Names from the top group down, joined by '/'.</summary>
    public string Path { get; }
    public float VolumeDb { get; set; }

    /// <summary>Product of the linear gains of this group and all its parents.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= AudioMixer.DbToGain(x.VolumeDb);
            return g;
        }
    }

    public override string ToString() => $"{Mixer.Name}:{Path}";
}
