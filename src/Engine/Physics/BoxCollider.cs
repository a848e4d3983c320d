/*
 * Supplies a box shape to the physics world, computing its extents from the stored size and the
 * object's scale both at creation and at each resize.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glimvector.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, object space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new OwnedBox(this, Extents(scale).ToJ());

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Extents(scale).ToJ();

    private Vector3 Extents(Vector3 scale)
    {
        // Component by component, sign dropped: size (1, 2, 1) at scale (-2, 1, 1) gives (2, 2,
        // 1).
        var s = JitterInterop.Abs(_size * scale);
        return new Vector3(JitterInterop.Positive(s.X), JitterInterop.Positive(s.Y), JitterInterop.Positive(s.Z));
    }
}
