using System.Numerics;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.UI;

/// <summary>A world with an 800×600 screen and one overlay canvas at scale 1.</summary>
internal sealed class UiFixture
{
    public readonly World World = new();
    public readonly Canvas Canvas;

    public UiFixture(int width = 800, int height = 600)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        Canvas = World.CreateObject("Canvas").Add<Canvas>();
    }

    /// <summary>An element centred on its anchor point at (x, y) from the parent's centre, with an image unless told otherwise.</summary>
    public RectLayout Element(string name, float x, float y, float w, float h, SceneObject? parent = null, bool image = true)
    {
        var o = World.CreateObject(name, (parent ?? Canvas.Object).Transform);
        var r = o.Add<RectLayout>();
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        if (image) o.Add<Image>();
        return r;
    }

    public void Frame(float dt = 0.02f) => World.Step(dt);

    public void PointerAt(float x, float y, bool down) => World.Input.SetPointer(new Vector2(x, y), down);

    /// <summary>Press at one point, step, release at another, step.</summary>
    public void Tap(float x, float y, float releaseX, float releaseY)
    {
        PointerAt(x, y, true); Frame();
        PointerAt(releaseX, releaseY, false); Frame();
    }
}

/// <summary>Records every pointer call it receives into a shared log, with the event's objects at that moment.</summary>
internal sealed class PointerRecorder : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler,
    IDragStartHandler, IDragHandler, IDragEndHandler
{
    public List<string> Log = new();
    public SceneObject? ClickRaw, EndDragLast;
    private string Me => Object.Name;
    public void OnPointerPress(PointerEvent e) => Log.Add($"{Me}:press");
    public void OnPointerRelease(PointerEvent e) => Log.Add($"{Me}:release");
    public void OnPointerClick(PointerEvent e) { Log.Add($"{Me}:click"); ClickRaw = e.RawPressed; }
    public void OnDragStart(PointerEvent e) => Log.Add($"{Me}:dragstart");
    public void OnDrag(PointerEvent e) => Log.Add($"{Me}:drag");
    public void OnDragEnd(PointerEvent e) { Log.Add($"{Me}:dragend"); EndDragLast = e.LastPressed; }
}
