using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// What a benchmark plays, chosen by the game: the scene, the saves its player has and the hands on the
/// controls. The host only runs it.
/// </summary>
public sealed class BenchScenario
{
    public required string Scene { get; init; }

    /// <summary>Sets up the saves (and any process-wide choice) before the scene loads.</summary>
    public Action<IPersistedStore>? Prepare { get; init; }

    /// <summary>Played over the frames as a player would (press START, hold the throttle ...).</summary>
    public PlayScript? Script { get; init; }

    /// <summary>A script written into the game's code; a fault in it is the game's bug, so it throws.</summary>
    public static PlayScript ScriptOf(string name, string text)
    {
        var parsed = PlayScript.Parse(name, text);
        return parsed.Script ?? throw new InvalidOperationException(parsed.Error);
    }
}

/// <summary>
/// A stretch of play the drawing benchmark times on its own: the scenario played in the window in real time,
/// its frames timed from <see cref="From"/> for <see cref="Seconds"/> (unscaled seconds since its first frame,
/// the clock its script runs on).
/// </summary>
/// <param name="Name">Short and lower case: it names the benchmark's lines.</param>
public sealed record BenchStretch(string Name, BenchScenario Scenario, double From, double Seconds);
