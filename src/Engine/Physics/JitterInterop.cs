using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glimvector.Engine.Physics;

/// <summary>Conversions between our math types and Jitter's (same layouts, same quaternion convention).</summary>
internal static class JitterInterop
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Jitter rejects zero or negative extents; a flattened collider keeps a hair of thickness.</summary>
    public static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;
}

/// <summary>A shape in the broad phase that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// Front faces only, as Jitter's own test, but with the edges included: Jitter's test rejects a ray that
    /// meets the shared edge of two triangles on both of them, so a ray down a mesh's seam fell through.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[tri.IndexA].ToV();
        var b = vertices[tri.IndexB].ToV();
        var c = vertices[tri.IndexC].ToV();
        var n = tri.Normal.ToV();
        var o = origin.ToV();
        var d = direction.ToV();
        float facing = Vector3.Dot(n, d);
        if (!(facing < -1e-12f))
        {
            return false;
        }
        float t = Vector3.Dot(n, a - o) / facing;
        if (t < 0f)
        {
            return false;
        }
        var p = o + d * t;
        if (!Inside(a, b, p, n) || !Inside(b, c, p, n) || !Inside(c, a, p, n))
        {
            return false;
        }
        normal = tri.Normal;
        lambda = t;
        return true;
    }

    /// <summary>Whether <paramref name="p"/> lies on the inner side of edge a→b, the edge itself counted in.</summary>
    private static bool Inside(Vector3 a, Vector3 b, Vector3 p, Vector3 n)
    {
        var edge = b - a;
        return Vector3.Dot(Vector3.Cross(edge, p - a), n) >= -1e-6f * edge.LengthSquared();
    }
}

/// <summary>A collider's shape placed in its rigid body's frame (compound bodies, offset centres).</summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner) : TransformedShape(inner, JVector.Zero), IColliderShape
{
    public Collider Owner { get; } = owner;
}
