using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>Rebuilds the layout of the change buttons' parent when the game asks for it.</summary>
public class ChangerButtonsLayoutUpdater : Component, IUpdateChangeButtonsLayout
{
    public RectLayout? CanvasParent;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnDestroyed() => TOLVEK.RemoveAllInterfaceListeners(this);

    public void I_UpdateChangeButtonsLayout(object? data)
    {
        if (CanvasParent != null && CanvasParent.IsAlive) World.Ui.RebuildLayout(CanvasParent);
    }
}
