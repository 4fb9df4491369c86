using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.UI;

namespace Thessarine.Autopilot;

/// <summary>The screen's buttons as a player sees them: shown, not covered, and where to touch.</summary>
public sealed class ScreenButtons
{
    private readonly World _world;
    private readonly List<TOLVEKUIEntityButton> _buttons = new();
    private long _scannedFrame = -1000;

    public ScreenButtons(World world) { _world = world; }

    /// <summary>The centre of a shown, touchable button of that entity (and custom id, −1 = any), or null.</summary>
    public Vector2? Find(TOLVEK.Entity entity, int customId = -1)
    {
        // Screens are built once at start-up and reused; a slow rescan catches late ones.
        if (_world.Time.FrameCount - _scannedFrame > 120 || _buttons.Count == 0) Rescan();
        foreach (var b in _buttons)
        {
            if (!b.IsAlive || b.Entity != entity || !b.Object.ActiveInHierarchy) continue;
            if (customId != -1 && b.CustomData.CustomId != customId) continue;
            if (b.Object.Find<Button>() is not { IsInteractable: true }) continue;
            if (b.Object.Find<RectLayout>() is not { } rect) continue;
            var r = rect.ScreenRect;
            if (r.Width < 1f || r.Height < 1f) continue;
            if (TouchPoint(b.Object, r) is { } at) return at;
        }
        return null;
    }

    /// <summary>The centre if nothing drawn over it takes the touch (a loading screen, a card on a
    /// full-screen button), else the first free point of a grid over the button.</summary>
    private Vector2? TouchPoint(SceneObject button, Rect r)
    {
        if (Hits(button, r.Center)) return r.Center;
        const int n = 6;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var p = new Vector2(r.X + r.Width * (i + 0.5f) / n, r.Y + r.Height * (j + 0.5f) / n);
                if (Hits(button, p)) return p;
            }
        return null;
    }

    private bool Hits(SceneObject button, Vector2 p) => _world.Ui.RaycastTopmost(p) is { } hit && IsSelfOrChild(hit.Object, button);

    private void Rescan()
    {
        _scannedFrame = _world.Time.FrameCount;
        _buttons.Clear();
        foreach (var root in _world.Roots) _buttons.AddRange(root.FindAllInChildren<TOLVEKUIEntityButton>(true));
    }

    private static bool IsSelfOrChild(SceneObject o, SceneObject of)
    {
        for (var p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, of)) return true;
        return false;
    }
}
