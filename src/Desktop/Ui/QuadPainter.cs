using System.Numerics;
using Raylib_cs;
using Thessarine.Desktop.Rendering;
using Thessarine.Engine.UI;

namespace Thessarine.Desktop.Ui;

/// <summary>Textured pieces of a quad through rlgl, either on screen (rotated and projected quads draw as
/// they are) or in the world inside a 3D pass. Points inside the quad are given as fractions
/// (s left→right, t bottom→top).</summary>
internal readonly struct QuadPainter
{
    private readonly ScreenQuad _screen;
    private readonly float _screenHeight;
    private readonly WorldQuad _world;
    private readonly Vector3 _eye;
    private readonly float _bias;
    private readonly bool _inWorld;

    public QuadPainter(ScreenQuad quad, float screenHeight)
    {
        _screen = quad;
        _screenHeight = screenHeight;
    }

    /// <summary>A world quad seen from <paramref name="eye"/> (engine space). Every corner is pulled
    /// <paramref name="bias"/> plus <see cref="BiasPerMetre"/> of its distance towards the eye along its
    /// line of sight: that leaves the picture where it is but wins the depth test against the surface the
    /// quad lies on (depth precision falls with distance, hence the share).</summary>
    public QuadPainter(WorldQuad quad, Vector3 eye, float bias)
    {
        _world = quad;
        _eye = eye;
        _bias = bias;
        _inWorld = true;
    }

    public bool InWorld => _inWorld;

    /// <summary>Window pixel (top-left origin) of the quad point at (s, t); screen quads only.</summary>
    public Vector2 At(float s, float t)
    {
        var bottom = Vector2.Lerp(_screen.BottomLeft, _screen.BottomRight, s);
        var top = Vector2.Lerp(_screen.TopLeft, _screen.TopRight, s);
        var p = Vector2.Lerp(bottom, top, t);
        return new Vector2(p.X, _screenHeight - p.Y);
    }

    /// <summary>The engine-space point at (s, t) of a world quad, before the depth bias.</summary>
    public Vector3 WorldAt(float s, float t)
    {
        var bottom = Vector3.Lerp(_world.BottomLeft, _world.BottomRight, s);
        var top = Vector3.Lerp(_world.TopLeft, _world.TopRight, s);
        return Vector3.Lerp(bottom, top, t);
    }

    private void Vertex(float s, float t)
    {
        if (!_inWorld)
        {
            var p = At(s, t);
            Rlgl.Vertex2f(p.X, p.Y);
            return;
        }
        var w = Biased(WorldAt(s, t), _eye, _bias);
        var r = Handedness.Point(w);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }

    public const float BiasPerMetre = 0.004f;

    /// <summary><paramref name="p"/> moved towards the eye by <paramref name="bias"/> plus its share of the
    /// distance, never more than half the way.</summary>
    public static Vector3 Biased(Vector3 p, Vector3 eye, float bias)
    {
        var toEye = eye - p;
        float d = toEye.Length();
        return d <= 1e-6f ? p : p + toEye * (MathF.Min(bias + BiasPerMetre * d, d * 0.5f) / d);
    }

    /// <summary>The part (s0..s1, t0..t1) of the quad showing texture coordinates (u0..u1, v at bottom..top).</summary>
    public void Piece(float s0, float t0, float s1, float t1, float u0, float vBottom, float u1, float vTop)
    {
        Rlgl.TexCoord2f(u0, vTop); Vertex(s0, t1);
        Rlgl.TexCoord2f(u0, vBottom); Vertex(s0, t0);
        Rlgl.TexCoord2f(u1, vBottom); Vertex(s1, t0);
        Rlgl.TexCoord2f(u1, vTop); Vertex(s1, t1);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Func<Vector2, Vector2> uvOf)
    {
        Corner(a, uvOf); Corner(b, uvOf); Corner(c, uvOf);
    }

    private void Corner(Vector2 st, Func<Vector2, Vector2> uvOf)
    {
        var uv = uvOf(st);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Vertex(st.X, st.Y);
    }
}
