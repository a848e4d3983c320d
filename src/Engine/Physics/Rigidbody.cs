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
public sealed class Rigidbody : Component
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
    private bool _massDirty;
    private bool _hasMoveTarget;
    private Vector3 _moveTarget;
    private bool _hasRotateTarget;
    private Quaternion _rotateTarget = Quaternion.Identity;
    private bool _drivenThisStep;
    private JVector _heldPosition;
    private JQuaternion _heldOrientation;
    private bool _warnedBadInput;

    internal JBody? Body;
    internal readonly List<PrimitiveCollider> Attached = [];
    internal int SeenVersion;
    internal int ListIndex = -1;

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

    private protected override void OnBecameEffective() => Runtime.Physics.AddBody(this);

    private protected override void OnBecameIneffective() => Runtime.Physics.RemoveBody(this);

    /// <summary>Creates the Jitter body at the transform if there is none yet.</summary>
    internal JBody EnsureBody(PhysicsWorld world)
    {
        if (Body is not null)
        {
            return Body;
        }
        var body = world.JWorld.CreateRigidBody();
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        _com = Vector3.Zero;
        var t = Transform;
        body.Orientation = t.Rotation.ToJ();
        body.Position = t.Position.ToJ();
        body.Velocity = _velocity.ToJ();
        body.AngularVelocity = _angularVelocity.ToJ();
        body.SetMassInertia(_mass);
        body.BeginCollide += world.Contacts.OnBegin;
        body.EndCollide += world.Contacts.OnEnd;
        Body = body;
        SeenVersion = t.Version;
        ApplyDamping();
        ApplyConstraints();
        _massDirty = true;
        return body;
    }

    /// <summary>Takes the body out of the Jitter world; velocities are dropped, as for a fresh body.</summary>
    internal void ReleaseBody(PhysicsWorld world)
    {
        if (Body is null)
        {
            return;
        }
        world.JWorld.Remove(Body);
        Body = null;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _linearAcceleration = _torque = _angularAcceleration = Vector3.Zero;
        _hasMoveTarget = _hasRotateTarget = false;
    }

    internal void Attach(PrimitiveCollider c, PhysicsWorld world)
    {
        var body = EnsureBody(world);
        var scale = c.Transform.LossyScale;
        var inner = c.CreateShape(scale);
        var shape = new OwnedTransformed(c, inner);
        c.Primitive = inner;
        c.Shapes.Add(shape);
        c.Owner = this;
        c.SeenScale = scale;
        Frame(c, out c.FramePosition, out c.FrameRotation);
        c.SeenVersion = c.Transform.Version;
        PlaceShape(c, shape);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Attached.Add(c);
        _massDirty = true;
        Wake();
    }

    internal void Detach(PrimitiveCollider c)
    {
        if (Body is not null)
        {
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
            Wake();
        }
        Attached.Remove(c);
        c.Owner = null;
        _massDirty = true;
    }

    /// <summary>Re-reads a collider's size and place after it changed.</summary>
    internal void RefreshCollider(PrimitiveCollider c)
    {
        var scale = c.Transform.LossyScale;
        if (c.Primitive is not null)
        {
            c.SeenScale = scale;
            c.ResizeShape(c.Primitive, scale);
        }
        Frame(c, out c.FramePosition, out c.FrameRotation);
        c.SeenVersion = c.Transform.Version;
        PlaceShape(c, (OwnedTransformed)c.Shapes[0]);
        _massDirty = true;
        Wake();
    }

    /// <summary>Brings the body in line with its transform: a transform moved by the game teleports the body.</summary>
    internal void SyncFromTransform()
    {
        if (Body is null)
        {
            return;
        }
        for (int i = 0; i < Attached.Count; i++)
        {
            var c = Attached[i];
            if (c.Transform.Version != c.SeenVersion)
            {
                CheckColliderPlace(c);
            }
        }
        if (_massDirty)
        {
            UpdateMass();
        }
        var t = Transform;
        if (t.Version != SeenVersion)
        {
            var rot = t.Rotation;
            Body.Orientation = rot.ToJ();
            Body.Position = (t.Position + Vector3.Transform(_com, rot)).ToJ();
            // Jitter keeps a velocity change from the last step waiting; a teleported body must not carry it along.
            ref var d = ref Body.Data;
            d.DeltaVelocity = JVector.Zero;
            d.DeltaAngularVelocity = JVector.Zero;
            SeenVersion = t.Version;
        }
    }

    /// <summary>Applies what waits for this step: forces, moves towards targets, frozen axes.</summary>
    internal void BeforeStep(float dt)
    {
        if (Body is null)
        {
            return;
        }
        ref var d = ref Body.Data;
        _drivenThisStep = false;
        if (_hasMoveTarget || _hasRotateTarget)
        {
            DriveTowardsTargets(ref d, dt);
        }
        if (!_isKinematic)
        {
            if (_linearAcceleration != Vector3.Zero)
            {
                d.Velocity = (d.Velocity.ToV() + _linearAcceleration * dt).ToJ();
            }
            if (_torque != Vector3.Zero)
            {
                d.AngularVelocity = (d.AngularVelocity.ToV() + InverseInertiaTimes(_torque) * dt).ToJ();
            }
            if (_angularAcceleration != Vector3.Zero)
            {
                d.AngularVelocity = (d.AngularVelocity.ToV() + _angularAcceleration * dt).ToJ();
            }
            if (_constraints != RigidbodyConstraints.None)
            {
                ZeroFrozenVelocity(ref d);
                _heldPosition = d.Position;
                _heldOrientation = d.Orientation;
            }
        }
        _linearAcceleration = _torque = _angularAcceleration = Vector3.Zero;
    }

    /// <summary>After the step: frozen axes are held exactly and the pose goes to the transform.</summary>
    internal void AfterStep()
    {
        if (Body is null)
        {
            return;
        }
        ref var d = ref Body.Data;
        if (_drivenThisStep)
        {
            // A kinematic move ends exactly at its target and stops there.
            if (_hasMoveTarget)
            {
                d.Position = (_moveTarget + Vector3.Transform(_com, d.Orientation.ToQ())).ToJ();
            }
            if (_hasRotateTarget)
            {
                d.Orientation = _rotateTarget.ToJ();
            }
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
            _hasMoveTarget = _hasRotateTarget = false;
        }
        else if (!_isKinematic && _constraints != RigidbodyConstraints.None)
        {
            HoldFrozenAxes(ref d);
        }
        if (!_drivenThisStep && (!Body.IsActive || (_isKinematic && d.Velocity == JVector.Zero && d.AngularVelocity == JVector.Zero)))
        {
            // Asleep, or a kinematic body standing still: the transform is already right.
            return;
        }
        var rot = d.Orientation.ToQ();
        var pos = d.Position.ToV() - Vector3.Transform(_com, rot);
        var t = Transform;
        t.SetPositionAndRotation(pos, rot);
        SeenVersion = t.Version;
        for (int i = 0; i < Attached.Count; i++)
        {
            var c = Attached[i];
            c.SeenVersion = c.Transform.Version;
        }
    }

    internal void ApplyDamping()
    {
        if (Body is null)
        {
            return;
        }
        // Jitter multiplies by (1 − factor) once per step; drag per second times the step gives the same decay.
        float dt = Runtime.Physics.StepSeconds;
        Body.Damping = (MathX.Clamp01(_drag * dt), MathX.Clamp01(_angularDrag * dt));
    }

    internal PrimitiveCollider? ColliderOf(ulong shapeId)
    {
        for (int i = 0; i < Attached.Count; i++)
        {
            var shapes = Attached[i].Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s].ShapeId == shapeId)
                {
                    return Attached[i];
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The Jitter body, made now if this body is about to take part: a sibling's Awake may push it before its
    /// own turn to become effective comes.
    /// </summary>
    private JBody? LiveBody() => Body ?? (PhysicsWorld.TakesPart(this) ? EnsureBody(Runtime.Physics) : null);

    private void Wake()
    {
        if (Body is not null && !Body.IsActive)
        {
            Body.SetActivationState(true);
        }
    }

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

    private static float Divide(float a, float b) => MathF.Abs(b) > 1e-12f ? a / b : 0f;

    private Vector3 InverseInertiaTimes(Vector3 torque)
    {
        var t = torque.ToJ();
        return JVector.Transform(t, Body!.Data.InverseInertiaWorld).ToV();
    }

    private void ApplyConstraints()
    {
        if (Body is null)
        {
            return;
        }
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = axes;
    }

    private void ZeroFrozenVelocity(ref RigidBodyData d)
    {
        var c = _constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) d.Velocity.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) d.Velocity.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) d.Velocity.Z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) d.AngularVelocity.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) d.AngularVelocity.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) d.AngularVelocity.Z = 0f;
    }

    /// <summary>
    /// Jitter locks the solver's response per axis but integrates whatever velocity it is given; holding the
    /// frozen coordinates and, with every rotation frozen, the orientation keeps them exact.
    /// </summary>
    private void HoldFrozenAxes(ref RigidBodyData d)
    {
        ZeroFrozenVelocity(ref d);
        var c = _constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) d.Position.X = _heldPosition.X;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) d.Position.Y = _heldPosition.Y;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) d.Position.Z = _heldPosition.Z;
        if ((c & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
        {
            d.Orientation = _heldOrientation;
        }
    }

    private void DriveTowardsTargets(ref RigidBodyData d, float dt)
    {
        if (!_isKinematic)
        {
            // A dynamic body is placed at the target, keeping its velocity.
            var rot = _hasRotateTarget ? _rotateTarget : d.Orientation.ToQ();
            var pos = _hasMoveTarget ? _moveTarget : d.Position.ToV() - Vector3.Transform(_com, d.Orientation.ToQ());
            Body!.Orientation = rot.ToJ();
            Body.Position = (pos + Vector3.Transform(_com, rot)).ToJ();
            _hasMoveTarget = _hasRotateTarget = false;
            return;
        }
        _drivenThisStep = true;
        var current = d.Orientation.ToQ();
        if (_hasMoveTarget)
        {
            var targetCom = _moveTarget + Vector3.Transform(_com, _hasRotateTarget ? _rotateTarget : current);
            d.Velocity = ((targetCom - d.Position.ToV()) / dt).ToJ();
        }
        if (_hasRotateTarget)
        {
            var delta = _rotateTarget * Quaternion.Inverse(current);
            if (delta.W < 0f)
            {
                delta = -delta;
            }
            float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            d.AngularVelocity = sinHalf > 1e-9f
                ? (new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt)).ToJ()
                : JVector.Zero;
        }
    }

    /// <summary>Where a collider sits in this body's frame: relative to the transform, in its axes, world units.</summary>
    private void Frame(PrimitiveCollider c, out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var inv = Quaternion.Inverse(t.Rotation);
        var ct = c.Transform;
        position = Vector3.Transform(ct.TransformPoint(c.Center) - t.Position, inv);
        rotation = Quaternion.Normalize(inv * ct.Rotation * c.AxisRotation);
    }

    private void PlaceShape(PrimitiveCollider c, OwnedTransformed shape)
    {
        shape.Translation = (c.FramePosition - _com).ToJ();
        shape.Transformation = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(c.FrameRotation.ToJ());
    }

    private void CheckColliderPlace(PrimitiveCollider c)
    {
        var scale = c.Transform.LossyScale;
        Frame(c, out var position, out var rotation);
        bool moved = Vector3.DistanceSquared(position, c.FramePosition) > 1e-10f ||
                     MathF.Abs(Quaternion.Dot(rotation, c.FrameRotation)) < 1f - 1e-7f;
        if (moved || scale != c.SeenScale)
        {
            RefreshCollider(c);
        }
        c.SeenVersion = c.Transform.Version;
    }

    /// <summary>Puts the body's origin at the centre of mass and gives it its mass and inertia.</summary>
    private void UpdateMass()
    {
        _massDirty = false;
        var body = Body!;
        Vector3 com;
        if (_hasCenterOverride)
        {
            com = _centerOverride * Transform.LossyScale;
        }
        else
        {
            com = Vector3.Zero;
            float total = 0f;
            for (int i = 0; i < Attached.Count; i++)
            {
                var c = Attached[i];
                if (c.IsTrigger || c.Primitive is null)
                {
                    continue;
                }
                c.Primitive.CalculateMassInertia(out _, out var localCom, out float m);
                com += (c.FramePosition + Vector3.Transform(localCom.ToV(), c.FrameRotation)) * m;
                total += m;
            }
            com = total > 0f ? com / total : Vector3.Zero;
        }
        if (Vector3.DistanceSquared(com, _com) > 1e-12f)
        {
            var rot = body.Orientation.ToQ();
            body.Position = (body.Position.ToV() + Vector3.Transform(com - _com, rot)).ToJ();
            _com = com;
            for (int i = 0; i < Attached.Count; i++)
            {
                PlaceShape(Attached[i], (OwnedTransformed)Attached[i].Shapes[0]);
            }
        }
        if (!_isKinematic)
        {
            body.SetMassInertia(_mass);
        }
    }
}
