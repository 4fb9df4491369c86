using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Feedback;

namespace Thessarine.Bench;

/// <summary>A one-sample clip under every name the sound table asks for, as the desktop's sound bank
/// registers its synthesised ones: without them every sound a headless run plays logs a missing clip.</summary>
public static class StandInSounds
{
    public static void Register(World world)
    {
        foreach (var (_, names) in AudioData.ClipNames)
            foreach (var name in names)
                if (!world.Resources.Contains<AudioClip>(name)) world.Resources.Register(AudioClip.Create(name, 1, 1, 44100, false));
    }
}
