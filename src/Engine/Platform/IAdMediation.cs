namespace Glimvector.Engine.Platform;

public enum BannerPosition
{
    Top,
    Bottom,
}

public enum BannerType
{
    Standard,
    Smart,
    Adaptive,
}

/// <summary>The ad networks an interstitial may name.</summary>
public static class AdNetworks
{
    public const string Admob = "Admob";
    public const string Facebook = "Facebook";
    public const string Vendor = "Vendor";
    public const string Chartboost = "Chartboost";
    public const string Applovin = "Applovin";
}

/// <summary>
/// What the game's ad facade asks of the ad-mediation package. Requests never block and never report
/// back, except a rewarded video that was shown, which calls its completion when it closes.
/// </summary>
public interface IAdMediation
{
    bool IsRewardedVideoReady { get; }

    /// <summary>Records the consent in the store ("UserConsent": 1 accepted, 2 refused).</summary>
    void SetUserConsent(bool accepted);

    void Initialize();

    void ShowBanner(BannerPosition position, BannerType type);

    void HideBanners();

    void ShowInterstitial(string network);

    void ShowRewardedVideo(Action<bool> completed);
}
