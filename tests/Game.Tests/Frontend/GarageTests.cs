/*
 * Runs the garage scene headlessly and checks browsing, buying, the video offer, the ways out and
 * the camera. Open starts the scene over an in-memory store and returns both the Front helper and
 * the scene's gameplay script. Browse calls that script directly, while Click and Hold go through
 * the UI and the keyboard and run frames. The vehicle on show is the static gameplay.count, which
 * outlives a scene and is put back to 0 when the garage starts.
 */
using System.Numerics;
using Glimvector.Engine.Platform;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Frontend;

public class GarageTests
{
    private const string U1 = gameplay.Unlock1Text;
    private const string U2 = gameplay.Unlock2Text;

    /// <summary>What the garage's main screen shows: vehicle, price panel, texts, Buy, Play, lock, arrows.</summary>
    public sealed record Display(int Count, bool Prices, string Price, string Unlock, bool Buy, bool Play, bool Locked, bool Next, bool Back);

    /// <summary>
    /// Gathers the screen into a record, whose value equality lets one assertion compare all of it.
    /// Count comes from the static field, not from g.
    /// </summary>
    private static Display Read(gameplay g) => new(gameplay.count, g.prices.ActiveSelf, g.carprice.Text, g.unlocktext.Text,
        g.buy.GameObject.ActiveSelf, g.play.GameObject.ActiveSelf, g.LockedBike.ActiveSelf, g.next.ActiveSelf, g.back.ActiveSelf);

    private static (Front Front, gameplay Garage) Open(MemoryStore? store = null)
    {
        var f = Front.Start(GameScenes.Garage, store ?? Front.Consented());
        return (f, f.Find<gameplay>());
    }

    /// <summary>
    /// '&gt;' goes forward and any other character goes back. No frame runs between presses, so the
    /// script has to update the screen within the call itself.
    /// </summary>
    private static void Browse(gameplay g, string presses)
    {
        foreach (char c in presses)
        {
            if (c == '>')
            {
                g.nextteam();
            }
            else
            {
                g.backteam();
            }
        }
    }

    /// <summary>
    /// Each row holds the presses, the saved Car1 and Car2, and the screen expected. One press with
    /// Car1 at 0 shows 300, Buy and the lock; with Car1 at 1 it shows FREE and Play. Arriving at an
    /// owned vehicle leaves the unlock text alone, so "&gt;&lt;" ends on vehicle 0 still showing
    /// the text of vehicle 1.
    /// </summary>
    public static TheoryData<string, int, int, Display> Arrivals => new()
    {
        { "", 0, 0, new(0, false, "FREE", "", false, true, false, true, false) },
        { ">", 0, 0, new(1, true, "300", U1, true, false, true, true, true) },
        { ">", 1, 0, new(1, false, "FREE", "", false, true, false, true, true) },
        { ">>", 0, 0, new(2, true, "600", U2, true, false, true, false, true) },
        // Owned at 2: the unlock text is still the one shown on the way at 1.
        { ">>", 0, 1, new(2, false, "FREE", U1, false, true, false, false, true) },
        // The third press only clicks.
        { ">>>", 0, 0, new(2, true, "600", U2, true, false, true, false, true) },
        { ">><", 0, 0, new(1, true, "300", U1, true, false, true, true, true) },
        { "><", 0, 0, new(0, false, "FREE", U1, false, true, false, true, false) },
        { "<", 0, 0, new(0, false, "FREE", "", false, true, false, true, false) },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Browsing_shows_each_arrival_as_the_table_says_and_stops_at_both_ends(string presses, int car1, int car2, Display expected)
    {
        var (f, g) = Open(Front.Consented((SavedKeys.Car1, car1), (SavedKeys.Car2, car2)));
        Browse(g, presses);
        Assert.Equal(expected, Read(g));
        // Every press sounds, even one that cannot move: ">>>" is heard three times although the
        // count stops at 2.
        Assert.Equal(presses.Length, f.Host.Heard.Count(h => h.Clip == g.sound_touch && Math.Abs(h.Volume - 0.4f) < 1e-4f));
        for (int i = 0; i < g.bikes.Length; i++)
        {
            Assert.Equal(i == gameplay.count, g.bikes[i].ActiveSelf);
        }
    }

    /// <summary>
    /// The prices are 300 and 600, and a total equal to the price is enough; one point less leads
    /// to the other screen.
    /// </summary>
    [Theory]
    [InlineData(1, 300, "buycar")]
    [InlineData(1, 299, "notEnoughscr")]
    [InlineData(2, 600, "buycar")]
    [InlineData(2, 599, "notEnoughscr")]
    public void Buy_opens_the_confirmation_with_enough_score_and_the_not_enough_screen_without(int vehicle, int total, string screen)
    {
        var (f, g) = Open(Front.Consented((SavedKeys.TotalScore, total)));
        Browse(g, new string('>', vehicle));
        f.Click("Buy");
        Assert.Equal(screen == "buycar", g.buycar.Enabled);
        Assert.Equal(screen == "notEnoughscr", g.notEnoughscr.Enabled);
        Assert.False(g.maincanvas.Enabled);
        Assert.True(f.IsShown(screen));
        Assert.False(f.IsShown("GarageCanvas"));
        // Pressing Buy only opens a screen. The score is not touched until the purchase is
        // confirmed.
        Assert.Equal(total, f.Store.GetInt(SavedKeys.TotalScore));
    }

    [Fact]
    public void Buying_vehicle_1_with_350_leaves_50_and_the_vehicle_stays_owned_when_browsed_again()
    {
        var (f, g) = Open(Front.Consented((SavedKeys.TotalScore, 350)));
        f.Click("Next");
        f.Click("Buy");
        f.Click("BuyYes");
        Assert.Equal((50, 1), (f.Store.GetInt(SavedKeys.TotalScore), f.Store.GetInt(SavedKeys.Car1)));
        Assert.Equal("50", g.score.Text);
        Assert.True(g.maincanvas.Enabled);
        // Right after the purchase the price panel is hidden, but its text still says 300. The
        // text turns to FREE only on a new arrival, which is why the test goes back and forward
        // again.
        Assert.Equal(new Display(1, false, "300", U1, false, true, false, true, true), Read(g));
        f.Click("Back");
        f.Click("Next");
        Assert.Equal(new Display(1, false, "FREE", U1, false, true, false, true, true), Read(g));
        // Enter now presses Play, which stands where Buy stood.
        f.Hold(Engine.Input.Key.Return, 1);
        Assert.Equal(GameScenes.LevelSelect, f.ActiveScene);
        Assert.Equal(1, gameplay.count);
    }

    [Theory]
    [InlineData(350, "Buy", "buycar")]
    [InlineData(0, "Buy", "notEnoughscr")]
    [InlineData(0, "Watch", "popup")]
    public void The_back_key_over_a_pop_up_closes_it_and_stays_in_the_garage(int total, string opener, string screen)
    {
        var (f, g) = Open(Front.Consented((SavedKeys.TotalScore, total)));
        // Moves to vehicle 1, which is not owned here, so that both Buy and Watch can be clicked.
        f.Click("Next");
        f.Click(opener);
        Assert.True(f.IsShown(screen));
        // Hold keeps the key down for six frames by default. One long press must close the pop-up
        // only, and not go on to leave the garage on a later frame.
        f.Hold(Engine.Input.Key.Escape);
        Assert.Equal(GameScenes.Garage, f.ActiveScene);
        Assert.False(f.IsShown(screen));
        Assert.True(g.maincanvas.Enabled);
        Assert.Equal((total, 0), (f.Store.GetInt(SavedKeys.TotalScore), f.Store.GetInt(SavedKeys.Car1)));
        // The next press leaves the garage as before.
        f.Hold(Engine.Input.Key.Escape);
        Assert.Equal(GameScenes.MainMenu, f.ActiveScene);
    }

    [Fact]
    public void A_vehicle_won_by_a_level_shows_free_and_costs_nothing()
    {
        // A score of 120 is below the price of 300, so the vehicle can only count as owned through
        // its saved key. The unlock text stays empty because no locked vehicle was passed on the
        // way.
        var (f, g) = Open(Front.Consented((SavedKeys.TotalScore, 120), (SavedKeys.Car1, 1)));
        g.nextteam();
        Assert.Equal(new Display(1, false, "FREE", "", false, true, false, true, true), Read(g));
        Assert.Equal(120, f.Store.GetInt(SavedKeys.TotalScore));
        Assert.True(g.maincanvas.Enabled);
    }

    [Fact]
    public void The_garage_starts_on_vehicle_0_whatever_was_chosen_and_Play_takes_the_vehicle_on_show_to_the_level_select()
    {
        // Set before the scene starts, as if left over from an earlier visit. Both vehicles are
        // owned, so Play is available on vehicle 2 as well.
        gameplay.count = 2;
        var (f, g) = Open(Front.Consented((SavedKeys.Car1, 1), (SavedKeys.Car2, 1)));
        Assert.Equal(0, gameplay.count);
        Browse(g, ">>");
        f.Click("Play");
        f.Host.Frame();
        Assert.Equal(GameScenes.LevelSelect, f.ActiveScene);
        Assert.Equal(2, gameplay.count);
        // The level select writes the vehicle it was given as it starts.
        Assert.Contains("2", f.Host.LogLines);
        Assert.Contains(f.Host.Ads.Requests, r => r is { Kind: AdRequestKind.ShowInterstitial, Argument: AdNetworks.Facebook });

        // Back to the menu with the bus on show, and in again: the coupe, as at every start.
        f.Runtime.Scenes.LoadScene(GameScenes.Garage);
        f.Host.RunFrames(2);
        // Looks the script up again, because g belongs to the garage that was loaded before.
        Browse(f.Find<gameplay>(), ">>");
        f.Hold(Engine.Input.Key.Escape);
        Assert.Equal(GameScenes.MainMenu, f.ActiveScene);
        // Leaving with the back key keeps the choice; it is the next start of the garage that
        // resets it.
        Assert.Equal(2, gameplay.count);
        f.Runtime.Scenes.LoadScene(GameScenes.Garage);
        f.Host.RunFrames(2);
        Assert.Equal(0, gameplay.count);
    }

    /// <summary>The video pop-up's outcomes: (video ready, watched to the end, owned before) → the key and the buttons.</summary>
    [Theory]
    [InlineData(false, false, 0, 0, true)]
    [InlineData(true, true, 0, 1, false)]
    [InlineData(true, false, 0, 0, true)]
    [InlineData(true, false, 1, 1, false)]
    public void The_video_unlocks_only_when_watched_to_the_end_and_never_costs_score(bool ready, bool watched, int ownedBefore, int ownedAfter, bool buyShown)
    {
        var (f, g) = Open(Front.Consented((SavedKeys.TotalScore, 100), (SavedKeys.Car2, ownedBefore)));
        f.Host.Ads.IsRewardedVideoReady = ready;
        Browse(g, ">>");
        // Calls the script directly, so the pop-up also opens in the row where vehicle 2 is
        // already owned.
        g.watchVideo();
        f.Host.Frame();
        Assert.True(f.IsShown("popup"));
        f.Click("VideoWatch");
        // A ready video stays pending until the test completes it, and the argument says whether
        // it was watched to the end. With none ready, the click sends no request and there is
        // nothing to complete.
        if (ready)
        {
            Assert.True(f.Host.Ads.VideoPending);
            Assert.True(f.Host.Ads.CompletePendingVideo(watched));
            f.Host.Frame();
        }
        Assert.Equal(ownedAfter, f.Store.GetInt(SavedKeys.Car2));
        Assert.Equal(100, f.Store.GetInt(SavedKeys.TotalScore));
        // Buy and Play exclude each other, so one expected value settles both.
        Assert.Equal((buyShown, !buyShown), (g.buy.GameObject.ActiveSelf, g.play.GameObject.ActiveSelf));
        Assert.Equal(ready ? 1 : 0, f.Host.Ads.Requests.Count(r => r.Kind == AdRequestKind.ShowRewardedVideo));
        var offer = f.Find<RewardedVideoOffer>();
        // A video that was not ready gives the same message as one that was broken off.
        Assert.Equal(watched ? RewardedVideoOffer.Watched : RewardedVideoOffer.NotWatched, offer.Message.Text);
        // The pop-up stays until closed; Enter closes it now that its watch button is gone.
        Assert.True(g.popup.Enabled);
        f.Hold(Engine.Input.Key.Return, 1);
        Assert.False(g.popup.Enabled);
        Assert.True(g.maincanvas.Enabled);
        g.watchVideo();
        f.Host.Frame();
        // Opening the pop-up again brings back the offer, so the message of the last attempt does
        // not linger.
        Assert.Equal(RewardedVideoOffer.OfferText, offer.Message.Text);
    }

    [Fact]
    public void A_camera_that_starts_at_its_viewpoint_goes_straight_to_the_one_on_show_without_NaN()
    {
        // The callback runs before the first frame, so the camera already stands at pos2 when the
        // script measures its journey. That makes the length 0, and dividing by it in floating
        // point gives NaN or infinity, not an exception.
        var f = Front.Start(GameScenes.Garage, Front.Consented(), s =>
        {
            var g = s.Find<gameplay>();
            g.cam.Position = g.pos2.Position;
        });
        var garage = f.Find<gameplay>();
        Assert.Equal(0f, garage.journeyLength);
        f.Host.RunFrames(3);
        var at = garage.cam.Position;
        Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), at.ToString());
        // The camera must still end at pos1, the viewpoint of the vehicle on show, although the
        // journey was measured as 0 from pos2.
        Assert.True(Vector3.Distance(at, garage.pos1.Position) < 1e-3f);
    }

    [Fact]
    public void The_camera_eases_from_its_start_to_the_viewpoint_and_each_browse_reaches_the_next_one()
    {
        var (f, g) = Open();
        float start = Vector3.Distance(g.cam.Position, g.pos1.Position);
        f.Host.RunFrames(30);
        float half = Vector3.Distance(g.cam.Position, g.pos1.Position);
        // The lower bound shows the camera has not jumped to its goal, and the upper one that at
        // least a tenth of the way is done.
        Assert.InRange(half, 0.001f, start * 0.9f);
        // After 12 seconds the first journey is over, and from then on a browse puts the camera at
        // the next viewpoint within a single frame.
        f.Host.RunSeconds(12);
        g.nextteam();
        f.Host.Frame();
        Assert.True(Vector3.Distance(g.cam.Position, g.pos2.Position) < 1e-3f);
    }
}
