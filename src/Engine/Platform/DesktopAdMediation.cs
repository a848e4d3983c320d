namespace Glimvector.Engine.Platform;

public enum AdRequestKind
{
    UserConsent,
    Initialize,
    ShowBanner,
    HideBanners,
    ShowInterstitial,
    ShowRewardedVideo,
}

/// <summary>One request made of the ad mediation, with its argument ("" when it has none).</summary>
public sealed record AdRequest(AdRequestKind Kind, string Argument);

/// <summary>
/// The ad mediation of the desktop, where no network serves ads: every request is recorded and written as
/// one debug line, and a rewarded video never completes. The state of the would-be ads (banner shown, an
/// interstitial open) is kept so that the host can draw placeholders when <see cref="DebugOverlay"/> is on.
/// Constructed with <c>rewardedReady</c>, it stands for a network with a video ready: the video then
/// waits until <see cref="CompletePendingVideo"/> closes it.
/// </summary>
public sealed class DesktopAdMediation(IPersistedStore store, DebugLog log, bool rewardedReady = false) : IAdMediation
{
    public const string ConsentKey = "UserConsent";

    private readonly List<AdRequest> _requests = [];
    private Action<bool>? _pendingVideo;

    public IReadOnlyList<AdRequest> Requests => _requests;

    /// <summary>Whether the host draws the placeholders (<c>--ads-debug</c>).</summary>
    public bool DebugOverlay { get; set; }

    public bool IsRewardedVideoReady { get; set; } = rewardedReady;

    public bool BannerVisible { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    public BannerType BannerType { get; private set; }

    /// <summary>The network of the interstitial placeholder now open, or null.</summary>
    public string? PendingInterstitial { get; private set; }

    /// <summary>Whether a rewarded video is showing and waits for <see cref="CompletePendingVideo"/>.</summary>
    public bool VideoPending => _pendingVideo is not null;

    public void SetUserConsent(bool accepted)
    {
        Record(AdRequestKind.UserConsent, accepted ? "accepted" : "refused");
        store.SetInt(ConsentKey, accepted ? 1 : 2);
    }

    public void Initialize() => Record(AdRequestKind.Initialize, string.Empty);

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        Record(AdRequestKind.ShowBanner, $"{position} {type}");
        BannerVisible = true;
        BannerPosition = position;
        BannerType = type;
    }

    public void HideBanners()
    {
        Record(AdRequestKind.HideBanners, string.Empty);
        BannerVisible = false;
    }

    public void ShowInterstitial(string network)
    {
        Record(AdRequestKind.ShowInterstitial, network);
        PendingInterstitial = network;
    }

    public void CloseInterstitial() => PendingInterstitial = null;

    public void ShowRewardedVideo(Action<bool> completed)
    {
        Record(AdRequestKind.ShowRewardedVideo, string.Empty);
        if (IsRewardedVideoReady && _pendingVideo is null)
        {
            _pendingVideo = completed;
        }
    }

    /// <summary>Closes the rewarded video that is showing, calling its completion with the flag.</summary>
    /// <returns>False when no video was showing.</returns>
    public bool CompletePendingVideo(bool completed)
    {
        Action<bool>? callback = _pendingVideo;
        _pendingVideo = null;
        callback?.Invoke(completed);
        return callback is not null;
    }

    private void Record(AdRequestKind kind, string argument)
    {
        _requests.Add(new AdRequest(kind, argument));
        log.Log(argument.Length == 0 ? $"ads: {kind} (desktop: no ad network)" : $"ads: {kind} {argument} (desktop: no ad network)");
    }
}
