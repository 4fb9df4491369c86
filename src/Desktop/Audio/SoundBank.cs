using Thessarine.Engine;
using Thessarine.Engine.Audio;

namespace Thessarine.Desktop.Audio;

/// <summary>Synthesises every described sound at start-up and registers it as a clip by name.</summary>
public static class SoundBank
{
    public static List<AudioClip> Build(SoundDescriptions.Set set)
    {
        // Each sound is synthesised on its own from its own seed, so rendering them side by side gives
        // the same samples as one after another; the clips keep the described order.
        var jobs = new List<Func<(string Name, float[] Samples)>>();
        foreach (var s in set.Sounds) jobs.Add(() => (s.Name, Synthesizer.Render(s)));
        foreach (var m in set.Music) jobs.Add(() => (m.Name, Synthesizer.Render(m)));
        var rendered = new (string Name, float[] Samples)[jobs.Count];
        // The music loops take longest: they start first rather than finish last on their own.
        int first = set.Sounds.Count;
        Parallel.For(0, jobs.Count, k => { int i = (k + first) % jobs.Count; rendered[i] = jobs[i](); });
        var clips = new List<AudioClip>(rendered.Length);
        foreach (var (name, samples) in rendered) clips.Add(Clip(name, samples));
        return clips;
    }

    private static AudioClip Clip(string name, float[] samples)
    {
        var clip = new AudioClip(name, samples.Length, 1, Synthesizer.SampleRate, stream: false);
        clip.SetData(samples);
        return clip;
    }

    /// <summary>Starts synthesising content/sounds on worker threads, so that it overlaps the rest of the
    /// start; null (and one log line) without a sounds folder. <see cref="Register"/> waits for it.</summary>
    public static Task<List<AudioClip>>? Begin(World world)
    {
        var root = world.Resources.ContentRoot;
        var folder = root == null ? null : Path.Combine(root, "sounds");
        if (folder == null || !Directory.Exists(folder))
        {
            world.Log.Warning("No content/sounds folder was found next to the program: the game has no sounds.");
            return null;
        }
        return Task.Run(() => Build(SoundDescriptions.LoadFolder(folder)));
    }

    /// <summary>Waits for the sounds begun by <see cref="Begin"/> and registers them before anything can
    /// play one, so no sound is ever silent for being late. A bad file throws its ContentException here.</summary>
    public static int Register(World world, Task<List<AudioClip>>? pending)
    {
        if (pending == null) return 0;
        var clips = pending.GetAwaiter().GetResult();
        foreach (var c in clips) world.Resources.Register(c);
        return clips.Count;
    }

    /// <summary>Loads content/sounds into the world's resources; a missing folder is one log line.</summary>
    public static int LoadInto(World world) => Register(world, Begin(world));
}
