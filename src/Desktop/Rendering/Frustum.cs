/*
 * Tests spheres against a camera's view so that callers can skip what is out of sight. From builds
 * near, far and four side planes, each a normal and an offset, and Intersects compares distances
 * to them with the radius. Intersects needs a value made by From, since a default struct holds
 * null arrays.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;

namespace Thessarine.Desktop.Rendering;

/// <summary>The six planes of a camera's view volume in engine space, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Vector3[] _normals;
    private readonly float[] _offsets;

    private Frustum(Vector3[] normals, float[] offsets) { _normals = normals; _offsets = offsets; }

    public static Frustum From(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far,
        bool orthographic = false, float orthoHalfHeight = 5f)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var normals = new Vector3[6];
        var points = new Vector3[6];
        normals[0] = f; points[0] = position + f * near;
        normals[1] = -f; points[1] = position + f * far;
        if (orthographic)
        {
            float hw = orthoHalfHeight * aspect;
            normals[2] = r; points[2] = position - r * hw;
            normals[3] = -r; points[3] = position + r * hw;
            normals[4] = u; points[4] = position - u * orthoHalfHeight;
            normals[5] = -u; points[5] = position + u * orthoHalfHeight;
        }
        else
        {
            float t = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
            float tw = t * aspect;
            // At distance 1 the view is tw wide to each side, so the left edge runs along f - r *
            // tw, and f * tw + r is perpendicular to it. With 90 degrees and aspect 1, tw is 1 and
            // the normal is (f + r) / √2.
            normals[2] = Vector3.Normalize(f * tw + r);
            normals[3] = Vector3.Normalize(f * tw - r);
            normals[4] = Vector3.Normalize(f * t + u);
            normals[5] = Vector3.Normalize(f * t - u);
            for (int i = 2; i < 6; i++) points[i] = position;
        }
        var offsets = new float[6];
        for (int i = 0; i < 6; i++) offsets[i] = Vector3.Dot(normals[i], points[i]);
        return new Frustum(normals, offsets);
    }

    public static Frustum From(Camera camera) => From(camera.Transform.Position, camera.Transform.Rotation,
        camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip, camera.Orthographic, camera.OrthographicSize);

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        // Dot minus offset is the signed distance, positive inside: with radius 2, a centre 1.5
        // outside a plane passes and one 2.5 outside fails. A sphere beyond a corner can pass all
        // six, so true means possibly visible.
        for (int i = 0; i < 6; i++)
            if (Vector3.Dot(_normals[i], center) - _offsets[i] < -radius) return false;
        return true;
    }
}
