using System.Numerics;
using Raylib_cs;

namespace Glimvector.Desktop.Rendering;

/// <summary>What lights a frame: the sun, the water's fog and its caustics. Colours are linear 0..1.</summary>
internal readonly record struct LitEnvironment(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 AmbientColor,
    Vector3 FogColor,
    float FogDensity,
    float CausticStrength,
    float CausticScale,
    float WaterLevel,
    float CausticDepthFade)
{
    /// <summary>Deep blue-green water lit from above.</summary>
    public static LitEnvironment Underwater { get; } = new(
        LightDirection: Vector3.Normalize(new Vector3(-0.35f, -1f, -0.25f)),
        LightColor: new Vector3(0.95f, 0.97f, 0.9f),
        AmbientColor: new Vector3(0.22f, 0.32f, 0.36f),
        FogColor: new Vector3(0.05f, 0.32f, 0.38f),
        FogDensity: 0.012f,
        CausticStrength: 0.55f,
        CausticScale: 0.18f,
        WaterLevel: 40f,
        CausticDepthFade: 0.02f);
}

/// <summary>
/// How one material answers the light. The tint (and its alpha) is the material's albedo colour, which raylib
/// passes itself; the final alpha is texture × tint × vertex colour × <see cref="Alpha"/>, and anything below 1
/// belongs in the transparent pass.
/// </summary>
internal readonly record struct LitSurface(Vector3 EmissiveColor, float EmissiveStrength, bool Unlit, float Alpha)
{
    public static LitSurface Opaque { get; } = new(Vector3.Zero, 0f, false, 1f);
}

/// <summary>
/// The one lit shader, in a plain form for DrawMesh and an instanced form for DrawMeshInstanced. When the GPU
/// rejects it, drawing goes on with raylib's default shader (unlit, no fog) and one log line says so.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly Variant plain;
    private readonly Variant? instanced;

    private LitShader(Variant plain, Variant? instanced)
    {
        this.plain = plain;
        this.instanced = instanced;
    }

    /// <summary>For DrawMesh.</summary>
    public Shader Plain => plain.Shader;

    /// <summary>For DrawMeshInstanced; null when instancing is not available, so instances are drawn one by one.</summary>
    public Shader? Instanced => instanced?.Shader;

    /// <summary>False when the default shader stands in.</summary>
    public bool IsLit => plain.Owned;

    /// <summary>Needs the window.</summary>
    public static LitShader Load(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        WindowGuard.Require("the lit shader");
        Shader plainShader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!Raylib.IsShaderValid(plainShader))
        {
            log("shader: the lit shader did not compile; drawing with the default shader (no lighting or fog)");
            return new LitShader(Variant.Default(), null);
        }

        Variant? inst = null;
        Shader instShader = Raylib.LoadShaderFromMemory(LitShaderSource.VertexInstanced, LitShaderSource.Fragment);
        if (Raylib.IsShaderValid(instShader))
        {
            int attrib = Raylib.GetShaderLocationAttrib(instShader, "instanceTransform");
            if (attrib >= 0)
            {
                // raylib feeds the per-instance matrices to the attribute found in the model-matrix slot.
                unsafe
                {
                    instShader.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
                }
                inst = new Variant(instShader, owned: true);
            }
            else
            {
                Raylib.UnloadShader(instShader);
            }
        }
        if (inst is null)
        {
            log("shader: the instanced lit shader is not available; repeated props are drawn one by one");
        }
        return new LitShader(new Variant(plainShader, owned: true), inst);
    }

    /// <summary>Once a frame, before the 3D pass.</summary>
    public void SetEnvironment(in LitEnvironment env, Vector3 viewPosition, float timeSeconds)
    {
        plain.SetEnvironment(env, viewPosition, timeSeconds);
        instanced?.SetEnvironment(env, viewPosition, timeSeconds);
    }

    /// <summary>Before each draw; repeating the surface last set on that form uploads nothing.</summary>
    public void SetSurface(in LitSurface surface, bool forInstanced)
    {
        if (forInstanced)
        {
            instanced?.SetSurface(surface);
        }
        else
        {
            plain.SetSurface(surface);
        }
    }

    public void Dispose()
    {
        plain.Dispose();
        instanced?.Dispose();
    }

    /// <summary>The uniforms this class sets, by the names the GLSL declares, in the order of <see cref="Uniform"/>.</summary>
    internal static readonly string[] UniformNames =
    [
        "viewPos", "lightDir", "lightColor", "ambientColor", "fogColor", "fogDensity", "time",
        "causticStrength", "causticScale", "waterLevel", "causticDepthFade",
        "emissiveColor", "emissiveStrength", "unlit", "alpha",
    ];

    internal enum Uniform
    {
        ViewPos, LightDir, LightColor, AmbientColor, FogColor, FogDensity, Time,
        CausticStrength, CausticScale, WaterLevel, CausticDepthFade,
        EmissiveColor, EmissiveStrength, Unlit, Alpha,
    }

    private sealed class Variant : IDisposable
    {
        private readonly int[] locs = new int[UniformNames.Length];
        private LitSurface? lastSurface;
        private bool disposed;

        public Variant(Shader shader, bool owned)
        {
            Shader = shader;
            Owned = owned;
            for (int i = 0; i < locs.Length; i++)
            {
                locs[i] = owned ? Raylib.GetShaderLocation(shader, UniformNames[i]) : -1;
            }
            // Uniforms start at zero, which would mean invisible (alpha 0) and black; start from sound values.
            SetSurface(LitSurface.Opaque);
            SetEnvironment(LitEnvironment.Underwater, Vector3.Zero, 0f);
        }

        public Shader Shader { get; }

        public bool Owned { get; }

        public static unsafe Variant Default() =>
            new(new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, owned: false);

        public void SetEnvironment(in LitEnvironment env, Vector3 view, float seconds)
        {
            if (!Owned)
            {
                return;
            }
            Vector3 dir = env.LightDirection.LengthSquared() > 0f ? Vector3.Normalize(env.LightDirection) : -Vector3.UnitY;
            Set(Uniform.ViewPos, view);
            Set(Uniform.LightDir, dir);
            Set(Uniform.LightColor, env.LightColor);
            Set(Uniform.AmbientColor, env.AmbientColor);
            Set(Uniform.FogColor, env.FogColor);
            Set(Uniform.FogDensity, env.FogDensity);
            // Float sines lose detail on large arguments; an hourly hop in the pattern is not noticed.
            Set(Uniform.Time, seconds % 3600f);
            Set(Uniform.CausticStrength, env.CausticStrength);
            Set(Uniform.CausticScale, env.CausticScale);
            Set(Uniform.WaterLevel, env.WaterLevel);
            Set(Uniform.CausticDepthFade, env.CausticDepthFade);
        }

        public void SetSurface(in LitSurface s)
        {
            if (!Owned || lastSurface == s)
            {
                return;
            }
            lastSurface = s;
            Set(Uniform.EmissiveColor, s.EmissiveColor);
            Set(Uniform.EmissiveStrength, s.EmissiveStrength);
            Raylib.SetShaderValue(Shader, locs[(int)Uniform.Unlit], s.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Set(Uniform.Alpha, Math.Clamp(s.Alpha, 0f, 1f));
        }

        public void Dispose()
        {
            if (Owned && !disposed)
            {
                disposed = true;
                Raylib.UnloadShader(Shader);
            }
        }

        private void Set(Uniform u, float v) => Raylib.SetShaderValue(Shader, locs[(int)u], v, ShaderUniformDataType.Float);

        private void Set(Uniform u, Vector3 v) => Raylib.SetShaderValue(Shader, locs[(int)u], v, ShaderUniformDataType.Vec3);
    }
}
