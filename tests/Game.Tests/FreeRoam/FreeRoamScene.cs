/*
 * Sets up free roam for the other tests and gives them short paths to the objects they check.
 * Start stores the choice of vehicle and mode, loads the main scene, runs one frame and only then
 * looks up the manager, roam component and walker. Hold and Tap feed keys through the input state
 * and advance frames, so tests drive the game as a player would.
 */
using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.FreeRoam;

/// <summary>The level scene in its free-roam set-up, started headless: the vehicle chosen, the first frame run.</summary>
internal sealed class FreeRoamScene
{
    private FreeRoamScene(HeadlessHost host)
    {
        Host = host;
        Gm = host.Runtime.Scenes.FindObjectOfType<GameManager>()!;
        Roam = Gm.GetComponent<Game.Level.FreeRoam>()!;
        // Taken once, at the start, because the same slot holds the vehicle after the player
        // enters one; Walker goes on meaning the diver.
        Walker = Gm.Player[gameplay.count];
    }

    public HeadlessHost Host { get; }

    public GameManager Gm { get; }

    public Game.Level.FreeRoam Roam { get; }

    /// <summary>The diver of the selected vehicle.</summary>
    public GameObject Walker { get; }

    public JoystickEvent Character => Walker.GetComponent<JoystickEvent>()!;

    public Animator Animator => Walker.GetComponent<Animator>()!;

    public VirtualJoystick Stick => Roam.Stick!;

    public fastrun Fast => Gm.GetComponent<fastrun>()!;

    public bool Blurred => Fast.camra!.GetComponent<CameraMotionBlur>()!.Enabled;

    public InputState Input => Host.Runtime.Input;

    public static FreeRoamScene Start(int vehicle = 0, IPersistedStore? store = null)
    {
        var host = GameHost.Create(store ?? LevelScene.Seen(3));
        // Vehicle and mode are static choices, so they are set before the load that builds the
        // scene from them.
        gameplay.count = vehicle;
        GameOptions.ChooseFreeRoam();
        host.Load(GameScenes.MainScene);
        host.Frame();
        return new FreeRoamScene(host);
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/> of frames, then lets go and runs one more frame.</summary>
    public void Hold(Key key, float seconds)
    {
        Input.ReportKey(key, true);
        Host.RunSeconds(seconds);
        Input.ReportKey(key, false);
        Host.Frame();
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that two taps in a row count as two
    /// presses.
    /// </summary>
    public void Tap(Key key)
    {
        Input.ReportKey(key, true);
        Host.Frame();
        Input.ReportKey(key, false);
        Host.Frame();
    }
}
