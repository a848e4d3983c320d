/*
 * Wraps a runtime's platform services in decorators that hold only the inner service and a shared
 * trace hub, so a run can be followed from its trace while behaviour stays with the inner service.
 * HostServices builds them around one hub and hands them to the runtime, while its own Store,
 * Opener, Web, Ads and Share properties expose the unwrapped objects, whose direct use leaves no
 * event here. Events go out before the call is forwarded, so a call that throws has still been
 * recorded. Web requests add a second event once the result arrives.
 */
using Glimvector.Engine.Diagnostics;
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Hosting;

/// <summary>The store, reporting every write to the trace (key and value) before passing it on.</summary>
internal sealed class ObservedStore(IPersistedStore inner, TraceHub trace) : IPersistedStore
{
    /// <summary>
    /// Reads are forwarded without an event; only changes to the store reach the trace.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

    public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);

    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        trace.Event("store", "key", key, "value", value);
        inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        trace.Event("store", "key", key, "value", value);
        inner.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        trace.Event("store_delete", "key", key);
        inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        trace.Event("store_delete_all");
        inner.DeleteAll();
    }
}

/// <summary>The ad mediation, reporting every request (what was asked, of which network).</summary>
internal sealed class ObservedAds(IAdMediation inner, TraceHub trace) : IAdMediation
{
    public bool IsRewardedVideoReady => inner.IsRewardedVideoReady;

    public void SetUserConsent(bool accepted)
    {
        trace.Event("ad", "request", "consent", "accepted", accepted);
        inner.SetUserConsent(accepted);
    }

    public void Initialize()
    {
        trace.Event("ad", "request", "initialize");
        inner.Initialize();
    }

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        // The enum names are turned into strings only while something listens; the forward below
        // stays outside this test, so the banner request goes through either way.
        if (trace.IsListening)
        {
            trace.Event("ad", "request", "banner", "position", position.ToString(), "type", type.ToString());
        }
        inner.ShowBanner(position, type);
    }

    public void HideBanners()
    {
        trace.Event("ad", "request", "hide_banners");
        inner.HideBanners();
    }

    public void ShowInterstitial(string network)
    {
        trace.Event("ad", "request", "interstitial", "network", network);
        inner.ShowInterstitial(network);
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        // Readiness is sampled before the show. The callback is handed on unwrapped, so how the
        // video ended is not traced here.
        trace.Event("ad", "request", "rewarded_video", "ready", inner.IsRewardedVideoReady);
        inner.ShowRewardedVideo(completed);
    }
}

/// <summary>Web requests, reporting each request when made and its outcome when it is known.</summary>
internal sealed class ObservedWeb(IWebRequests inner, TraceHub trace) : IWebRequests
{
    public async Task<WebTextResult> GetTextAsync(string url, CancellationToken ct)
    {
        trace.Event("web_request", "url", url, "kind", "text");
        // If this await throws, as on cancellation, the request event stays without a matching
        // web_result. After ConfigureAwait(false) the outcome may be reported on a thread other
        // than the caller's.
        var result = await inner.GetTextAsync(url, ct).ConfigureAwait(false);
        Outcome(url, result.NetworkError, result.StatusCode, result.Error);
        return result;
    }

    public async Task<WebImageResult> GetImageAsync(string url, CancellationToken ct)
    {
        trace.Event("web_request", "url", url, "kind", "image");
        var result = await inner.GetImageAsync(url, ct).ConfigureAwait(false);
        // An image without pixels counts as failed even when the network worked.
        Outcome(url, result.NetworkError || result.Rgba is null, result.StatusCode, result.Error);
        return result;
    }

    /// <summary>
    /// Status does not decide the outcome: a text result with status 404 and no NetworkError is
    /// reported as "ok" with 404 beside it. A failure with an empty error becomes "failed".
    /// </summary>
    private void Outcome(string url, bool failed, int status, string error) =>
        trace.Event("web_result", "url", url, "status", status, "outcome", failed ? (error.Length > 0 ? error : "failed") : "ok");
}

/// <summary>The address opener, reporting each address handed on to be opened.</summary>
internal sealed class ObservedOpener(IAddressOpener inner, TraceHub trace) : IAddressOpener
{
    public bool Open(string address)
    {
        trace.Event("open_address", "address", address);
        return inner.Open(address);
    }
}

/// <summary>The share bridge, reporting each share with its subject and text.</summary>
internal sealed class ObservedShare(IShareBridge inner, TraceHub trace) : IShareBridge
{
    public void StartActivity(AndroidIntent intent)
    {
        // Checked first because the event below already reads the intent.
        ArgumentNullException.ThrowIfNull(intent);
        trace.Event("share", "action", intent.Action,
            "subject", intent.GetStringExtra(AndroidIntent.EXTRA_SUBJECT),
            "text", intent.GetStringExtra(AndroidIntent.EXTRA_TEXT));
        inner.StartActivity(intent);
    }
}
