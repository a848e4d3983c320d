using Glimvector.Engine;
using Glimvector.Engine.Platform;
using Glimvector.Game.Common;

namespace Glimvector.Game.Promo;

/// <summary>
/// The one way the game asks for ads. Each operation hands exactly one request to the ad mediation and
/// returns; nothing comes back to the caller. The first facade created lives for the whole run; a later one
/// (its scene loaded again) removes itself before it does anything.
/// </summary>
public sealed class Allads : Behaviour
{
    /// <summary>The scene the facade's <see cref="restart"/> control asks for. The game does not build it.</summary>
    public const string TestScene = "TestAdsScene 1";

    /// <summary>The live facade; set by the first one created.</summary>
    public static Allads? instance;

    static Allads() => GameStatics.Add(static () => instance = null);

    /// <summary>Creates a facade among the objects that survive loads; when one already lives, the new one removes itself at once.</summary>
    public static void Create(SceneManager scenes) => scenes.Persistent.Create(nameof(Allads)).AddComponent<Allads>();

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false })
        {
            DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Consent is given anew at every launch, whatever an earlier one recorded.
        Runtime.Ads.SetUserConsent(true);
        Runtime.Ads.Initialize();
    }

    public void AdmobBannershow() => Runtime.Ads.ShowBanner(BannerPosition.Top, BannerType.Smart);

    public void AdmobBannerHide() => Runtime.Ads.HideBanners();

    public void AdmobInt() => Runtime.Ads.ShowInterstitial(AdNetworks.Admob);

    public void FbIntAd() => Runtime.Ads.ShowInterstitial(AdNetworks.Facebook);

    public void VendorIntAd() => Runtime.Ads.ShowInterstitial(AdNetworks.Vendor);

    public void ChartBoostIntAd() => Runtime.Ads.ShowInterstitial(AdNetworks.Chartboost);

    public void ApplovinAd() => Runtime.Ads.ShowInterstitial(AdNetworks.Applovin);

    public void ShowRewardedVideo() => Runtime.Ads.ShowRewardedVideo(CompleteMethod);

    /// <summary>
    /// The same request for a reward control that grants or refuses through its own handlers: the closed video
    /// writes <see cref="CompleteMethod"/>'s line, then hands the outcome to <paramref name="outcome"/>.
    /// </summary>
    public void ShowRewardedVideoFor(Action<bool> outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        Runtime.Ads.ShowRewardedVideo(completed =>
        {
            CompleteMethod(completed);
            outcome(completed);
        });
    }

    /// <summary>Loads the ad test scene when one is registered; otherwise the scene manager logs that it is not and play goes on.</summary>
    public void restart() => Runtime.Scenes.LoadScene(TestScene);

    /// <summary>Called by the mediation when a rewarded video closes. It grants nothing.</summary>
    public void CompleteMethod(bool completed) => Debug.Log("Closed rewarded from:  -> Completed " + (completed ? "True" : "False"));
}
