/*
 * Draws a list of world sprites in the order given, without sorting them. Draw looks up each
 * sprite's texture in the TextureStore, culls in engine space, then either lets raylib build a
 * billboard or passes the sprite to DrawFlat, which emits the quad itself. Positions go through
 * Handedness.Point just before raylib gets them, so the matrices and the frustum test stay in
 * engine space.
 */
using System.Numerics;
using Raylib_cs;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Rendering;

/// <summary>Draws world-space sprites from the sprite atlas: billboards facing the camera, or flat quads
/// in their object's xy plane.</summary>
public sealed class WorldSpriteDrawer(TextureStore textures)
{
    public int LastDrawn { get; private set; }

    public void Draw(List<SpriteDraw> sprites, Camera3D camera, in Frustum frustum)
    {
        LastDrawn = 0;
        if (sprites.Count == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var s in sprites)
        {
            if (!textures.TryGet(s.Sprite.TextureName, out var e)) continue;
            // The lengths of the first two matrix rows are the x and y scale. A billboard takes
            // nothing else from the matrix but its translation; DrawFlat transforms by the whole
            // matrix and so starts from the unscaled size.
            var scale = new Vector2(new Vector3(s.World.M11, s.World.M12, s.World.M13).Length(), new Vector3(s.World.M21, s.World.M22, s.World.M23).Length());
            var size = s.Size * scale;
            var centre = s.World.Translation;
            // The radius is the full diagonal because centre is the pivot, which may sit at a
            // corner: a 3 by 4 sprite reaches 5 from there, not 2.5.
            if (!frustum.Intersects(centre, size.Length())) continue;
            var r = s.Sprite.Rect;
            var src = new Rectangle(r.X, r.Y, s.Renderer.FlipX ? -r.Width : r.Width, s.Renderer.FlipY ? -r.Height : r.Height);
            var tint = RaylibConvert.Color(s.Color);
            if (s.Renderer.Billboard)
                DrawBillboardPro(camera, e.Texture, src, Handedness.Point(centre), camera.Up, size, size * s.Sprite.Pivot, 0f, tint);
            else
                DrawFlat(e.Texture, s, tint);
            LastDrawn++;
        }
        Rlgl.EnableDepthMask();
    }

    private static void DrawFlat(Texture2D tex, SpriteDraw s, Raylib_cs.Color tint)
    {
        var r = s.Sprite.Rect;
        float u0 = r.X / tex.Width, u1 = r.XMax / tex.Width, vTop = r.Y / tex.Height, vBottom = r.YMax / tex.Height;
        if (s.Renderer.FlipX) (u0, u1) = (u1, u0);
        if (s.Renderer.FlipY) (vTop, vBottom) = (vBottom, vTop);
        var local = s.Size;
        var pivot = s.Sprite.Pivot;
        var world = s.World;
        // With pivot (0.5, 0.5) and size 2 by 1, Corner(0, 1) is (-1, 0.5, 0) before the world
        // transform.
        Vector3 Corner(float fx, float fy) =>
            Handedness.Point(Vector3.Transform(new Vector3((fx - pivot.X) * local.X, (fy - pivot.Y) * local.Y, 0f), world));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var tl = Corner(0, 1); var bl = Corner(0, 0); var br = Corner(1, 0); var tr = Corner(1, 1);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }
}
