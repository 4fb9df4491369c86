namespace Thessarine.Engine.UI;

/// <summary>Calls its click listeners when the pointer is pressed and released over it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly List<Action> _listeners = new();

    public int ClickListenerCount => _listeners.Count;

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; false when it was not registered.</summary>
    public bool RemoveClickListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return false;
        _listeners.RemoveAt(i);
        return true;
    }

    public void RemoveAllClickListeners() => _listeners.Clear();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Click();
    }

    /// <summary>Calls the listeners in registration order (a listener may add or remove listeners).</summary>
    public void Click()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { World.ReportException(this, "Click listener", ex); }
        }
    }
}
