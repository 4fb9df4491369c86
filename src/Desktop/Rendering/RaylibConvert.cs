/*
 * Converts colours, instance matrices and cameras for raylib, going through Handedness wherever a
 * position or direction changes space.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Thessarine.Desktop.Rendering;

/// <summary>Engine values as raylib values.</summary>
internal static class RaylibConvert
{
    public static RColor Color(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>An instance matrix for the instanced shader: raylib layout with the tint in the spare bottom row.</summary>
    public static Matrix4x4 InstanceMatrix(in Matrix4x4 engineWorld, Engine.Color tint)
    {
        // The transpose moves the translation into the fourth column, which frees M41 to M43 for
        // the tint. Alpha is not carried, so see-through draws can't use this.
        var m = Handedness.ToRaylib(engineWorld);
        m.M41 = tint.R; m.M42 = tint.G; m.M43 = tint.B;
        return m;
    }

    /// <summary>
    /// For orthographic cameras raylib reads FovY as the full view height, so a half-height of 5
    /// becomes 10.
    /// </summary>
    public static Raylib_cs.Camera3D Camera(Engine.Graphics.Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        return new Raylib_cs.Camera3D
        {
            Position = Handedness.Point(pos),
            Target = Handedness.Point(pos + forward),
            Up = Handedness.Point(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective,
        };
    }
}
