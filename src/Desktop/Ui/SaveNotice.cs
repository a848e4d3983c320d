using System.Numerics;
using Raylib_cs;

namespace Glimvector.Desktop.Ui;

/// <summary>
/// Tells the player, once each time it starts, that progress is not reaching the disk (a data folder that
/// cannot be used, a save file that cannot be read, saves that fail): a small strip at the bottom left over
/// every scene for a few seconds. The reason is the one the log and standard error give.
/// </summary>
internal sealed class SaveNotice(Func<string?> problem, FontCache fonts)
{
    public const string Headline = "Progress is not being saved";

    private const double ShownSeconds = 10.0;

    private string? _shown;
    private double _shownSince = double.NegativeInfinity;
    private string _detail = string.Empty;
    private int _fittedWidth = -1;

    /// <summary>A problem is new, or still shown.</summary>
    public bool IsShowing => problem() != _shown || (_shown is not null && Raylib.GetTime() - _shownSince <= ShownSeconds);

    /// <summary>Call after the UI is painted, inside the frame's drawing.</summary>
    public void Draw(int width, int height)
    {
        string? now = problem();
        if (now is null)
        {
            _shown = null;
            return;
        }
        double time = Raylib.GetTime();
        if (_shown is null)
        {
            // Once per spell of trouble: a failing save with a new reason each time does not restart it.
            _shown = now;
            _shownSince = time;
            _fittedWidth = -1;
        }
        if (time - _shownSince > ShownSeconds)
        {
            return;
        }

        float scale = Math.Max(Math.Min(width / 1280f, height / 720f), 0.5f);
        float big = MathF.Round(22f * scale);
        float small = MathF.Round(16f * scale);
        float pad = MathF.Round(12f * scale);
        float boxWidth = Math.Min(width - 2 * pad, 760f * scale);
        if (_fittedWidth != width)
        {
            _detail = Fit(_shown, fonts.Get(small), small, boxWidth - 2 * pad);
            _fittedWidth = width;
        }
        float boxHeight = pad * 2.5f + big + small;
        var box = new Rectangle(pad, height - pad - boxHeight, boxWidth, boxHeight);
        Raylib.DrawRectangleRounded(box, 0.25f, 6, new Color(10, 24, 30, 225));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 6, 2f, new Color(240, 180, 60, 255));
        var at = new Vector2(box.X + pad, box.Y + pad);
        Raylib.DrawTextEx(fonts.Get(big), Headline, at, big, 1f, new Color(250, 200, 90, 255));
        at.Y += big + pad * 0.5f;
        Raylib.DrawTextEx(fonts.Get(small), _detail, at, small, 1f, new Color(225, 235, 240, 255));
    }

    /// <summary>The text, cut with an ellipsis where it would run past <paramref name="room"/> pixels.</summary>
    private static string Fit(string text, Font font, float size, float room)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1f).X <= room)
        {
            return text;
        }
        int keep = text.Length;
        while (keep > 1 && Raylib.MeasureTextEx(font, string.Concat(text.AsSpan(0, keep), "…"), size, 1f).X > room)
        {
            keep = keep * 9 / 10;
        }
        return string.Concat(text.AsSpan(0, keep), "…");
    }
}
