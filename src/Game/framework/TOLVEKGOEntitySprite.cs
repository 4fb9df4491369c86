/*
 * Handles two bus messages by writing to the SpriteRenderer found after base initialisation,
 * ignoring a message that comes before that, has another type or fails CheckProperties.
 */
using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Framework;

/// <summary>A world sprite whose picture and colour can be changed by id.</summary>
public class TOLVEKGOEntitySprite : TOLVEKGOEntity, IEntitySetSpriteRenderer, IEntitySetSpriteColor
{
    [Runtime] private SpriteRenderer? _spriteRenderer;

    public override void AfterBaseInit() => _spriteRenderer = Find<SpriteRenderer>();

    public void I_EntitySetSpriteRenderer(object? data)
    {
        if (_spriteRenderer == null || data is not EntitySetSpriteRenderer_Message m || !CheckProperties(m)) return;
        // The sprite is looked up by name on each message, and the result is assigned as it comes,
        // with no check that one was found.
        _spriteRenderer.Sprite = World.Resources.Find<Sprite>(m.SpriteName);
    }

    public void I_EntitySetSpriteColor(object? data)
    {
        if (_spriteRenderer != null && data is EntitySetSpriteColor_Message m && CheckProperties(m)) _spriteRenderer.Color = m.Color;
    }
}
