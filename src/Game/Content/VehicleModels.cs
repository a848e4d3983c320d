/*
 * Builds the geometry and attachment points of three vehicles in code, with sizes and positions
 * written as constants in metres. The static fields run one build method per vehicle when the type
 * is initialised, and the results are gathered into an indexable list. A build method shapes the
 * body and lights in vehicle space, then calls shared helpers for the wheel, wings, rotor and
 * propeller, which are made around their own origins so that they can turn or hinge there. The
 * record carries those meshes together with the positions that put them on the vehicle, so a
 * change to a body usually means checking the matching positions too.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Content;

/// <summary>
/// A vehicle's meshes and where its parts go, in the vehicle's own space: origin on the ground under its
/// middle, +Z forward, +Y up, metres. Wheels turn about X; the wings hinge about Z at their pivots (span along
/// −X for the left wing, +X for the right); the main rotor spins about Y, the tail propeller about Z.
/// </summary>
/// <param name="Body">Painted shell with cabin glass and trim (<see cref="Materials.VehicleBody"/>).</param>
/// <param name="Lights">Head, tail and marker lights (<see cref="Materials.Lights"/>).</param>
/// <param name="Wheel">One wheel centred on its axle (<see cref="Materials.Wheel"/>); the same mesh on both sides.</param>
/// <param name="WheelPositions">Wheel centres: front left, front right, rear left, rear right.</param>
/// <param name="WingLeft">Left wing, root at its origin (<see cref="Materials.Wing"/>).</param>
/// <param name="MainRotor">Rotor over the roof (<see cref="Materials.Rotor"/>).</param>
/// <param name="TailRotor">Pusher propeller at the back, blowing backwards (<see cref="Materials.Rotor"/>).</param>
/// <param name="ArrowPosition">Where the direction arrow floats.</param>
/// <param name="ViewPoints">Camera view points: far chase, then near chase.</param>
/// <param name="ColliderCenter">Centre of the body's box collider.</param>
public sealed record VehicleModel(
    string Name,
    Mesh Body,
    Mesh Lights,
    Mesh Wheel,
    float WheelRadius,
    IReadOnlyList<Vector3> WheelPositions,
    Mesh WingLeft,
    Mesh WingRight,
    Vector3 WingLeftPivot,
    Vector3 WingRightPivot,
    Mesh MainRotor,
    Vector3 MainRotorPosition,
    Mesh TailRotor,
    Vector3 TailRotorPosition,
    Vector3 ArrowPosition,
    IReadOnlyList<Vector3> ViewPoints,
    Vector3 ColliderCenter,
    Vector3 ColliderSize)
{
    /// <summary>
    /// Makes a new sequence on each read from the record's current meshes. Wheel appears once
    /// although WheelPositions places it four times, so work done per mesh is not repeated per
    /// wheel.
    /// </summary>
    public IEnumerable<Mesh> AllMeshes => [Body, Lights, Wheel, WingLeft, WingRight, MainRotor, TailRotor];
}

/// <summary>The three vehicles, by the garage's index: 0 the sports coupe, 1 the off-road racer, 2 the bus.</summary>
public static class VehicleModels
{
    /// <summary>
    /// Built during type initialisation, so an exception in a build method surfaces as a
    /// TypeInitializationException and leaves the whole class unusable, not just this vehicle.
    /// </summary>
    public static readonly VehicleModel Coupe = BuildCoupe();

    public static readonly VehicleModel Racer = BuildRacer();

    public static readonly VehicleModel Bus = BuildBus();

    /// <summary>
    /// Must stay below the three fields: static initialisers run in textual order, and placed above
    /// them this list would capture nulls. The order of the entries is the garage's index.
    /// </summary>
    public static IReadOnlyList<VehicleModel> All { get; } = [Coupe, Racer, Bus];

    /// <summary>
    /// Profile points are (z, y) pairs outlining the side view, and the last argument is the width
    /// across X. Parts overlap a little on purpose, so that no gaps show where they meet.
    /// </summary>
    private static VehicleModel BuildCoupe()
    {
        var b = new MeshBuilder("coupe-body");
        // A low wedge: long bonnet, raked glass, short tail.
        Shapes.SideProfile(b, Palette.CoupeRed,
            [new(-2.15f, 0.28f), new(2.05f, 0.28f), new(2.22f, 0.42f), new(2.18f, 0.62f), new(1.1f, 0.84f), new(-1.85f, 0.9f), new(-2.2f, 0.8f)], 1.8f);
        // The lower edge is sunk into the shell: at z = −1.55 the body's top is at about 0.89
        // while the glass starts at 0.86. The roof below repeats this, starting at about 1.24
        // under a glass top of 1.26 to 1.27.
        Shapes.SideProfile(b, Palette.CabinGlass,
            [new(-1.55f, 0.86f), new(1.02f, 0.83f), new(0.15f, 1.26f), new(-0.85f, 1.27f)], 1.52f);
        Shapes.SideProfile(b, Palette.CoupeRed, [new(-0.84f, 1.24f), new(0.14f, 1.23f), new(0.1f, 1.31f), new(-0.8f, 1.32f)], 1.44f);
        b.Color = Palette.Trim;
        // The spoiler blade spans y 1.00 to 1.06, and the two posts after it reach 1.015, ending
        // inside it.
        b.Box(new Vector3(0, 1.03f, -2.0f), new Vector3(1.72f, 0.06f, 0.34f));
        b.Box(new Vector3(-0.55f, 0.95f, -2.0f), new Vector3(0.06f, 0.13f, 0.14f));
        b.Box(new Vector3(0.55f, 0.95f, -2.0f), new Vector3(0.06f, 0.13f, 0.14f));
        // The sills span x 0.89 to 0.95 against a body side at 0.90, so they are rooted 1 cm deep
        // and stand 5 cm out.
        b.Box(new Vector3(-0.92f, 0.34f, 0), new Vector3(0.06f, 0.1f, 2.2f));
        b.Box(new Vector3(0.92f, 0.34f, 0), new Vector3(0.06f, 0.1f, 2.2f));
        b.Box(new Vector3(0, 0.45f, 2.2f), new Vector3(1.1f, 0.12f, 0.08f));
        // Mirrors.
        b.Color = Palette.CoupeRed;
        b.Box(new Vector3(-0.93f, 0.95f, 0.75f), new Vector3(0.16f, 0.08f, 0.12f));
        b.Box(new Vector3(0.93f, 0.95f, 0.75f), new Vector3(0.16f, 0.08f, 0.12f));
        var body = b.ToMesh();

        var lights = new MeshBuilder("coupe-lights");
        lights.Color = Palette.Headlight;
        // Lamps are a separate mesh because they use another material. They have to poke through
        // the body to be seen: these reach z = 2.21, past the nose at 2.18.
        lights.Box(new Vector3(-0.62f, 0.6f, 2.14f), new Vector3(0.36f, 0.09f, 0.14f));
        lights.Box(new Vector3(0.62f, 0.6f, 2.14f), new Vector3(0.36f, 0.09f, 0.14f));
        lights.Color = Palette.TailLight;
        lights.Box(new Vector3(-0.62f, 0.76f, -2.18f), new Vector3(0.44f, 0.08f, 0.06f));
        lights.Box(new Vector3(0.62f, 0.76f, -2.18f), new Vector3(0.44f, 0.08f, 0.06f));

        const float r = 0.36f;
        // The arguments are positional and many neighbours are Vector3, so swapping two still
        // compiles and merely misplaces a part. Wheel centres sit at height r, which rests the
        // tyres on y = 0. The wing pivots at x = ±0.86 lie inside the 0.90 half width, hiding the
        // wing roots.
        return new VehicleModel(
            "Coupe", body, lights.ToMesh(), Wheel("coupe-wheel", r, 0.26f, spokes: 5), r,
            [new(-0.82f, r, 1.35f), new(0.82f, r, 1.35f), new(-0.82f, r, -1.3f), new(0.82f, r, -1.3f)],
            Wing("coupe-wing-left", 2.2f, left: true), Wing("coupe-wing-right", 2.2f, left: false),
            new Vector3(-0.86f, 0.82f, -0.25f), new Vector3(0.86f, 0.82f, -0.25f),
            Rotor("coupe-rotor", 1.8f), new Vector3(0, 1.46f, -0.35f),
            Propeller("coupe-propeller", 0.45f), new Vector3(0, 0.9f, -2.3f),
            new Vector3(0, 2.6f, 0),
            [new(0, 2.8f, -7.5f), new(0, 1.9f, -4.8f)],
            new Vector3(0, 0.72f, 0), new Vector3(1.8f, 0.9f, 4.4f));
    }

    private static VehicleModel BuildRacer()
    {
        var b = new MeshBuilder("racer-body");
        Shapes.SideProfile(b, Palette.RacerOrange,
            [new(-1.95f, 0.62f), new(1.85f, 0.62f), new(2.15f, 0.85f), new(2.05f, 1.1f), new(1.2f, 1.15f), new(-1.95f, 1.2f)], 1.75f);
        // Wide black fenders over the big wheels.
        b.Color = Palette.Trim;
        // These z values repeat the racer's wheel positions and must move with them. The fender's
        // underside is at 1.05 and the tyre's top at 1.0, which leaves 5 cm; across X it covers
        // 0.72 to 1.24 over a tyre from 0.77 to 1.19.
        foreach (float z in (ReadOnlySpan<float>)[1.45f, -1.35f])
        {
            b.BevelledBox(new Vector3(-0.98f, 1.1f, z), new Vector3(0.52f, 0.1f, 1.2f), 0.03f);
            b.BevelledBox(new Vector3(0.98f, 1.1f, z), new Vector3(0.52f, 0.1f, 1.2f), 0.03f);
        }
        // Green racing stripes.
        b.Color = Palette.RacerGreen;
        b.Box(new Vector3(-0.2f, 1.16f, 1.55f), new Vector3(0.16f, 0.03f, 1.0f));
        b.Box(new Vector3(0.2f, 1.16f, 1.55f), new Vector3(0.16f, 0.03f, 1.0f));
        b.Box(new Vector3(0, 0.9f, -1.96f), new Vector3(1.5f, 0.18f, 0.04f));
        // Seats and a raked screen in an open cabin under a roll cage.
        b.Color = Palette.Trim;
        b.Box(new Vector3(-0.4f, 1.4f, -0.3f), new Vector3(0.5f, 0.45f, 0.5f));
        b.Box(new Vector3(0.4f, 1.4f, -0.3f), new Vector3(0.5f, 0.45f, 0.5f));
        // A negative angle about X leans the top of the screen back towards −Z, here by about 20
        // degrees.
        Shapes.TurnedBox(b, Palette.CabinGlass, new Vector3(0, 1.45f, 0.62f), new Vector3(1.35f, 0.55f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
        var cage = Palette.DarkSteel;
        // The cage narrows upwards through the 0.95 factor: 0.72 becomes 0.684 at the top, where
        // the cross struts below end at 0.68. Change the factor and those ends need changing as
        // well.
        foreach (float x in (ReadOnlySpan<float>)[-0.72f, 0.72f])
        {
            Shapes.Strut(b, cage, new(x, 1.15f, 0.78f), new(x * 0.95f, 1.95f, 0.22f), 0.05f, 0.05f);
            Shapes.Strut(b, cage, new(x, 1.2f, -0.95f), new(x * 0.95f, 1.95f, -0.8f), 0.05f, 0.05f);
            Shapes.Strut(b, cage, new(x * 0.95f, 1.95f, 0.22f), new(x * 0.95f, 1.95f, -0.8f), 0.05f, 0.05f);
        }
        Shapes.Strut(b, cage, new(-0.68f, 1.95f, 0.22f), new(0.68f, 1.95f, 0.22f), 0.05f, 0.05f);
        Shapes.Strut(b, cage, new(-0.68f, 1.95f, -0.8f), new(0.68f, 1.95f, -0.8f), 0.05f, 0.05f);
        // Bull bar.
        Shapes.Strut(b, cage, new(-0.75f, 0.8f, 2.25f), new(0.75f, 0.8f, 2.25f), 0.05f, 0.05f);
        Shapes.Strut(b, cage, new(-0.6f, 0.62f, 2.2f), new(-0.6f, 1.05f, 2.2f), 0.045f, 0.045f);
        Shapes.Strut(b, cage, new(0.6f, 0.62f, 2.2f), new(0.6f, 1.05f, 2.2f), 0.045f, 0.045f);
        // Spare wheel on the tail.
        Shapes.With(b, Shapes.TurnX(90) * Shapes.Move(0, 1.45f, -2.08f), x =>
        {
            // The wheel is built around the Y axis, turned to face along Z, then moved to the
            // tail; turning after the move would swing the offset as well. The hub is 0.30 long
            // against the tyre's 0.26, so it shows by 2 cm on both faces.
            x.Color = Palette.Tyre;
            x.Cylinder(new Vector3(0, -0.13f, 0), 0.4f, 0.4f, 0.26f, 14);
            x.Color = Palette.Hub;
            x.Cylinder(new Vector3(0, -0.15f, 0), 0.2f, 0.2f, 0.3f, 10);
        });
        var body = b.ToMesh();

        var lights = new MeshBuilder("racer-lights");
        lights.Color = Palette.Headlight;
        // This light bar rests on the front cross strut of the cage, overlapping it by 2.5 cm. Its
        // top at 2.05 stays under the rotor blades, which turn at 2.08 + 0.05 = 2.13.
        lights.Box(new Vector3(0, 2.0f, 0.22f), new Vector3(1.1f, 0.1f, 0.12f));
        lights.Box(new Vector3(-0.55f, 0.95f, 2.08f), new Vector3(0.3f, 0.14f, 0.1f));
        lights.Box(new Vector3(0.55f, 0.95f, 2.08f), new Vector3(0.3f, 0.14f, 0.1f));
        lights.Color = Palette.TailLight;
        lights.Box(new Vector3(-0.7f, 1.05f, -1.97f), new Vector3(0.2f, 0.12f, 0.05f));
        lights.Box(new Vector3(0.7f, 1.05f, -1.97f), new Vector3(0.2f, 0.12f, 0.05f));

        const float r = 0.5f;
        return new VehicleModel(
            "Racer", body, lights.ToMesh(), Wheel("racer-wheel", r, 0.42f, spokes: 6, chunky: true), r,
            [new(-0.98f, r, 1.45f), new(0.98f, r, 1.45f), new(-0.98f, r, -1.35f), new(0.98f, r, -1.35f)],
            Wing("racer-wing-left", 2.3f, left: true), Wing("racer-wing-right", 2.3f, left: false),
            new Vector3(-0.88f, 1.12f, -0.3f), new Vector3(0.88f, 1.12f, -0.3f),
            Rotor("racer-rotor", 2.0f), new Vector3(0, 2.08f, -0.3f),
            Propeller("racer-propeller", 0.5f), new Vector3(0, 1.55f, -2.45f),
            new Vector3(0, 3.1f, 0),
            [new(0, 3.2f, -8f), new(0, 2.3f, -5.2f)],
            new Vector3(0, 1.0f, 0), new Vector3(1.9f, 1.0f, 4.3f));
    }

    private static VehicleModel BuildBus()
    {
        var b = new MeshBuilder("bus-body");
        b.Color = Palette.BusYellow;
        b.BevelledBox(new Vector3(0, 1.85f, 0), new Vector3(2.5f, 2.6f, 10f), 0.18f);
        b.Color = Palette.CabinGlass;
        // One box right through the shell makes the windows of both sides: it is 2.54 wide against
        // 2.50, so 2 cm of glass stands out on either side.
        b.Box(new Vector3(0, 2.38f, -0.3f), new Vector3(2.54f, 0.9f, 8.4f));
        b.Box(new Vector3(0, 2.15f, 4.97f), new Vector3(2.2f, 1.3f, 0.1f));
        b.Box(new Vector3(0, 2.4f, -4.97f), new Vector3(2.0f, 0.8f, 0.1f));
        // The door, front right.
        b.Box(new Vector3(1.25f, 1.6f, 4.1f), new Vector3(0.06f, 2.0f, 1.0f));
        b.Color = new Color(0.96f, 0.96f, 0.94f);
        // The stripe's faces are at x = ±1.265, inside the door's outer face at 1.28, so the door
        // covers the stripe where they cross.
        b.Box(new Vector3(0, 1.55f, 0), new Vector3(2.53f, 0.14f, 9.8f));
        b.Color = Palette.Trim;
        b.Box(new Vector3(0, 0.68f, 5.05f), new Vector3(2.4f, 0.3f, 0.16f));
        b.Box(new Vector3(0, 0.68f, -5.05f), new Vector3(2.4f, 0.3f, 0.16f));
        b.Color = Palette.Steel;
        // The roof unit is sunk 1 cm into the roof at 3.15 and tops out at 3.40. The rotor sweeps
        // above it with blades at 3.5 + 0.05 = 3.55, so a taller unit would run into them.
        b.BevelledBox(new Vector3(0, 3.27f, -1.5f), new Vector3(1.4f, 0.26f, 2.2f), 0.06f);
        var body = b.ToMesh();

        var lights = new MeshBuilder("bus-lights");
        lights.Color = Palette.Headlight;
        lights.Box(new Vector3(-0.9f, 0.98f, 5.02f), new Vector3(0.42f, 0.22f, 0.06f));
        lights.Box(new Vector3(0.9f, 0.98f, 5.02f), new Vector3(0.42f, 0.22f, 0.06f));
        lights.Color = Palette.TailLight;
        lights.Box(new Vector3(-1.0f, 1.0f, -5.02f), new Vector3(0.3f, 0.3f, 0.06f));
        lights.Box(new Vector3(1.0f, 1.0f, -5.02f), new Vector3(0.3f, 0.3f, 0.06f));
        // The route sign over the windscreen.
        lights.Color = Palette.WindowWarm;
        lights.Box(new Vector3(0, 2.95f, 5.02f), new Vector3(1.6f, 0.24f, 0.06f));

        const float r = 0.52f;
        return new VehicleModel(
            "Bus", body, lights.ToMesh(), Wheel("bus-wheel", r, 0.36f, spokes: 8), r,
            [new(-1.1f, r, 3.3f), new(1.1f, r, 3.3f), new(-1.1f, r, -3.2f), new(1.1f, r, -3.2f)],
            Wing("bus-wing-left", 3.6f, left: true), Wing("bus-wing-right", 3.6f, left: false),
            new Vector3(-1.24f, 2.6f, 0.3f), new Vector3(1.24f, 2.6f, 0.3f),
            Rotor("bus-rotor", 3.0f), new Vector3(0, 3.5f, 0.8f),
            Propeller("bus-propeller", 0.7f), new Vector3(0, 2.0f, -5.3f),
            new Vector3(0, 4.6f, 0),
            [new(0, 5.2f, -14f), new(0, 3.9f, -9.5f)],
            new Vector3(0, 1.85f, 0), new Vector3(2.5f, 2.6f, 10.1f));
    }

    /// <summary>A tyre with a hub and spokes, axle along X, symmetric so it serves both sides.</summary>
    private static Mesh Wheel(string name, float radius, float width, int spokes, bool chunky = false)
    {
        // Cylinders grow along +Y from their base point, so a base at −width / 2 centres them
        // before the turn lays the axle along X.
        var b = new MeshBuilder(name);
        Shapes.With(b, Shapes.TurnZ(90), x =>
        {
            x.Color = Palette.Tyre;
            x.Cylinder(new Vector3(0, -width / 2, 0), radius, radius, width, chunky ? 12 : 16, smooth: !chunky);
            x.Color = Palette.Hub;
            // Hub and axle cap are longer than the tyre by 1.2 cm and 3 cm on each face, so their
            // ends show in front of it instead of sharing its plane.
            x.Cylinder(new Vector3(0, -width / 2 - 0.012f, 0), radius * 0.55f, radius * 0.55f, width + 0.024f, 12);
            x.Color = Palette.DarkSteel;
            x.Cylinder(new Vector3(0, -width / 2 - 0.03f, 0), radius * 0.14f, radius * 0.14f, width + 0.06f, 8);
        });
        // Spokes on both faces, so the spin shows from either side.
        b.Color = Palette.DarkSteel;
        // Runs for −1 and +1, one pass per face.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < spokes; k++)
            {
                // Spokes are modelled pointing along +Y and spread evenly about the axle; five of
                // them stand 72 degrees apart.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2 * MathF.PI * k / spokes);
                // A spoke runs from 0.12 to 0.52 of the radius: its root hides in the cap (0.14)
                // and its end stays within the hub (0.55).
                var center = new Vector3(side * (width / 2 + 0.02f), 0, 0) + Vector3.Transform(new Vector3(0, radius * 0.32f, 0), turn);
                Shapes.TurnedBox(b, Palette.DarkSteel, center, new Vector3(0.03f, radius * 0.4f, radius * 0.09f), turn);
            }
        }
        if (chunky)
        {
            // Tread blocks round the tyre.
            for (int k = 0; k < 16; k++)
            {
                // The half step turns the 16 blocks by 11.25 degrees, so that none is centred
                // straight up.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2 * MathF.PI * (k + 0.5f) / 16);
                // Blocks are 0.07 thick and centred 0.035 below the radius, which puts their outer
                // faces at the radius. The wheel therefore still fits the height at which its
                // centre is placed.
                var center = Vector3.Transform(new Vector3(0, radius - 0.035f, 0), turn);
                Shapes.TurnedBox(b, Palette.Tyre, center, new Vector3(width * 1.02f, 0.07f, 0.1f), turn);
            }
        }
        return b.ToMesh();
    }

    /// <summary>A swept wing with a glowing leading edge and a winglet, root at the origin.</summary>
    private static Mesh Wing(string name, float span, bool left)
    {
        var b = new MeshBuilder(name);
        if (left)
        {
            // The geometry below is written for the right wing along +X; this mirrors it to −X, so
            // both wings share the same numbers.
            b.Transform = Matrix4x4.CreateScale(-1, 1, 1);
        }
        float root = span * 0.42f;
        float tip = span * 0.2f;
        float sweep = span * 0.3f;
        // The minimum thickness takes effect for spans under 2; a span of 2.2 gives 0.066.
        float t = MathF.Max(0.06f, span * 0.03f);
        float lead = root / 2;
        float tipLead = lead - sweep;
        b.Color = Palette.WingWhite;
        // Outline points are (x, z), extruded through the thickness in Y. With a span of 2.2 the
        // leading edge runs from z = 0.462 at the root to −0.198 at the tip, and the tip's
        // trailing edge is at −0.638.
        b.Extrude([new(0, lead), new(span, tipLead), new(span, tipLead - tip), new(0, -root / 2)], -t / 2, t / 2);
        b.Color = Palette.WingGlow;
        // The strip is 1 cm thicker than the wing above and below, so it wraps the leading edge
        // without sharing a surface with it.
        b.Extrude([new(0.05f, lead + 0.05f), new(span, tipLead + 0.05f), new(span, tipLead - 0.05f), new(0.05f, lead - 0.06f)], -t / 2 - 0.01f, t / 2 + 0.01f);
        // A stripe across the middle.
        float mid = span * 0.55f;
        // Edge and chord are interpolated at the same 0.55 of the span as mid, so the three
        // factors must change together. A span of 2.2 gives a chord of 0.658 there, and the stripe
        // covers 90% of it.
        float midLead = lead - sweep * 0.55f;
        float midChord = root + (tip - root) * 0.55f;
        b.Box(new Vector3(mid, 0, midLead - midChord / 2), new Vector3(0.12f, t + 0.02f, midChord * 0.9f));
        // Winglet at the tip.
        b.Color = Palette.WingWhite;
        // The winglet reaches from 1% of the span below the wing's middle plane to 17% above it;
        // the glowing cap that follows straddles that upper edge.
        b.BevelledBox(new Vector3(span, span * 0.08f, tipLead - tip / 2), new Vector3(0.05f, span * 0.18f, tip * 0.9f), 0.015f);
        b.Color = Palette.WingGlow;
        b.Box(new Vector3(span, span * 0.17f + 0.01f, tipLead - tip / 2), new Vector3(0.07f, 0.03f, tip * 0.9f));
        return b.ToMesh();
    }

    /// <summary>Three blades round a hub, in the XZ plane; coloured tips show the spin.</summary>
    private static Mesh Rotor(string name, float radius)
    {
        var b = new MeshBuilder(name);
        b.Color = Palette.DarkSteel;
        b.Cylinder(new Vector3(0, -0.12f, 0), 0.09f, 0.09f, 0.14f, 8);
        b.Cylinder(Vector3.Zero, radius * 0.08f, radius * 0.06f, 0.1f, 10);
        for (int k = 0; k < 3; k++)
        {
            // The right-hand factor applies first: the blade is pitched about its own length, then
            // swung round Y to its place. The other order would tilt the whole rotor disc instead.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2 * MathF.PI * k / 3) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f);
            float length = radius * 0.9f;
            // The blade runs from 0.1 of the radius to the full radius. The coloured tip covers
            // 0.86 to 1.0 and is slightly thicker and wider, so it encloses the steel.
            Shapes.TurnedBox(b, Palette.Steel, Vector3.Transform(new Vector3(radius * 0.1f + length / 2, 0.05f, 0), turn), new Vector3(length, 0.025f, radius * 0.09f), turn);
            Shapes.TurnedBox(b, Palette.WingGlow, Vector3.Transform(new Vector3(radius * 0.93f, 0.05f, 0), turn), new Vector3(radius * 0.14f, 0.03f, radius * 0.095f), turn);
        }
        return b.ToMesh();
    }

    /// <summary>A three-bladed pusher propeller in the XY plane with a spinner pointing back (−Z).</summary>
    private static Mesh Propeller(string name, float radius)
    {
        var b = new MeshBuilder(name);
        Shapes.With(b, Shapes.TurnX(-90), x =>
        {
            x.Color = Palette.DarkSteel;
            // After the turn, local +Y points to −Z. The hub ends at local 0.1, exactly where the
            // cone begins.
            x.Cylinder(new Vector3(0, -0.05f, 0), radius * 0.2f, radius * 0.2f, 0.15f, 10);
            x.Color = Palette.WingGlow;
            x.Cone(new Vector3(0, 0.1f, 0), radius * 0.2f, radius * 0.45f, 10);
        });
        for (int k = 0; k < 3; k++)
        {
            // As in Rotor, the pitch comes first, but about Y because these blades extend along Y;
            // 0.35 radians is about 20 degrees.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2 * MathF.PI * k / 3) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
            // Blades span 0.15 to 0.95 of the radius, so their roots are buried in the hub of 0.2.
            Shapes.TurnedBox(b, Palette.Steel, Vector3.Transform(new Vector3(0, radius * 0.55f, -0.1f), turn), new Vector3(radius * 0.22f, radius * 0.8f, 0.025f), turn, 0.008f);
        }
        return b.ToMesh();
    }
}
