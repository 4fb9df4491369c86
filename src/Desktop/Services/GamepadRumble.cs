/*
 * Turns vibration requests into force-feedback effects sent straight to a Linux event device
 * through libc. Both public calls end in Rumble, which has EnsureDevice find and open a pad if
 * none is open, uploads the effect with ioctl, then writes an event that plays it. The open
 * descriptor and the kernel's effect id are kept between calls, so a later request updates the
 * same effect. A failed open, upload or play goes to Fail, which closes the device; a later
 * request then searches again.
 */
using System.Runtime.InteropServices;
using Thessarine.Engine;
using Thessarine.Engine.Services;

namespace Thessarine.Desktop.Services;

/// <summary>Vibration through a gamepad's rumble motors, using the Linux kernel's force-feedback
/// interface (raylib's own vibration call does nothing on desktop). With no gamepad, or one that
/// cannot rumble, every request is silently nothing.</summary>
public sealed class GamepadRumble : IVibrationService, IDisposable
{
    public const long DefaultMilliseconds = 250;
    private const string DevicesFile = "/proc/bus/input/devices";
    private const int ORdWr = 2;
    private const ushort EvFf = 0x15, FfRumble = 0x50;
    // _IOW('E', 0x80, struct ff_effect) with sizeof(struct ff_effect) = 48 on 64-bit Linux.
    private const ulong EviocSff = 0x40304580;
    private const long RescanTicks = 5000;

    private readonly EngineLog _log;
    private readonly Func<string?> _readDevices;
    private int _fd = -1;
    /// <summary>
    /// -1 asks the kernel for a new effect slot; after an upload this holds the slot it chose.
    /// </summary>
    private short _effectId = -1;
    private long _lastScan = long.MinValue;
    private bool _loggedFailure;

    public GamepadRumble(EngineLog log, Func<string?>? readDevices = null)
    {
        _log = log;
        _readDevices = readDevices ?? (() => File.Exists(DevicesFile) ? File.ReadAllText(DevicesFile) : null);
    }

    /// <summary>The event device last used, or null.</summary>
    public string? DevicePath { get; private set; }

    public void Vibrate(long milliseconds) => Rumble(milliseconds);
    public void VibrateDefault() => Rumble(DefaultMilliseconds);

    private void Rumble(long milliseconds)
    {
        if (milliseconds <= 0 || !OperatingSystem.IsLinux() || !EnsureDevice()) return;
        // The length field has 16 bits, so 70000 ms is cut to 65535 instead of wrapping round to
        // 4464.
        var effect = new FfEffect
        {
            Type = FfRumble, Id = _effectId,
            ReplayLength = (ushort)Math.Clamp(milliseconds, 1, ushort.MaxValue),
            StrongMagnitude = 0xC000, WeakMagnitude = 0x9000,
        };
        if (Ioctl(_fd, EviocSff, ref effect) < 0) { Fail("the gamepad refused the rumble effect"); return; }
        // The kernel has written the assigned id into the struct, which is why Ioctl takes it by
        // ref.
        _effectId = effect.Id;
        var play = new InputEvent { Type = EvFf, Code = (ushort)_effectId, Value = 1 };
        if (Write(_fd, ref play, (nint)Marshal.SizeOf<InputEvent>()) < 0) Fail("the gamepad did not take the play request");
    }

    private bool EnsureDevice()
    {
        // An open descriptor is taken as usable without a check; an unplugged pad shows up when
        // the upload or play request fails.
        if (_fd >= 0) return true;
        long now = Environment.TickCount64;
        // The first scan needs its own test: now - long.MinValue overflows to a negative number,
        // which would count as under 5000 ms and block scanning for good.
        if (_lastScan != long.MinValue && now - _lastScan < RescanTicks) return false;
        _lastScan = now;
        string? devices;
        try { devices = _readDevices(); }
        catch (IOException) { return false; }
        var path = FindRumblePad(devices);
        if (path == null) return false;
        _fd = Open(path, ORdWr);
        if (_fd < 0) { Fail($"cannot open {path} for writing (check its permissions)"); return false; }
        DevicePath = path;
        // Effect ids belong to the open descriptor, so one left from an earlier device must not be
        // sent to this one.
        _effectId = -1;
        return true;
    }

    /// <summary>The event device of the first joystick that has force feedback, from the kernel's device list.</summary>
    public static string? FindRumblePad(string? devices)
    {
        if (string.IsNullOrEmpty(devices)) return null;
        foreach (var block in devices.Replace("\r", "").Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            string? evt = null; bool joystick = false, ff = false;
            foreach (var line in block.Split('\n'))
            {
                if (line.StartsWith("H: Handlers=", StringComparison.Ordinal))
                    foreach (var h in line["H: Handlers=".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (h.StartsWith("js", StringComparison.Ordinal)) joystick = true;
                        if (h.StartsWith("event", StringComparison.Ordinal)) evt = h;
                    }
                // The line is a bitmap in hex words, and one non-zero digit is enough: "B:
                // FF=107030000 0" counts, "B: FF=0" does not.
                if (line.StartsWith("B: FF=", StringComparison.Ordinal))
                    ff = line["B: FF=".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Any(w => w.Trim('0').Length > 0);
            }
            // With FF bits set, a block holding "H: Handlers=event5 js0" gives /dev/input/event5.
            if (joystick && ff && evt != null) return "/dev/input/" + evt;
        }
        return null;
    }

    private void Fail(string what)
    {
        // Logged once per instance, so a pad that keeps failing does not fill the log at each
        // rescan.
        if (!_loggedFailure) { _loggedFailure = true; _log.Warning($"Rumble: {what}; vibration stays off."); }
        Close();
    }

    private void Close()
    {
        if (_fd >= 0) CloseFd(_fd);
        _fd = -1;
    }

    public void Dispose() => Close();

    /// <summary>
    /// Laid out as the kernel's 64-bit struct ff_effect: the gaps are fields left at zero, and the
    /// magnitudes start at 16 because the union there is aligned to 8 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 48)]
    private struct FfEffect
    {
        [FieldOffset(0)] public ushort Type;
        [FieldOffset(2)] public short Id;
        [FieldOffset(10)] public ushort ReplayLength;
        [FieldOffset(16)] public ushort StrongMagnitude;
        [FieldOffset(18)] public ushort WeakMagnitude;
    }

    /// <summary>
    /// The first 16 bytes are the event's timestamp, left at zero.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 24)]
    private struct InputEvent
    {
        [FieldOffset(16)] public ushort Type;
        [FieldOffset(18)] public ushort Code;
        [FieldOffset(20)] public int Value;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)] private static extern int Open(string path, int flags);
    [DllImport("libc", EntryPoint = "close")] private static extern int CloseFd(int fd);
    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)] private static extern int Ioctl(int fd, ulong request, ref FfEffect effect);
    [DllImport("libc", EntryPoint = "write", SetLastError = true)] private static extern nint Write(int fd, ref InputEvent ev, nint count);
}
