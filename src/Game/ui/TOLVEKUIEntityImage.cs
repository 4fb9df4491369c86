/*
 * Applies bus messages to an Image or RawImage on the same object. Most changes take effect at
 * once, but a fill amount goes through _fill: I_UIFillAmount starts the easing and OnFrame writes
 * each step to the image. Messages for a component that is absent are ignored.
 */
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.UI;
using Thessarine.Framework;

namespace Thessarine.UI;

/// <summary>An image (or raw image) element: sprite, colour, eased fill, native size and texture.</summary>
public class TOLVEKUIEntityImage : TOLVEKUIEntity, IUISetSprite, IUISetColor, IUIFillAmount, IUISetNativeSize, IEntitySetRawImage
{
    public float FillLerpSpeed = 1f;

    [Runtime] protected Image? _image;
    [Runtime] protected RawImage? _rawImage;
    [Runtime] private FillEasing _fill = new() { LerpTime = 1f };

    public float FillTarget => _fill.NewFillAmount;

    public override void AfterBaseInit()
    {
        base.AfterBaseInit();
        _image = Find<Image>();
        _rawImage = Find<RawImage>();
        _fill = new FillEasing { NewFillAmount = 0f, LastFill = 0f, LerpTime = 1f };
        // Initialisation empties the image, whatever fill amount it had before, so it shows
        // nothing of a filled picture until a fill message arrives.
        if (_image != null) _image.FillAmount = _fill.NewFillAmount;
    }

    public virtual void I_UISetSprite(object? data)
    {
        if (_image != null && data is UISetSprite_Message m && CheckProperties(m)) _image.Sprite = World.Resources.Find<Sprite>(m.SpiteName);
    }

    public virtual void I_UISetColor(object? data)
    {
        // ColorType is not looked at here, unlike in the button, so a colour meant for any state
        // tints the image.
        if (_image != null && data is UISetColor_Message m && CheckProperties(m)) _image.Color = m.Color;
    }

    public virtual void I_UIFillAmount(object? data)
    {
        if (_image == null || data is not UIFillAmount_Message m || !CheckProperties(m)) return;
        // Easing starts from the fill now shown, so a new target in mid-movement causes no jump.
        // When Start returns true the target is written at once.
        if (_fill.Start(_image.FillAmount, m.FillAmount, m.Force)) _image.FillAmount = m.FillAmount;
    }

    public virtual void I_UISetNativeSize(object? data)
    {
        if (_image != null && data is UISetNativeSize_Message m && CheckProperties(m)) _image.SetNativeSize();
    }

    public virtual void I_EntitySetRawImage(object? data)
    {
        if (_rawImage != null && data is EntitySetRawImage_Message m && CheckProperties(m)) _rawImage.Texture = m.Texture;
    }

    protected override void OnFrame()
    {
        if (_image == null) return;
        if (_fill.Step(Time.FrameTime, FillLerpSpeed) is { } v) _image.FillAmount = v;
    }
}
