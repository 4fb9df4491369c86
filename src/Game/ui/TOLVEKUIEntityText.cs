/*
 * Applies text and colour messages from the bus to the Text found on the same object, and ignores
 * them when there is none.
 */
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>A text element: string and colour.</summary>
public class TOLVEKUIEntityText : TOLVEKUIEntity, IUISetText, IUISetColor
{
    [Runtime] protected Text? _text;

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        _text = Find<Text>();
    }

    public virtual void I_UISetText(object? data)
    {
        if (_text != null && data is UISetText_Message m && CheckProperties(m)) _text.Value = m.Text;
    }

    public virtual void I_UISetColor(object? data)
    {
        // The colour is applied whatever ColorType the message carries.
        if (_text != null && data is UISetColor_Message m && CheckProperties(m)) _text.Color = m.Color;
    }
}
