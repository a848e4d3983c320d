using Glimvector.Engine.Diagnostics;
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// The one place a runtime's services are put together, for the window, the headless host and the benchmark
/// alike: the host brings the parts that differ (store, log, opener, web, network), this adds the ad mediation,
/// the share bridge, the application service and the clipboard, and reports what the game asks of them to the
/// runtime's trace.
/// </summary>
public sealed class HostServices
{
    public const string AdsDebugFlag = "ads-debug";

    public HostServices(
        IPersistedStore store,
        DebugLog log,
        IAddressOpener opener,
        IWebRequests web,
        INetworkReachability network,
        IEnumerable<string>? flags = null,
        SettingsKeeper? settings = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(opener);
        ArgumentNullException.ThrowIfNull(web);
        ArgumentNullException.ThrowIfNull(network);
        var flagSet = new HashSet<string>(flags ?? [], StringComparer.Ordinal);
        var trace = new TraceHub();
        var observedStore = new ObservedStore(store, trace);
        Store = store;
        Log = log;
        Opener = opener;
        Web = web;
        Network = network;
        Clipboard = new MemoryClipboard();
        // With the debug flag a rewarded video is always ready, and the tester says how it ended.
        bool adsDebug = flagSet.Contains(AdsDebugFlag);
        Ads = new DesktopAdMediation(observedStore, log, rewardedReady: adsDebug) { DebugOverlay = adsDebug };
        App = new ApplicationService(new ObservedOpener(opener, trace), log);
        Share = new DesktopShareBridge(Clipboard, log, App.ShowNotice);
        Runtime = new Runtime(new RuntimeServices
        {
            Store = observedStore,
            Log = log,
            App = App,
            Ads = new ObservedAds(Ads, trace),
            Web = new ObservedWeb(web, trace),
            Share = new ObservedShare(Share, trace),
            Network = network,
            Clipboard = Clipboard,
            Flags = flagSet,
            Trace = trace,
            Settings = settings,
        });
    }

    public Runtime Runtime { get; }

    /// <summary>The store as the host made it (the runtime's own reports its writes to the trace).</summary>
    public IPersistedStore Store { get; }

    public DebugLog Log { get; }

    public IAddressOpener Opener { get; }

    public IWebRequests Web { get; }

    public INetworkReachability Network { get; }

    public MemoryClipboard Clipboard { get; }

    public DesktopAdMediation Ads { get; }

    public DesktopShareBridge Share { get; }

    public ApplicationService App { get; }
}
