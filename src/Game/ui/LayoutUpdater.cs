using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>Rebuilds the automatic layout of its own rect when the game asks for it.</summary>
public class LayoutUpdater : Component, IUpdateLayout
{
    [Runtime] private RectLayout? _rectTransform;

    protected override void OnStart()
    {
        _rectTransform = Find<RectLayout>();
        TOLVEK.AddAllInterfaceListeners(this);
    }

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_UpdateLayout(object? data)
    {
        if (_rectTransform != null && _rectTransform.IsAlive) World.Ui.RebuildLayout(_rectTransform);
    }
}
