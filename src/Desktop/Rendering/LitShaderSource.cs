namespace Glimvector.Desktop.Rendering;

/// <summary>
/// GLSL 330 of the lit shader. Attribute and matrix names are the ones raylib binds by itself
/// (vertexPosition, vertexTexCoord, vertexNormal, vertexColor, mvp, matModel, matNormal, colDiffuse,
/// texture0); the instanced form reads its model matrix from the instanceTransform attribute.
/// </summary>
internal static class LitShaderSource
{
    private const string VertexBody = """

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

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;

        void main()
        {
        #ifdef INSTANCED
            // For instances raylib's mvp leaves the model matrix out.
            mat4 model = instanceTransform;
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragWorldPos = (model * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalMatrix * vertexNormal;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
        }
        """;

    public const string Vertex = "#version 330\n" + VertexBody;

    public const string VertexInstanced = "#version 330\n#define INSTANCED\n" + VertexBody;

    public const string Fragment = """
        #version 330

        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;        // material tint, alpha included

        uniform vec3 viewPos;
        uniform vec3 lightDir;          // the way the light travels, unit length
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;       // per unit of distance, squared exponential
        uniform float time;             // seconds
        uniform float causticStrength;
        uniform float causticScale;     // pattern cells per world unit
        uniform float waterLevel;       // caustics are brightest at this height
        uniform float causticDepthFade; // per unit below waterLevel

        uniform vec3 emissiveColor;
        uniform float emissiveStrength;
        uniform int unlit;
        uniform float alpha;

        out vec4 finalColor;

        // Bright thin lines where a warped sine lattice crosses zero; two layers drift against each other.
        float causticLayer(vec2 p, float t, vec2 drift)
        {
            vec2 w = p + 0.45 * vec2(sin(p.y * 1.3 + t * 0.7), sin(p.x * 1.7 - t * 0.9));
            float v = sin(w.x * 2.1 + t * drift.x) + sin(w.y * 1.9 + t * drift.y);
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

        void main()
        {
            // No discard here: it would turn off the early depth test, which software GL leans on.
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float a = base.a * alpha;

            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                color = base.rgb * (ambientColor + lightColor * diffuse);

                float up = smoothstep(0.35, 0.9, n.y);
                if (up > 0.0 && causticStrength > 0.0)
                {
                    float depth = max(waterLevel - fragWorldPos.y, 0.0);
                    float c = caustics(fragWorldPos.xz * causticScale, time);
                    color += base.rgb * lightColor * (c * causticStrength * up * exp(-depth * causticDepthFade));
                }
            }
            color += emissiveColor * emissiveStrength;

            float d = fogDensity * distance(fragWorldPos, viewPos);
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, color, visible), a);
        }
        """;
}
