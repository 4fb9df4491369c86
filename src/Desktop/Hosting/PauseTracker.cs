namespace Thessarine.Desktop.Hosting;

/// <summary>Turns the window's minimised and focused flags, polled every frame, into application
/// pause changes: minimised or unfocused is paused.</summary>
public sealed class PauseTracker
{
    public bool Paused { get; private set; }

    /// <summary>The new pause state when it changed this frame, else null.</summary>
    public bool? Update(bool minimized, bool focused)
    {
        bool paused = minimized || !focused;
        if (paused == Paused) return null;
        Paused = paused;
        return paused;
    }
}
