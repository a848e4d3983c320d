using System.Numerics;
using Glimvector.Desktop.Audio;
using Glimvector.Desktop.Rendering;
using Glimvector.Desktop.Ui;
using Glimvector.Engine;
using Raylib_cs;

namespace Glimvector.Desktop;

/// <summary>
/// Everything the window shows and plays for one session: the 3D scene (through the motion blur while the
/// camera asks for it), the UI on top, the ad placeholders of <c>--ads-debug</c>, and the sound. Made after
/// the window opens and disposed before it closes (GPU resources outliving the window crash on release).
/// </summary>
internal sealed class GameView : IDisposable
{
    private readonly GameSession session;
    private readonly Runtime runtime;
    private readonly LitShader shader;
    private readonly FontCache fonts;
    private readonly RenderTargets targets = new();
    private readonly MotionBlur blur;
    private readonly SceneRenderer scene;
    private readonly UiPainter ui;
    private readonly AudioOutput audio;
    private readonly AdPlaceholders ads;
    private bool disposed;

    public GameView(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        WindowGuard.Require("the game view");
        this.session = session;
        runtime = session.Runtime;
        Action<string> log = session.Log.Log;
        // The window shows and plays this session; nobody reads the record of what would have been heard.
        runtime.Audio.RecordHeard = false;
        shader = LitShader.Load(log);
        fonts = FontCache.Load(FontLocator.Find(), log);
        blur = MotionBlur.Load(log);
        scene = new SceneRenderer(runtime, shader, log);
        ui = new UiPainter(runtime, fonts, log);
        audio = new AudioOutput(runtime, log);
        ads = new AdPlaceholders(session.Ads);
    }

    /// <summary>The 3D renderer, for the benchmark's counts.</summary>
    internal SceneRenderer Scene => scene;

    /// <summary>Whether the interstitial placeholder covers the game, so its clicks and keys are the overlay's.</summary>
    public bool CapturesInput => ads.IsModal;

    /// <summary>Before the frame's simulation: the UI lays out at the render size; the ad placeholder takes its clicks.</summary>
    public void BeforeFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        runtime.Ui.SetScreenSize(w, h);
        if (ads.IsModal)
        {
            var layout = AdLayout.For(w, h, session.Ads.BannerPosition);
            ads.HandleInput(layout, Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsKeyPressed(KeyboardKey.Escape));
        }
    }

    /// <summary>After the simulation: plays this frame's sound, begins drawing and draws it all. The caller ends the drawing.</summary>
    public void Draw()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        audio.Update();
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        DrawScene(w, h);
        ui.Paint();
        if (ads.Active)
        {
            ads.Draw(AdLayout.For(w, h, session.Ads.BannerPosition), fonts);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        audio.Dispose();
        ui.Dispose();
        scene.Dispose();
        blur.Dispose();
        targets.Dispose();
        fonts.Dispose();
        shader.Dispose();
    }

    private void DrawScene(int w, int h)
    {
        blur.Enabled = scene.ActiveCamera is { MotionBlurRequested: true } && blur.IsAvailable;
        if (!blur.Enabled)
        {
            // Straight to the window: a render texture and its copy cost a millisecond a frame under software GL.
            scene.Render(w, h);
            return;
        }
        targets.Ensure(w, h);
        Raylib.BeginTextureMode(targets.Scene);
        scene.Render(w, h);
        Raylib.EndTextureMode();
        var picture = blur.Apply(targets.Scene, runtime.Time.UnscaledDeltaTime);
        RenderTargets.BlitOpaque(picture, new Rectangle(Vector2.Zero, new Vector2(w, h)));
    }
}
