/*
 * Loads the shaders that draw the scene, wraps each in a material and feeds them their uniforms.
 * The scene shaders sit in one array, and the material properties pick an entry by whether shadows
 * are on. In a frame, SetScene gives light and fog, SetShadow chooses the shadowed or plain set,
 * and SetUnlit switches lighting off and on between draws. A material must be fetched after
 * SetShadow, since the choice is made when the property is read. The depth and flattened-shadow
 * shaders are kept apart because they need few or none of those uniforms.
 */
using System.Numerics;
using Raylib_cs;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Rendering;

/// <summary>The scene shaders (plain and instanced), their depth-only twins for the shadow map, and
/// their shared lighting, fog and shadow uniforms.</summary>
public sealed class LitShaders : IDisposable
{
    /// <summary>Texture unit the shadow map stays bound to (raylib's own drawing uses unit 0).</summary>
    public const int ShadowSlot = 5;
    /// <summary>
    /// Runs parallel to _litMaterials and _shaders: 0 plain, 1 instanced, 2 shadowed, 3 instanced
    /// shadowed, 4 ground. The material properties, SetShadow and the constructor use these
    /// numbers, so a reordering must change them all.
    /// </summary>
    private readonly Uniforms[] _lit;
    private readonly Raylib_cs.Material[] _litMaterials;
    private readonly Shader[] _shaders;

    public LitShaders()
    {
        _shaders = new[]
        {
            Load(ShaderSource.Vertex, ShaderSource.Fragment, "scene"),
            Load(ShaderSource.InstancedVertex, ShaderSource.Fragment, "instanced scene"),
            Load(ShaderSource.Vertex, ShaderSource.ShadowedFragment, "shadowed scene"),
            Load(ShaderSource.InstancedVertex, ShaderSource.ShadowedFragment, "instanced shadowed scene"),
            Load(ShaderSource.FlatInstancedVertex, ShaderSource.FlatFragment, "ground"),
        };
        DepthInstanced = Load(ShaderSource.DepthInstancedVertex, ShaderSource.DepthFragment, "instanced shadow depth");
        var flat = Load(ShaderSource.FlatShadowVertex, ShaderSource.Fragment, "flattened shadow");
        unsafe
        {
            // Entries 1, 3 and 4 have instanced vertex shaders. raylib's instanced drawing reads
            // the attribute for the per-instance matrix from the model matrix slot, so the slot is
            // pointed at instanceTransform; entries 0 and 2 keep the ordinary uniform.
            foreach (int i in new[] { 1, 3, 4 })
                _shaders[i].Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shaders[i], "instanceTransform");
            DepthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(DepthInstanced, "instanceTransform");
            flat.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(flat, "instanceTransform");
        }
        _flatShadow = new Uniforms(flat);
        FlatShadowMaterial = MakeMaterial(flat);
        _lit = _shaders.Select(sh => new Uniforms(sh)).ToArray();
        _litMaterials = _shaders.Select(MakeMaterial).ToArray();
        DepthInstancedMaterial = MakeMaterial(DepthInstanced);
    }

    /// <summary>Whether the scene materials look up the shadow map (set by <see cref="SetShadow"/>).</summary>
    public bool Shadowed { get; private set; }
    public Shader DepthInstanced { get; }
    public Raylib_cs.Material PlainMaterial => _litMaterials[Shadowed ? 2 : 0];
    public Raylib_cs.Material InstancedMaterial => _litMaterials[Shadowed ? 3 : 1];
    /// <summary>Instanced, for ground: one colour per face unless it looks up the shadow map.</summary>
    public Raylib_cs.Material GroundMaterial => _litMaterials[Shadowed ? 3 : 4];
    public Raylib_cs.Material DepthInstancedMaterial { get; }
    /// <summary>Instanced, one colour (the material's alpha) faded into the fog: flattened shadows.</summary>
    public Raylib_cs.Material FlatShadowMaterial { get; }
    private readonly Uniforms _flatShadow;

    private static Shader Load(string vs, string fs, string what)
    {
        var sh = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(sh)) throw new InvalidOperationException($"The {what} shader did not compile; see the raylib warnings above.");
        return sh;
    }

    private static Raylib_cs.Material MakeMaterial(Shader sh)
    {
        var m = LoadMaterialDefault();
        m.Shader = sh;
        return m;
    }

    /// <summary>Light and fog of this frame, in raylib space.</summary>
    public void SetScene(RenderSettings render, Vector3 viewPosRaylib)
    {
        var fogColor = render.FogColor;
        // Fog is turned off by moving it out of reach, not by another shader: something 500 units
        // away is far short of a start at 1,000,000. The end stays beyond the start, so the range
        // is not empty.
        float start = render.FogEnabled ? render.FogStartDistance : 1e6f;
        float end = render.FogEnabled ? render.FogEndDistance : 2e6f;
        // Mirrored in z like the meshes, then brought to length 1: a sun direction of (0, -1, 1)
        // becomes about (0, -0.71, -0.71).
        var light = Vector3.Normalize(Handedness.Point(render.SunDirection));
        foreach (var u in _lit)
        {
            u.Set(u.ViewPos, viewPosRaylib);
            u.Set(u.LightDir, light);
            u.Set(u.LightColor, Rgb(render.SunColor));
            u.Set(u.Ambient, Rgb(render.AmbientColor));
            u.Set(u.FogColor, Rgb(fogColor));
            u.Set(u.FogStart, start);
            u.Set(u.FogEnd, end);
            // Resets lighting for the frame, so an unlit state left by the last draw does not
            // carry over.
            u.Set(u.Unlit, 0f);
        }
        // This shader is outside _lit, so the loop misses it; it gets the view position and the
        // same fog, but no light.
        _flatShadow.Set(_flatShadow.ViewPos, viewPosRaylib);
        _flatShadow.Set(_flatShadow.FogColor, Rgb(fogColor));
        _flatShadow.Set(_flatShadow.FogStart, start);
        _flatShadow.Set(_flatShadow.FogEnd, end);
    }

    /// <summary>The shadow map the next draws look up (raylib space light matrix), or none.</summary>
    public void SetShadow(bool on, Matrix4x4 lightViewProjection, float bias)
    {
        Shadowed = on;
        // When off, the shadow uniforms keep their old values, which does no harm because the
        // properties then pick materials 0, 1 and 4.
        if (!on) return;
        // Only entries 2 and 3 use the shadowed fragment shader.
        for (int i = 2; i < 4; i++)
        {
            var u = _lit[i];
            SetShaderValueMatrix(u.Shader, u.LightVP, lightViewProjection);
            u.Set(u.ShadowBias, bias);
            // The sampler is given the texture unit's number, not a texture; the map itself has to
            // be bound to that unit.
            SetShaderValue(u.Shader, u.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        }
    }

    /// <summary>Unlit drawing (shadows, particles) still fades into the fog.</summary>
    public void SetUnlit(bool unlit)
    {
        foreach (var u in _lit) u.Set(u.Unlit, unlit ? 1f : 0f);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The two shaders kept outside the array are unloaded separately below.
        foreach (var sh in _shaders) UnloadShader(sh);
        UnloadShader(DepthInstanced);
        UnloadShader(_flatShadow.Shader);
    }

    /// <summary>
    /// Looks the locations up once per shader, as asking by name for each draw would be wasteful. A
    /// uniform the shader lacks gets location -1, and setting that has no effect, so one class
    /// serves shaders with different uniforms.
    /// </summary>
    private sealed class Uniforms(Shader sh)
    {
        public readonly Shader Shader = sh;
        public readonly int ViewPos = GetShaderLocation(sh, "viewPos"), LightDir = GetShaderLocation(sh, "lightDir"),
            LightColor = GetShaderLocation(sh, "lightColor"), Ambient = GetShaderLocation(sh, "ambient"),
            FogColor = GetShaderLocation(sh, "fogColor"), FogStart = GetShaderLocation(sh, "fogStart"),
            FogEnd = GetShaderLocation(sh, "fogEnd"), Unlit = GetShaderLocation(sh, "unlit"),
            LightVP = GetShaderLocation(sh, "lightVP"),
            ShadowBias = GetShaderLocation(sh, "shadowBias"), ShadowMap = GetShaderLocation(sh, "shadowMap");

        public void Set(int loc, Vector3 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        public void Set(int loc, float v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }
}
