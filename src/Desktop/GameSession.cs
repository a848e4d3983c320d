using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Game;
using Glimvector.Game.Scenes;

namespace Glimvector.Desktop;

/// <summary>One run of the game on this machine: its data folder, services and runtime, ready to step.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly HttpWebRequests _web;
    private readonly HostServices _services;

    private GameSession(Options options, string dataDir, TraceWriter? trace)
    {
        DataDir = dataDir;
        Log = new DebugLog(Path.Combine(dataDir, DebugLog.DefaultFileName), options.Verbose);
        Store = new JsonFileStore(Path.Combine(dataDir, "prefs.json"), Log);
        _web = new HttpWebRequests();
        var flags = options.AdsDebug ? new[] { HostServices.AdsDebugFlag } : [];
        _services = new HostServices(Store, Log, new SystemAddressOpener(Log), _web, new SystemNetworkReachability(), flags);
        // Listening before anything happens, so the trace sees the first store write and the first scene.
        trace?.Attach(Runtime);
        GameSetup.Install(Runtime);
    }

    public string DataDir { get; }

    public DebugLog Log { get; }

    public JsonFileStore Store { get; }

    public DesktopAdMediation Ads => _services.Ads;

    public ApplicationService App => _services.App;

    public Runtime Runtime => _services.Runtime;

    /// <summary>Builds the session without loading a scene; <see cref="Begin"/> loads the first one.</summary>
    public static GameSession Open(Options options, TraceWriter? trace = null) =>
        new(options, DataFolder.Resolve(options.DataDir), trace);

    /// <summary>The scene named on the command line (or the launch scene), or null when there is no such scene.</summary>
    public string? FirstScene(Options options)
    {
        string scene = options.Scene ?? GameScenes.LaunchScene;
        return Runtime.Scenes.IsRegistered(scene) ? scene : null;
    }

    /// <summary>Applies the start-up choices of the command line and loads <paramref name="scene"/>.</summary>
    public void Begin(Options options, string scene)
    {
        if (options.Level is int level)
        {
            Runtime.Store.SetInt(Game.Level.SavedKeys.Level, level);
        }
        if (options.Vehicle is int vehicle)
        {
            GameOptions.SelectVehicle(vehicle);
        }
        Runtime.Scenes.LoadFirst(scene);
    }

    public void Dispose() => _web.Dispose();
}
