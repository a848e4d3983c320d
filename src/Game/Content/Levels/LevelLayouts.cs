using System.Numerics;
using Glimvector.Game.Common;

namespace Glimvector.Game.Content.Levels;

/// <summary>
/// The ten missions laid out on the city's road grid (roads every 64 m at -192..192, see <see cref="CityPlan"/>).
/// Ground rings hang with their centre <see cref="RingHeight"/> above the road so a car drives through; stars float
/// at <see cref="StarHeight"/>. Positions are world coordinates; yaw 0 faces +Z, 90 faces +X.
/// </summary>
public static class LevelLayouts
{
    public const float RingHeight = 3.1f;
    public const float StarHeight = 1.8f;
    public const float SpawnHeight = 0.3f;

    public static readonly IReadOnlyList<LevelLayout> All =
    [
        Level0(), Level1(), Level2(), Level3(), Level4(), Level5(), Level6(), Level7(), Level8(), Level9(),
    ];

    private static Vector3 P(float x, float y, float z) => new(x, y, z);

    private static MissionItem Ring(string id, float x, float y, float z, float yaw, string? next = null, bool hidden = false, string? parent = null) =>
        new(id, MissionKind.Ring, P(x, y, z), yaw) { Next = next, Hidden = hidden, Parent = parent };

    private static MissionItem Star(string id, float x, float y, float z, string? next = null, bool hidden = false) =>
        new(id, MissionKind.Star, P(x, y, z)) { Next = next, Hidden = hidden };

    private static MissionItem Beacon(string id, float x, float z, string next, bool hidden = false) =>
        new(id, MissionKind.Rescue, P(x, 0, z)) { Next = next, Hidden = hidden };

    private static MissionItem Zone(string id, float x, float z, float sizeX, float sizeZ) =>
        new(id, MissionKind.FailureZone, P(x, 0, z)) { Size = new Vector3(sizeX, 3f, sizeZ) };

    private static Vector3[] Path(params float[] xz)
    {
        var points = new Vector3[xz.Length / 2];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector3(xz[2 * i], 0, xz[2 * i + 1]);
        }
        return points;
    }

    // First flight: two rings on the road win it; the rest climb over the flyover for show.
    private static LevelLayout Level0() => new(
        0, P(0, SpawnHeight, -170), 0,
        [
            Ring("r1", 0, RingHeight, -120, 0),
            Ring("r2", 0, RingHeight, -76, 0),
            Ring("r3", 0, 8, -30, 0),
            Ring("r4", 0, 13, 20, 0),
            Ring("r5", 0, 13, 110, 0),
            Ring("r6", 0, 7, 150, 0),
            Beacon("beacon", -30, -128, "bonus"),
            Ring("bonus", -100, RingHeight, -128, -90, hidden: true),
        ],
        [new("r1", Leg.Drive), new("r2", Leg.Drive)]);

    // A chain of beacons; the last one reveals a ring with a score orb just behind it.
    private static LevelLayout Level1() => new(
        1, P(-128, SpawnHeight, -170), 0,
        [
            Beacon("b1", -128, -110, "b2"),
            Beacon("b2", -64, -128, "b3", hidden: true),
            Beacon("b3", 64, -64, "b4", hidden: true),
            Beacon("b4", 128, 32, "finale", hidden: true),
            // The group stands at the orb, so once the ring is taken the arrow still has the orb to point at.
            new("finale", MissionKind.Group, P(128, 2.2f, 112)) { GroupTag = Tags.Rings, Hidden = true },
            Ring("finaleRing", 128, RingHeight, 90, 0, parent: "finale"),
            new("finaleOrb", MissionKind.ScoreSphere, P(128, 2.2f, 112)) { Parent = "finale" },
        ],
        [
            new("b1", Leg.Drive), new("b2", Leg.Drive), new("b3", Leg.Drive), new("b4", Leg.Drive),
            new("finaleRing", Leg.Drive), new("finaleOrb", Leg.Drive),
        ]);

    // The getaway car loops two blocks south of the flyover, crossing ahead of the start; catch it and it blows apart.
    private static LevelLayout Level2() => new(
        2, P(64, SpawnHeight, -175), 0,
        [
            new("getaway", MissionKind.ChaseCar, P(40, 0, -128), 90)
            {
                Path = Path(40, -128, 64, -128, 64, 0, -64, 0, -64, -128),
                Speed = 11f,
                CarSlot = 0,
                Hidden = true,
            },
        ],
        [new("getaway", Leg.Catch, 2f)]);

    // One rescue opens a ring course: up the east avenue, along the north road in open water, back down the west.
    private static LevelLayout Level3() => new(
        3, P(128, SpawnHeight, -170), 0,
        [
            Beacon("beacon", 128, -100, "c1"),
            Ring("c1", 128, RingHeight, -40, 0, "c2", hidden: true),
            Ring("c2", 128, RingHeight, 30, 0, "c3", hidden: true),
            // The corners of the course leave room to turn: a ring well before each crossing, the next well after.
            Ring("c3", 128, 10, 100, 0, "c4", hidden: true),
            Ring("c4", 90, 12, 128, -90, "c5", hidden: true),
            Ring("c5", 40, 14, 128, -90, "c6", hidden: true),
            Ring("c6", -48, 9, 128, -90, "c7", hidden: true),
            Ring("c7", -64, 4, 80, 180, "c8", hidden: true),
            Ring("c8", -64, RingHeight, 20, 180, "c9", hidden: true),
            Ring("c9", -20, RingHeight, 0, 90, "c10", hidden: true),
            Ring("c10", 40, RingHeight, 0, 90, hidden: true),
        ],
        [
            new("beacon", Leg.Drive), new("c1", Leg.Drive), new("c2", Leg.Drive), new("c3", Leg.Fly),
            new("c4", Leg.Fly), new("c5", Leg.Fly), new("c6", Leg.Fly), new("c7", Leg.Fly), new("c8", Leg.Drive),
            new("c9", Leg.Drive), new("c10", Leg.Drive),
        ]);

    // The courier keeps to the outer lanes of a big square; barriers block the inner lanes.
    private static LevelLayout Level4() => new(
        4, P(-64, SpawnHeight, -170), 0,
        [
            new("courier", MissionKind.ChaseCar, P(0, 0, -132), 90)
            {
                Path = Path(0, -132, 132, -132, 132, 132, -132, 132, -132, -132),
                Speed = 13f,
                CarSlot = 1,
            },
            Zone("hz1", 0, -124, 20, 7),
            Zone("hz2", 124, 0, 7, 20),
            Zone("hz3", 0, 124, 20, 7),
            Zone("hz4", -124, 0, 7, 20),
            Zone("hz5", -96, -124, 16, 7),
            Zone("hz6", 96, 124, 16, 7),
        ],
        [new("courier", Leg.Catch, 2f)]);

    // Six stars on the road, an instruction point that frees the wings, then eight stars in open water.
    private static LevelLayout Level5() => new(
        5, P(-128, SpawnHeight, 170), 180,
        [
            Star("s1", -128, StarHeight, 130, "s2"),
            Star("s2", -128, StarHeight, 70, "s3", hidden: true),
            Star("s3", -96, StarHeight, 0, "s4", hidden: true),
            Star("s4", -30, StarHeight, 0, "s5", hidden: true),
            Star("s5", 0, StarHeight, -40, "s6", hidden: true),
            Star("s6", 0, StarHeight, -100, "info", hidden: true),
            new("info", MissionKind.InstructionPoint, P(30, 0, -128), 90) { Next = "s7", Hidden = true },
            Star("s7", 70, 10, -128, "s8", hidden: true),
            Star("s8", 120, 14, -128, "s9", hidden: true),
            Star("s9", 128, 18, -70, "s10", hidden: true),
            Star("s10", 128, 20, 0, "s11", hidden: true),
            Star("s11", 128, 22, 56, "s12", hidden: true),
            Star("s12", 70, 18, 64, "s13", hidden: true),
            Star("s13", -20, 14, 64, "s14", hidden: true),
            Star("s14", -64, 10, 64, hidden: true),
        ],
        [
            new("s1", Leg.Drive), new("s2", Leg.Drive), new("s3", Leg.Drive), new("s4", Leg.Drive),
            new("s5", Leg.Drive), new("s6", Leg.Drive), new("info", Leg.Drive), new("s7", Leg.Fly),
            new("s8", Leg.Fly), new("s9", Leg.Fly), new("s10", Leg.Fly), new("s11", Leg.Fly), new("s12", Leg.Fly),
            new("s13", Leg.Fly), new("s14", Leg.Fly),
        ]);

    // Two race cars start on the line either side of the player and take longer roads to the same parking plate.
    private static LevelLayout Level6() => new(
        6, P(0, SpawnHeight, -170), 0,
        [
            new("parking", MissionKind.Parking, P(128, 0, 96)),
            new("racer1", MissionKind.RaceCar, P(-5, 0, -170))
            {
                Path = Path(-5, -170, -5, -132, -68, -132, -68, -4, 128, -4, 128, 96),
                Speed = 12.5f,
                Loop = false,
                CarSlot = 3,
                Hidden = true,
            },
            new("racer2", MissionKind.RaceCar, P(5, 0, -170))
            {
                Path = Path(5, -170, 5, -124, 60, -124, 60, 124, 128, 124, 128, 96),
                Speed = 10.6f,
                Loop = false,
                CarSlot = 4,
                Hidden = true,
            },
        ],
        [new("parking", Leg.Drive, 2f)]);

    // The rescued racer hands over his start slot: rings down the south avenue, then the finish arch.
    private static LevelLayout Level7() => new(
        7, P(-128, SpawnHeight, 170), 180,
        [
            new("beacon", MissionKind.Rescue, P(-128, 0, 110)) { Next = "course", RacingCar = "grid" },
            new("grid", MissionKind.RaceStart, P(-186, SpawnHeight, -128), 90) { CarSlot = 5, Hidden = true },
            new("course", MissionKind.Group, P(170, 0, -128)) { GroupTag = Tags.Rings, Hidden = true },
            Ring("q1", -150, RingHeight, -128, 90, parent: "course"),
            Ring("q2", -110, RingHeight, -128, 90, parent: "course"),
            Ring("q3", -70, RingHeight, -128, 90, parent: "course"),
            Ring("q4", -30, RingHeight, -128, 90, parent: "course"),
            Ring("q5", 10, RingHeight, -128, 90, parent: "course"),
            Ring("q6", 50, RingHeight, -128, 90, parent: "course"),
            Ring("q7", 90, RingHeight, -128, 90, parent: "course"),
            Ring("q8", 130, RingHeight, -128, 90, parent: "course"),
            new("finish", MissionKind.FinishLine, P(170, 0, -128), 90) { Parent = "course", Size = new Vector3(16, 6, 2) },
            new("bikeFinish", MissionKind.BikeFinishLine, P(170, 0, -128), 90) { Parent = "course", Size = new Vector3(16, 6, 2) },
        ],
        [
            new("beacon", Leg.Drive, 2f), new("q1", Leg.Drive), new("q2", Leg.Drive), new("q3", Leg.Drive),
            new("q4", Leg.Drive), new("q5", Leg.Drive), new("q6", Leg.Drive),
        ]);

    // Twelve stars along the outer roads, in side streets, on the flyover, a dome and a rooftop; no arrow.
    private static LevelLayout Level8() => new(
        8, P(0, SpawnHeight, 20), 0,
        [
            Star("h1", -64, StarHeight, -150),
            Star("h2", -192, StarHeight, -100),
            Star("h3", -160, StarHeight, -64),
            Star("h4", -128, StarHeight, 40),
            Star("h5", CityPlan.DomeCentre.X, CityPlan.DomeRadius + StarHeight, CityPlan.DomeCentre.Z),
            Star("h6", 0, CityPlan.FlyoverHeight + StarHeight, 64),
            Star("h7", 64, StarHeight, 160),
            Star("h8", 160, StarHeight, 128),
            Star("h9", 192, StarHeight, 40),
            Star("h10", CityPlan.RoofCentre.X, CityPlan.RoofHeight + StarHeight, CityPlan.RoofCentre.Z),
            Star("h11", 100, StarHeight, -128),
            Star("h12", 32, StarHeight, -64),
            new("spareCar", MissionKind.CarDoor, P(-12, 0, -150), 0),
            new("bike", MissionKind.Bike, P(12, 0, -150), 0),
        ],
        [
            new("h12", Leg.Drive), new("h10", Leg.Fly), new("h9", Leg.Drive), new("h8", Leg.Drive),
            new("h7", Leg.Drive), new("h6", Leg.Drive), new("h4", Leg.Drive), new("h5", Leg.Fly),
            new("h3", Leg.Drive), new("h2", Leg.Drive), new("h1", Leg.Drive), new("h11", Leg.Drive),
        ]);

    // The boss runs a wide loop north of the centre with barrier fields on its inner side.
    private static LevelLayout Level9() => new(
        9, P(64, SpawnHeight, 170), 180,
        [
            new("boss", MissionKind.ChaseCar, P(132, 0, 40), 180)
            {
                Path = Path(132, 40, 132, -68, -68, -68, -68, 132, 132, 132),
                Speed = 11.5f,
                CarSlot = 2,
            },
            Zone("hz1", 124, -20, 7, 20),
            Zone("hz2", 30, -60, 20, 7),
            Zone("hz3", -60, 30, 7, 20),
            Zone("hz4", 30, 124, 20, 7),
        ],
        [new("boss", Leg.Catch, 2f)]);
}
