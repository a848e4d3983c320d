using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class AdMediationTests
{
    private readonly MemoryStore _store = new();
    private readonly DebugLog _log = new();

    [Fact]
    public void ConsentIsStoredAsTheMediationsEntry()
    {
        var ads = new DesktopAdMediation(_store, _log);

        ads.SetUserConsent(false);
        // Refusal is stored as 2 and acceptance as 1, so both differ from the 0 that a missing
        // entry reads as. The second read spells the key out, which pins the stored name as well
        // as the constant: renaming it would lose the consent players already gave.
        Assert.Equal(2, _store.GetInt(DesktopAdMediation.ConsentKey));
        ads.SetUserConsent(true);
        Assert.Equal(1, _store.GetInt("UserConsent"));
    }

    /// <summary>
    /// The list pins the order, the kind and the detail text of each request; requests without
    /// parameters carry an empty detail. The requests all differ, which matters for the count below
    /// because DebugLog folds repeated lines.
    /// </summary>
    [Fact]
    public void EveryRequestIsRecordedWithOneLogLine()
    {
        var ads = new DesktopAdMediation(_store, _log);

        ads.SetUserConsent(true);
        ads.Initialize();
        ads.ShowBanner(BannerPosition.Top, BannerType.Smart);
        foreach (string network in new[] { AdNetworks.Admob, AdNetworks.Facebook, AdNetworks.Vendor, AdNetworks.Chartboost, AdNetworks.Applovin })
        {
            ads.ShowInterstitial(network);
        }

        ads.ShowRewardedVideo(_ => { });
        ads.HideBanners();

        Assert.Equal(
            [
                new AdRequest(AdRequestKind.UserConsent, "accepted"),
                new AdRequest(AdRequestKind.Initialize, ""),
                new AdRequest(AdRequestKind.ShowBanner, "Top Smart"),
                new AdRequest(AdRequestKind.ShowInterstitial, "Admob"),
                new AdRequest(AdRequestKind.ShowInterstitial, "Facebook"),
                new AdRequest(AdRequestKind.ShowInterstitial, "Vendor"),
                new AdRequest(AdRequestKind.ShowInterstitial, "Chartboost"),
                new AdRequest(AdRequestKind.ShowInterstitial, "Applovin"),
                new AdRequest(AdRequestKind.ShowRewardedVideo, ""),
                new AdRequest(AdRequestKind.HideBanners, ""),
            ],
            ads.Requests);
        Assert.Equal(ads.Requests.Count, _log.Lines.Count);
        Assert.All(_log.Lines, line => Assert.StartsWith("ads: ", line, StringComparison.Ordinal));
        // Index 6 follows consent, initialize, banner and the first three interstitials, which
        // take 0 to 5.
        Assert.Contains("ads: ShowInterstitial Chartboost", _log.Lines[6], StringComparison.Ordinal);
    }

    /// <summary>
    /// Without rewardedReady no video is available. The request then leaves nothing pending and its
    /// callback is not kept, so a later completion finds nothing to finish and returns false.
    /// </summary>
    [Fact]
    public void WithNoVideoReadyTheCompletionIsNeverCalled()
    {
        var ads = new DesktopAdMediation(_store, _log);
        int calls = 0;

        Assert.False(ads.IsRewardedVideoReady);
        ads.ShowRewardedVideo(_ => calls++);

        Assert.False(ads.VideoPending);
        Assert.False(ads.CompletePendingVideo(true));
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReadyVideoCompletesOnceWhenTheTestClosesIt(bool watched)
    {
        var ads = new DesktopAdMediation(_store, _log, rewardedReady: true);
        var results = new List<bool>();

        // Showing only stores the callback; the empty list proves that it is not called during the
        // request.
        ads.ShowRewardedVideo(results.Add);
        Assert.True(ads.VideoPending);
        Assert.Empty(results);

        Assert.True(ads.CompletePendingVideo(watched));
        // The first completion uses up the pending video. A second one returns false and must not
        // call back again, or a reward could be granted twice.
        Assert.False(ads.CompletePendingVideo(watched));
        Assert.Equal([watched], results);
    }

    /// <summary>
    /// Banner and interstitial are separate states: both are up at once, and each is cleared by its
    /// own call. The banner keeps the position and type it was last asked for.
    /// </summary>
    [Fact]
    public void PlaceholderStateFollowsTheRequests()
    {
        var ads = new DesktopAdMediation(_store, _log) { DebugOverlay = true };
        Assert.False(ads.BannerVisible);
        Assert.Null(ads.PendingInterstitial);

        ads.ShowBanner(BannerPosition.Bottom, BannerType.Adaptive);
        ads.ShowInterstitial(AdNetworks.Vendor);
        Assert.True(ads.BannerVisible);
        Assert.Equal((BannerPosition.Bottom, BannerType.Adaptive), (ads.BannerPosition, ads.BannerType));
        Assert.Equal("Vendor", ads.PendingInterstitial);

        ads.CloseInterstitial();
        ads.HideBanners();
        Assert.Null(ads.PendingInterstitial);
        Assert.False(ads.BannerVisible);
    }
}
