/*
 * Runs the ad facade on a headless host and checks it through the list of requests the host
 * records, its log and its store. Launch loads a scene that creates the facade, which at once
 * records consent and initialises, so a fresh host already holds two requests before a test does
 * anything. The facade is reached through the static Allads.instance and outlives scene changes,
 * so the tests also watch that reloading adds neither a second one nor another initialisation.
 */
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Game.Promo;

namespace Glimvector.Game.Tests.Promo;

public class AlladsTests
{
    private const string AdsHome = "AdsHome";

    /// <summary>A host whose scene "AdsHome" creates a facade the way the game's scene builders do.</summary>
    private static HeadlessHost Launch(IPersistedStore? store = null)
    {
        var host = GameHost.Create(store);
        host.Register(AdsHome, s =>
        {
            // This runs on every load of the scene, which is how the reload test asks for a second
            // facade.
            Allads.Create(s.Runtime.Scenes);
            s.Create("content");
        });
        host.Load(AdsHome);
        host.Frame();
        return host;
    }

    /// <summary>
    /// Destroyed facades are left out, so a duplicate that was created and then removed does not
    /// count.
    /// </summary>
    private static List<Allads> Facades(HeadlessHost host) =>
        host.Runtime.Components.OfType<Allads>().Where(a => !a.IsDestroyed).ToList();

    private static int CountOf(HeadlessHost host, AdRequestKind kind) => host.Ads.Requests.Count(r => r.Kind == kind);

    [Fact]
    public void Loading_the_facades_scene_again_keeps_one_facade_initialised_once()
    {
        var host = Launch();
        var first = Allads.instance;
        Assert.NotNull(first);

        // A load takes effect when a frame runs, so each reload is followed by at least one before
        // the next step.
        host.Runtime.Scenes.LoadScene(AdsHome);
        host.Frame();
        host.Runtime.Scenes.LoadScene(AdsHome);
        host.RunFrames(2);

        Assert.Same(first, Allads.instance);
        Assert.Same(first, Assert.Single(Facades(host)));
        // Living in the persistent scene is what lets the facade survive the loads.
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene.Name);
        Assert.Equal(1, CountOf(host, AdRequestKind.UserConsent));
        Assert.Equal(1, CountOf(host, AdRequestKind.Initialize));
    }

    /// <summary>
    /// Null stands for a store without the key; 1 and 2 are values left by an earlier run, and both
    /// must end up as 1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_launch_records_consent_as_accepted_before_initialising(int? earlier)
    {
        var store = new MemoryStore();
        if (earlier is int value)
        {
            store.SetInt(DesktopAdMediation.ConsentKey, value);
        }

        // The second launch reuses the store, so it starts from the 1 written by the first. Its
        // host is new, and its request list must again hold just the two launch requests, consent
        // first.
        for (int launch = 0; launch < 2; launch++)
        {
            var host = Launch(store);
            Assert.Equal(
                [new AdRequest(AdRequestKind.UserConsent, "accepted"), new AdRequest(AdRequestKind.Initialize, "")],
                host.Ads.Requests);
            Assert.Equal(1, store.GetInt(DesktopAdMediation.ConsentKey));
        }
    }

    /// <summary>
    /// The first column is a method name that the theory looks up by reflection, so the methods
    /// listed must be public and take no arguments; nameof keeps the names in step with a rename.
    /// </summary>
    public static TheoryData<string, AdRequest> Operations => new()
    {
        { nameof(Allads.AdmobBannershow), new AdRequest(AdRequestKind.ShowBanner, "Top Smart") },
        { nameof(Allads.AdmobBannerHide), new AdRequest(AdRequestKind.HideBanners, "") },
        { nameof(Allads.AdmobInt), new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Admob) },
        { nameof(Allads.FbIntAd), new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Facebook) },
        { nameof(Allads.VendorIntAd), new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Vendor) },
        { nameof(Allads.ChartBoostIntAd), new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Chartboost) },
        { nameof(Allads.ApplovinAd), new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Applovin) },
        { nameof(Allads.ShowRewardedVideo), new AdRequest(AdRequestKind.ShowRewardedVideo, "") },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_exactly_one_request_and_nothing_else(string operation, AdRequest expected)
    {
        var host = Launch();
        // The launch requests are counted first and skipped below, so that only what the operation
        // adds is compared. Expecting a list of one also catches an operation that asks twice.
        int before = host.Ads.Requests.Count;
        float scale = host.Runtime.Time.TimeScale;
        var active = host.Runtime.Scenes.Active;

        typeof(Allads).GetMethod(operation)!.Invoke(Allads.instance, null);
        host.Frame();

        Assert.Equal([expected], host.Ads.Requests.Skip(before));
        Assert.Equal(scale, host.Runtime.Time.TimeScale);
        Assert.Same(active, host.Runtime.Scenes.Active);
        Assert.False(host.Runtime.Scenes.HasPendingLoad);
    }

    [Fact]
    public void A_rewarded_video_with_nothing_ready_never_calls_back()
    {
        var host = Launch();
        Allads.instance!.ShowRewardedVideo();
        host.RunFrames(3);
        // With no video ready the show request leaves nothing pending, so completing returns false
        // and the closing line is not logged.
        Assert.False(host.Ads.CompletePendingVideo(true));
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Closed rewarded from:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "Closed rewarded from:  -> Completed True")]
    [InlineData(false, "Closed rewarded from:  -> Completed False")]
    public void A_closed_rewarded_video_writes_its_line_and_grants_nothing(bool completed, string line)
    {
        var store = new MemoryStore();
        // Gives the store a score that a reward could change, so that granting one would show up
        // in the comparison below.
        store.SetInt("TotalScore", 120);
        var host = Launch(store);
        host.Ads.IsRewardedVideoReady = true;
        Allads.instance!.ShowRewardedVideo();
        // ToDictionary makes a copy, so a later write to the store cannot slip into the expected
        // values.
        var entries = store.Ints.ToDictionary();
        int requests = host.Ads.Requests.Count;

        Assert.True(host.Ads.CompletePendingVideo(completed));
        host.Frame();

        // The closing line has to be the last one logged, so the facade may write nothing after
        // it.
        Assert.Equal(line, host.LogLines[^1]);
        Assert.Equal(entries, store.Ints);
        Assert.Equal(requests, host.Ads.Requests.Count);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(AdsHome, host.Runtime.Scenes.Active!.Name);
    }

    [Fact]
    public void Restart_loads_the_ad_test_scene_only_where_one_is_registered()
    {
        var host = Launch();
        // The test scene is not registered yet, so restart must leave the current scene in place;
        // the same call succeeds after the registration below.
        Allads.instance!.restart();
        host.Frame();
        Assert.Equal(AdsHome, host.Runtime.Scenes.Active!.Name);

        host.Register(Allads.TestScene, s => s.Create("ad test"));
        Allads.instance.restart();
        host.Frame();
        Assert.Equal(Allads.TestScene, host.Runtime.Scenes.Active!.Name);
        Assert.Same(Allads.instance, Assert.Single(Facades(host)));
    }
}
