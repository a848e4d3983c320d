using System.Numerics;

namespace Glimvector.Engine.Physics;

/// <summary>
/// What a behaviour learns about a contact with another collider. One instance is reused for every call,
/// so it is valid only during the callback: copy the values you keep.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>A world point of the contact (zero when the contact ended by removal).</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>Velocity of the other body relative to this one when the contact began or ended.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider other, Rigidbody? otherBody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}

/// <summary>The first thing a ray or sweep touched.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(float distance, Vector3 point, Vector3 normal, Collider collider)
    {
        Distance = distance;
        Point = point;
        Normal = normal;
        Collider = collider;
    }

    /// <summary>Distance along the (normalised) direction from the origin.</summary>
    public float Distance { get; }

    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, facing the query.</summary>
    public Vector3 Normal { get; }

    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}

public enum ForceMode
{
    /// <summary>A continuous force in newtons, over the next step, scaled by mass.</summary>
    Force,

    /// <summary>A continuous acceleration over the next step, ignoring mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum, scaled by mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>Axes, in world space, along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Where a <see cref="CharacterMover"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>The capsule's long axis in the collider's own space.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}
