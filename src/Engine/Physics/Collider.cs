using System.Numerics;
using Glimvector.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glimvector.Engine.Physics;

/// <summary>
/// A shape in the physics world. It takes part while it is effective (enabled, object active, scene live);
/// disabling it, hiding or destroying its object takes it out. A collider belongs to the nearest
/// <see cref="Rigidbody"/> up its hierarchy (a compound body); with none it is static and follows its
/// transform when that moves. Its size is scaled by the object's world scale. A trigger reports overlaps and
/// never pushes.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal int Id;
    internal Rigidbody? Owner;
    internal JBody? OwnBody;
    internal readonly List<RigidBodyShape> Shapes = [];
    internal bool InWorld;
    internal int SeenVersion;
    internal Vector3 SeenScale;
    internal int StandaloneIndex = -1;
    internal int MovingIndex = -1;
    internal int QueryStamp;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            // Its pairs change kind: they end with exit events and come back as the other kind.
            bool wasIn = InWorld;
            if (wasIn)
            {
                Runtime.Physics.Unregister(this);
            }
            _isTrigger = value;
            if (wasIn && IsEffective)
            {
                Runtime.Physics.Register(this);
            }
        }
    }

    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null when static.</summary>
    public Rigidbody? AttachedRigidbody => InWorld ? Owner : CanAttach ? PhysicsWorld.FindOwner(this) : null;

    public int Layer => GameObject.Layer;

    /// <summary>The world box around the collider (empty at the object's position while out of the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds(p, p);
            }
            var box = Shapes[0].WorldBoundingBox;
            var result = new Bounds(box.Min.ToV(), box.Max.ToV());
            for (int i = 1; i < Shapes.Count; i++)
            {
                box = Shapes[i].WorldBoundingBox;
                result = result.Encapsulate(new Bounds(box.Min.ToV(), box.Max.ToV()));
            }
            return result;
        }
    }

    /// <summary>Whether the collider may join a rigid body; meshes and character movers keep a body of their own.</summary>
    internal abstract bool CanAttach { get; }

    /// <summary>True when the collider will be effective once the current activation change settles.</summary>
    internal bool TakesPart => PhysicsWorld.TakesPart(this);

    /// <summary>Creates the collider's own body (static unless overridden) with its shapes, at its transform.</summary>
    internal abstract void BuildOwnBody(PhysicsWorld world);

    /// <summary>Moves the own body to the transform; resizes it when the world scale changed or <paramref name="resize"/> asks.</summary>
    internal abstract void SyncOwnBody(PhysicsWorld world, bool resize);

    private protected void GeometryChanged()
    {
        if (InWorld)
        {
            Runtime.Physics.OnGeometryChanged(this);
        }
    }

    private protected override void OnBecameEffective() => Runtime.Physics.Register(this);

    private protected override void OnBecameIneffective() => Runtime.Physics.Unregister(this);

    internal override void OnParentChanged() => Runtime.Physics.OnParentChanged(this);

    /// <summary>A static body carrying this collider's shapes.</summary>
    private protected JBody CreateStaticBody(PhysicsWorld world)
    {
        var body = world.JWorld.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = this;
        return body;
    }
}

/// <summary>A collider made of one convex shape: it can be part of a rigid body.</summary>
public abstract class PrimitiveCollider : Collider
{
    internal override bool CanAttach => true;

    /// <summary>The convex shape itself; inside a rigid body it is wrapped to sit in the body's frame.</summary>
    internal RigidBodyShape? Primitive;

    /// <summary>Where the shape sits in its rigid body's frame (before the centre-of-mass shift).</summary>
    internal Vector3 FramePosition;

    internal Quaternion FrameRotation = Quaternion.Identity;

    /// <summary>Turns the shape's own axis (Y for capsules) onto the collider's chosen axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 scale);

    internal override void BuildOwnBody(PhysicsWorld world)
    {
        var scale = Transform.LossyScale;
        var body = CreateOwnBody(world);
        var shape = CreateShape(scale);
        Primitive = shape;
        Shapes.Add(shape);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        OwnBody = body;
        SeenScale = scale;
        PlaceOwnBody(body);
    }

    internal override void SyncOwnBody(PhysicsWorld world, bool resize)
    {
        var scale = Transform.LossyScale;
        if ((resize || scale != SeenScale) && Primitive is not null)
        {
            SeenScale = scale;
            ResizeShape(Primitive, scale);
            world.JWorld.DynamicTree.Update(Primitive);
        }
        if (OwnBody is not null)
        {
            PlaceOwnBody(OwnBody);
        }
    }

    /// <summary>The body a collider without a rigid body sits on: static, unless it moves itself.</summary>
    private protected virtual JBody CreateOwnBody(PhysicsWorld world) => CreateStaticBody(world);

    private protected virtual void PlaceOwnBody(JBody body)
    {
        var t = Transform;
        body.Orientation = (t.Rotation * AxisRotation).ToJ();
        body.Position = t.TransformPoint(Center).ToJ();
        SeenVersion = t.Version;
    }
}
