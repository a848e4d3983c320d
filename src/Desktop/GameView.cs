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
    private readonly GameSession _session;
    private readonly Runtime _runtime;
    private readonly LitShader _shader;
    private readonly FontCache _fonts;
    private readonly RenderTargets _targets = new();
    private readonly MotionBlur _blur;
    private readonly SceneRenderer _scene;
    private readonly UiPainter _ui;
    private readonly AudioOutput _audio;
    private readonly AdPlaceholders _ads;
    private readonly SaveNotice _saveNotice;
    private readonly NoticeStrip _notice;
    private readonly FrameRateOverlay _frameRate;
    private bool _picture;
    private bool _disposed;

    /// <param name="cacheFolder">
    /// Where drawing keeps what it worked out, between runs: by default the data folder's cache, none when play
    /// keeps nothing on disk.
    /// </param>
    public GameView(GameSession session, string? cacheFolder = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        WindowGuard.Require("the game view");
        _session = session;
        _runtime = session.Runtime;
        Action<string> log = session.Log.Log;
        // The window shows and plays this session; nobody reads the record of what would have been heard.
        _runtime.Audio.RecordHeard = false;
        _shader = LitShader.Load(log);
        cacheFolder ??= session.DataDir is { } data ? Path.Combine(data, "cache") : null;
        _scene = new SceneRenderer(_runtime, _shader, log, cacheFolder is null ? null : new StaticCache(cacheFolder, log));
        // The static set merges (or its cached merge loads) while the fonts and the rest get ready.
        _scene.Prepare();
        _fonts = FontCache.Load(FontLocator.Find(), log);
        _blur = MotionBlur.Load(log);
        _ui = new UiPainter(_runtime, _fonts, log);
        _audio = new AudioOutput(_runtime, log);
        _ads = new AdPlaceholders(session.Ads);
        _saveNotice = new SaveNotice(() => session.SaveProblem, _fonts);
        _notice = new NoticeStrip(session.App, _fonts);
        _frameRate = new FrameRateOverlay(session.App, _fonts);
    }

    /// <summary>The 3D renderer, for the benchmark's counts.</summary>
    internal SceneRenderer Scene => _scene;

    /// <summary>Whether the interstitial placeholder covers the game, so its clicks and keys are the overlay's.</summary>
    public bool CapturesInput => _ads.IsModal;

    /// <summary>Before the frame's simulation: the UI lays out at the render size; the ad placeholder takes its clicks.</summary>
    public void BeforeFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        _runtime.Ui.SetScreenSize(w, h);
        if (_ads.IsModal)
        {
            var layout = AdLayout.For(w, h, _session.Ads.BannerPosition);
            _ads.HandleInput(layout, Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsKeyPressed(KeyboardKey.Escape),
                yes: Raylib.IsKeyPressed(KeyboardKey.Y), no: Raylib.IsKeyPressed(KeyboardKey.N));
        }
    }

    /// <summary>
    /// After the simulation: plays this frame's sound and works out what the scene draws (nothing without
    /// <paramref name="picture"/>). Sends nothing to be drawn, so it may run while the last frame is still
    /// being shaded; <see cref="Draw"/> follows once the drawing has begun.
    /// </summary>
    public void Prepare(bool picture = true)
    {
        PlaySound();
        _picture = picture;
        if (picture)
        {
            _scene.Prepare(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    /// <summary>Plays this frame's sound (also on a frame that draws nothing).</summary>
    public void PlaySound()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _audio.Update();
    }

    /// <summary>What is drawn over the game changes by itself from frame to frame: a notice fading, the frame rate, the blur settling, the ad placeholders.</summary>
    public bool IsAnimating => _blur.Enabled || _notice.IsShowing || _saveNotice.IsShowing || _session.App.ShowFrameRate || _ads.Active;

    /// <summary>Draws it all into the frame the caller began and ends: the scene, the UI and the overlays.</summary>
    public void Draw()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_picture)
        {
            return;
        }
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        DrawScene(w, h);
        _ui.Paint();
        _saveNotice.Draw(w, h);
        if (_ads.Active)
        {
            _ads.Draw(AdLayout.For(w, h, _session.Ads.BannerPosition), _fonts);
        }
        _notice.Draw(w, h);
        _frameRate.Draw(w, h);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _audio.Dispose();
        _ui.Dispose();
        _scene.Dispose();
        _blur.Dispose();
        _targets.Dispose();
        _fonts.Dispose();
        _shader.Dispose();
    }

    private void DrawScene(int w, int h)
    {
        _blur.Enabled = _scene.ActiveCamera is { MotionBlurRequested: true } && _blur.IsAvailable;
        if (!_blur.Enabled)
        {
            // Straight to the window: a render texture and its copy cost a millisecond a frame under software GL.
            _scene.Render();
            return;
        }
        _targets.Ensure(w, h);
        Raylib.BeginTextureMode(_targets.Scene);
        _scene.Render();
        Raylib.EndTextureMode();
        var picture = _blur.Apply(_targets.Scene, _runtime.Time.UnscaledDeltaTime);
        RenderTargets.BlitOpaque(picture, new Rectangle(Vector2.Zero, new Vector2(w, h)));
    }
}
