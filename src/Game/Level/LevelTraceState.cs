using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Diagnostics;
using Glimvector.Engine.Physics;
using Glimvector.Game.Frontend;

namespace Glimvector.Game.Level;

/// <summary>What the player controls, as a trace names it.</summary>
public enum PlayerMode
{
    Car,
    Flyer,
    OnFoot,
    Bike,
    /// <summary>Turning from one into another (wings opening or folding, getting in or out).</summary>
    Switching,
}

/// <summary>
/// The level's fields of each trace state line: level, vehicle, mode, pos, tilt (degrees off upright) and speed of
/// what the player controls, score, target and time left. Outside a level it writes nothing.
/// </summary>
public sealed class LevelTraceState : ITraceState
{
    public void Write(Runtime runtime, ITraceFields fields)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(fields);
        var gm = runtime.Scenes.FindObjectOfType<GameManager>();
        if (gm is null)
        {
            return;
        }
        var vehicle = (uint)gameplay.count < (uint)gm.Player.Length ? gm.Player[gameplay.count] : null;
        var (mode, controlled) = Controlled(gm, vehicle);
        // Free roam is no level: no index, target or clock to tell.
        bool inLevel = !gm.freeroam;
        fields.Add("level", inLevel ? gm.level : TraceValue.Null);
        // The selected vehicle's index (0 coupe, 1 off-road racer, 2 bus), as the garage and --vehicle number them.
        fields.Add("vehicle", vehicle is null ? TraceValue.Null : gameplay.count);
        fields.Add("mode", NameOf(mode));
        if (controlled is not null)
        {
            fields.Add("pos", controlled.Transform.Position);
            // Degrees off upright: 0 on its wheels, 180 on its roof.
            float up = Math.Clamp(controlled.Transform.Up.Y, -1f, 1f);
            fields.Add("tilt", MathF.Round(MathF.Acos(up) * 180f / MathF.PI, 1));
            fields.Add("speed", SpeedOf(controlled));
            if (mode == PlayerMode.OnFoot && controlled.GetComponent<Animator>() is { } walker)
            {
                // On foot: the animator's "run" (the stick is pushed) and the gait it plays.
                fields.Add("run", walker.GetBool("run"));
                fields.Add("gait", walker.CurrentState);
            }
        }
        if (inLevel && gm.GetComponent<ScoreUpdate>() is { } score)
        {
            fields.Add("score", score.scoregot);
        }
        else
        {
            fields.Add("score", TraceValue.Null);
        }
        fields.Add("target", inLevel ? gm.scoretowin : TraceValue.Null);
        fields.Add("timeleft", inLevel ? gm.timeleft : TraceValue.Null);
    }

    /// <summary>
    /// What the player controls now and the object that moves (the level controller's <c>Player[count]</c>): in
    /// free roam the walker or the bike, as the free-roam controller says; else the vehicle as a car, a flyer or
    /// between the two, as the transformation controller says.
    /// </summary>
    internal static (PlayerMode Mode, GameObject? Moving) Controlled(GameManager gm, GameObject? vehicle)
    {
        if (gm.GetComponent<FreeRoam>() is { Mode: PlayerMode.OnFoot or PlayerMode.Bike } roam)
        {
            return (roam.Mode, vehicle);
        }
        var mode = gm.GetComponent<Player.transformation>()?.Mode ?? PlayerMode.Car;
        return (mode, vehicle);
    }

    /// <summary>Metres a second: a rigid body's velocity, a walker's last move.</summary>
    private static double SpeedOf(GameObject moving) =>
        moving.GetComponent<Rigidbody>() is { } body ? body.Velocity.Length()
        : moving.GetComponent<CharacterMover>() is { } walker ? walker.Velocity.Length()
        : 0;

    public static string NameOf(PlayerMode mode) => mode switch
    {
        PlayerMode.Car => "car",
        PlayerMode.Flyer => "flyer",
        PlayerMode.OnFoot => "on foot",
        PlayerMode.Bike => "bike",
        _ => "switching",
    };
}
