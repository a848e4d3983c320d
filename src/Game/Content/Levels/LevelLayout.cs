using System.Numerics;
using Glimvector.Game.Common;

namespace Glimvector.Game.Content.Levels;

/// <summary>What a mission object is; decides its look, its tag and its colliders.</summary>
public enum MissionKind
{
    /// <summary>Gold ring to fly or drive through (box trigger).</summary>
    Ring,

    /// <summary>Spinning star (box trigger).</summary>
    Star,

    /// <summary>Rescue beacon pillar (box trigger).</summary>
    Rescue,

    /// <summary>Instruction point that opens a panel (box trigger).</summary>
    InstructionPoint,

    /// <summary>Car to chase, driving its path (kinematic body, box trigger, detachable parts).</summary>
    ChaseCar,

    /// <summary>Race car driving its path to the parking spot (kinematic body, solid box).</summary>
    RaceCar,

    /// <summary>Start grid of a race: the player's vehicle is put on its pose.</summary>
    RaceStart,

    /// <summary>Marked parking plate (box trigger).</summary>
    Parking,

    /// <summary>Glowing score orb (sphere trigger).</summary>
    ScoreSphere,

    /// <summary>Finish arch for cars (box trigger of <see cref="MissionItem.Size"/>).</summary>
    FinishLine,

    /// <summary>Finish line for the bike (box trigger of <see cref="MissionItem.Size"/>).</summary>
    BikeFinishLine,

    /// <summary>Hazard area that fails the level (box trigger of <see cref="MissionItem.Size"/>).</summary>
    FailureZone,

    /// <summary>Parent of other items, shown as one objective; carries <see cref="MissionItem.GroupTag"/>.</summary>
    Group,

    /// <summary>Parked car whose door the on-foot player can use (box trigger).</summary>
    CarDoor,

    /// <summary>Parked bike (box trigger).</summary>
    Bike,
}

/// <summary>One object of a level's content, in world coordinates (yaw in degrees, 0 faces +Z).</summary>
public sealed record MissionItem(string Id, MissionKind Kind, Vector3 Position, float Yaw = 0f)
{
    /// <summary>Id of the item shown when this one is reached; the last of a chain has none.</summary>
    public string? Next { get; init; }

    /// <summary>Id of the race start whose pose the player takes (level 7's rescue).</summary>
    public string? RacingCar { get; init; }

    /// <summary>Id of the group this item sits in.</summary>
    public string? Parent { get; init; }

    /// <summary>Hidden until a chain reveals it (or the level controller shows it).</summary>
    public bool Hidden { get; init; }

    /// <summary>Tag of a <see cref="MissionKind.Group"/>.</summary>
    public string? GroupTag { get; init; }

    /// <summary>Trigger size of finish lines and failure zones.</summary>
    public Vector3 Size { get; init; }

    /// <summary>Waypoints a car drives through, on the ground.</summary>
    public IReadOnlyList<Vector3> Path { get; init; } = [];

    /// <summary>Driving speed of a car, metres per second.</summary>
    public float Speed { get; init; }

    /// <summary>Whether a car drives its path round and round or stops at its end.</summary>
    public bool Loop { get; init; } = true;

    /// <summary>Index in the level controller's mission-vehicle list, or -1.</summary>
    public int CarSlot { get; init; } = -1;

    /// <summary>The object tag the contact rules read.</summary>
    public string Tag => Kind switch
    {
        MissionKind.Ring => Tags.Rings,
        MissionKind.Star => Tags.Stars,
        MissionKind.Rescue => Tags.Rescue,
        MissionKind.InstructionPoint => Tags.ShowPanel,
        MissionKind.ChaseCar => Tags.Chase,
        MissionKind.Parking => Tags.Parking,
        MissionKind.CarDoor => Tags.CarDoor,
        MissionKind.Bike => Tags.Bike,
        MissionKind.Group => GroupTag ?? Engine.GameObject.Untagged,
        _ => Engine.GameObject.Untagged,
    };
}

/// <summary>How the intended route reaches one objective: on the road, through the water, or by catching a car.</summary>
public enum Leg
{
    Drive,
    Fly,
    Catch,
}

/// <summary>One step of the intended route: reach <see cref="Target"/> by <see cref="How"/>, then wait <see cref="ExtraSeconds"/> of play.</summary>
public readonly record struct RouteStep(string Target, Leg How, float ExtraSeconds = 0f);

/// <summary>One level's content as data: the spawn, the mission objects and the route that wins it (the clock and target are the catalogue's).</summary>
public sealed record LevelLayout(
    int Index,
    Vector3 SpawnPosition,
    float SpawnYaw,
    IReadOnlyList<MissionItem> Items,
    IReadOnlyList<RouteStep> Route)
{
    public MissionItem? Find(string id)
    {
        foreach (var item in Items)
        {
            if (item.Id == id)
            {
                return item;
            }
        }
        return null;
    }
}
