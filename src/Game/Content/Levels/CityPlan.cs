using System.Numerics;

namespace Glimvector.Game.Content.Levels;

/// <summary>A wedge ramp lying in one lane: its foot at <see cref="Foot"/>, climbing towards <see cref="Yaw"/>.</summary>
public readonly record struct Ramp(Vector3 Foot, float Yaw, float Length, float Width, float Height);

/// <summary>
/// The drowned city's ground plan: a square slab with a road grid, blocks between the roads and a dark trench
/// all round. Every mission of <see cref="LevelLayouts"/> is placed on these roads.
/// </summary>
public static class CityPlan
{
    /// <summary>Road centre lines, the same along X and Z.</summary>
    public static readonly float[] Roads = [-192, -128, -64, 0, 64, 128, 192];

    public const float RoadWidth = 16f;

    /// <summary>Half the slab's side: the outer roads end here and the trench begins.</summary>
    public const float HalfSize = 200f;

    public const float TrenchWidth = 60f;

    public const float TrenchDepth = 40f;

    /// <summary>Height of the trench's far rim: below the roads, so from the city the edge reads as a drop into the dark.</summary>
    public const float RimTop = -3f;

    /// <summary>Free margin inside each block, kept clear of buildings (pavement and props).</summary>
    public const float PlazaMargin = 6f;

    public const float FlyoverHeight = 6f;

    /// <summary>The flyover on the z = 64 road, over the crossing with the x = 0 road.</summary>
    public const float FlyoverZ = 64f;

    public const float FlyoverDeckHalf = 12f;

    public const float FlyoverRampLength = 36f;

    /// <summary>The great glass dome on the north-west block; a star waits on its crown in the hidden-star level.</summary>
    public static readonly Vector3 DomeCentre = new(-96, 0, 96);

    public const float DomeRadius = 18f;

    /// <summary>A flat-roofed hall on the east block, low enough to land on.</summary>
    public static readonly Vector3 RoofCentre = new(160, 0, -32);

    public const float RoofHeight = 12f;

    /// <summary>Jump ramps, each in one lane so the other stays free.</summary>
    public static readonly Ramp[] Ramps =
    [
        new(new Vector3(-59, 0, -44), 0, 14, 7, 2.2f),
        new(new Vector3(69, 0, -40), 0, 14, 7, 2.2f),
        new(new Vector3(-86, 0, 133), -90, 14, 7, 2.2f),
    ];

    /// <summary>Centres of the blocks between the roads, along one axis.</summary>
    public static IEnumerable<float> BlockCentres()
    {
        for (int i = 0; i + 1 < Roads.Length; i++)
        {
            yield return (Roads[i] + Roads[i + 1]) * 0.5f;
        }
    }

    public static float BlockSize => Roads[1] - Roads[0] - RoadWidth;

    /// <summary>True when the ground point lies on a road (or its crossing), not inside a block.</summary>
    public static bool IsOnRoad(float x, float z) => NearRoad(x) || NearRoad(z);

    /// <summary>True for a point over the city's roads, crossings, ramps or the flyover: on the slab, not over the trench.</summary>
    public static bool IsRoadGround(Vector3 p) =>
        MathF.Abs(p.X) <= HalfSize && MathF.Abs(p.Z) <= HalfSize && IsOnRoad(p.X, p.Z);

    private static bool NearRoad(float v)
    {
        foreach (float r in Roads)
        {
            if (MathF.Abs(v - r) <= RoadWidth * 0.5f)
            {
                return true;
            }
        }
        return false;
    }
}
