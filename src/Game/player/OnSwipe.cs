using Thessarine.Engine;
using Thessarine.Engine.UI;

namespace Thessarine.Player;

/// <summary>Reports a drag that ends on this element, or a click that went down on it: once per
/// release, as a drag that ends where it began is also a click.</summary>
public class OnSwipe : Component, IDragStartHandler, IDragHandler, IDragEndHandler, IPointerClickHandler
{
    public event Action? OnSwiped;

    public void OnDragStart(PointerEvent e) { }

    public void OnDrag(PointerEvent e) { }

    public void OnDragEnd(PointerEvent e)
    {
        if (e.LastPressed == Object) OnSwiped?.Invoke();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.RawPressed == Object && !e.Dragging) OnSwiped?.Invoke();
    }
}
