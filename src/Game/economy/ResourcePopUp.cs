/*
 * Shows a resource gain as an icon and a count: Init sets the icon and, given an amount, remembers
 * it, then Activate writes the text and triggers the animation. Callers holding the class call
 * both in that order; the interface's Init does both.
 */
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using Thessarine.Flow;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Economy;

/// <summary>The floating "+N" label with the resource's icon.</summary>
public class ResourcePopUp : Component, IResourcePopUpView
{
    public Animator? Animator;
    public Text? DropingText;
    public Image? ResourceImage;
    [Runtime] private PlayerResourceType? _dropingResourceType;

    public void Init(PlayerResourceType resourceType)
    {
        _dropingResourceType = resourceType;
        Init(resourceType.Type);
    }

    // The object factory initialises and shows a pop-up in one call.
    void IResourcePopUpView.Init(PlayerResourceType resource)
    {
        Init(resource);
        Activate();
    }

    public void Init(ResourceType type)
    {
        if (ResourceImage == null) return;
        var views = DataManager.BaseDataSO?.ResourceViewData?.ResourceViews;
        if (views == null || !views.TryGetValue(type, out var view)) return;
        // An unknown sprite name clears the icon, while a type without view data returns earlier
        // and keeps the previous one.
        ResourceImage.Sprite = World.Resources.Contains<Sprite>(view.SptriteName) ? World.Resources.Find<Sprite>(view.SptriteName) : null;
    }

    /// <summary>
    /// Reads the count when called, so a change to the remembered record since Init shows.
    /// </summary>
    public void Activate() => Activate(_dropingResourceType?.Count ?? 0);

    public void Activate(int resourceCount)
    {
        if (DropingText != null) DropingText.Value = CommonUtils.ToPlusHumanizeString(resourceCount);
        Animator?.SetTrigger("Pop");
    }
}
