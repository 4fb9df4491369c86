/*
 * Draws a world's live particles and trails for one camera, inside that camera's 3D pass. Draw
 * collects both kinds into two lists reused between calls, drops what the camera's layers exclude
 * and culls particles one by one against the frustum. Positions stay in engine space for culling
 * and pass through Handedness.Point just before they go to raylib. DrawTrail builds its quads
 * directly through rlgl, with Fade giving each point's colour by age.
 */
using System.Numerics;
using Raylib_cs;
using Thessarine.Engine.Graphics.Sprites;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Particles;
using static Raylib_cs.Raylib;
using Camera = Thessarine.Engine.Graphics.Camera;

namespace Thessarine.Desktop.Rendering;

/// <summary>Particles as soft round billboards and trails as camera-facing ribbons, on the camera's layers.</summary>
public sealed class ParticleDrawer(TextureStore textures, Sprite? dot)
{
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<Trail> _trails = new();

    /// <summary>
    /// Restarts at zero on each Draw, so with several cameras it holds the last one's count; trails
    /// are left out.
    /// </summary>
    public int LastParticles { get; private set; }

    /// <summary>Draws the particles and trails the camera sees; answers how many pieces it drew.</summary>
    public int Draw(World world, Camera cam, Camera3D rc, Frustum frustum)
    {
        world.Particles.CollectForDrawing(_systems, _trails);
        LastParticles = 0;
        if (_systems.Count == 0 && _trails.Count == 0) return 0;
        int trails = 0;
        bool haveDot = dot != null && textures.TryGet(dot.TextureName, out _);
        textures.TryGet(dot?.TextureName ?? SpriteAtlas.TextureName, out var atlas);
        var src = dot != null ? new Rectangle(dot.Rect.X, dot.Rect.Y, dot.Rect.Width, dot.Rect.Height) : new Rectangle(0, 0, 1, 1);
        Rlgl.DisableDepthMask();
        foreach (var ps in _systems)
        {
            if (!ps.IsActiveAndEnabled || (cam.CullingMask & (1 << ps.Object.Layer)) == 0) continue;
            var local = ps.SimulationSpace == SimulationSpace.Local;
            var m = ps.Transform.WorldMatrix;
            var pos = ps.Positions; var col = ps.Colors; var size = ps.Sizes;
            for (int i = 0; i < pos.Length; i++)
            {
                var p = local ? Vector3.Transform(pos[i], m) : pos[i];
                // The full size serves as the radius: a square's corner lies only about 0.71 of
                // its size from the centre, so edge particles are not dropped early.
                if (!frustum.Intersects(p, size[i])) continue;
                var c = RaylibConvert.Color(col[i]);
                if (haveDot) DrawBillboardRec(rc, atlas.Texture, src, Handedness.Point(p), new Vector2(size[i]), c);
                else DrawSphere(Handedness.Point(p), size[i] * 0.5f, c);
                LastParticles++;
            }
        }
        foreach (var t in _trails)
            if (t.IsActiveAndEnabled && (cam.CullingMask & (1 << t.Object.Layer)) != 0 && t.Points.Length >= 2)
            {
                DrawTrail(t, rc.Position);
                trails++;
            }
        Rlgl.EnableDepthMask();
        return LastParticles + trails;
    }

    private static void DrawTrail(Trail t, Vector3 eyeRaylib)
    {
        var pts = t.Points; var ages = t.Ages;
        if (pts.Length < 2) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = Handedness.Point(pts[i]); var b = Handedness.Point(pts[i + 1]);
            var dir = b - a;
            if (dir.LengthSquared() < 1e-10f) continue;
            // At right angles to both the segment and the line to the eye, so the ribbon turns its
            // width to the camera. A segment pointing straight at the eye gives a near-zero
            // vector, which must be skipped before normalising.
            var side = Vector3.Cross(dir, eyeRaylib - a);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side) * (t.Width * 0.5f);
            var ca = RaylibConvert.Color(Fade(t, ages[i])); var cb = RaylibConvert.Color(Fade(t, ages[i + 1]));
            Vertex(a - side, ca); Vertex(a + side, ca); Vertex(b + side, cb); Vertex(b - side, cb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Age 0.5 of lifetime 2 blends a quarter of the way to the end colour; a lifetime of zero goes
    /// straight to it, avoiding a division by zero.
    /// </summary>
    private static Engine.Color Fade(Trail t, float age) =>
        Engine.Color.Lerp(t.StartColor, t.EndColor, t.Lifetime > 0 ? Math.Clamp(age / t.Lifetime, 0f, 1f) : 1f);

    /// <summary>
    /// Colour and texture coordinate come first because rlgl attaches the current ones when
    /// Vertex3f is called.
    /// </summary>
    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
