using Glimvector.Engine;
using Glimvector.Engine.Platform;
using Glimvector.Game;
using Glimvector.Game.Scenes;

namespace Glimvector.Desktop;

/// <summary>One run of the game on this machine: its data folder, services and runtime, ready to step.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly HttpWebRequests _web;

    private GameSession(Options options, string dataDir)
    {
        DataDir = dataDir;
        Log = new DebugLog(Path.Combine(dataDir, "glimvector.log"), options.Verbose);
        Store = new JsonFileStore(Path.Combine(dataDir, "prefs.json"), Log);
        Opener = new SystemAddressOpener(Log);
        Ads = new DesktopAdMediation(Store, Log) { DebugOverlay = options.AdsDebug };
        Clipboard = new MemoryClipboard();
        App = new ApplicationService(Opener, Log);
        _web = new HttpWebRequests();
        var flags = new HashSet<string>(StringComparer.Ordinal);
        if (options.AdsDebug)
        {
            flags.Add("ads-debug");
        }
        Runtime = new Runtime(new RuntimeServices
        {
            Store = Store,
            Log = Log,
            App = App,
            Ads = Ads,
            Web = _web,
            Share = new DesktopShareBridge(Clipboard, Log),
            Network = new SystemNetworkReachability(),
            Clipboard = Clipboard,
            Flags = flags,
        });
        GameScenes.Register(Runtime.Scenes);
    }

    public string DataDir { get; }

    public DebugLog Log { get; }

    public JsonFileStore Store { get; }

    public SystemAddressOpener Opener { get; }

    public DesktopAdMediation Ads { get; }

    public MemoryClipboard Clipboard { get; }

    public ApplicationService App { get; }

    public Runtime Runtime { get; }

    /// <summary>Builds the session and loads the first scene (the launch scene, or the one asked for).</summary>
    public static GameSession Start(Options options)
    {
        var session = new GameSession(options, DataFolder.Resolve(options.DataDir));
        if (options.Level is int level)
        {
            session.Store.SetInt("Level", level);
        }
        if (options.Vehicle is int vehicle)
        {
            GameOptions.SelectVehicle(vehicle);
        }
        string scene = options.Scene ?? GameScenes.LaunchScene;
        if (!session.Runtime.Scenes.IsRegistered(scene))
        {
            session.Log.Log($"No scene named '{scene}'; starting in {GameScenes.LaunchScene}.");
            scene = GameScenes.LaunchScene;
        }
        session.Runtime.Scenes.LoadFirst(scene);
        return session;
    }

    public void Dispose() => _web.Dispose();
}
