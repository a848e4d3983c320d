using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Content;

/// <summary>
/// The city's electric bike, in its own space: origin on the ground under its middle, +Z forward, metres. A
/// teal fairing over a dark frame, the seat at <see cref="SeatHeight"/>, wheels turning about X.
/// </summary>
public static class BikeModel
{
    public const float WheelRadius = 0.34f;
    public const float WheelBase = 1.36f;
    public const float SeatHeight = 0.86f;

    /// <summary>Where the rider's figure stands so that its hips sit on the seat.</summary>
    public static readonly Vector3 RiderPosition = new(0, SeatHeight - FigureModel.HipHeight + 0.06f, -0.2f);

    public static readonly Vector3 ColliderCenter = new(0, 0.68f, 0);
    public static readonly Vector3 ColliderSize = new(0.5f, 0.62f, 1.9f);

    /// <summary>Front, then rear wheel centre.</summary>
    public static readonly Vector3[] WheelPositions = [new(0, WheelRadius, WheelBase / 2), new(0, WheelRadius, -WheelBase / 2)];

    public static readonly Vector3 HeadlightPosition = new(0, 0.93f, 0.78f);
    public static readonly Vector3 TailLightPosition = new(0, 0.86f, -0.72f);

    private static readonly Color Fairing = new(0.1f, 0.62f, 0.64f);
    private static readonly Color FairingDark = new(0.05f, 0.32f, 0.36f);

    /// <summary>Frame, fairing, seat and bars (<see cref="Materials.VehicleBody"/>).</summary>
    public static readonly Mesh Body = Build("bike-body", b =>
    {
        float front = WheelBase / 2;
        float rear = -WheelBase / 2;
        // Fork and bars.
        Shapes.Strut(b, Palette.Steel, new Vector3(0.07f, WheelRadius, front), new Vector3(0.06f, 1.0f, front - 0.2f), 0.025f, 0.025f);
        Shapes.Strut(b, Palette.Steel, new Vector3(-0.07f, WheelRadius, front), new Vector3(-0.06f, 1.0f, front - 0.2f), 0.025f, 0.025f);
        Shapes.Strut(b, Palette.DarkSteel, new Vector3(-0.34f, 1.06f, front - 0.28f), new Vector3(0.34f, 1.06f, front - 0.28f), 0.022f, 0.022f);
        Shapes.Strut(b, Palette.DarkSteel, new Vector3(0, 1.0f, front - 0.2f), new Vector3(0, 1.06f, front - 0.28f), 0.03f, 0.03f);
        b.Color = Palette.Trim;
        b.Sphere(new Vector3(-0.36f, 1.06f, front - 0.28f), 0.035f, 8, 4);
        b.Sphere(new Vector3(0.36f, 1.06f, front - 0.28f), 0.035f, 8, 4);
        // Swing arm to the rear wheel.
        Shapes.Strut(b, Palette.DarkSteel, new Vector3(0.09f, WheelRadius, rear), new Vector3(0.09f, 0.55f, -0.1f), 0.03f, 0.03f);
        Shapes.Strut(b, Palette.DarkSteel, new Vector3(-0.09f, WheelRadius, rear), new Vector3(-0.09f, 0.55f, -0.1f), 0.03f, 0.03f);
        // The battery block, the fairing over it, the tank hump and the nose.
        b.Color = Palette.DarkSteel;
        b.BevelledBox(new Vector3(0, 0.52f, 0.02f), new Vector3(0.28f, 0.26f, 0.62f), 0.04f);
        b.Color = Fairing;
        b.BevelledBox(new Vector3(0, 0.74f, 0.2f), new Vector3(0.36f, 0.2f, 0.62f), 0.06f);
        Shapes.TurnedBox(b, Fairing, new Vector3(0, 0.82f, 0.56f), new Vector3(0.38f, 0.36f, 0.22f), MathX.Euler(-20, 0, 0), 0.06f);
        b.Color = FairingDark;
        b.Box(new Vector3(0, 0.72f, 0.2f), new Vector3(0.375f, 0.04f, 0.5f));
        Shapes.TurnedBox(b, Palette.CabinGlass, new Vector3(0, 1.02f, 0.6f), new Vector3(0.3f, 0.18f, 0.03f), MathX.Euler(-35, 0, 0));
        // Seat and tail.
        b.Color = Palette.Trim;
        b.BevelledBox(new Vector3(0, SeatHeight - 0.03f, -0.24f), new Vector3(0.3f, 0.09f, 0.56f), 0.04f);
        b.Color = Fairing;
        b.BevelledBox(new Vector3(0, 0.78f, -0.6f), new Vector3(0.3f, 0.12f, 0.3f), 0.05f);
        // Foot pegs.
        b.Color = Palette.Steel;
        b.Box(new Vector3(0, 0.36f, 0.02f), new Vector3(0.56f, 0.04f, 0.06f));
    });

    /// <summary>Headlight and tail light (<see cref="Materials.Lights"/>).</summary>
    public static readonly Mesh Lights = Build("bike-lights", b =>
    {
        b.Color = Palette.Headlight;
        b.Cylinder(HeadlightPosition - new Vector3(0, 0.06f, 0), 0.07f, 0.07f, 0.12f, 10);
        b.Color = Palette.TailLight;
        b.Box(TailLightPosition, new Vector3(0.2f, 0.05f, 0.04f));
    });

    /// <summary>One wheel centred on its axle, turning about X (<see cref="Materials.Wheel"/>).</summary>
    public static readonly Mesh Wheel = Build("bike-wheel", b =>
    {
        b.Transform = Shapes.TurnZ(90);
        b.Color = Palette.Tyre;
        b.Torus(Vector3.Zero, WheelRadius - 0.07f, 0.07f, 24, 8);
        b.Color = Palette.Hub;
        b.Cylinder(new Vector3(0, -0.045f, 0), 0.2f, 0.2f, 0.09f, 14, smooth: false);
        b.Color = Palette.DarkSteel;
        b.Cylinder(new Vector3(0, -0.06f, 0), 0.05f, 0.05f, 0.12f, 8, smooth: false);
    });

    private static Mesh Build(string name, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder(name);
        add(b);
        return b.ToMesh();
    }
}
