using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and a manual clock (1/60 s frames by default), over in-memory and recording
/// services, through the same frame driver as the window. Tests and the benchmark drive it frame by frame and
/// read what would have been stored, logged, heard, shown or opened.
/// </summary>
public sealed class HeadlessHost
{
    private readonly HostServices _services;

    /// <param name="settings">Where the settings live (a test's own file); none keeps them in memory.</param>
    public HeadlessHost(IPersistedStore? store = null, IEnumerable<string>? flags = null, Func<DebugLog, SettingsFile>? settings = null)
    {
        Opener = new RecordingAddressOpener();
        Web = new RecordingWebRequests();
        Network = new FixedReachability(true);
        var log = new DebugLog();
        _services = new HostServices(store ?? new MemoryStore(), log, Opener, Web, Network, flags,
            new SettingsKeeper(settings?.Invoke(log)));
        Driver = new FrameDriver(_services.Runtime);
        // A fault in game code fails the test that caused it.
        _services.Runtime.RethrowFaults = true;
    }

    public Runtime Runtime => _services.Runtime;

    /// <summary>The frame driver every frame goes through; a test may give it a play script or a trace.</summary>
    public FrameDriver Driver { get; }

    public float FrameSeconds { get; set; } = FrameClock.Default;

    public IPersistedStore Store => _services.Store;

    public DebugLog Log => _services.Log;

    public RecordingAddressOpener Opener { get; }

    public DesktopAdMediation Ads => _services.Ads;

    public RecordingWebRequests Web { get; }

    public MemoryClipboard Clipboard => _services.Clipboard;

    public DesktopShareBridge Share => _services.Share;

    public FixedReachability Network { get; }

    public ApplicationService App => _services.App;

    public IReadOnlyList<string> LogLines => Log.Lines;

    public IReadOnlyList<Audio.HeardSound> Heard => Runtime.Audio.Heard;

    public void Register(string name, Action<Scene> build) => Runtime.Scenes.Register(name, build);

    public void Register(string name, Func<Scene, IEnumerable<float>> build) => Runtime.Scenes.Register(name, build);

    /// <summary>Loads the scene at once, as at start-up.</summary>
    public void Load(string name) => Runtime.Scenes.LoadFirst(name);

    /// <summary>One frame of <paramref name="realSeconds"/> (default <see cref="FrameSeconds"/>).</summary>
    public void Frame(float? realSeconds = null) => Driver.Step(realSeconds ?? FrameSeconds);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Driver.Step(FrameSeconds);
        }
    }

    /// <summary>Runs as many frames as <paramref name="seconds"/> of the manual clock hold (game time follows the time scale).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));
}
