using System.Numerics;
using Glimvector.Engine.Platform;
using Raylib_cs;

namespace Glimvector.Desktop.Rendering;

/// <summary>Where the ad placeholders go on a screen of a given size (pixels, origin top-left).</summary>
internal readonly record struct AdLayout(Rectangle Banner, Rectangle Interstitial, Rectangle CloseBox, Rectangle Watched, Rectangle Skipped, float TextSize)
{
    /// <summary>
    /// A banner of a phone banner's proportions (468 × 60 at 1280 × 720) centred at the top or bottom, where the
    /// HUD leaves room; a panel over most of the screen with a close box in its corner, and the rewarded video's
    /// two outcomes side by side in the panel's lower half.
    /// </summary>
    public static AdLayout For(int width, int height, BannerPosition banner)
    {
        float scale = Math.Max(Math.Min(width / 1280f, height / 720f), 0.25f);
        float strip = MathF.Round(60f * scale);
        float stripWidth = MathF.Round(468f * scale);
        float top = banner == BannerPosition.Bottom ? height - strip : 0f;
        float mx = width * 0.1f;
        float my = height * 0.1f;
        var panel = new Rectangle(mx, my, width - 2 * mx, height - 2 * my);
        float box = MathF.Round(44f * scale);
        float inset = MathF.Round(10f * scale);
        var close = new Rectangle(panel.X + panel.Width - box - inset, panel.Y + inset, box, box);
        var strip468 = new Rectangle(MathF.Round((width - stripWidth) * 0.5f), top, stripWidth, strip);
        float choiceW = MathF.Round(300f * scale);
        float choiceH = MathF.Round(64f * scale);
        float choiceY = panel.Y + panel.Height * 0.68f;
        float gap = MathF.Round(40f * scale);
        var watched = new Rectangle(width * 0.5f - gap * 0.5f - choiceW, choiceY, choiceW, choiceH);
        var skipped = new Rectangle(width * 0.5f + gap * 0.5f, choiceY, choiceW, choiceH);
        return new AdLayout(strip468, panel, close, watched, skipped, MathF.Max(12f, MathF.Round(16f * scale)));
    }

    public static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Width && p.Y < r.Y + r.Height;
}

/// <summary>
/// With <c>--ads-debug</c>: labelled stand-ins where the ads would show, so the ad flow can be seen on the
/// desktop. The interstitial closes on a click in its close box or on Escape. A rewarded video waits for the
/// tester to choose how it ended: watched to the end (its box or Y) or closed early (its box, N or Escape).
/// </summary>
internal sealed class AdPlaceholders(DesktopAdMediation ads)
{
    private string? _network;
    private string _interstitialLabel = string.Empty;

    public bool Active => ads.DebugOverlay;

    /// <summary>Whether a placeholder covers the game (the host should keep clicks and keys from it).</summary>
    public bool IsModal => ads.DebugOverlay && (ads.PendingInterstitial is not null || ads.VideoPending);

    /// <summary>
    /// Before the frame's simulation: ends the rewarded video on a choice, else closes the interstitial on its close
    /// box or Escape; true when it did.
    /// </summary>
    public bool HandleInput(AdLayout layout, Vector2 pointer, bool clicked, bool escape, bool yes = false, bool no = false)
    {
        if (!IsModal)
        {
            return false;
        }
        if (ads.VideoPending)
        {
            bool watched = yes || (clicked && AdLayout.Contains(layout.Watched, pointer));
            bool skipped = no || escape || (clicked && AdLayout.Contains(layout.Skipped, pointer));
            return (watched || skipped) && ads.CompletePendingVideo(watched);
        }
        if (escape || (clicked && AdLayout.Contains(layout.CloseBox, pointer)))
        {
            ads.CloseInterstitial();
            return true;
        }
        return false;
    }

    public void Draw(AdLayout layout, FontCache fonts)
    {
        if (!ads.DebugOverlay)
        {
            return;
        }
        if (ads.BannerVisible)
        {
            var b = layout.Banner;
            Raylib.DrawRectangleRec(b, new Color(250, 250, 250, 235));
            Raylib.DrawRectangleLinesEx(b, 2f, new Color(40, 40, 40, 255));
            Label(fonts, "Ad banner placeholder", b, layout.TextSize, new Color(30, 30, 30, 255));
        }
        if (ads.VideoPending)
        {
            DrawVideo(layout, fonts);
        }
        else if (ads.PendingInterstitial is { } pending)
        {
            if (!ReferenceEquals(pending, _network))
            {
                _network = pending;
                _interstitialLabel = $"Interstitial ad from '{pending}' (placeholder)";
            }
            Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), new Color(0, 0, 0, 150));
            var p = layout.Interstitial;
            Raylib.DrawRectangleRec(p, new Color(245, 245, 245, 255));
            Raylib.DrawRectangleLinesEx(p, 3f, new Color(40, 40, 40, 255));
            Label(fonts, _interstitialLabel, p, layout.TextSize * 1.3f, new Color(30, 30, 30, 255));
            var c = layout.CloseBox;
            Raylib.DrawRectangleRec(c, new Color(60, 60, 60, 255));
            float m = c.Width * 0.28f;
            var white = new Color(255, 255, 255, 255);
            Raylib.DrawLineEx(new Vector2(c.X + m, c.Y + m), new Vector2(c.X + c.Width - m, c.Y + c.Height - m), 3f, white);
            Raylib.DrawLineEx(new Vector2(c.X + c.Width - m, c.Y + m), new Vector2(c.X + m, c.Y + c.Height - m), 3f, white);
        }
    }

    private static void DrawVideo(AdLayout layout, FontCache fonts)
    {
        var ink = new Color(30, 30, 30, 255);
        Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), new Color(0, 0, 0, 150));
        var p = layout.Interstitial;
        Raylib.DrawRectangleRec(p, new Color(245, 245, 245, 255));
        Raylib.DrawRectangleLinesEx(p, 3f, new Color(40, 40, 40, 255));
        var top = p with { Height = p.Height * 0.5f };
        Label(fonts, "Rewarded video (placeholder): how did it end?", top, layout.TextSize * 1.3f, ink);
        Raylib.DrawRectangleRec(layout.Watched, new Color(120, 200, 130, 255));
        Label(fonts, "Watched to the end  [Y]", layout.Watched, layout.TextSize, ink);
        Raylib.DrawRectangleRec(layout.Skipped, new Color(220, 150, 140, 255));
        Label(fonts, "Closed early  [N]", layout.Skipped, layout.TextSize, ink);
    }

    private static void Label(FontCache fonts, string text, Rectangle area, float size, Color color)
    {
        var font = fonts.Get(size);
        Vector2 extent = Raylib.MeasureTextEx(font, text, size, 1f);
        var at = new Vector2(area.X + (area.Width - extent.X) * 0.5f, area.Y + (area.Height - extent.Y) * 0.5f);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, 1f, color);
    }
}
