using System.Diagnostics;
using Thessarine.Engine.Services;

namespace Thessarine.Desktop.Services;

/// <summary>Shows a due notification through the desktop's notify-send, when it is installed.</summary>
public sealed class DesktopNotifier
{
    private readonly string? _notifySend = FindOnPath("notify-send");

    public bool IsAvailable => _notifySend != null;

    public void Show(ScheduledNotification n)
    {
        if (_notifySend == null) return;
        try
        {
            var psi = new ProcessStartInfo(_notifySend) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add("--app-name=Thessarine");
            psi.ArgumentList.Add(n.Title);
            psi.ArgumentList.Add(n.Text);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No notification daemon to talk to: nothing to show it on.
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
