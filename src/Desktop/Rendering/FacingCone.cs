using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Which way the faces of a group of one-sided triangles turn: every face normal lies within the cone of
/// <see cref="Axis"/> whose half-angle has the tangent <see cref="Spread"/>. When the eye is behind all of
/// them, GL would cull each one; the whole group is skipped before it is sent instead. Static geometry is
/// split into groups of nearly one direction (<see cref="DirectionOf"/>) so that this happens often: from the
/// street every roof and every wall facing away is one such group.
/// </summary>
internal readonly record struct FacingCone(Vector3 Axis, float Spread)
{
    /// <summary>How many directions triangles are sorted into: the 26 neighbours of a cell in a cube grid.</summary>
    public const int DirectionCount = 26;

    /// <summary>Faces of any direction, never skipped.</summary>
    public static FacingCone Any { get; } = new(Vector3.UnitY, float.PositiveInfinity);

    private static readonly Vector3[] Directions = MakeDirections();

    /// <summary>The nearest of the <see cref="DirectionCount"/> directions (axes, edge and corner diagonals) to <paramref name="normal"/>.</summary>
    public static int DirectionOf(Vector3 normal)
    {
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < Directions.Length; i++)
        {
            float d = Vector3.Dot(normal, Directions[i]);
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The unit vector of a direction of <see cref="DirectionOf"/>.</summary>
    public static Vector3 Direction(int index) => Directions[index];

    /// <summary>The tightest cone round the mean of <paramref name="normals"/> (unit vectors) that holds them all.</summary>
    public static FacingCone Of(IReadOnlyList<Vector3> normals)
    {
        ArgumentNullException.ThrowIfNull(normals);
        double sx = 0, sy = 0, sz = 0;
        foreach (var n in normals)
        {
            sx += n.X;
            sy += n.Y;
            sz += n.Z;
        }
        double len = Math.Sqrt(sx * sx + sy * sy + sz * sz);
        if (!(len > 1e-9))
        {
            return Any;
        }
        sx /= len;
        sy /= len;
        sz /= len;
        double cos = 1.0;
        foreach (var n in normals)
        {
            cos = Math.Min(cos, (n.X * sx + n.Y * sy + n.Z * sz) / Math.Sqrt((double)n.X * n.X + (double)n.Y * n.Y + (double)n.Z * n.Z));
        }
        if (cos <= 0.05)
        {
            return Any;
        }
        // A hair wider than measured, so rounding never makes a face count as turned further away than it is.
        double angle = Math.Acos(Math.Min(cos, 1.0)) + 1e-5;
        return new FacingCone(new Vector3((float)sx, (float)sy, (float)sz), (float)Math.Tan(angle));
    }

    /// <summary>
    /// Whether every face in the cone with all its corners in <paramref name="box"/> turns its back to the eye.
    /// A face with normal n through p faces away when n · (eye − p) &lt; 0; with n at most the cone's angle off
    /// its axis, that holds for every such face once the eye lies behind the box along the axis by more than
    /// <see cref="Spread"/> times its distance to the box's farthest corner.
    /// </summary>
    public bool FacesAway(Vector3 eye, in Bounds box)
    {
        if (!float.IsFinite(Spread))
        {
            return false;
        }
        Vector3 min = box.Min, max = box.Max;
        // The box corner lowest along the axis.
        var low = new Vector3(Axis.X >= 0f ? min.X : max.X, Axis.Y >= 0f ? min.Y : max.Y, Axis.Z >= 0f ? min.Z : max.Z);
        float behind = Vector3.Dot(Axis, low - eye);
        if (!(behind > 1e-3f))
        {
            return false;
        }
        var far = new Vector3(
            MathF.Max(MathF.Abs(eye.X - min.X), MathF.Abs(eye.X - max.X)),
            MathF.Max(MathF.Abs(eye.Y - min.Y), MathF.Abs(eye.Y - max.Y)),
            MathF.Max(MathF.Abs(eye.Z - min.Z), MathF.Abs(eye.Z - max.Z)));
        return behind > Spread * far.Length();
    }

    private static Vector3[] MakeDirections()
    {
        var all = new List<Vector3>(DirectionCount);
        for (int x = -1; x <= 1; x++)
        {
            for (int y = -1; y <= 1; y++)
            {
                for (int z = -1; z <= 1; z++)
                {
                    if (x != 0 || y != 0 || z != 0)
                    {
                        all.Add(Vector3.Normalize(new Vector3(x, y, z)));
                    }
                }
            }
        }
        return [.. all];
    }
}
