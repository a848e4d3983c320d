using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The mission pieces the shared meshes do not cover: the instruction kiosk, the race's start grid, the target
/// reticle over a car to catch, the parking sign and the mission cars' own paint.
/// </summary>
internal static class MissionArt
{
    /// <summary>A kiosk with a glowing "i" sign, standing on its foot (<see cref="Materials.VehicleBody"/>: vertex colours, no caustics).</summary>
    public static readonly Mesh Kiosk = Build("kiosk", b =>
    {
        b.Color = Palette.DarkSteel;
        b.Cylinder(Vector3.Zero, 1.6f, 1.6f, 0.3f, 16);
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(0.3f, 2.6f, 0.3f));
        b.Color = Palette.WingGlow;
        b.BevelledBox(new Vector3(0, 3.3f, 0), new Vector3(2.2f, 1.6f, 0.25f), 0.08f);
        b.Color = Color.White;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(0, 3.65f, side * 0.14f), new Vector3(0.28f, 0.28f, 0.04f));
            b.Box(new Vector3(0, 3.05f, side * 0.14f), new Vector3(0.28f, 0.7f, 0.04f));
        }
    });

    /// <summary>A chequered start line with a gantry over it, across a road along +Z.</summary>
    public static readonly Mesh StartGrid = Build("start-grid", b =>
    {
        for (int i = 0; i < 8; i++)
        {
            b.Color = i % 2 == 0 ? Color.White : Palette.HazardBlack;
            b.Box(new Vector3(-7f + i * 2, 0.03f, 3f), new Vector3(2, 0.04f, 1));
        }
        b.Color = Color.White;
        b.Box(new Vector3(0, 0.03f, -3f), new Vector3(4, 0.04f, 0.3f));
        b.Color = Palette.Steel;
        b.Arch(new Vector3(0, 0, 3.5f), 15f, 4.5f, 0.5f, 0.6f, 12);
    });

    /// <summary>Height of <see cref="ChaseMarker"/>'s centre over a chased car's ground point.</summary>
    public const float ChaseMarkerHeight = 3.6f;

    /// <summary>
    /// A crosshair reticle standing up over a car to catch, centred on its origin: an open ring with four ticks
    /// pointing in and a centre dot (<see cref="Materials.ChaseMarker"/>). It spins about Y, so it reads from every side.
    /// </summary>
    public static readonly Mesh ChaseMarker = Build("chase-marker", b =>
    {
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.Torus(Vector3.Zero, 1.05f, 0.09f, 28, 6);
        b.Transform = Matrix4x4.Identity;
        for (int i = 0; i < 4; i++)
        {
            // Drawn flat, stood up into the ring's plane, then turned to its quarter.
            b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationZ(i * MathF.PI / 2);
            b.Extrude([new(-0.22f, 1.45f), new(0.22f, 1.45f), new(0, 0.78f)], -0.07f, 0.07f);
        }
        b.Transform = Matrix4x4.Identity;
        b.Icosphere(Vector3.Zero, 0.18f, 1, smooth: false);
    });

    /// <summary>A warning lamp on a short post, its red head glowing (<see cref="Materials.Lights"/>).</summary>
    public static readonly Mesh HazardLamp = Build("hazard-lamp", b =>
    {
        b.Color = Palette.HazardBlack;
        b.Cylinder(Vector3.Zero, 0.12f, 0.1f, 1.5f, 8);
        b.Color = Palette.WarningRed;
        b.Icosphere(new Vector3(0, 1.62f, 0), 0.2f, 1, smooth: false);
    });

    /// <summary>Height of the sign's panel centre on <see cref="ParkingSign"/>.</summary>
    public const float ParkingSignHeight = 4.2f;

    /// <summary>The post at the head of the parking plate (<see cref="Materials.Steel"/>); the "P" panel goes on top.</summary>
    public static readonly Mesh ParkingPost = Build("parking-post", b =>
    {
        b.Color = Palette.DarkSteel;
        b.Cylinder(Vector3.Zero, 0.35f, 0.3f, 0.2f, 10);
        b.Color = Palette.Steel;
        b.Cylinder(new Vector3(0, 0.2f, 0), 0.09f, 0.09f, ParkingSignHeight - 1.1f, 8);
    });

    /// <summary>The square "P" panel over the parking plate, facing −Z (<see cref="Materials.ParkingPlate"/>).</summary>
    public static readonly Mesh ParkingPanel = Build("parking-panel", b => b.Box(Vector3.Zero, new Vector3(1.8f, 1.8f, 0.12f)));

    /// <summary>A copy of <paramref name="mesh"/> with every vertex of colour <paramref name="from"/> painted <paramref name="to"/>.</summary>
    public static Mesh Repainted(Mesh mesh, string name, Color from, Color to)
    {
        var was = Color32.FromColor(from);
        var now = Color32.FromColor(to);
        var colors = mesh.Colors.ToArray();
        for (int i = 0; i < colors.Length; i++)
        {
            if (colors[i] == was)
            {
                colors[i] = now;
            }
        }
        var copy = new Mesh(name);
        copy.SetData(mesh.Positions, mesh.Normals, colors, mesh.Uvs, mesh.Indices);
        return copy;
    }

    private static Mesh Build(string name, Action<MeshBuilder> fill)
    {
        var b = new MeshBuilder(name);
        fill(b);
        return b.ToMesh();
    }
}
