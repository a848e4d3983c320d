using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glimvector.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) along <see cref="Direction"/>, around
/// <see cref="Collider.Center"/>. The axis scale stretches the height; the larger of the other two the radius.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Quaternion AxisRotation => AxisTurn(_direction);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Measure(scale, out float r, out float length);
        return new OwnedCapsule(this, r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        Measure(scale, out float r, out float length);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = length;
    }

    /// <summary>Turns the local Y axis (Jitter's capsule axis) onto <paramref name="axis"/>.</summary>
    internal static Quaternion AxisTurn(CapsuleAxis axis) => axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Radius and cylinder length (Jitter's capsule length excludes the caps).</summary>
    internal static void Measure(float radius, float height, CapsuleAxis axis, Vector3 scale, out float r, out float length)
    {
        var s = JitterInterop.Abs(scale);
        float along = axis switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        float across = axis switch
        {
            CapsuleAxis.X => MathF.Max(s.Y, s.Z),
            CapsuleAxis.Z => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        r = JitterInterop.Positive(radius * across);
        float total = height * along;
        length = float.IsFinite(total) ? MathF.Max(0f, total - 2f * r) : 0f;
    }

    private void Measure(Vector3 scale, out float r, out float length) => Measure(_radius, _height, _direction, scale, out r, out length);
}
