using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;

namespace Glimvector.Game.Scenes;

/// <summary>The mission pieces the shared meshes do not cover: the instruction kiosk and the race's start grid.</summary>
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

    private static Mesh Build(string name, Action<MeshBuilder> fill)
    {
        var b = new MeshBuilder(name);
        fill(b);
        return b.ToMesh();
    }
}
