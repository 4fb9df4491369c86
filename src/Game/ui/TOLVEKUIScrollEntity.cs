/*
 * Listens to the scroll view on its own object and emits ScrollUpdate whenever that view reports a
 * change, until it is destroyed.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>Reports every move of its scroll view with the content's anchored position and its custom id.</summary>
public class TOLVEKUIScrollEntity : TOLVEKUIEntity
{
    [Runtime] private bool _listening;

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        _scrollRect = Find<ScrollView>();
        // The flag keeps a repeated initialisation from registering OnScroll twice, which would
        // emit each move twice.
        if (_scrollRect == null || _listening) return;
        _scrollRect.AddValueChangedListener(OnScroll);
        _listening = true;
    }

    private void OnScroll(Vector2 _)
    {
        var content = _scrollRect?.Content;
        if (content == null) return;
        TOLVEK.Emit(TOLVEK.Events.ScrollUpdate, new ScrollUpdate_Message(content.AnchoredPosition, CustomData.CustomId));
    }

    protected override void OnDestroyed()
    {
        // Removed only if it was added, and before the base class cleans up.
        if (_listening) _scrollRect?.RemoveValueChangedListener(OnScroll);
        _listening = false;
        base.OnDestroyed();
    }
}
