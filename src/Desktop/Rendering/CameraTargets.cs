using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Rendering;

/// <summary>Per-camera GPU state whose camera has been destroyed: studio cameras come and go with
/// every refill of a screen, and each would otherwise keep its render target for the whole session.</summary>
internal static class CameraTargets
{
    /// <summary>Frees and forgets the entries of cameras that are no longer alive; returns how many.</summary>
    public static int ReleaseGone<T>(Dictionary<Camera, T> byCamera, Action<Camera, T> free)
    {
        List<Camera>? gone = null;
        foreach (var cam in byCamera.Keys)
            if (!cam.IsAlive) (gone ??= new()).Add(cam);
        if (gone == null) return 0;
        foreach (var cam in gone)
        {
            free(cam, byCamera[cam]);
            byCamera.Remove(cam);
        }
        return gone.Count;
    }
}
