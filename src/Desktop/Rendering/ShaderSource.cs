namespace Thessarine.Desktop.Rendering;

/// <summary>GLSL of the scene shaders: one sun with a shadow map, ambient and sky light, linear
/// distance fog. The art is flat-shaded (one normal per face), so light and fog are worked out per
/// vertex; a pixel only looks up the shadow and adds. Software GL pays per pixel,
/// and this keeps the pixel work to a few operations.</summary>
internal static class ShaderSource
{
    // Fog is folded in here as well: the pixel gets the fogged ambient part and the fogged sun part,
    // and only scales the sun part by its shadow. Meshes are drawn with back faces culled.
    private const string Lighting = """
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float unlit;
        uniform vec4 colDiffuse;
        uniform mat4 lightVP;
        out vec4 ambLit;
        out vec3 sunLit;
        out vec3 lightPos;
        out vec4 lit;
        void light(vec3 worldPos, vec3 worldNormal, vec4 color) {
            vec4 base = color * colDiffuse;
            vec3 n = normalize(worldNormal);
            // A little sky light from above keeps shaded sides from going flat.
            float sky = 0.5 + 0.5 * n.y;
            float sun = max(dot(n, -lightDir), 0.0);
            vec3 amb = mix(base.rgb * ambient * (0.55 + 0.45 * sky), base.rgb, unlit);
            float dist = length(viewPos - worldPos);
            float keep = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            ambLit = vec4(mix(fogColor, amb, keep), base.a);
            sunLit = base.rgb * lightColor * (sun * 0.7 * (1.0 - unlit) * keep);
            vec4 ls = lightVP * vec4(worldPos, 1.0);
            lightPos = ls.xyz * 0.5 + 0.5;
            lit = vec4(ambLit.rgb + sunLit, base.a);
        }
        """;

    public const string Vertex = "#version 330\n" + Lighting + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main() {
            vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            light(worldPos, vec3(matNormal * vec4(vertexNormal, 0.0)), vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The tint of each instance rides in the unused bottom row of its matrix. Instanced drawing leaves the
    // matrix attribute set up in the mesh's vertex array, so every instanced shader keeps it at one fixed
    // location, clear of raylib's own attributes; otherwise another shader's normals or colours would be
    // read from the instance buffer.
    public const string InstancedVertex = "#version 330\n" + Lighting + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            light(world.xyz, mat3(m) * vertexNormal, vertexColor * vec4(tint, 1.0));
            gl_Position = mvp * world;
        }
        """;

    // Unshadowed pixels take the finished colour as it is: one value to interpolate instead of three,
    // and software GL pays for each one on every pixel.
    public const string Fragment = """
        #version 330
        in vec4 lit;
        out vec4 finalColor;
        void main() { finalColor = lit; }
        """;

    // Ground faces are flat-shaded and large, so their colour only changed across a face by its fog:
    // one value per face spares the software GL an interpolation on each of the frame's most pixels.
    public static readonly string FlatInstancedVertex = InstancedVertex.Replace("out vec4 lit;", "flat out vec4 lit;");

    public const string FlatFragment = """
        #version 330
        flat in vec4 lit;
        out vec4 finalColor;
        void main() { finalColor = lit; }
        """;

    // A program of its own rather than a branch: software GL runs both sides of a branch, so even an
    // unused lookup would cost every pixel its price.
    public const string ShadowedFragment = """
        #version 330
        in vec4 ambLit;
        in vec3 sunLit;
        in vec3 lightPos;
        uniform float shadowBias;
        uniform sampler2DShadow shadowMap;
        out vec4 finalColor;
        void main() {
            // Outside the map's square nothing is shadowed; the edge fades so its border never shows.
            vec2 edge = min(lightPos.xy, 1.0 - lightPos.xy);
            float inside = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            float s = texture(shadowMap, vec3(lightPos.xy, lightPos.z - shadowBias));
            finalColor = vec4(ambLit.rgb + sunLit * (1.0 - inside * 0.62 * (1.0 - s)), ambLit.a);
        }
        """;

    /// <summary>Flattened shadows are one colour, faded into the fog: no light to work out for the
    /// thousands of caster corners drawn again each frame.</summary>
    public const string FlatShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec4 colDiffuse;
        out vec4 lit;
        void main() {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            float keep = clamp((fogEnd - length(viewPos - world.xyz)) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            lit = vec4(fogColor * (1.0 - keep), colDiffuse.a);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The shadow map pass writes depth only.</summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
