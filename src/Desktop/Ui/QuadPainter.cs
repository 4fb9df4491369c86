using System.Numerics;
using Raylib_cs;
using Thessarine.Engine.UI;

namespace Thessarine.Desktop.Ui;

/// <summary>Textured pieces of a screen quad through rlgl, so rotated and projected quads draw as they are.
/// Points inside the quad are given as fractions (s left→right, t bottom→top).</summary>
internal readonly struct QuadPainter(ScreenQuad quad, float screenHeight)
{
    /// <summary>Window pixel (top-left origin) of the quad point at (s, t).</summary>
    public Vector2 At(float s, float t)
    {
        var bottom = Vector2.Lerp(quad.BottomLeft, quad.BottomRight, s);
        var top = Vector2.Lerp(quad.TopLeft, quad.TopRight, s);
        var p = Vector2.Lerp(bottom, top, t);
        return new Vector2(p.X, screenHeight - p.Y);
    }

    /// <summary>The part (s0..s1, t0..t1) of the quad showing texture coordinates (u0..u1, v at bottom..top).</summary>
    public void Piece(float s0, float t0, float s1, float t1, float u0, float vBottom, float u1, float vTop)
    {
        var tl = At(s0, t1); var bl = At(s0, t0); var br = At(s1, t0); var tr = At(s1, t1);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Func<Vector2, Vector2> uvOf)
    {
        Corner(a, uvOf); Corner(b, uvOf); Corner(c, uvOf);
    }

    private void Corner(Vector2 st, Func<Vector2, Vector2> uvOf)
    {
        var uv = uvOf(st);
        var p = At(st.X, st.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(p.X, p.Y);
    }
}
