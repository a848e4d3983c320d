using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glimvector.Engine.Physics;

/// <summary>
/// A simulated body. Colliders on its object and below it (down to the next rigid body) are its shapes.
/// After each physics step a dynamic body writes its pose to its transform; setting the transform teleports
/// the body. Drag is per second: each step multiplies the velocity by (1 − drag × dt). Forces and
/// accelerations act in the next step; impulses and velocity changes act at once.
/// </summary>
public sealed partial class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _linearAcceleration;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;
    private bool _hasCenterOverride;
    private Vector3 _centerOverride;
    private Vector3 _com;
    private Vector3 _inertiaScale = Vector3.One;
    private bool _massDirty;
    private bool _hasMoveTarget;
    private Vector3 _moveTarget;
    private bool _hasRotateTarget;
    private Quaternion _rotateTarget = Quaternion.Identity;
    private bool _warnedBadInput;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-7f ? value : 1e-7f;
            _massDirty = true;
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body ignores forces and contacts; it follows its transform and <see cref="MovePosition"/>.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }
                _massDirty = true;
            }
        }
    }

    /// <summary>Sweeps the body's motion so that fast bodies do not pass through thin walls (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidbodyConstraints.FreezeAll;
            ApplyConstraints();
        }
    }

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            if (!Accept(value))
            {
                return;
            }
            _velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            if (!Accept(value))
            {
                return;
            }
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>
    /// Multiplies the inertia its colliders give it about each of its own axes (1 each by default): below 1 the
    /// body turns more readily about that axis under the same torque, above 1 less.
    /// </summary>
    public Vector3 InertiaScale
    {
        get => _inertiaScale;
        set
        {
            if (Accept(value) && value.X > 0f && value.Y > 0f && value.Z > 0f)
            {
                _inertiaScale = value;
                _massDirty = true;
            }
        }
    }

    /// <summary>The centre of mass in the object's own space: the mass-weighted centre of its solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_hasCenterOverride)
            {
                return _centerOverride;
            }
            var s = Transform.LossyScale;
            return new Vector3(Divide(_com.X, s.X), Divide(_com.Y, s.Y), Divide(_com.Z, s.Z));
        }
        set
        {
            if (!Accept(value))
            {
                return;
            }
            _hasCenterOverride = true;
            _centerOverride = value;
            _massDirty = true;
        }
    }

    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(CenterOfMass) : Body.Position.ToV();

    /// <summary>The body's position (its transform's); setting it teleports the body at once.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : Body.Position.ToV() - Vector3.Transform(_com, Body.Orientation.ToQ());
        set
        {
            Transform.Position = value;
            SyncFromTransform();
        }
    }

    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation.ToQ();
        set
        {
            Transform.Rotation = value;
            SyncFromTransform();
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void ResetCenterOfMass()
    {
        _hasCenterOverride = false;
        _massDirty = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Accept(force) || LiveBody() is null)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _linearAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _linearAcceleration += force;
                break;
            case ForceMode.Impulse:
                Body!.Velocity = (Body.Velocity.ToV() + force / _mass).ToJ();
                break;
            default:
                Body!.Velocity = (Body.Velocity.ToV() + force).ToJ();
                break;
        }
        Wake();
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Accept(torque) || LiveBody() is null)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                Body!.AngularVelocity = (Body.AngularVelocity.ToV() + InverseInertiaTimes(torque)).ToJ();
                break;
            default:
                Body!.AngularVelocity = (Body.AngularVelocity.ToV() + torque).ToJ();
                break;
        }
        Wake();
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(position))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> moved down by <paramref name="upwardsModifier"/> (so the
    /// push also lifts), with a strength falling linearly from <paramref name="force"/> at the centre to nothing at
    /// <paramref name="radius"/>; bodies farther than the radius are untouched.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!(radius > 0f) || !float.IsFinite(force) || !float.IsFinite(upwardsModifier) || !Accept(center) || LiveBody() is null)
        {
            return;
        }
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, center);
        if (distance > radius)
        {
            return;
        }
        var away = com - (center - new Vector3(0f, upwardsModifier, 0f));
        float length = away.Length();
        var direction = length > 1e-6f ? away / length : Vector3.UnitY;
        AddForce(direction * (force * (1f - distance / radius)), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body to a position by the next step: a kinematic body travels there (pushing what it meets), a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Accept(position))
        {
            _hasMoveTarget = true;
            _moveTarget = position;
            Wake();
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W) &&
            rotation.LengthSquared() > 1e-12f)
        {
            _hasRotateTarget = true;
            _rotateTarget = Quaternion.Normalize(rotation);
            Wake();
        }
    }

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Wake();

    private bool Accept(Vector3 v)
    {
        if (JitterInterop.IsFinite(v))
        {
            return true;
        }
        if (!_warnedBadInput && Body is not null)
        {
            _warnedBadInput = true;
            Runtime.Log.Warn($"Rigidbody '{GameObject.Name}': ignored a value that is not a finite number.");
        }
        return false;
    }
}
