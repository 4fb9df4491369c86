using Raylib_cs;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Rendering;

/// <summary>Draws world-space sprites from the sprite atlas.</summary>
public sealed class WorldSpriteDrawer
{
    public void Draw(List<SpriteDraw> sprites, Camera3D camera, in Frustum frustum)
    {
    }
}
