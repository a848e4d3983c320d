using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glimvector.Engine.Physics;

/// <summary>
/// The bridge to Jitter2: the body made and released with the component, its shapes, the pose synced each way,
/// and what each step adds (forces, drag, frozen axes, kinematic targets).
/// </summary>
public sealed partial class Rigidbody
{
    private bool _drivenThisStep;
    private JVector _heldPosition;
    private JQuaternion _heldOrientation;

    internal JBody? Body;
    internal readonly List<PrimitiveCollider> Attached = [];
    internal int SeenVersion;
    internal int ListIndex = -1;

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
            var position = t.Position;
            bool moved = position != Body.Position.ToV() - Vector3.Transform(_com, Body.Orientation.ToQ());
            Body.Orientation = rot.ToJ();
            Body.Position = (position + Vector3.Transform(_com, rot)).ToJ();
            // Jitter keeps a velocity change from the last step waiting (gravity among it); a body moved elsewhere
            // must not carry it along, but one only turned in place keeps falling.
            if (moved)
            {
                ref var d = ref Body.Data;
                d.DeltaVelocity = JVector.Zero;
                d.DeltaAngularVelocity = JVector.Zero;
            }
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
            if (_inertiaScale != Vector3.One)
            {
                // The inertia scaled as S^½ I S^½ (so it stays symmetric and positive), given as its inverse.
                var i = body.InverseInertia;
                float x = 1f / MathF.Sqrt(_inertiaScale.X), y = 1f / MathF.Sqrt(_inertiaScale.Y), z = 1f / MathF.Sqrt(_inertiaScale.Z);
                var scaled = new JSymmetricMatrix(i.M11 * x * x, i.M12 * x * y, i.M13 * x * z, i.M22 * y * y, i.M23 * y * z, i.M33 * z * z);
                body.SetMassInertia(scaled, _mass, setAsInverse: true);
            }
        }
    }
}
