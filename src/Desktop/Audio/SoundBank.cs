using Thessarine.Engine;
using Thessarine.Engine.Audio;

namespace Thessarine.Desktop.Audio;

/// <summary>Synthesises every described sound at start-up and registers it as a clip by name.</summary>
public static class SoundBank
{
    public static List<AudioClip> Build(SoundDescriptions.Set set)
    {
        var clips = new List<AudioClip>();
        foreach (var s in set.Sounds) clips.Add(Clip(s.Name, Synthesizer.Render(s)));
        foreach (var m in set.Music) clips.Add(Clip(m.Name, Synthesizer.Render(m)));
        return clips;
    }

    private static AudioClip Clip(string name, float[] samples)
    {
        var clip = new AudioClip(name, samples.Length, 1, Synthesizer.SampleRate, stream: false);
        clip.SetData(samples);
        return clip;
    }

    /// <summary>Loads content/sounds into the world's resources; a missing folder is one log line.</summary>
    public static int LoadInto(World world)
    {
        var root = world.Resources.ContentRoot;
        var folder = root == null ? null : Path.Combine(root, "sounds");
        if (folder == null || !Directory.Exists(folder))
        {
            world.Log.Warning("No content/sounds folder was found next to the program: the game has no sounds.");
            return 0;
        }
        var clips = Build(SoundDescriptions.LoadFolder(folder));
        foreach (var c in clips) world.Resources.Register(c);
        return clips.Count;
    }
}
