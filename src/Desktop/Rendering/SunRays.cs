using System.Numerics;
using Raylib_cs;
using Thessarine.Engine;
using static Raylib_cs.Raylib;
using Camera = Thessarine.Engine.Graphics.Camera;
using RColor = Raylib_cs.Color;

namespace Thessarine.Desktop.Rendering;

/// <summary>Soft shafts of sunlight fanning from the sun's place on (or off) the screen: a few long,
/// additive, slowly swaying wedges that fade along their length. Flat and cheap, in keeping with the
/// low-poly look; drawn over the 3D picture and under the screens, while the scene has a
/// <see cref="Engine.Graphics.SunShafts"/> switched on.</summary>
public sealed class SunRays : IDisposable
{
    // Raylib's own program samples a white texture on every pixel; the shafts cover a good part of the
    // picture, and under software GL that lookup costs more than the blend.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
    private Shader? _shader;

    private const int Count = 7;
    private static readonly float[] s_offsets = { -0.5f, -0.31f, -0.17f, -0.04f, 0.1f, 0.24f, 0.41f };
    private static readonly float[] s_widths = { 0.035f, 0.02f, 0.045f, 0.018f, 0.04f, 0.025f, 0.03f };

    /// <summary>Draws the shafts for the camera's view of the sun, in screen pixels.</summary>
    public void Draw(World world, Camera cam)
    {
        var r = world.Render;
        var shafts = Engine.Graphics.SunShafts.Active(world);
        if (shafts == null || r.SunDirection.LengthSquared() < 1e-8f) return;
        float w = world.Screen.Width, h = world.Screen.Height;
        var toSun = -Vector3.Normalize(r.SunDirection);
        var p = cam.WorldToScreenPoint(cam.Transform.Position + toSun * 500f);
        // A sun behind the camera still has its side right (the projection divides by the distance's
        // size); keep it above the picture.
        var origin = p.Z > 0 ? new Vector2(p.X, h - p.Y) : new Vector2(p.X, -h * 0.25f);
        origin.X = Math.Clamp(origin.X, -w * 0.6f, w * 1.6f);
        origin.Y = Math.Clamp(origin.Y, -h * 0.9f, h * 0.15f);
        // The fan points from the sun towards the middle of the picture.
        var toMiddle = new Vector2(w * 0.5f, h * 0.6f) - origin;
        float baseAngle = MathF.Atan2(toMiddle.Y, toMiddle.X);
        float length = toMiddle.Length() + MathF.Max(w, h);
        float t = world.Time.Now;
        var warm = r.SunColor;
        Rlgl.DrawRenderBatchActive();
        _shader ??= LoadShaderFromMemory(Vertex, Fragment);
        bool own = IsShaderValid(_shader.Value);
        if (own) BeginShaderMode(_shader.Value);
        BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < Count; i++)
        {
            float sway = 0.035f * MathF.Sin(t * 0.23f + i * 1.7f);
            float a = baseAngle + s_offsets[i] * 0.9f + sway;
            float half = s_widths[i] * (0.8f + 0.2f * MathF.Sin(t * 0.31f + i));
            float strength = shafts.Strength * (0.55f + 0.45f * MathF.Sin(t * 0.17f + i * 2.3f) * MathF.Sin(t * 0.17f + i * 2.3f));
            var tipL = origin + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * length;
            var tipR = origin + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * length;
            byte root = (byte)(255 * Math.Clamp(strength, 0f, 1f));
            Rlgl.Color4ub((byte)(warm.R * 255), (byte)(warm.G * 240), (byte)(warm.B * 200), root);
            Rlgl.Vertex2f(origin.X, origin.Y);
            Rlgl.Color4ub((byte)(warm.R * 255), (byte)(warm.G * 240), (byte)(warm.B * 200), 0);
            Rlgl.Vertex2f(tipR.X, tipR.Y);
            Rlgl.Vertex2f(tipL.X, tipL.Y);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndBlendMode();
        if (own) EndShaderMode();
    }

    public void Dispose()
    {
        if (_shader is Shader sh && IsShaderValid(sh)) UnloadShader(sh);
        _shader = null;
    }
}
