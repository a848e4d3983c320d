using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and a manual clock (1/60 s frames by default), over in-memory and recording
/// services. Tests and the benchmark drive it frame by frame and read what would have been stored, logged,
/// heard, shown or opened.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(IPersistedStore? store = null, IEnumerable<string>? flags = null)
    {
        Log = new DebugLog();
        Store = store ?? new MemoryStore();
        Opener = new RecordingAddressOpener();
        Ads = new DesktopAdMediation(Store, Log);
        Web = new RecordingWebRequests();
        Clipboard = new MemoryClipboard();
        Share = new DesktopShareBridge(Clipboard);
        Network = new FixedReachability(true);
        App = new ApplicationService(Opener, Log);
        Runtime = new Runtime(new RuntimeServices
        {
            Store = Store,
            Log = Log,
            App = App,
            Ads = Ads,
            Web = Web,
            Share = Share,
            Network = Network,
            Clipboard = Clipboard,
            Flags = new HashSet<string>(flags ?? [], StringComparer.Ordinal),
        });
    }

    public Runtime Runtime { get; }

    public float FrameSeconds { get; set; } = 1f / 60f;

    public IPersistedStore Store { get; }

    public DebugLog Log { get; }

    public RecordingAddressOpener Opener { get; }

    public DesktopAdMediation Ads { get; }

    public RecordingWebRequests Web { get; }

    public MemoryClipboard Clipboard { get; }

    public DesktopShareBridge Share { get; }

    public FixedReachability Network { get; }

    public ApplicationService App { get; }

    public IReadOnlyList<string> LogLines => Log.Lines;

    public IReadOnlyList<Audio.HeardSound> Heard => Runtime.Audio.Heard;

    public void Register(string name, Action<Scene> build) => Runtime.Scenes.Register(name, build);

    public void Register(string name, Func<Scene, IEnumerable<float>> build) => Runtime.Scenes.Register(name, build);

    /// <summary>Loads the scene at once, as at start-up.</summary>
    public void Load(string name) => Runtime.Scenes.LoadFirst(name);

    /// <summary>One frame of <paramref name="realSeconds"/> (default <see cref="FrameSeconds"/>).</summary>
    public void Frame(float? realSeconds = null) => Runtime.Tick(realSeconds ?? FrameSeconds);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(FrameSeconds);
        }
    }

    /// <summary>Runs as many frames as <paramref name="seconds"/> of the manual clock hold (game time follows the time scale).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));
}
