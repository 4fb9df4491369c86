using System.Numerics;

namespace Thessarine.Desktop.Rendering;

/// <summary>Our world is left-handed with z forward; raylib's is right-handed. Negating z maps one onto
/// the other; a mirror reverses the winding of every triangle, so winding is put back from the normals.</summary>
public static class Handedness
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine world matrix (row vectors) as a raylib matrix (raylib's element order, right-handed).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(Mirror * engineWorld * Mirror);

    /// <summary>Flattened triangle list in raylib space: positions, normals (one per vertex) and byte colours.
    /// Each triangle is ordered counter-clockwise as seen from the side its normal points to.</summary>
    public static (Vector3[] Positions, Vector3[] Normals, byte[] Colors) Convert(MeshSource src)
    {
        int triCount = src.TriangleCount;
        var pos = new Vector3[triCount * 3];
        var nrm = new Vector3[triCount * 3];
        var col = new byte[triCount * 3 * 4];
        for (int t = 0; t < triCount; t++)
        {
            int i0 = Index(src, t * 3), i1 = Index(src, t * 3 + 1), i2 = Index(src, t * 3 + 2);
            Vector3 a = Point(src.Positions[i0]), b = Point(src.Positions[i1]), c = Point(src.Positions[i2]);
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 na, nb, nc;
            if (src.Normals != null)
            {
                na = Point(src.Normals[i0]); nb = Point(src.Normals[i1]); nc = Point(src.Normals[i2]);
                if (Vector3.Dot(face, na + nb + nc) < 0f) { (b, c) = (c, b); (nb, nc) = (nc, nb); (i1, i2) = (i2, i1); }
            }
            else
            {
                // Our front faces wind clockwise; after the mirror they wind counter-clockwise already.
                var n = face.LengthSquared() > 0f ? Vector3.Normalize(face) : Vector3.UnitY;
                na = nb = nc = n;
            }
            int o = t * 3;
            pos[o] = a; pos[o + 1] = b; pos[o + 2] = c;
            nrm[o] = na; nrm[o + 1] = nb; nrm[o + 2] = nc;
            PutColor(col, o, src, i0); PutColor(col, o + 1, src, i1); PutColor(col, o + 2, src, i2);
        }
        return (pos, nrm, col);
    }

    private static int Index(MeshSource s, int k) => s.Indices?[k] ?? k;

    private static void PutColor(byte[] col, int vertex, MeshSource src, int index)
    {
        var c = src.Colors != null ? src.Colors[index] : Engine.Color.White;
        col[vertex * 4] = c.R8; col[vertex * 4 + 1] = c.G8; col[vertex * 4 + 2] = c.B8; col[vertex * 4 + 3] = c.A8;
    }
}
