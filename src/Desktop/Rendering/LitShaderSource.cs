using System.Text;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// What a form of the lit shader computes. Each form is compiled on its own: software GL runs both sides of
/// a branch on a uniform, so a surface that takes no caustics (or no texture) is only cheaper in a form that
/// leaves them out.
/// </summary>
[Flags]
internal enum LitFeatures
{
    None = 0,

    /// <summary>Samples the material's texture; without it the tint and vertex colour alone.</summary>
    Textured = 1,

    /// <summary>Emission is masked by a second texture (lit windows of a facade).</summary>
    EmissionMap = 2,

    /// <summary>The moving caustic pattern on up-facing parts.</summary>
    Caustics = 4,

    /// <summary>No light or shading: the colour as it is, then emission and fog.</summary>
    Unlit = 8,

    /// <summary>Per-instance model matrices, for DrawMeshInstanced.</summary>
    Instanced = 16,

    /// <summary>Faces lit by the normal of their plane, found from the position's screen-space slope: the
    /// mesh is welded and carries no normals (see <see cref="FlatShading"/>).</summary>
    FlatNormals = 32,

    /// <summary>The mesh is already in world space (its model matrix is the identity, as for the merged city):
    /// the vertex stage skips the model and normal matrices, which software GL runs for every corner.</summary>
    WorldSpace = 64,
}

/// <summary>
/// GLSL 330 of the lit shader. Attribute and matrix names are the ones raylib binds by itself
/// (vertexPosition, vertexTexCoord, vertexNormal, vertexColor, mvp, matModel, matNormal, colDiffuse,
/// texture0); the instanced form reads its model matrix from the instanceTransform attribute.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>Number of distinct forms: every combination of <see cref="LitFeatures"/>.</summary>
    public const int FormCount = 128;

    public const string VertexBody = """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec2 uvScale;

        out vec3 fragWorldPos;
        #ifndef FLAT
        out vec3 fragNormal;
        #endif
        out vec4 fragColor;
        out vec2 fragTexCoord;

        void main()
        {
        #ifdef INSTANCED
            // For instances raylib's mvp leaves the model matrix out.
            mat4 model = instanceTransform;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef WORLD_SPACE
            fragWorldPos = vertexPosition;
        #else
            fragWorldPos = (model * vec4(vertexPosition, 1.0)).xyz;
        #endif
        #ifndef FLAT
        #if defined(INSTANCED)
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
        #elif defined(WORLD_SPACE)
            fragNormal = vertexNormal;
        #else
            fragNormal = mat3(matNormal) * vertexNormal;
        #endif
        #endif
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord * uvScale;
        }
        """;

    public const string FragmentBody = """

        in vec3 fragWorldPos;
        #ifndef FLAT
        in vec3 fragNormal;
        #endif
        in vec4 fragColor;
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform sampler2D emissiveMap;  // bound in raylib's emission slot
        uniform vec4 colDiffuse;        // material tint, alpha included

        uniform vec3 viewPos;
        uniform vec3 lightDir;          // the way the light travels, unit length
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;       // per unit of distance, exponential
        uniform float fogBlend;         // 1: fades into the fog colour; 0: fades to nothing (added light)
        uniform float time;             // pattern phase, seconds scaled by the drift speed
        uniform vec3 causticColor;
        uniform float causticStrength;
        uniform float causticScale;     // pattern cells per world unit
        uniform float waterLevel;       // caustics are brightest at this height
        uniform float causticDepthFade; // per unit below waterLevel
        uniform vec3 emissive;          // emission colour times strength

        out vec4 finalColor;

        #ifdef CAUSTICS
        // A sine within a thousandth of the true one for a handful of operations: software GL spends far more
        // on its own sin(), and the pattern takes eight a pixel.
        float wave(float x)
        {
            float t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
            float y = 4.0 * t * (1.0 - abs(t));
            return y * (0.775 + 0.225 * abs(y));
        }

        // Bright thin lines where a warped sine lattice crosses zero; two layers drift against each other.
        float causticLayer(vec2 p, float t, vec2 drift)
        {
            vec2 w = p + 0.45 * vec2(wave(p.y * 1.3 + t * 0.7), wave(p.x * 1.7 - t * 0.9));
            float v = wave(w.x * 2.1 + t * drift.x) + wave(w.y * 1.9 + t * drift.y);
            float r = 1.0 - 0.5 * abs(v);
            r *= r;
            r *= r;
            return r * r * r;
        }

        float caustics(vec2 p, float t)
        {
            return causticLayer(p, t, vec2(0.5, -0.6))
                 + causticLayer(p * 1.37 + vec2(3.1, 1.7), t * 1.1, vec2(-0.4, 0.7));
        }
        #endif

        void main()
        {
            // No discard here: it would turn off the early depth test, which software GL leans on.
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif

        #ifdef UNLIT
            vec3 color = base.rgb;
        #else
        #ifdef FLAT
            // The plane's normal from how the position changes across the screen (facing the eye).
            vec3 n = normalize(cross(dFdy(fragWorldPos), dFdx(fragWorldPos)));
        #else
            // The back of a two-sided surface is lit as its own front.
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
        #endif
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Light from the water above is brighter than what comes back up from the floor.
            float sky = 0.8 + 0.2 * n.y;
            vec3 color = base.rgb * (ambientColor * sky + lightColor * diffuse);
        #ifdef CAUSTICS
            float up = smoothstep(0.35, 0.9, n.y);
            float depth = max(waterLevel - fragWorldPos.y, 0.0);
            float c = caustics(fragWorldPos.xz * causticScale, time);
            color += base.rgb * causticColor * (c * causticStrength * up * exp(-depth * causticDepthFade));
        #endif
        #endif

        #ifdef EMISSION_MAP
            color += emissive * texture(emissiveMap, fragTexCoord).rgb;
        #else
            color += emissive;
        #endif

            float visible = exp(-fogDensity * distance(fragWorldPos, viewPos));
            finalColor = vec4(mix(fogColor * fogBlend, color, visible), base.a);
        }
        """;

    /// <summary>
    /// Drops what a form cannot use: an unlit surface takes no caustics and needs no normals; instances each
    /// have a model matrix of their own.
    /// </summary>
    public static LitFeatures Normalize(LitFeatures features)
    {
        features &= (LitFeatures)(FormCount - 1);
        if ((features & LitFeatures.Instanced) != 0)
        {
            features &= ~LitFeatures.WorldSpace;
        }
        if ((features & LitFeatures.Unlit) != 0)
        {
            features = (features & ~LitFeatures.Caustics) | LitFeatures.FlatNormals;
        }
        return features;
    }

    public static string Vertex(LitFeatures features)
    {
        var sb = new StringBuilder("#version 330\n");
        if ((features & LitFeatures.Instanced) != 0)
        {
            sb.Append("#define INSTANCED\n");
        }
        if ((features & LitFeatures.FlatNormals) != 0)
        {
            sb.Append("#define FLAT\n");
        }
        if ((features & LitFeatures.WorldSpace) != 0)
        {
            sb.Append("#define WORLD_SPACE\n");
        }
        return sb.Append(VertexBody).ToString();
    }

    public static string Fragment(LitFeatures features)
    {
        var sb = new StringBuilder("#version 330\n");
        if ((features & LitFeatures.Textured) != 0)
        {
            sb.Append("#define TEXTURED\n");
        }
        if ((features & LitFeatures.EmissionMap) != 0)
        {
            sb.Append("#define EMISSION_MAP\n");
        }
        if ((features & LitFeatures.Caustics) != 0)
        {
            sb.Append("#define CAUSTICS\n");
        }
        if ((features & LitFeatures.Unlit) != 0)
        {
            sb.Append("#define UNLIT\n");
        }
        if ((features & LitFeatures.FlatNormals) != 0)
        {
            sb.Append("#define FLAT\n");
        }
        return sb.Append(FragmentBody).ToString();
    }
}
