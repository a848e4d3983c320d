using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Promo;
using Glimvector.Game.Scenes;
using PromoGame = Glimvector.Game.Promo.Game;

namespace Glimvector.Game.Tests.Promo;

public class CrossPromoTests
{
    private const string FeedUrl = "https://feed.example/promo.json";

    private static string Record(string id, string link) =>
        $$"""{"GameId":"{{id}}","GameLink":"{{link}}","Banner":"https://pic.example/{{id}}-banner.png","Interstitial":"https://pic.example/{{id}}-inter.png","Native":"https://pic.example/{{id}}-native.png"}""";

    private static string Feed(params (string Id, string Link)[] games) =>
        """{"Items":[""" + string.Join(",", games.Select(g => Record(g.Id, g.Link))) + "]}";

    private static readonly string ThreeOthersAndOwn = Feed(
        ("own", Constids.StorePage), ("a", "https://store.example/a"), ("b", "https://store.example/b"), ("c", "https://store.example/c"));

    /// <summary>A run whose feed and every picture of it answer at once from the canned answers.</summary>
    private static PromoRun Canned(string feed)
    {
        var run = PromoRun.Start(FeedUrl);
        run.Host.Web.SetText(FeedUrl, feed);
        foreach (string id in new[] { "own", "a", "b", "c", "x" })
        {
            foreach (string shape in new[] { "banner", "inter", "native" })
            {
                run.Host.Web.SetImage($"https://pic.example/{id}-{shape}.png", WebImageResult.Ok(new byte[8 * 4 * 4], 8, 4));
            }
        }
        return run;
    }

    [Fact]
    public void The_draw_is_uniform_over_the_other_games_and_never_this_one()
    {
        var run = Canned(ThreeOthersAndOwn);
        run.Enter(GameScenes.MainMenu);
        run.Loader.Draws = new Random(17);

        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        const int draws = 9000;
        for (int i = 0; i < draws; i++)
        {
            string id = run.Loader.LoadGame()!.GameId!;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }

        Assert.Equal(["a", "b", "c"], counts.Keys.Order(StringComparer.Ordinal));
        // A third each, within five standard deviations (about 45 draws).
        Assert.All(counts.Values, n => Assert.InRange(n, draws / 3 - 225, draws / 3 + 225));
    }

    [Theory]
    [InlineData("market://details?id=com.torvexa.glimvector")]
    [InlineData("HTTPS://PLAY.GOOGLE.COM/store/apps/details?id=com.torvexa.glimvector")]
    [InlineData("https://play.google.com/store/apps/details?id=com.torvexa.glimvector")]
    public void A_feed_of_this_game_alone_offers_nothing_and_the_slots_stay_empty(string ownLink)
    {
        var run = Canned(Feed(("own", ownLink), ("own", Constids.StorePage)));
        run.Enter(GameScenes.MainMenu);
        run.Enter(GameScenes.MainMenu);

        Assert.True(run.Loader.isloaded);
        Assert.Null(run.Loader.LoadGame());
        Assert.All(run.Slots, slot => Assert.Null(slot.currentGame));
        Assert.Empty(run.Shown);
        Assert.Equal([FeedUrl], run.Host.Web.Requested);
    }

    [Fact]
    public void Each_shape_asks_for_its_own_picture_and_a_shape_out_of_range_for_the_native_one()
    {
        var run = Canned(Feed(("a", "https://store.example/a")));
        var shapes = new[] { 0, 1, 2, 3, -1 };
        run.Host.Register("Shapes", scene =>
        {
            PromoSlots.Loader(scene);
            var canvas = UiKit.Canvas(scene.Create("UI").Transform, "Canvas", 0);
            foreach (int shape in shapes)
            {
                PromoSlots.Slot(canvas.Transform, $"Slot{shape}", (AdType)shape, UiAnchor.Center, Vector2.Zero, new Vector2(100, 100));
            }
        });
        run.Enter("Shapes");
        run.Enter("Shapes");

        var asked = run.Host.Web.Requested.Skip(1).ToList();
        Assert.Equal(
            ["https://pic.example/a-banner.png", "https://pic.example/a-inter.png", "https://pic.example/a-native.png",
             "https://pic.example/a-native.png", "https://pic.example/a-native.png"],
            asked);
        Assert.Equal(shapes.Length, run.Shown.Count());
    }

    [Fact]
    public void A_slot_is_invisible_and_cannot_be_pressed_until_its_picture_comes_then_opens_its_link()
    {
        var run = Canned(Feed(("a", "https://store.example/a")));
        run.Enter(GameScenes.MainMenu);
        run.Host.Web.HoldAnswers = true;
        run.Runtime.Scenes.LoadScene(GameScenes.Garage);
        run.Host.RunFrames(3);

        var slot = Assert.Single(run.Slots);
        Assert.True(slot.IsLoading);
        Assert.Equal(0f, slot.Icon!.Color.A);
        Assert.False(run.Runtime.Ui.IsClickable(slot.button!));

        run.Host.Web.ReleaseHeld();
        run.Settle();
        Assert.Equal(1f, slot.Icon.Color.A);
        Assert.Equal(new Vector2(8, 4), UiRect.Of(slot.GameObject).SizeDelta);
        Assert.True(run.Runtime.Ui.Click(slot.button!));
        Assert.Equal(["https://store.example/a"], run.Host.Opener.Opened);
    }

    [Fact]
    public void A_picture_still_on_its_way_when_the_scene_changes_is_dropped()
    {
        var run = Canned(Feed(("a", "https://store.example/a")));
        run.Enter(GameScenes.MainMenu);
        run.Host.Web.HoldAnswers = true;
        run.Runtime.Scenes.LoadScene(GameScenes.MainMenu);
        run.Host.RunFrames(2);
        var gone = run.Slots.ToList();
        Assert.Equal(2, gone.Count(s => s.IsLoading));

        run.Runtime.Scenes.LoadScene(GameScenes.LevelSelect);
        run.Host.RunFrames(2);
        run.Host.Web.ReleaseHeld();
        run.Settle();

        Assert.All(gone, s => Assert.True(s.IsDestroyed));
        Assert.All(gone, s => Assert.Null(s.Icon!.Texture));
        var slot = Assert.Single(run.Slots);
        Assert.True(slot.IsShown);
    }

    [Fact]
    public void Offline_at_every_scene_load_nothing_is_asked_and_each_load_says_so()
    {
        var run = Canned(ThreeOthersAndOwn);
        run.Host.Network.IsReachable = false;
        string[] scenes = [GameScenes.Intro, GameScenes.MainMenu, GameScenes.Garage, GameScenes.LevelSelect, GameScenes.MainMenu];
        foreach (string scene in scenes)
        {
            run.Enter(scene);
        }

        Assert.Empty(run.Host.Web.Requested);
        Assert.Equal(scenes.Length, run.Host.Logged("No Internet Connection"));
        Assert.Empty(run.Shown);

        // Back online, the next load fetches.
        run.Host.Network.IsReachable = true;
        run.Enter(GameScenes.Garage);
        Assert.Equal([FeedUrl], run.Host.Web.Requested);
    }

    [Fact]
    public void Without_a_feed_address_the_game_never_goes_online_and_says_so_once()
    {
        var run = PromoRun.Start(null);
        foreach (string scene in new[] { GameScenes.Intro, GameScenes.MainMenu, GameScenes.Garage, GameScenes.MainMenu })
        {
            run.Enter(scene);
        }

        Assert.Empty(run.Host.Web.Requested);
        Assert.Equal(1, run.Host.Logged(CrossPromo.NoAddressLine));
        Assert.Equal(0, run.Host.Logged("No Internet Connection"));
        Assert.Single(run.Runtime.Scenes.Persistent.Roots, r => r.Name == nameof(CrossPromo));
    }

    [Fact]
    public void An_empty_feed_is_held_and_fetched_again_and_a_feed_that_does_not_parse_keeps_the_games_held()
    {
        var run = Canned("""{"Items":[]}""");
        run.Enter(GameScenes.MainMenu);
        Assert.True(run.Loader.isloaded);
        Assert.Empty(run.Loader.loadedGames);

        // Still out when the next scene loads: that load asks nothing more.
        run.Host.Web.SetText(FeedUrl, ThreeOthersAndOwn);
        run.Host.Web.HoldAnswers = true;
        run.Runtime.Scenes.LoadScene(GameScenes.Garage);
        run.Host.RunFrames(2);
        run.Runtime.Scenes.LoadScene(GameScenes.LevelSelect);
        run.Host.RunFrames(2);
        Assert.Equal(2, run.Host.Web.Requested.Count(u => u == FeedUrl));
        run.Host.Web.HoldAnswers = false;
        run.Host.Web.ReleaseHeld();
        run.Settle();
        Assert.Equal(4, run.Loader.loadedGames.Count);

        run.Loader.ProcessJson("""{"Items":[{"GameId":"x",""");
        Assert.Equal(4, run.Loader.loadedGames.Count);
        Assert.True(run.Loader.isloaded);
        Assert.NotEmpty(run.Lines("Promotion feed not read, it is not a feed: "));
    }

    [Fact]
    public void A_slot_on_a_sprite_image_shows_its_picture_in_a_raw_image_instead()
    {
        var run = Canned(Feed(("a", "https://store.example/a")));
        run.Host.Register("Sprite", scene =>
        {
            PromoSlots.Loader(scene);
            var canvas = UiKit.Canvas(scene.Create("UI").Transform, "Canvas", 0);
            var go = UiKit.Placed(canvas.Transform, "Slot", UiAnchor.Center, Vector2.Zero, new Vector2(100, 100));
            var image = UiKit.Paint(go, Color.White, takesTouches: true, sprite: UiArt.Disc);
            var slot = go.AddComponent<CrossPromotionAd>();
            UiKit.Bind(image, slot, nameof(CrossPromotionAd.GameLink));
        });
        run.Enter("Sprite");
        run.Enter("Sprite");

        var shown = Assert.Single(run.Shown);
        Assert.False(shown.GetComponent<Image>()!.Enabled);
        Assert.NotNull(shown.Icon!.Texture);
    }

    public static TheoryData<string, string[]?> Documents => new()
    {
        // Unknown members skipped, names matched exactly (case included), null entries left out.
        { """{"Items":[{"GameId":"a","gamelink":"x","Extra":{"deep":[1,{"GameLink":"y"}]}},null,{"GameId":"b","GameLink":"z"}]}""", ["a:", "b:z"] },
        { """{"Rating":5,"Items":[]}""", [] },
        { """{"items":[{"GameId":"a"}]}""", null },
        { """{"Items":{"GameId":"a"}}""", null },
        { """{"Items":[{"GameId":5}]}""", null },
        { """{"Items":[{"GameId":"\ud800"}]}""", null },
        { """[{"GameId":"a"}]""", null },
        { "null", null },
        { "", null },
        { """{"Items":[]} trailing""", null },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_reader_takes_the_wrapped_array_or_nothing(string json, string[]? records)
    {
        var games = JsonHelper.FromJson<PromoGame>(json, out string problem);

        Assert.Equal(records, games?.Select(g => $"{g.GameId}:{g.GameLink}"));
        Assert.Equal(records is null, problem.Length > 0);
    }

    [Fact]
    public void The_reader_is_the_same_for_any_record_type()
    {
        var items = JsonHelper.FromJson<Other>("""{"Items":[{"Name":"n","Count":3}]}""", out _);

        Assert.Equal(("n", 3), (items![0].Name, items[0].Count));
    }

    private sealed class Other
    {
        public string? Name { get; set; }
        public int Count { get; set; }
    }
}
