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
    Vector3 CausticColor,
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
        CausticColor: new Vector3(0.75f, 1f, 0.95f),
        CausticScale: 0.33f,
        WaterLevel: 60f,
        CausticDepthFade: 0.012f);
}

/// <summary>
/// How one material answers the light. <see cref="Tint"/> is its albedo colour with alpha (raylib's colDiffuse);
/// <see cref="Emissive"/> is the emission colour times its strength; <see cref="FogBlend"/> is 1 for surfaces
/// that fade into the fog and 0 for added light, which must fade to nothing instead.
/// </summary>
internal readonly record struct LitSurface(Vector4 Tint, Vector3 Emissive, float CausticStrength, Vector2 UvScale, float FogBlend)
{
    public static LitSurface Opaque { get; } = new(Vector4.One, Vector3.Zero, 0f, Vector2.One, 1f);
}

/// <summary>
/// The one lit shader in its forms (<see cref="LitFeatures"/>), each compiled the first time it is asked for.
/// When the GPU rejects a form, that form draws with raylib's default shader (unlit, no fog) and one log line
/// says so; when the instanced form is rejected, repeated props are drawn one by one.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly Form?[] _forms = new Form?[LitShaderSource.FormCount];
    private readonly Action<string> _log;
    private LitEnvironment _environment = LitEnvironment.Underwater;
    private Vector3 _viewPosition;
    private float _time;
    private bool _disposed;

    private LitShader(Action<string> log) => _log = log;

    /// <summary>False when the default shader stands in for the plain form.</summary>
    public bool IsLit => FormFor(LitFeatures.None).Owned;

    /// <summary>Whether DrawMeshInstanced can be used (the instanced form compiled).</summary>
    public bool SupportsInstancing => FormFor(LitFeatures.Instanced).Owned;

    /// <summary>Needs the window. Compiles the plain and the instanced forms at once; the rest on first use.</summary>
    public static LitShader Load(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        WindowGuard.Require("the lit shader");
        var shader = new LitShader(log);
        if (!shader.IsLit)
        {
            log("shader: the lit shader did not compile; drawing with the default shader (no lighting or fog)");
        }
        if (!shader.SupportsInstancing)
        {
            log("shader: the instanced lit shader is not available; repeated props are drawn one by one");
        }
        return shader;
    }

    /// <summary>The shader of a form, compiled now if this is its first use.</summary>
    public Shader Get(LitFeatures features) => FormFor(features).Shader;

    /// <summary>Once a frame, before the 3D pass: applies to every form, those compiled later included.</summary>
    public void SetEnvironment(in LitEnvironment env, Vector3 view, float seconds)
    {
        _environment = env;
        _viewPosition = view;
        // Float sines lose detail on large arguments; an hourly hop in the pattern is not noticed.
        _time = seconds % 3600f;
        foreach (var f in _forms)
        {
            f?.SetEnvironment(_environment, _viewPosition, _time);
        }
    }

    /// <summary>Before each draw; repeating the surface last set on that form uploads nothing.</summary>
    public void SetSurface(LitFeatures features, in LitSurface surface) => FormFor(features).SetSurface(surface);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var f in _forms)
        {
            f?.Dispose();
        }
        Array.Clear(_forms);
    }

    private Form FormFor(LitFeatures features)
    {
        features = LitShaderSource.Normalize(features);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var form = _forms[(int)features];
        if (form is null)
        {
            form = Compile(features);
            form.SetEnvironment(_environment, _viewPosition, _time);
            _forms[(int)features] = form;
        }
        return form;
    }

    private Form Compile(LitFeatures features)
    {
        Shader s = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(features), LitShaderSource.Fragment(features));
        if (!Raylib.IsShaderValid(s))
        {
            if (features != LitFeatures.None && features != LitFeatures.Instanced)
            {
                _log($"shader: the lit shader form {features} did not compile; it draws with the default shader");
            }
            return Form.Default();
        }
        unsafe
        {
            if ((features & LitFeatures.Instanced) != 0)
            {
                int attrib = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
                if (attrib < 0)
                {
                    Raylib.UnloadShader(s);
                    return Form.Default();
                }
                // raylib feeds the per-instance matrices to the attribute found in the model-matrix slot.
                s.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
            }
            int emission = Raylib.GetShaderLocation(s, "emissiveMap");
            if ((features & LitFeatures.Instanced) != 0)
            {
                // DrawMeshInstanced binds each material map's texture to the sampler in that map's slot.
                s.Locs[(int)ShaderLocationIndex.MapEmission] = emission;
            }
            else
            {
                Raylib.SetShaderValue(s, emission, SurfacePainter.EmissionUnit, ShaderUniformDataType.Sampler2D);
            }
        }
        return new Form(s, owned: true);
    }

    /// <summary>The uniforms this class sets, by the names the GLSL declares, in the order of <see cref="Uniform"/>.</summary>
    internal static readonly string[] UniformNames =
    [
        "viewPos", "lightDir", "lightColor", "ambientColor", "fogColor", "fogDensity", "fogBlend", "time",
        "causticColor", "causticStrength", "causticScale", "waterLevel", "causticDepthFade", "emissive", "uvScale",
        "colDiffuse",
    ];

    internal enum Uniform
    {
        ViewPos, LightDir, LightColor, AmbientColor, FogColor, FogDensity, FogBlend, Time,
        CausticColor, CausticStrength, CausticScale, WaterLevel, CausticDepthFade, Emissive, UvScale,
        ColDiffuse,
    }

    private sealed class Form : IDisposable
    {
        private readonly int[] _locs = new int[UniformNames.Length];
        private LitSurface _lastSurface;
        private bool _hasSurface;
        private bool _disposed;

        public Form(Shader shader, bool owned)
        {
            Shader = shader;
            Owned = owned;
            for (int i = 0; i < _locs.Length; i++)
            {
                _locs[i] = owned ? Raylib.GetShaderLocation(shader, UniformNames[i]) : -1;
            }
            // Uniforms start at zero, which would mean a zero texture scale; start from sound values.
            SetSurface(LitSurface.Opaque);
        }

        public Shader Shader { get; }

        public bool Owned { get; }

        public static unsafe Form Default() =>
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
            Set(Uniform.FogDensity, MathF.Max(env.FogDensity, 0f));
            Set(Uniform.Time, seconds);
            Set(Uniform.CausticColor, env.CausticColor);
            Set(Uniform.CausticScale, env.CausticScale);
            Set(Uniform.WaterLevel, env.WaterLevel);
            Set(Uniform.CausticDepthFade, env.CausticDepthFade);
        }

        public void SetSurface(in LitSurface s)
        {
            if (!Owned || (_hasSurface && _lastSurface == s))
            {
                return;
            }
            _hasSurface = true;
            _lastSurface = s;
            Set(Uniform.Emissive, s.Emissive);
            Set(Uniform.CausticStrength, s.CausticStrength);
            Raylib.SetShaderValue(Shader, _locs[(int)Uniform.UvScale], s.UvScale, ShaderUniformDataType.Vec2);
            Set(Uniform.FogBlend, s.FogBlend);
            Raylib.SetShaderValue(Shader, _locs[(int)Uniform.ColDiffuse], s.Tint, ShaderUniformDataType.Vec4);
        }

        public void Dispose()
        {
            if (Owned && !_disposed)
            {
                _disposed = true;
                Raylib.UnloadShader(Shader);
            }
        }

        private void Set(Uniform u, float v) => Raylib.SetShaderValue(Shader, _locs[(int)u], v, ShaderUniformDataType.Float);

        private void Set(Uniform u, Vector3 v) => Raylib.SetShaderValue(Shader, _locs[(int)u], v, ShaderUniformDataType.Vec3);
    }
}
