using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Content;

/// <summary>Placement helpers the content generators share.</summary>
internal static class Shapes
{
    /// <summary>Maps an outline's (x, y) to world (Z, Y) and the extrusion to world X: side views of vehicles.</summary>
    private static readonly Matrix4x4 SideOn = new(
        0, 0, 1, 0,
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 0, 1);

    /// <summary>
    /// Extrudes a side view — points (z, y), along the length, then the height — across X, <paramref name="width"/>
    /// wide and centred on <paramref name="x"/>.
    /// </summary>
    public static void SideProfile(MeshBuilder b, Color color, ReadOnlySpan<Vector2> zy, float width, float x = 0f, Matrix4x4? then = null)
    {
        var keep = b.Transform;
        b.Color = color;
        b.Transform = SideOn * Matrix4x4.CreateTranslation(x, 0, 0) * (then ?? Matrix4x4.Identity) * keep;
        b.Extrude(zy, -width / 2, width / 2);
        b.Transform = keep;
    }

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/> (struts, branches, stalks).</summary>
    public static void Strut(MeshBuilder b, Color color, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments = 6, bool caps = true, bool smooth = true)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 1e-5f)
        {
            return;
        }
        var keep = b.Transform;
        b.Color = color;
        b.Transform = Matrix4x4.CreateFromQuaternion(FromUp(d / length)) * Matrix4x4.CreateTranslation(from) * keep;
        b.Cylinder(Vector3.Zero, radiusFrom, radiusTo, length, segments, caps, caps, smooth);
        b.Transform = keep;
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its own centre.</summary>
    public static void TurnedBox(MeshBuilder b, Color color, Vector3 center, Vector3 size, Quaternion rotation, float bevel = 0f)
    {
        var keep = b.Transform;
        b.Color = color;
        b.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * keep;
        if (bevel > 0)
        {
            b.BevelledBox(Vector3.Zero, size, bevel);
        }
        else
        {
            b.Box(Vector3.Zero, size);
        }
        b.Transform = keep;
    }

    /// <summary>Runs <paramref name="add"/> with the builder placed by <paramref name="m"/> (on top of its own transform).</summary>
    public static void With(MeshBuilder b, Matrix4x4 m, Action<MeshBuilder> add)
    {
        var keep = b.Transform;
        b.Transform = m * keep;
        add(b);
        b.Transform = keep;
    }

    /// <summary>The rotation taking +Y onto <paramref name="direction"/> (unit length).</summary>
    public static Quaternion FromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    public static Matrix4x4 Move(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 TurnX(float degrees) => Matrix4x4.CreateRotationX(degrees * MathX.Deg2Rad);

    public static Matrix4x4 TurnY(float degrees) => Matrix4x4.CreateRotationY(degrees * MathX.Deg2Rad);

    public static Matrix4x4 TurnZ(float degrees) => Matrix4x4.CreateRotationZ(degrees * MathX.Deg2Rad);
}
