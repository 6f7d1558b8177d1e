namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// GLSL of the world's soft directional light: wrapped diffuse, sky/ground fill and a touch of rim.
/// Surfaces marked as ground also get soft colour patches and a darker rim at their edge, so a
/// large flat ground reads as a lit table top rather than a flat fill.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec2 fragUV;
        out vec4 fragTint;
        void main()
        {
            fragTint = vec4(1.0);
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same surface drawn instanced: each instance brings its model matrix, and its colour in the
    /// matrix's bottom row (always 0, 0, 0, 1 for a shape's placement), so shapes of every colour share a draw.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec2 fragUV;
        out vec4 fragTint;
        void main()
        {
            fragTint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            mat4 place = instanceTransform;
            place[0][3] = 0.0; place[1][3] = 0.0; place[2][3] = 0.0; place[3][3] = 1.0;
            // The cofactor matrix turns normals like the inverse transpose, up to a scale normalize removes.
            mat3 m = mat3(place);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal);
            vec4 world = place * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUV = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The same surface for quads whose corners are already in the world, each corner with its colour:
    /// many shapes of every colour in one plain draw.
    /// </summary>
    public const string BatchedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec2 fragUV;
        out vec4 fragTint;
        void main()
        {
            fragTint = vertexColor;
            fragNormal = vertexNormal;
            fragWorld = vertexPosition;
            fragUV = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec2 fragUV;
        in vec4 fragTint;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewDir;
        uniform float unlit;
        // x: 1 on a ground plane; y, z: its world size; w: width of its rim
        uniform vec4 surface;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        void main()
        {
            // DISC
            vec4 tint = colDiffuse * fragTint;
            if (unlit > 0.5) { finalColor = tint; return; }
            vec3 base = tint.rgb;
            vec3 n = normalize(fragNormal);
            // Both faces are drawn; light the one we see.
            if (dot(n, viewDir) > 0.0) n = -n;
            if (surface.x > 0.5)
            {
                float v = noise(fragWorld.xz * 0.11) * 0.65 + noise(fragWorld.xz * 0.5) * 0.35;
                base *= 0.93 + 0.13 * v;
                vec2 d2 = min(fragUV, 1.0 - fragUV) * surface.yz;
                float d = min(d2.x, d2.y);
                float rim = 1.0 - smoothstep(0.0, surface.w, d);
                base = mix(base, base * 0.58, rim);
                float line = smoothstep(surface.w, surface.w * 1.25, d) * (1.0 - smoothstep(surface.w * 1.4, surface.w * 2.2, d));
                base = mix(base, min(base * 1.22, vec3(1.0)), line * 0.7);
            }
            float wrap = clamp((dot(n, -lightDir) + 0.35) / 1.35, 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            float rimLight = pow(1.0 - clamp(dot(n, -viewDir), 0.0, 1.0), 3.0) * 0.18 * (1.0 - surface.x);
            vec3 light = ambientColor * mix(0.72, 1.1, sky) + lightColor * wrap * 0.72;
            finalColor = vec4(base * light + rimLight, tint.a);
        }
        """;

    /// <summary>
    /// The same surface cut to the disc inside a quad's texture square: a flat round top (a team ring)
    /// drawn as one quad of a batch, rounder than a many-sided one. Kept apart from <see cref="Fragment"/>:
    /// a shader that may discard pixels loses software GL's early depth test.
    /// </summary>
    public static readonly string DiscFragment = Fragment.Replace("// DISC", "vec2 disc = fragUV * 2.0 - 1.0;\n    if (dot(disc, disc) > 1.0) discard;");
}
