/*
 * Holds the scene's GLSL as constant strings: two vertex stages, for single objects and for
 * instances, and one fragment stage that can follow either. Both vertex stages hand on the same
 * three values, world position, unit normal and colour, so a change to their names or types has to
 * be made in all three strings. In the instanced stage mvp multiplies a position already in world
 * space, so there it must hold view and projection without a model matrix.
 */
namespace Thessarine.Desktop.Rendering;

/// <summary>GLSL of the scene shaders: one sun, ambient light and linear distance fog.</summary>
internal static class ShaderSource
{
    /// <summary>
    /// The normal is multiplied with w = 0, so a translation in matNormal cannot shift it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The tint of each instance rides in the unused bottom row of its matrix.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = normalize(mat3(m) * vertexNormal);
            fragColor = vertexColor * vec4(tint, 1.0);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// lightDir points from the sun into the scene and is not normalised here, so it must arrive
    /// with unit length. The fog factor f is 1 up to fogStart and 0 from fogEnd on: with 10 and 50,
    /// a distance of 30 gives 0.5. With unlit at 1 the lighting drops out but fog still applies.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            // A little sky light from above keeps shaded sides from going flat.
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = base.rgb * (ambient * (0.55 + 0.45 * sky) + lightColor * sun * 0.7);
            vec3 rgb = mix(lit, base.rgb, unlit);
            float dist = length(viewPos - fragPos);
            float f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, rgb, f), base.a);
        }
        """;
}
