using System.Numerics;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// All the autopilot may know of the game: what a player sees and feels. Every member only reads; what it returns
/// is a value or a text, never a live object of the game, so nothing can be moved or written through it.
/// </summary>
public interface IPlayView
{
    /// <summary>Unscaled seconds since the first frame: the player's own watch, running while a panel holds the game.</summary>
    double Now { get; }

    /// <summary>Game seconds: they stand still while a panel freezes the game.</summary>
    double GameTime { get; }

    /// <summary>A scene of that name is loaded.</summary>
    bool IsLoaded(string scene);

    /// <summary>A panel of that name is on screen.</summary>
    bool IsShown(string panel);

    /// <summary>Whether the shown button of that object name can be pressed, and where the pointer must go to press it.</summary>
    bool CanPress(string button, out Vector2 centre);

    /// <summary>The name of the picture the shown image of that object name shows; "" when there is none.</summary>
    string PictureOf(string image);

    /// <summary>The texts shown on the panel of that name, one line each; "" when it is not shown.</summary>
    string TextOf(string panel);

    /// <summary>The level's clock as the HUD counts it: seconds left (the full limit before START); 0 outside a level.</summary>
    float ClockLeft { get; }

    /// <summary>The HUD's score and target, as shown; -1 each when no level shows them.</summary>
    (int Score, int Target) Scoreboard { get; }

    /// <summary>The player's own vehicle, or a reading with <see cref="VehicleReading.Present"/> false outside a level.</summary>
    VehicleReading Vehicle { get; }

    /// <summary>The direction arrow over the vehicle.</summary>
    ArrowReading Arrow { get; }

    /// <summary>The active mission objects in sight: within the fog's reach and not behind the city.</summary>
    IReadOnlyList<Sighting> Sightings { get; }

    /// <summary>The eyes along one line: true when nothing of the city (buildings, roads, walls) stands on it.</summary>
    bool IsClear(Vector3 from, Vector3 to);
}

/// <summary>What a mission object looks like to a player.</summary>
public enum SightKind
{
    Ring,
    Star,
    Beacon,
    Instruction,
    ChaseCar,
    Parking,
    Orb,
    Finish,
    Hazard,
    RaceCar,
}

/// <summary>
/// One mission object in sight. <see cref="Id"/> tells the same object from one frame to the next;
/// <see cref="Position"/> is its centre (rings, stars, orbs) or its foot on the ground (beacons, kiosks, plates,
/// cars, arches, hazard floors); <see cref="Facing"/> is its forward (a ring's axis, a car's heading);
/// <see cref="Size"/> the extent of an arch or a hazard floor.
/// </summary>
public readonly record struct Sighting(int Id, SightKind Kind, Vector3 Position, Vector3 Facing, Vector3 Size);

/// <summary>How the player's vehicle moves now.</summary>
public enum VehicleMode
{
    Car,
    Flyer,
    Switching,
}

/// <summary>The player's vehicle as its driver feels it.</summary>
public readonly record struct VehicleReading(
    bool Present,
    VehicleMode Mode,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Velocity,
    Vector3 AngularVelocity,
    int WheelsOnGround)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public float Speed => Velocity.Length();
}

/// <summary>The direction arrow: whether it shows, where it floats, and where it points.</summary>
public readonly record struct ArrowReading(bool Shown, Vector3 Position, Vector3 Direction);
