using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;

namespace Glimvector.Game.Scenes;

/// <summary>A car to chase and the parts that fly off when it blows apart.</summary>
public sealed record ChaseCar(GameObject Car, GameObject[] DetachableObjects, AudioSource BlastSource);

/// <summary>The mission objects of one level, by kind, for the level controller's wiring to attach behaviour to.</summary>
public sealed class LevelMissions
{
    public List<GameObject> Rings { get; } = [];

    public List<GameObject> Stars { get; } = [];

    public List<GameObject> Rescues { get; } = [];

    /// <summary>Instruction points ("showpanel").</summary>
    public List<GameObject> InstructionPoints { get; } = [];

    public List<ChaseCar> ChaseCars { get; } = [];

    public List<GameObject> RaceCars { get; } = [];

    public List<GameObject> ParkingSpots { get; } = [];

    public List<GameObject> ScoreSpheres { get; } = [];

    public List<GameObject> FinishLines { get; } = [];

    public List<GameObject> BikeFinishLines { get; } = [];

    public List<GameObject> FailureZones { get; } = [];

    /// <summary>Door triggers of parked cars ("CarDoor").</summary>
    public List<GameObject> CarDoors { get; } = [];

    public List<GameObject> Bikes { get; } = [];

    /// <summary>Every object of the level by its layout id.</summary>
    public Dictionary<string, GameObject> ById { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// What the level scene's builder made, for the level controller to take over: the vehicles and their parts,
/// the spawn points and contents of the ten levels, the mission vehicles, the camera, the fish and the clips.
/// </summary>
public sealed class LevelWorld
{
    public const int VehicleCount = 3;
    public const int LevelCount = 10;

    /// <summary>Size of <see cref="carstochse"/>: slots 0 (level 2), 1 (level 4), 2 (level 9), 3 and 4 (level 6's race cars), 5 (level 7's start grid).</summary>
    public const int MissionVehicleCount = 6;

    public GameObject[] Player { get; } = new GameObject[VehicleCount];

    public GameObject[] Player_wings { get; } = new GameObject[VehicleCount];

    public GameObject[] pl_arrow { get; } = new GameObject[VehicleCount];

    /// <summary>The visible mesh of each arrow (the pointer's <c>arrow</c>).</summary>
    public GameObject[] ArrowMeshes { get; } = new GameObject[VehicleCount];

    public DriveController[] Drives { get; } = new DriveController[VehicleCount];

    public Engine.Physics.Rigidbody[] Bodies { get; } = new Engine.Physics.Rigidbody[VehicleCount];

    /// <summary>Each vehicle's engine sound (the flight controller's too).</summary>
    public AudioSource[] EngineSounds { get; } = new AudioSource[VehicleCount];

    public Transform[] MainRotors { get; } = new Transform[VehicleCount];

    public Transform[] TailRotors { get; } = new Transform[VehicleCount];

    public GameObject[] PlayerPos { get; } = new GameObject[LevelCount];

    public GameObject[] Levels { get; } = new GameObject[LevelCount];

    public LevelMissions[] Missions { get; } = new LevelMissions[LevelCount];

    public GameObject[] carstochse { get; } = new GameObject[MissionVehicleCount];

    public List<GameObject> FishModel_Level { get; } = [];

    public GameObject MainCamera { get; internal set; } = null!;

    public Camera Camera { get; internal set; } = null!;

    public VehicleCamera VehicleCamera { get; internal set; } = null!;

    public rotatearound Orbit { get; internal set; } = null!;

    /// <summary>What blown-off parts of a chased car turn into.</summary>
    public Material destroymat { get; internal set; } = null!;

    public AudioClip? Success { get; internal set; }

    public AudioClip? Failsound { get; internal set; }

    public AudioClip? sound_touch { get; internal set; }

    public AudioClip? checksound { get; internal set; }

    public AudioClip? BlastSound { get; internal set; }

    /// <summary>Parent of the mission contents (and of anything the level controller adds to the world).</summary>
    public Transform LevelsRoot { get; internal set; } = null!;
}
