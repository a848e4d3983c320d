using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glimvector.Engine.Physics;

/// <summary>
/// An upright capsule moved by the game rather than by forces (the player on foot). <see cref="Move"/> sweeps
/// the capsule through the world and slides along what it meets; it climbs steps up to <see cref="StepOffset"/>
/// and walks up slopes up to <see cref="SlopeLimit"/>, keeps <see cref="SkinWidth"/> away from surfaces, and
/// reports where it touched. Triggers see it like a rigid body; dynamic bodies bump into it.
/// </summary>
public sealed class CharacterMover : PrimitiveCollider
{
    private const int MaxSlides = 4;

    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>Total height, end caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    /// <summary>The highest ledge the mover walks up onto.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest slope, in degrees, it walks up; steeper ones act as walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Layers the mover collides with.</summary>
    public int CollisionMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>True when the last move touched ground below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The velocity of the last move (distance moved over the frame's delta time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool CanAttach => false;

    /// <summary>Moves by <paramref name="motion"/> (world units, this frame), colliding and sliding; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!InWorld || !JitterInterop.IsFinite(motion))
        {
            return CollisionFlags.None;
        }
        var world = Runtime.Physics;
        var t = Transform;
        var offset = t.TransformPoint(Center) - t.Position;
        var start = t.Position + offset;
        CapsuleCollider.Measure(_radius, _height, CapsuleAxis.Y, t.LossyScale, out float r, out float length);
        float half = length * 0.5f;
        float skin = MathF.Max(SkinWidth, 1e-3f);
        float walkable = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathX.Deg2Rad);
        int mask = CollisionMask;

        var pos = start + Depenetrate(world, start, r, half, skin, mask);
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        float step = IsGrounded && StepOffset > 0f && horizontal.LengthSquared() > 1e-12f ? StepOffset : 0f;

        // Up: the upward part of the motion, then the step height so ledges below it can be walked onto.
        float rise = 0f;
        if (up + step > 0f)
        {
            rise = SweepStraight(world, ref pos, Vector3.UnitY, up + step, r, half, skin, mask, out bool blocked);
            if (blocked)
            {
                flags |= CollisionFlags.Above;
            }
        }

        // Side: collide and slide horizontally.
        if (horizontal.LengthSquared() > 1e-12f)
        {
            flags |= SlideSideways(world, ref pos, horizontal, r, half, skin, mask, walkable);
        }

        // Down: back down by the step taken, plus the downward part of the motion.
        float fall = MathF.Max(0f, rise - up) + down;
        if (fall > 0f)
        {
            flags |= SlideDown(world, ref pos, fall, r, half, skin, mask, walkable);
        }

        t.Position = pos - offset;
        float dt = Runtime.Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        if (OwnBody is not null)
        {
            PlaceOwnBody(OwnBody);
        }
        return flags;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        CapsuleCollider.Measure(_radius, _height, CapsuleAxis.Y, scale, out float r, out float length);
        return new OwnedCapsule(this, r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        CapsuleCollider.Measure(_radius, _height, CapsuleAxis.Y, scale, out float r, out float length);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = length;
    }

    private protected override JBody CreateOwnBody(PhysicsWorld world)
    {
        var body = world.JWorld.CreateRigidBody();
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        body.Tag = this;
        body.BeginCollide += world.Contacts.OnBegin;
        body.EndCollide += world.Contacts.OnEnd;
        return body;
    }

    private protected override void PlaceOwnBody(JBody body)
    {
        // Upright whatever the object's rotation: turning the player must not tip the capsule.
        var t = Transform;
        body.Orientation = JQuaternion.Identity;
        body.Position = t.TransformPoint(Center).ToJ();
        SeenVersion = t.Version;
    }

    private Vector3 Depenetrate(PhysicsWorld world, Vector3 center, float r, float half, float skin, int mask)
    {
        var total = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            var push = world.CapsulePenetration(center + total, r, half, mask, this);
            float length = push.Length();
            if (length < 1e-5f)
            {
                break;
            }
            // A little beyond touching, so the sweeps that follow start clear of the surface.
            total += push + push / length * (skin * 0.5f);
        }
        return total;
    }

    /// <summary>Moves along one direction up to <paramref name="distance"/>; returns how far it went.</summary>
    private float SweepStraight(PhysicsWorld world, ref Vector3 pos, Vector3 dir, float distance, float r, float half, float skin, int mask, out bool blocked)
    {
        blocked = world.CapsuleCast(pos, r, half, dir, distance + skin, mask, this, out var hit);
        float travel = blocked ? MathF.Max(0f, hit.Distance - skin) : distance;
        travel = MathF.Min(travel, distance);
        pos += dir * travel;
        return travel;
    }

    private CollisionFlags SlideSideways(PhysicsWorld world, ref Vector3 pos, Vector3 motion, float r, float half, float skin, int mask, float walkable)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        var lastNormal = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float distance = remaining.Length();
            if (distance < 1e-5f)
            {
                break;
            }
            var dir = remaining / distance;
            if (!world.CapsuleCast(pos, r, half, dir, distance + skin, mask, this, out var hit))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Min(MathF.Max(0f, hit.Distance - skin), distance);
            pos += dir * travel;
            remaining -= dir * travel;
            var n = hit.Normal;
            if (n.Y < walkable)
            {
                // A wall or a slope too steep to walk: slide along it without climbing.
                flags |= CollisionFlags.Sides;
                n = new Vector3(n.X, 0f, n.Z);
                if (n.LengthSquared() < 1e-8f)
                {
                    break;
                }
                n = Vector3.Normalize(n);
            }
            remaining -= n * Vector3.Dot(remaining, n);
            if (i > 0 && Vector3.Dot(remaining, lastNormal) < 0f)
            {
                // Wedged between two surfaces: follow the crease between them.
                var crease = Vector3.Cross(lastNormal, n);
                float creaseLength = crease.Length();
                if (creaseLength < 1e-5f)
                {
                    break;
                }
                crease /= creaseLength;
                remaining = crease * Vector3.Dot(remaining, crease);
            }
            lastNormal = n;
        }
        return flags;
    }

    private CollisionFlags SlideDown(PhysicsWorld world, ref Vector3 pos, float fall, float r, float half, float skin, int mask, float walkable)
    {
        var flags = CollisionFlags.None;
        var remaining = new Vector3(0f, -fall, 0f);
        for (int i = 0; i < MaxSlides; i++)
        {
            float distance = remaining.Length();
            if (distance < 1e-5f)
            {
                break;
            }
            var dir = remaining / distance;
            if (!world.CapsuleCast(pos, r, half, dir, distance + skin, mask, this, out var hit))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Min(MathF.Max(0f, hit.Distance - skin), distance);
            pos += dir * travel;
            remaining -= dir * travel;
            var n = hit.Normal;
            if (n.Y > 1e-3f)
            {
                flags |= CollisionFlags.Below;
            }
            else
            {
                flags |= CollisionFlags.Sides;
            }
            if (n.Y >= walkable)
            {
                // Standing on walkable ground: stop here rather than creep down the slope.
                break;
            }
            remaining -= n * Vector3.Dot(remaining, n);
        }
        return flags;
    }
}
