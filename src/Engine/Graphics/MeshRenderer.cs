using System.Numerics;

namespace Thessarine.Engine.Graphics;

/// <summary>Draws a mesh at its object's world matrix: <see cref="Mesh"/> when set, otherwise the
/// library mesh named <see cref="MeshName"/>.</summary>
public sealed class MeshRenderer : Renderer, Animation.IAnimatableColor
{
    /// <summary>Name in <see cref="World.Meshes"/>; used when <see cref="Mesh"/> is null.</summary>
    public string MeshName = "";
    public MeshData? Mesh;
    /// <summary>Multiplies the vertex colours (and the material colour).</summary>
    public Color Tint = Color.White;
    /// <summary>The host puts a soft round shadow under it.</summary>
    public bool CastsShadow = true;
    /// <summary>Radius of the blob shadow; 0 takes it from the mesh's footprint.</summary>
    public float ShadowRadius;
    /// <summary>Never moves: may be merged with its neighbours into one static batch.</summary>
    public bool IsStatic;

    private MeshData? _resolved;
    private string? _resolvedName;
    private MeshLibrary? _resolvedFrom;
    private int _resolvedVersion = -1;
    private bool _missingLogged;

    protected override Color OwnColor => Tint;

    string Animation.IAnimatableColor.ColorTargetName => nameof(MeshRenderer);
    Color Animation.IAnimatableColor.AnimatedColor { get => Tint; set => Tint = value; }

    /// <summary>The mesh to draw, or null (logged once) when the name is not in the library.</summary>
    public MeshData? ResolvedMesh
    {
        get
        {
            if (Mesh != null) return Mesh;
            if (string.IsNullOrEmpty(MeshName)) return null;
            var lib = World.Meshes;
            if (_resolvedName == MeshName && ReferenceEquals(_resolvedFrom, lib) && _resolvedVersion == lib.Version) return _resolved;
            _resolvedName = MeshName;
            _resolvedFrom = lib;
            _resolvedVersion = lib.Version;
            string? failure = null;
            try { _resolved = lib.TryGet(MeshName); }
            catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidOperationException)
            {
                _resolved = null; // bad content draws nothing instead of stopping the frame
                failure = ex.Message;
            }
            if (_resolved == null && !_missingLogged)
            {
                _missingLogged = true;
                if (failure != null) World.Log.Error($"MeshRenderer on '{Object.Name}': mesh '{MeshName}' could not be built: {failure}", this);
                else World.Log.Warning($"MeshRenderer on '{Object.Name}': no mesh named '{MeshName}' in the mesh library; register it or fix the MeshName field.", this);
            }
            return _resolved;
        }
    }

    /// <summary>Blob shadow radius in world units: the set radius, else half the mesh's larger
    /// horizontal extent times the object's scale.</summary>
    public float EffectiveShadowRadius
    {
        get
        {
            if (ShadowRadius > 0f) return ShadowRadius;
            var m = ResolvedMesh;
            if (m == null) return 0f;
            var s = Transform.LossyScale;
            return MathF.Max(m.Bounds.Extents.X * MathF.Abs(s.X), m.Bounds.Extents.Z * MathF.Abs(s.Z));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var m = ResolvedMesh;
            return m == null ? new Bounds(Transform.Position, Vector3.Zero) : TransformBounds(m.Bounds, Transform.WorldMatrix);
        }
    }

    /// <summary>The axis-aligned box around a local box placed by a matrix.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext);
    }
}
