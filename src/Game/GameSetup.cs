using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game;

/// <summary>What the game puts into a fresh runtime, and what its benchmarks play.</summary>
public static class GameSetup
{
    /// <summary>The game's scenes and tags, its one full-screen option (F5 in every scene), and its part of the trace.</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameScenes.Register(runtime.Scenes);
        FullScreenOption.Create(runtime.Scenes);
        MusicPlayer.Create(runtime.Scenes);
        runtime.Trace.State = new LevelTraceState();
        // Wreckage starts inside the wreck and often inside the car that caught it: boxes within boxes, which the
        // solver pushes apart differently from run to run. It meets only the city.
        foreach (int layer in (ReadOnlySpan<int>)[WorldLayers.Vehicles, WorldLayers.Mission, WorldLayers.Debris])
        {
            runtime.Physics.IgnoreLayerCollision(WorldLayers.Debris, layer);
        }
    }

    /// <summary>
    /// The level as a returning player meets it (level 0, the coupe, the tutorial seen, its missions live), the
    /// briefing's START pressed once it lights up, a run up the avenue through the first ring, then a light
    /// throttle on full lock, so the car circles on the square beyond it through the measured frames without
    /// winning or losing the level.
    /// </summary>
    public static BenchScenario LevelDrive { get; } = new()
    {
        Scene = GameScenes.MainScene,
        Prepare = ReturningPlayer,
        Script = BenchScenario.ScriptOf("level drive", """
            0   axis Vertical 1
            1.3 click LvlInfoOk_button
            3.3 axis Vertical 0.2
            3.3 axis Horizontal 1
            """),
    };

    /// <summary>
    /// The same level in the air: START, the wings opened, a climb to rooftop height, then full forward with a
    /// gentle turn, so the flyer circles over the streets through the measured frames (the switch is long over).
    /// </summary>
    public static BenchScenario LevelFlight { get; } = new()
    {
        Scene = GameScenes.MainScene,
        Prepare = ReturningPlayer,
        Script = BenchScenario.ScriptOf("level flight", """
            1.3 click LvlInfoOk_button
            2   hold G 0.2
            5   hold Space 0.6
            7   axis Vertical 1
            7   axis Horizontal 0.35
            """),
    };

    /// <summary>
    /// Free roam for a returning player: the walk/run toggle pressed standing (running), the stick pushed
    /// forward up the middle road, then the fast run held with the stick turned, so the diver sprints in
    /// circles, the camera blurred and the trail out, through the measured frames.
    /// </summary>
    public static BenchScenario FreeRoamRun { get; } = new()
    {
        Scene = GameScenes.MainScene,
        Prepare = static store =>
        {
            ReturningPlayer(store);
            GameOptions.ChooseFreeRoam();
        },
        Script = BenchScenario.ScriptOf("free roam", """
            0.5 click RunToggle
            1   down Up
            6   down S
            6   down Right
            """),
    };

    /// <summary>
    /// What the drawing benchmark plays in the window, each stretch timed apart, START pressed through the
    /// briefing and the HUD of play up: a drive at street level up the west avenue of level 1, the whole
    /// length of the city ahead; a flight at rooftop height up the middle road of level 0, the towers on both
    /// sides; and the chase of level 2, up the east avenue behind the getaway car to the catch and its blast.
    /// Each is played straight, with no steering, so that it plays the same at any frame rate.
    /// </summary>
    public static IReadOnlyList<BenchStretch> PlayStretches { get; } =
    [
        new("street", new BenchScenario
        {
            Scene = GameScenes.MainScene,
            Prepare = static store => ReturningPlayer(store, level: 1),
            Script = BenchScenario.ScriptOf("street drive", """
                0   axis Vertical 1
                1.3 click LvlInfoOk_button
                """),
        }, From: 2.5, Seconds: 8),
        new("towers", new BenchScenario
        {
            Scene = GameScenes.MainScene,
            Prepare = static store => ReturningPlayer(store),
            Script = BenchScenario.ScriptOf("tower flight", """
                1.3 click LvlInfoOk_button
                2   hold G 0.2
                5   hold Space 1
                7   axis Vertical 1
                """),
        }, From: 10, Seconds: 8),
        new("chase", new BenchScenario
        {
            Scene = GameScenes.MainScene,
            Prepare = static store => ReturningPlayer(store, level: 2),
            Script = BenchScenario.ScriptOf("level 2 chase", """
                1.3 click LvlInfoOk_button
                1.3 axis Vertical 0.45
                """),
        }, From: 4, Seconds: 8),
    ];

    /// <summary>
    /// Each of the player's vehicles driven headless on open ground: 0–20 m/s, top speed, and the turning circle
    /// at 10 m/s and at top speed (<see cref="HandlingTrial"/>).
    /// </summary>
    public static IReadOnlyList<HandlingFigures> HandlingDrive()
    {
        var figures = new HandlingFigures[Content.VehicleModels.All.Count];
        for (int i = 0; i < figures.Length; i++)
        {
            figures[i] = HandlingTrial.Run(i);
        }
        return figures;
    }

    private static void ReturningPlayer(IPersistedStore store) => ReturningPlayer(store, level: 0);

    private static void ReturningPlayer(IPersistedStore store, int level)
    {
        store.SetInt(SavedKeys.Tutorial, 0);
        FreeRoam.Requested = false;
        store.SetInt(SavedKeys.Level, level);
        GameOptions.SelectVehicle(0);
    }
}
