using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Glimvector.Engine.Physics;

/// <summary>
/// The physics of one runtime, over a Jitter2 world stepped on the calling thread. Each fixed step:
/// colliders and bodies whose transforms the game moved are brought along (teleports), waiting forces are
/// applied, the world steps, dynamic bodies write their pose to their transforms, and trigger overlaps are
/// found and diffed into enter/exit events; <see cref="DeliverContacts"/> then calls the behaviours.
/// The Jitter world is made when the first collider or body appears.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Per layer, the layers its solid colliders pass through (bit i = layer i).</summary>
    private readonly uint[] _ignoredLayers = new uint[32];

    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Runtime _runtime;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _standalone = [];
    private readonly List<Collider> _moving = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collider> _scratch = [];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextId;
    private int _triggerCount;
    private int _stamp;
    private int _queryMask;
    private bool _queryTriggers;
    private Collider? _queryIgnore;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Contacts = new ContactTracker();
        _rayPre = Accept;
        _sweepPre = Accept;
        _rayPost = static r => r.Lambda > 0f;
        _sweepPost = static r => r.Lambda > 0f;
    }

    ~PhysicsWorld() => _world?.Dispose();

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value.ToJ();
            }
        }
    }

    /// <summary>The length of the last step (the fixed step), used to turn drag per second into Jitter's damping per step.</summary>
    public float StepSeconds { get; private set; } = Clock.DefaultFixedDelta;

    internal ContactTracker Contacts { get; }

    internal World JWorld => _world ??= CreateWorld();

    /// <summary>Frees the Jitter world's native memory.</summary>
    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The nearest hit along a ray on the mask's layers (bit i = layer i; 0 hits nothing). Triggers are ignored
    /// unless asked for; a collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, hitTriggers, null, out var dir))
        {
            return false;
        }
        var tree = _world!.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit(lambda, origin + dir * lambda, normal.ToV(), shape.Owner);
        return true;
    }

    /// <summary>Sweeps a sphere along a ray; colliders it starts out overlapping are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!(radius > 0f) || !BeginQuery(origin, direction, maxDistance, layerMask, hitTriggers, null, out var dir))
        {
            return false;
        }
        var tree = _world!.DynamicTree;
        var o = origin.ToJ();
        var d = dir.ToJ();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        return found && MakeSweepHit(proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// Keeps solid colliders on layer <paramref name="layerA"/> from touching those on <paramref name="layerB"/>
    /// (both ways; a layer with itself too), or lets them touch again. Every layer meets every other by default.
    /// Pairs already touching part when they next separate.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layerA, 31u, nameof(layerA));
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layerB, 31u, nameof(layerB));
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>Whether solid colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_ignoredLayers[layerA] & (1u << layerB)) != 0;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on the mask's layers touching the sphere; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_world is null || layerMask == 0 || !(radius > 0f) || !JitterInterop.IsFinite(center))
        {
            return 0;
        }
        var sphere = SupportPrimitives.CreateSphere(radius);
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        CollectCandidates(box);
        int stamp = ++_stamp;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape { Owner: var owner } || owner.QueryStamp == stamp ||
                (owner.IsTrigger && !hitTriggers) || (layerMask & (1 << owner.Layer)) == 0)
            {
                continue;
            }
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Data.Orientation, c, body.Data.Position))
            {
                owner.QueryStamp = stamp;
                results.Add(owner);
            }
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>Moves bodies and static colliders to transforms the game changed since the last step.</summary>
    public void SyncTransforms()
    {
        if (_world is null)
        {
            return;
        }
        for (int i = 0; i < _standalone.Count; i++)
        {
            var c = _standalone[i];
            if (c.Transform.Version != c.SeenVersion)
            {
                c.SyncOwnBody(this, resize: false);
            }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].SyncFromTransform();
        }
    }

    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && TakesPart(rb))
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Whether a component will be effective once the activation change in progress settles: while an object is
    /// being hidden or destroyed, its components and children still read as effective until their turn comes.
    /// </summary>
    internal static bool TakesPart(Component c)
    {
        if (!c.Enabled || c.IsDestroyed || !c.GameObject.Scene.IsLive)
        {
            return false;
        }
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    internal void Step(float dt)
    {
        if (_world is null)
        {
            return;
        }
        if (dt != StepSeconds)
        {
            StepSeconds = dt;
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].ApplyDamping();
            }
        }
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].BeforeStep(dt);
        }
        _world.Step(dt, multiThread: false);
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].AfterStep();
        }
        FindTriggerOverlaps();
    }

    internal void DeliverContacts()
    {
        if (Contacts.HasPending)
        {
            Contacts.Deliver();
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Collider collider)
        {
            collider.Id = ++_nextId;
        }
        else if (c is Rigidbody && c.GameObject.GetComponent<Rigidbody>() != c)
        {
            _runtime.Log.Warn($"'{c.GameObject.Name}' has a second Rigidbody; its colliders stay with the first.");
        }
    }

    internal void Compact()
    {
        // Nothing is left to drop here: colliders and bodies leave the world as soon as they stop being effective.
    }

    internal void Register(Collider c)
    {
        if (c.InWorld)
        {
            return;
        }
        var owner = c is PrimitiveCollider { CanAttach: true } ? FindOwner(c) : null;
        if (owner is not null)
        {
            owner.Attach((PrimitiveCollider)c, this);
            AddMoving(c);
        }
        else
        {
            c.BuildOwnBody(this);
            c.StandaloneIndex = _standalone.Count;
            _standalone.Add(c);
            if (c is CharacterMover)
            {
                AddMoving(c);
            }
        }
        if (c.IsTrigger)
        {
            _triggerCount++;
        }
        c.InWorld = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.InWorld)
        {
            return;
        }
        Contacts.Forget(c);
        if (c.Owner is { } owner)
        {
            owner.Detach((PrimitiveCollider)c);
        }
        if (c.OwnBody is { } body)
        {
            JWorld.Remove(body);
            c.OwnBody = null;
        }
        if (c.StandaloneIndex >= 0)
        {
            SwapRemove(_standalone, c.StandaloneIndex, static (x, i) => x.StandaloneIndex = i);
            c.StandaloneIndex = -1;
        }
        if (c.MovingIndex >= 0)
        {
            SwapRemove(_moving, c.MovingIndex, static (x, i) => x.MovingIndex = i);
            c.MovingIndex = -1;
        }
        if (c.IsTrigger)
        {
            _triggerCount--;
        }
        c.Shapes.Clear();
        if (c is PrimitiveCollider primitive)
        {
            primitive.Primitive = null;
        }
        c.InWorld = false;
    }

    internal void Reregister(Collider c)
    {
        Unregister(c);
        if (c.IsEffective)
        {
            Register(c);
        }
    }

    internal void OnGeometryChanged(Collider c)
    {
        if (c.Owner is { } owner && c is PrimitiveCollider primitive)
        {
            owner.RefreshCollider(primitive);
        }
        else
        {
            c.SyncOwnBody(this, resize: true);
        }
    }

    internal void OnParentChanged(Collider c)
    {
        if (c.InWorld && c.CanAttach && FindOwner(c) != c.Owner)
        {
            Reregister(c);
        }
    }

    internal void AddBody(Rigidbody rb)
    {
        rb.EnsureBody(this);
        if (rb.ListIndex < 0)
        {
            rb.ListIndex = _bodies.Count;
            _bodies.Add(rb);
        }
        AdoptColliders(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        _scratch.Clear();
        for (int i = 0; i < rb.Attached.Count; i++)
        {
            _scratch.Add(rb.Attached[i]);
        }
        for (int i = 0; i < _scratch.Count; i++)
        {
            Unregister(_scratch[i]);
        }
        rb.ReleaseBody(this);
        if (rb.ListIndex >= 0)
        {
            SwapRemove(_bodies, rb.ListIndex, static (x, i) => x.ListIndex = i);
            rb.ListIndex = -1;
        }
        // Colliders that stay (the body alone was disabled) become static or join a body further up.
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.IsEffective && c.TakesPart)
            {
                Register(c);
            }
        }
        _scratch.Clear();
    }

    /// <summary>Sweeps an upright capsule (for the character mover); ignores triggers and <paramref name="ignore"/>.</summary>
    internal bool CapsuleCast(Vector3 center, float radius, float halfLength, Vector3 direction, float maxDistance, int layerMask, Collider ignore, out RaycastHit hit)
    {
        hit = default;
        if (!BeginQuery(center, direction, maxDistance, layerMask, false, ignore, out var dir))
        {
            return false;
        }
        var identity = JQuaternion.Identity;
        bool found = _world!.DynamicTree.SweepCastCapsule(radius, halfLength, identity, center.ToJ(), dir.ToJ(), maxDistance,
            _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        return found && MakeSweepHit(proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// How far an upright capsule must move to stop overlapping solid colliders on the mask (other than
    /// <paramref name="ignore"/>); zero when it overlaps nothing.
    /// </summary>
    internal Vector3 CapsulePenetration(Vector3 center, float radius, float halfLength, int layerMask, Collider ignore)
    {
        if (_world is null)
        {
            return Vector3.Zero;
        }
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var c = center.ToJ();
        var extent = new JVector(radius, radius + halfLength, radius);
        CollectCandidates(new JBoundingBox(c - extent, c + extent));
        var push = Vector3.Zero;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape { Owner: var owner } || owner == ignore || owner.IsTrigger ||
                (layerMask & (1 << owner.Layer)) == 0)
            {
                continue;
            }
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody;
            if (NarrowPhase.Collision(capsule, shape, identity, body.Data.Orientation, c, body.Data.Position,
                    out _, out _, out var normal, out float depth) && depth > 0f)
            {
                // The normal points from the capsule into the other shape: back out along it.
                push -= normal.ToV() * depth;
            }
        }
        _candidates.Clear();
        return push;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private World CreateWorld()
    {
        var world = new World
        {
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = new PairFilter(_ignoredLayers),
            // Merged city meshes have many shared edges; this keeps bodies from snagging on them.
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        return world;
    }

    private void AddMoving(Collider c)
    {
        c.MovingIndex = _moving.Count;
        _moving.Add(c);
    }

    private void AdoptColliders(Rigidbody rb)
    {
        _scratch.Clear();
        rb.GameObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.InWorld && c.CanAttach && c.Owner != rb && FindOwner(c) == rb)
            {
                Reregister(c);
            }
        }
        _scratch.Clear();
    }

    private bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Collider? ignore, out Vector3 dir)
    {
        dir = default;
        if (_world is null || layerMask == 0 || !(maxDistance > 0f) || !JitterInterop.IsFinite(origin))
        {
            return false;
        }
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            return false;
        }
        // Jitter measures hits in units of the direction: a unit direction makes them distances.
        dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = ignore;
        return true;
    }

    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var owner } && owner != _queryIgnore && (_queryTriggers || !owner.IsTrigger) &&
        (_queryMask & (1 << owner.Layer)) != 0;

    private static bool MakeSweepHit(IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, out RaycastHit hit)
    {
        if (proxy is not IColliderShape shape)
        {
            hit = default;
            return false;
        }
        // A sweep's normal points along the motion, into the surface it met.
        hit = new RaycastHit(lambda, pointB.ToV(), -normal.ToV(), shape.Owner);
        return true;
    }

    private void CollectCandidates(in JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world!.DynamicTree.Query(ref sink, box);
    }

    /// <summary>
    /// Trigger pairs are found from the moving side: every collider on a rigid body or a character mover looks up
    /// what its bounds touch and tests the shapes exactly. A pair of two static colliders never reports, so
    /// trigger zones resting on the city stay quiet, and the cost follows the few moving colliders rather than
    /// the many triggers. Sleeping bodies keep their overlaps.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        Contacts.BeginOverlapScan();
        if (_triggerCount > 0)
        {
            for (int m = 0; m < _moving.Count; m++)
            {
                var c = _moving[m];
                for (int s = 0; s < c.Shapes.Count; s++)
                {
                    var shape = c.Shapes[s];
                    CollectCandidates(shape.WorldBoundingBox);
                    for (int i = 0; i < _candidates.Count; i++)
                    {
                        if (_candidates[i] is not IColliderShape { Owner: var other } || other == c ||
                            !(c.IsTrigger || other.IsTrigger) || (c.Owner is not null && c.Owner == other.Owner))
                        {
                            continue;
                        }
                        var pair = new ColliderPair(c, other);
                        if (Contacts.IsOverlapKnown(pair))
                        {
                            continue;
                        }
                        var otherShape = (RigidBodyShape)_candidates[i];
                        var a = shape.RigidBody;
                        var b = otherShape.RigidBody;
                        if (NarrowPhase.Overlap(shape, otherShape, a.Data.Orientation, b.Data.Orientation, a.Data.Position, b.Data.Position))
                        {
                            Contacts.ReportOverlap(pair);
                        }
                    }
                }
            }
            _candidates.Clear();
        }
        Contacts.EndOverlapScan();
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Keeps trigger shapes out of contact generation: they report overlaps and never push.</summary>
    /// <summary>Which pairs Jitter may touch: no trigger (triggers are found by overlap), no two layers kept apart.</summary>
    private sealed class PairFilter(uint[] ignoredLayers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }
            if (a.Owner.IsTrigger || b.Owner.IsTrigger)
            {
                return false;
            }
            int la = a.Owner.GameObject.Layer;
            int lb = b.Owner.GameObject.Layer;
            return (uint)la >= 32 || (uint)lb >= 32 || (ignoredLayers[la] & (1u << lb)) == 0;
        }
    }
}
