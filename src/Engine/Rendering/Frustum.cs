using System.Numerics;

namespace Glimvector.Engine.Rendering;

/// <summary>The six planes of a view volume, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>Planes of a view × projection matrix whose clip depth runs 0..1 (as <see cref="Camera.ProjectionMatrix"/>).</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c3), P(c4 - c3));
    }

    public bool Contains(Vector3 point) =>
        Side(_left, point) >= 0 && Side(_right, point) >= 0 && Side(_bottom, point) >= 0 &&
        Side(_top, point) >= 0 && Side(_near, point) >= 0 && Side(_far, point) >= 0;

    /// <summary>False only when the box lies wholly outside one plane (may say true for a few boxes just outside a corner).</summary>
    public bool Intersects(Bounds box) =>
        Reaches(_left, box) && Reaches(_right, box) && Reaches(_bottom, box) &&
        Reaches(_top, box) && Reaches(_near, box) && Reaches(_far, box);

    public bool Intersects(BoundingSphere s) =>
        Side(_left, s.Center) >= -s.Radius && Side(_right, s.Center) >= -s.Radius && Side(_bottom, s.Center) >= -s.Radius &&
        Side(_top, s.Center) >= -s.Radius && Side(_near, s.Center) >= -s.Radius && Side(_far, s.Center) >= -s.Radius;

    private static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    private static float Side(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Reaches(Plane p, Bounds b)
    {
        // The corner furthest along the plane's normal.
        var corner = new Vector3(p.Normal.X >= 0 ? b.Max.X : b.Min.X, p.Normal.Y >= 0 ? b.Max.Y : b.Min.Y, p.Normal.Z >= 0 ? b.Max.Z : b.Min.Z);
        return Side(p, corner) >= 0;
    }
}
