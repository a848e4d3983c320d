using System.Numerics;
using System.Text;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Promo;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Promo;

/// <summary>Generated hostile feeds through the whole way: fetched, parsed, drawn from, pictures asked, pressed.</summary>
public class PromoFuzzTests
{
    private const string FeedUrl = "https://feed.example/promo.json";
    private const string Picture = "https://pic.example/ok.png";

    private static readonly string[] Links =
    [
        "https://store.example/ok", "http://store.example/plain", "HTTPS://STORE.EXAMPLE/Loud", "market://details?id=com.other.game",
        "market://search?q=pub: Someone", Constids.StorePage, "market://details?id=com.torvexa.glimvector",
        "javascript:alert(1)", "JavaScript:alert(document.cookie)", "file:///etc/passwd", "file://C:/Windows/win.ini",
        "data:text/html,<script>alert(1)</script>", "vbscript:msgbox", "intent://scan/#Intent;scheme=zxing;end", "ftp://files.example/x",
        "smb://host/share", "mailto:a@b.example", "tel:+123", "about:blank", "chrome://settings", "ms-settings:privacy",
        "//evil.example/x", "/relative/path", "store.example/no-scheme", "http://", "https:///nohost", "https://exa mple.example/",
        " https://lead.example/", "https://tail.example/\n", "https://null.example/\u0000x", "\u202Ehttps://rtl.example/",
        "https://xn--80ak6aa92e.example/", "https://例え.example/パス", "market://details?id=../../etc", "market://details?id=a;rm -rf",
        "market://launch?id=x", "https://user:pass@creds.example/", "http://127.0.0.1:1/", "https://" + new string('a', 5000) + ".example/",
        "\"; rm -rf / #", "$(reboot)", "`id`", "", "%68%74%74%70%73://enc.example/",
    ];

    private static readonly string[] Odd =
    [
        "\u200B\u200D\uFEFF", "\u202E\u202D", "😀🎮", "\\u0000", "\\ud800", "\\udfff\\ud800", "\\\"", "\\\\", "\u0301\u0301\u0301",
        "𝕲𝖑𝖎𝖒", "\t\r\n", "<script>", "../../", "%00", "ﷺ", "\u00A0",
    ];

    [Fact]
    public void A_thousand_hostile_feeds_throw_nothing_and_open_only_web_addresses()
    {
        var run = PromoRun.Start(FeedUrl);
        run.Host.Web.SetImage(Picture, WebImageResult.Ok(new byte[4 * 2 * 4], 4, 2));
        run.Host.Register("Fuzz", scene =>
        {
            PromoSlots.Loader(scene);
            var canvas = UiKit.Canvas(scene.Create("UI").Transform, "Canvas", 0);
            for (int shape = -1; shape <= 3; shape++)
            {
                PromoSlots.Slot(canvas.Transform, $"Slot{shape}", (AdType)shape, UiAnchor.TopLeft, new Vector2(0, shape * 120 + 120), new Vector2(100, 100));
            }
        });
        var random = new Random(2024);
        int parsed = 0, pressed = 0;
        for (int i = 0; i < 1000; i++)
        {
            string feed = HostileFeed(random);
            run.Host.Web.SetText(FeedUrl, feed);
            if (CrossPromo.ins is { } loader)
            {
                loader.loadedGames = [];
                loader.isloaded = false;
            }
            run.Enter("Fuzz");
            run.Enter("Fuzz");
            parsed += run.Loader.isloaded ? 1 : 0;
            foreach (var slot in run.Slots)
            {
                // Pressed as the player would when it shows, and straight through its handler when it does not.
                if (slot.IsShown)
                {
                    Assert.True(run.Runtime.Ui.Click(slot.button!));
                    pressed++;
                }
                else
                {
                    Assert.False(run.Runtime.Ui.IsClickable(slot.button!));
                    slot.GameLink();
                }
            }
        }

        Assert.All(run.Host.Opener.Opened, address =>
            Assert.True(address.StartsWith("https://", StringComparison.Ordinal) || address.StartsWith("http://", StringComparison.Ordinal), address));
        Assert.DoesNotContain(run.Host.Opener.Opened, a => a == Constids.StorePage);
        // The fuzz reached every path: feeds read and refused, slots shown and pressed, addresses opened and refused.
        Assert.InRange(parsed, 100, 900);
        Assert.True(pressed > 50, $"{pressed} presses");
        Assert.True(run.Host.Opener.Opened.Count > 100);
        Assert.NotEmpty(run.Lines("open address refused"));
    }

    private static string HostileFeed(Random random)
    {
        string good = WellFormed(random);
        return random.Next(8) switch
        {
            0 => good[..random.Next(good.Length)],
            1 => WrongTypes(random),
            2 => Deep(random),
            3 => good.Replace("\"GameId\":\"g0\"", "\"GameId\":\"" + new string('x', random.Next(1000, 200_000)) + "\"", StringComparison.Ordinal),
            4 => MangleBytes(random, good),
            _ => good,
        };
    }

    private static string WellFormed(Random random)
    {
        var text = new StringBuilder("{");
        if (random.Next(4) == 0)
        {
            text.Append("\"Before\":[1,2,{\"Items\":3}],");
        }
        text.Append("\"Items\":[");
        int n = random.Next(0, 6);
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            if (random.Next(10) == 0)
            {
                text.Append("null");
                continue;
            }
            string picture = random.Next(3) == 0 ? Pick(random, Links) : Picture;
            text.Append($"{{\"GameId\":\"g{i}\",\"GameLink\":\"{Escape(Pick(random, Links))}{(random.Next(4) == 0 ? Pick(random, Odd) : "")}\"");
            foreach (string field in new[] { "Banner", "Interstitial", "Native" })
            {
                if (random.Next(6) != 0)
                {
                    text.Append($",\"{(random.Next(12) == 0 ? field.ToLowerInvariant() : field)}\":\"{Escape(picture)}\"");
                }
            }
            if (random.Next(3) == 0)
            {
                text.Append($",\"Unknown{i}\":{{\"x\":[true,null,1e308,\"{Pick(random, Odd)}\"]}}");
            }
            text.Append('}');
        }
        text.Append("]}");
        return text.ToString();
    }

    private static string WrongTypes(Random random)
    {
        string[] values = ["5", "-1.5e400", "true", "null", "[]", "{}", "[\"a\"]", "{\"GameLink\":\"https://x.example\"}", "\"\""];
        return random.Next(3) switch
        {
            0 => $"{{\"Items\":{Pick(random, values)}}}",
            1 => $"{{\"Items\":[{{\"GameLink\":{Pick(random, values)},\"Banner\":{Pick(random, values)}}}]}}",
            _ => Pick(random, values),
        };
    }

    private static string Deep(Random random)
    {
        int depth = random.Next(30, 3000);
        string open = random.Next(2) == 0 ? "[" : "{\"a\":";
        string close = open == "[" ? "]" : "}";
        return $"{{\"Items\":[{{\"GameId\":\"d\",\"Nest\":{string.Concat(Enumerable.Repeat(open, depth))}1{string.Concat(Enumerable.Repeat(close, depth))}}}]}}";
    }

    private static string MangleBytes(Random random, string good)
    {
        const string breakers = "{}[]\",:\\\u0000\uFFFF";
        var chars = good.ToCharArray();
        for (int i = random.Next(1, 6); i > 0 && chars.Length > 0; i--)
        {
            chars[random.Next(chars.Length)] = breakers[random.Next(breakers.Length)];
        }
        return new string(chars);
    }

    private static string Escape(string text) => text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\u0000", "\\u0000", StringComparison.Ordinal);

    private static string Pick(Random random, string[] from) => from[random.Next(from.Length)];
}
