using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Platform;
using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// What a benchmark plays, chosen by the game: the scene, the saves its player has, the hands on the controls
/// and, for the drawing benchmark, the camera's path. The host only runs it.
/// </summary>
public sealed class BenchScenario
{
    public required string Scene { get; init; }

    /// <summary>Sets up the saves (and any process-wide choice) before the scene loads.</summary>
    public Action<IPersistedStore>? Prepare { get; init; }

    /// <summary>Played over the frames as a player would (press START, hold the throttle ...).</summary>
    public PlayScript? Script { get; init; }

    /// <summary>Where the drawing benchmark flies the main camera; its behaviours are switched off so nothing else moves it.</summary>
    public CameraPath? CameraPath { get; init; }

    /// <summary>A script written into the game's code; a fault in it is the game's bug, so it throws.</summary>
    public static PlayScript ScriptOf(string name, string text)
    {
        var parsed = PlayScript.Parse(name, text);
        return parsed.Script ?? throw new InvalidOperationException(parsed.Error);
    }
}
