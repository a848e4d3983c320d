using System.Text;
using Glimvector.Engine.Platform;
using Glimvector.Game.Promo;
using Glimvector.Game.Scenes;
using Glimvector.Testing;

namespace Glimvector.Game.Tests.Promo;

/// <summary>
/// The feed and its pictures from a real server on this machine, through the client the game uses: what the
/// loader holds, what the main menu shows, what the log says; nothing throws.
/// </summary>
public sealed class PromoServerTests : IDisposable
{
    private readonly LocalServer _server = new();

    public PromoServerTests()
    {
        _server.Bytes("/pic/banner.png", Png.Gradient(300, 50));
        // Wider than the native slot's room: shown scaled down to it.
        _server.Bytes("/pic/native.png", Png.Gradient(1200, 600));
        _server.Text("/pic/text", "<html>no picture here</html>", type: "image/png");
        _server.Bytes("/pic/wide.png", Png.Gradient(4097, 2));

        _server.Text("/feed/good", Feed("/pic/banner.png", "/pic/native.png", withOwn: true));
        _server.Text("/feed/error-json", Feed("/pic/banner.png", "/pic/native.png", withOwn: true), status: 500);
        _server.Text("/feed/error-page", "<html><body>Service Unavailable</body></html>", status: 503, type: "text/html");
        _server.Text("/feed/empty", """{"Items":[]}""");
        _server.Map("/feed/slow", async response =>
        {
            await Task.Delay(TimeSpan.FromSeconds(3));
            await LocalServer.Send(response, 200, "application/json", Encoding.UTF8.GetBytes(Feed("/pic/banner.png", "/pic/native.png")));
        });
        _server.Text("/feed/huge", """{"Items":[""" + new string(' ', 2 * 1024 * 1024) + "]}");
        _server.Redirect("/feed/to-file", "file:///etc/passwd");
        _server.Redirect("/feed/to-scheme", "gopher://127.0.0.1/feed");
        _server.Text("/feed/pic-text", Feed("/pic/text", "/pic/text"));
        _server.Text("/feed/pic-wide", Feed("/pic/wide.png", "/pic/wide.png"));
        _server.Text("/feed/pic-missing", Feed("/pic/none.png", "/pic/none.png"));
    }

    [Fact]
    public void A_picture_at_the_pixel_cap_shows_scaled_down_to_its_slot_and_is_kept_no_larger_than_twice_it()
    {
        _server.Bytes("/pic/huge.png", Png.Gradient(4096, 2048));
        _server.Text("/feed/pic-huge", Feed("/pic/huge.png", "/pic/huge.png"));
        using var web = new HttpWebRequests(TimeSpan.FromSeconds(5));
        var run = PromoRun.Start(_server.Url("/feed/pic-huge"), web);

        run.Enter(GameScenes.MainMenu);
        run.Enter(GameScenes.MainMenu);

        var sizes = run.Shown.OrderBy(s => s.adType).Select(s =>
            (s.adType, Engine.UI.UiRect.Of(s.GameObject).SizeDelta, s.Icon!.Texture!.Width, s.Icon.Texture.Height)).ToList();
        Assert.Equal(
            [(AdType.Banner, new System.Numerics.Vector2(120, 60), 240, 120), (AdType.Native, new System.Numerics.Vector2(380, 190), 760, 380)],
            sizes);
    }

    public void Dispose() => _server.Dispose();

    public static TheoryData<string, int, bool, int, string?> Cases => new()
    {
        // path, games held, a feed held, pictures shown, the log line that says what happened
        { "/feed/good", 3, true, 2, null },
        { "/feed/error-json", 3, true, 2, null },
        { "/feed/error-page", 0, false, 0, "Promotion feed not read, it is not a feed: " },
        { "/feed/empty", 0, true, 0, null },
        { "/feed/slow", 0, false, 0, ": Error: timed out after 1 s" },
        { "/feed/huge", 0, false, 0, ": Error: answer of 2097164 bytes is over the 1048576-byte cap" },
        { "/feed/to-file", 0, false, 0, ": Error: redirect to a \"file\" address refused" },
        { "/feed/to-scheme", 0, false, 0, ": Error: redirect to a \"gopher\" address refused" },
        { "/feed/pic-text", 1, true, 0, "not shown: the answer is not a picture that can be decoded" },
        { "/feed/pic-wide", 1, true, 0, "not shown: picture of 4097x2 px is over the 4096x4096 cap" },
        { "/feed/pic-missing", 1, true, 0, "not shown: HTTP 404 Not Found" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_main_menu_shows_what_the_server_gives_and_logs_what_it_does_not(string path, int held, bool loaded, int shown, string? line)
    {
        using var web = new HttpWebRequests(TimeSpan.FromSeconds(1));
        var run = PromoRun.Start(_server.Url(path), web);

        // The first load fetches the feed; the menu's slots started before it came, so they stay empty.
        run.Enter(GameScenes.MainMenu);
        Assert.Empty(run.Shown);
        run.Enter(GameScenes.Garage);
        run.Enter(GameScenes.MainMenu);

        Assert.Equal(held, run.Loader.loadedGames.Count);
        Assert.Equal(loaded, run.Loader.isloaded);
        var pictures = run.Shown.ToList();
        Assert.Equal(shown, pictures.Count);
        if (line is not null)
        {
            Assert.NotEmpty(run.Lines(line));
        }
        int fetches = run.Host.Web.Requested.Count(u => u == _server.Url(path));
        // A feed with games is fetched once; without one every scene load tries again.
        Assert.Equal(held > 0 ? 1 : 3, fetches);
        Assert.DoesNotContain(run.Host.Web.Requested, u => u.Contains("own", StringComparison.Ordinal));
        foreach (var slot in pictures)
        {
            Assert.NotEqual(Constids.StorePage, slot.currentGame!.GameLink);
            var size = Engine.UI.UiRect.Of(slot.GameObject).SizeDelta;
            // The banner at its own size; the native picture halved to the room's width, its shape kept.
            Assert.Equal(slot.adType == AdType.Banner ? new System.Numerics.Vector2(300, 50) : new System.Numerics.Vector2(380, 190), size);
            run.Runtime.Ui.Click(slot.button!);
        }
        Assert.Equal(pictures.Select(s => s.currentGame!.GameLink), run.Host.Opener.Opened);
    }

    private string Feed(string banner, string native, bool withOwn = false)
    {
        var games = new List<string>();
        if (withOwn)
        {
            games.Add(Record("own", Constids.StorePage, "/pic/own.png", "/pic/own.png"));
            games.Add(Record("two", "https://store.example/two", banner, native));
        }
        games.Add(Record("one", "https://store.example/one", banner, native));
        return """{"Items":[""" + string.Join(",", games) + "]}";
    }

    private string Record(string id, string link, string banner, string native) =>
        $$"""{"GameId":"{{id}}","GameLink":"{{link}}","Interstitial":"{{_server.Url(native)}}","Banner":"{{_server.Url(banner)}}","Native":"{{_server.Url(native)}}","Rating":4.5}""";
}
