/*
 * Compiles two shader programs that share one fragment shader, one for single meshes and one for
 * instanced draws, and wraps each in a material. The constructor looks up the uniform locations
 * once. SetScene then writes light and fog to both programs, and must run before a camera's meshes
 * are drawn; SetUnlit switches lighting off and on between draws. The programs stay loaded until
 * Dispose, after which the materials can't be drawn with.
 */
using System.Numerics;
using Raylib_cs;
using Thessarine.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Thessarine.Desktop.Rendering;

/// <summary>The scene shaders (plain and instanced) and their shared lighting and fog uniforms.</summary>
public sealed class LitShaders : IDisposable
{
    private readonly Uniforms _plainU, _instancedU;

    public LitShaders()
    {
        Plain = Load(ShaderSource.Vertex, "scene");
        Instanced = Load(ShaderSource.InstancedVertex, "instanced scene");
        unsafe
        {
            // DrawMeshInstanced takes the per-instance matrix attribute from the model matrix
            // slot, so the slot must hold that attribute's location. The local is a struct copy,
            // but Locs is a pointer, so the write also reaches Instanced.
            var sh = Instanced;
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(sh, "instanceTransform");
        }
        _plainU = new Uniforms(Plain);
        _instancedU = new Uniforms(Instanced);
        PlainMaterial = MakeMaterial(Plain);
        InstancedMaterial = MakeMaterial(Instanced);
    }

    public Shader Plain { get; }
    public Shader Instanced { get; }
    public Raylib_cs.Material PlainMaterial { get; }
    public Raylib_cs.Material InstancedMaterial { get; }

    private static Shader Load(string vs, string what)
    {
        var sh = LoadShaderFromMemory(vs, ShaderSource.Fragment);
        if (!IsShaderValid(sh)) throw new InvalidOperationException($"The {what} shader did not compile; see the raylib warnings above.");
        return sh;
    }

    private static Raylib_cs.Material MakeMaterial(Shader sh)
    {
        // Each call allocates its own maps, so the two materials don't share a tint. Copies of one
        // material do share them through the Maps pointer: a colour set on a copy stays until the
        // next one is set.
        var m = LoadMaterialDefault();
        m.Shader = sh;
        return m;
    }

    /// <summary>Light and fog of this frame, in raylib space.</summary>
    public void SetScene(RenderSettings render, Vector3 viewPosRaylib)
    {
        var fogColor = render.FogColor;
        // No uniform turns fog off, so disabled fog is moved out to between 1,000,000 and
        // 2,000,000 units, with the end still past the start.
        float start = render.FogEnabled ? render.FogStartDistance : 1e6f;
        float end = render.FogEnabled ? render.FogEndDistance : 2e6f;
        // Mirrored to match the mirrored meshes: (0, -1, 1) becomes (0, -1, -1), then about (0,
        // -0.71, -0.71). A zero SunDirection would give NaN.
        var light = Vector3.Normalize(Handedness.Point(render.SunDirection));
        for (int i = 0; i < 2; i++)
        {
            // Uniform values belong to one program, so both need the full set.
            var u = i == 0 ? _plainU : _instancedU;
            u.Set(u.ViewPos, viewPosRaylib);
            u.Set(u.LightDir, light);
            u.Set(u.LightColor, Rgb(render.SunColor));
            u.Set(u.Ambient, Rgb(render.AmbientColor));
            u.Set(u.FogColor, Rgb(fogColor));
            u.Set(u.FogStart, start);
            u.Set(u.FogEnd, end);
            // Each camera's pass starts lit, whatever the last one left.
            u.Set(u.Unlit, 0f);
        }
    }

    /// <summary>Unlit drawing (shadows, particles) still fades into the fog.</summary>
    public void SetUnlit(bool unlit)
    {
        _plainU.Set(_plainU.Unlit, unlit ? 1f : 0f);
        _instancedU.Set(_instancedU.Unlit, unlit ? 1f : 0f);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        UnloadShader(Plain);
        UnloadShader(Instanced);
    }

    /// <summary>
    /// A name the linked program lacks gets location -1, and setting that does nothing.
    /// </summary>
    private sealed class Uniforms(Shader sh)
    {
        public readonly int ViewPos = GetShaderLocation(sh, "viewPos"), LightDir = GetShaderLocation(sh, "lightDir"),
            LightColor = GetShaderLocation(sh, "lightColor"), Ambient = GetShaderLocation(sh, "ambient"),
            FogColor = GetShaderLocation(sh, "fogColor"), FogStart = GetShaderLocation(sh, "fogStart"),
            FogEnd = GetShaderLocation(sh, "fogEnd"), Unlit = GetShaderLocation(sh, "unlit");

        public void Set(int loc, Vector3 v) => SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);
        public void Set(int loc, float v) => SetShaderValue(sh, loc, v, ShaderUniformDataType.Float);
    }
}
