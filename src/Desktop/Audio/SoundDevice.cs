namespace Thessarine.Desktop.Audio;

/// <summary>Whether a sound output is worth opening. Without one, opening the device only floods
/// standard error with the sound library's complaints, so we do not try.</summary>
public static class SoundDevice
{
    public static bool LooksAvailable(Func<string, bool>? exists = null, Func<string, string?>? env = null)
    {
        exists ??= p => Directory.Exists(p) || File.Exists(p);
        env ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux()) return true;
        if (exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")));
    }
}
