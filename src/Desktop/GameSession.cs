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
    private readonly DataFolder _data;

    private GameSession(Options options, DataFolder data, TraceWriter? trace)
    {
        _data = data;
        Log = data.Log;
        Store = data.Store;
        _web = new HttpWebRequests();
        var flags = options.AdsDebug ? new[] { HostServices.AdsDebugFlag } : [];
        // Settings live beside the progress, or in memory with it when the folder cannot be used.
        var settings = new SettingsKeeper(data.Folder is string folder ? new SettingsFile(Path.Combine(folder, SettingsFile.DefaultFileName), Log) : null)
        {
            RunPromoFeed = options.PromoFeed,
        };
        _services = new HostServices(Store, Log, new SystemAddressOpener(Log), _web, new SystemNetworkReachability(), flags, settings);
        // Listening before anything happens, so the trace sees the first store write and the first scene.
        trace?.Attach(Runtime);
        GameSetup.Install(Runtime);
    }

    /// <summary>The data folder, or null when this run keeps its progress in memory.</summary>
    public string? DataDir => _data.Folder;

    /// <summary>Why progress is not reaching the disk, or null; the window tells the player.</summary>
    public string? SaveProblem => _data.SaveProblem;

    public DebugLog Log { get; }

    public IPersistedStore Store { get; }

    public DesktopAdMediation Ads => _services.Ads;

    public ApplicationService App => _services.App;

    /// <summary>What the game copied; the window hands new text on to the system's clipboard.</summary>
    public MemoryClipboard Clipboard => _services.Clipboard;

    public Runtime Runtime => _services.Runtime;

    /// <summary>Builds the session without loading a scene; <see cref="Begin"/> loads the first one.</summary>
    /// <returns>Null when the game must not start on its data folder, with the line that says why.</returns>
    public static GameSession? Open(Options options, TextWriter error, out string? refusal, TraceWriter? trace = null)
    {
        var data = DataFolder.Open(options.DataDir, options.Verbose, error, out refusal);
        return data is null ? null : new GameSession(options, data, trace);
    }

    /// <summary>The scene named on the command line (or the launch scene), or null when there is no such scene.</summary>
    public string? FirstScene(Options options)
    {
        // The autopilot given a level plays it alone, from the level scene.
        string scene = options.Scene ?? (options.Autopilot && options.Level is not null ? GameScenes.MainScene : GameScenes.LaunchScene);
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
        if (options.FreeRoam)
        {
            GameOptions.ChooseFreeRoam();
        }
        Runtime.Scenes.LoadFirst(scene);
    }

    public void Dispose()
    {
        // A change still settling (a slider let go just before closing) is kept too.
        Runtime.Settings.Flush(Runtime);
        // The counts of lines still folding belong in the log file too.
        Log.Flush();
        _web.Dispose();
        _data.Dispose();
    }
}
