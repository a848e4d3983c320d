using System.Numerics;
using Raylib_cs;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Camera motion blur: each frame is mixed with the blend of the frames before it. The history lives in two
/// render textures used in turn, so the mix never reads the texture it writes.
/// </summary>
internal sealed class MotionBlur : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;     // this frame
        uniform sampler2D history;      // the blend so far, stored the same way up
        uniform float keep;             // share of the history kept
        out vec4 finalColor;
        void main()
        {
            vec3 now = texture(texture0, fragTexCoord).rgb;
            vec3 before = texture(history, fragTexCoord).rgb;
            finalColor = vec4(mix(now, before, keep), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _historyLoc;
    private readonly int _keepLoc;
    private readonly bool _available;
    private RenderTexture2D _first;
    private RenderTexture2D _second;
    private bool _secondIsLatest;
    private bool _hasHistory;
    private bool _enabled;
    private bool _disposed;

    private MotionBlur(Shader shader, bool available)
    {
        _shader = shader;
        _available = available;
        _historyLoc = available ? Raylib.GetShaderLocation(shader, "history") : -1;
        _keepLoc = available ? Raylib.GetShaderLocation(shader, "keep") : -1;
    }

    /// <summary>Switched by the camera's blur component; switching on starts from the current frame.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value && !_enabled)
            {
                _hasHistory = false;
            }
            _enabled = value;
        }
    }

    /// <summary>Share of the previous picture kept per 1/60 s, 0 (none) to 0.95.</summary>
    public float Keep { get; set; } = 0.6f;

    /// <summary>False when the blur shader did not compile: frames then pass through unchanged.</summary>
    public bool IsAvailable => _available;

    /// <summary>Needs the window.</summary>
    public static MotionBlur Load(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        WindowGuard.Require("motion blur");
        Shader s = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(s))
        {
            log("shader: the motion-blur shader did not compile; motion blur is off");
            return new MotionBlur(default, false);
        }
        return new MotionBlur(s, true);
    }

    /// <summary>
    /// The share of history to keep this frame so that the blur lasts as long at any frame rate.
    /// </summary>
    internal static float FrameKeep(float keepPerSixtieth, float deltaSeconds)
    {
        if (!(deltaSeconds > 0f))
        {
            return 0f;
        }
        float k = Math.Clamp(keepPerSixtieth, 0f, 0.95f);
        return k <= 0f ? 0f : MathF.Pow(k, deltaSeconds * 60f);
    }

    /// <summary>
    /// Call outside any texture mode. Returns the picture to present: the scene itself when the blur is off,
    /// otherwise the blended history (both stored bottom row first, as render textures are).
    /// </summary>
    public Texture2D Apply(RenderTexture2D scene, float deltaSeconds)
    {
        if (!_enabled || !_available)
        {
            _hasHistory = false;
            return scene.Texture;
        }
        int w = scene.Texture.Width;
        int h = scene.Texture.Height;
        if (RenderTargets.Match(ref _first, w, h) | RenderTargets.Match(ref _second, w, h))
        {
            _hasHistory = false;
        }

        RenderTexture2D previous = _secondIsLatest ? _second : _first;
        RenderTexture2D next = _secondIsLatest ? _first : _second;
        float keep = _hasHistory ? FrameKeep(Keep, deltaSeconds) : 0f;

        Raylib.BeginTextureMode(next);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _keepLoc, keep, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_shader, _historyLoc, previous.Texture);
        // Same flip as every other render-texture read, so both samplers line up.
        Raylib.DrawTexturePro(scene.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        _secondIsLatest = !_secondIsLatest;
        _hasHistory = true;
        return next.Texture;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        RenderTargets.Release(ref _first);
        RenderTargets.Release(ref _second);
        if (_available)
        {
            Raylib.UnloadShader(_shader);
        }
    }
}
