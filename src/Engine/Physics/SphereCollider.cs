/*
 * Keeps an unscaled radius and combines it with the scale passed in, by one shared calculation,
 * both when a Jitter sphere is created and when an existing one is resized.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glimvector.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            // Called after the field is stored, so a resize made during this call would use the
            // new radius.
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new OwnedSphere(this, ScaledRadius(scale));

    /// <summary>
    /// The shape must be a SphereShape, or the cast throws.
    /// </summary>
    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    private float ScaledRadius(Vector3 scale)
    {
        var s = JitterInterop.Abs(scale);
        // Radius 0.5 with scale (1, 3, 2) passes 0.5 * 3 = 1.5 to Positive.
        return JitterInterop.Positive(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
