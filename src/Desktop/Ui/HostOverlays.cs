using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glimvector.Engine.Platform;
using Raylib_cs;

namespace Glimvector.Desktop.Ui;

/// <summary>
/// The frames a second and the frame time (the average and the longest) in the top right corner, measured by the window itself between the
/// frames it draws (so a fixed-step run still shows what the machine really does), averaged over half a second.
/// Shown while the application service asks for it (F3, or the setting).
/// </summary>
internal sealed class FrameRateOverlay(ApplicationService app, FontCache fonts)
{
    private const double Window = 0.5;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private double _windowStart;
    private int _frames;
    private double _longest;
    private string _text = "— fps";

    /// <summary>Call once a frame, inside the drawing, after everything else.</summary>
    public void Draw(int width, int height)
    {
        double now = _clock.Elapsed.TotalSeconds;
        double frame = now - _last;
        _last = now;
        _frames++;
        _longest = Math.Max(_longest, frame);
        if (now - _windowStart >= Window)
        {
            double span = now - _windowStart;
            _text = string.Create(CultureInfo.InvariantCulture,
                $"{_frames / span:0} fps   {span * 1000 / _frames:0.0} ms   max {_longest * 1000:0.0} ms");
            _windowStart = now;
            _frames = 0;
            _longest = 0;
        }
        if (!app.ShowFrameRate)
        {
            return;
        }
        // In the top right corner, above the HUD's buttons (which keep 20 reference pixels clear of the edge).
        float scale = Math.Max(Math.Min(width / 1280f, height / 720f), 0.75f);
        float size = MathF.Round(15f * scale);
        float pad = MathF.Round(5f * scale);
        var font = fonts.Get(size);
        var measured = Raylib.MeasureTextEx(font, _text, size, 1f);
        var box = new Rectangle(width - measured.X - 2 * pad, 0, measured.X + 2 * pad, measured.Y + pad);
        Raylib.DrawRectangleRec(box, new Color(4, 16, 20, 200));
        Raylib.DrawTextEx(font, _text, new Vector2(box.X + pad, box.Y + pad * 0.5f), size, 1f, new Color(160, 255, 200, 255));
    }
}

/// <summary>
/// The application service's last notice ("Screenshot saved") for a few seconds, as a tab hanging from the top edge's
/// middle: every screen keeps that strip (20 reference units, as the frame-rate overlay's corner) clear, so it covers nothing.
/// </summary>
internal sealed class NoticeStrip(ApplicationService app, FontCache fonts)
{
    private const double ShownSeconds = 2.5;

    /// <summary>The strip along the top that no screen puts anything in, in reference units of the 1280 × 720 layout.</summary>
    private const float ClearStrip = 20f;

    private int _serial;
    private double _since = double.NegativeInfinity;

    /// <summary>A notice is new or still on screen.</summary>
    public bool IsShowing => app.NoticeSerial != _serial || (app.Notice is not null && Raylib.GetTime() - _since <= ShownSeconds);

    public void Draw(int width, int height)
    {
        double now = Raylib.GetTime();
        if (app.NoticeSerial != _serial)
        {
            _serial = app.NoticeSerial;
            _since = now;
        }
        double age = now - _since;
        if (app.Notice is not string text || age > ShownSeconds)
        {
            return;
        }
        // The last half second fades out.
        float alpha = (float)Math.Clamp((ShownSeconds - age) / 0.5, 0, 1);
        float strip = MathF.Floor(ClearStrip * Math.Min(width / 1280f, height / 720f));
        float size = MathF.Max(MathF.Round(strip * 0.7f), 11f);
        float pad = MathF.Round(size * 0.8f);
        var font = fonts.Get(size);
        var measured = Raylib.MeasureTextEx(font, text, size, 1f);
        float boxHeight = MathF.Max(strip - MathF.Max(2f, MathF.Round(strip * 0.1f)), measured.Y + 2);
        // Its top edge above the window's, so only the lower corners show rounded.
        var box = new Rectangle(MathF.Round((width - measured.X) / 2 - pad), -boxHeight, measured.X + 2 * pad, 2 * boxHeight);
        Raylib.DrawRectangleRounded(box, 0.5f, 6, new Color(10, 24, 30, (int)(235 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.5f, 6, 1.5f, new Color(240, 180, 60, (int)(255 * alpha)));
        Raylib.DrawTextEx(font, text, new Vector2(box.X + pad, MathF.Round((boxHeight - measured.Y) / 2)), size, 1f,
            new Color(250, 220, 140, (int)(255 * alpha)));
    }
}
