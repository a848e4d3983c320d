using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glimvector.Engine.Physics;

/// <summary>Two colliders, in a fixed order so that a pair has one key whichever side found it.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider x, Collider y)
    {
        if (x.Id <= y.Id)
        {
            A = x;
            B = y;
        }
        else
        {
            A = y;
            B = x;
        }
    }

    public Collider A { get; }

    public Collider B { get; }

    public bool Has(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => unchecked((A.Id * 486187739) ^ B.Id);
}

internal enum ContactKind : byte
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>A contact change waiting for delivery; bodies are captured when it happens, as removal clears them.</summary>
internal readonly record struct ContactEvent(
    ContactKind Kind, Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB, Vector3 Point, Vector3 NormalTowardsA, Vector3 VelocityOfBRelativeToA);

/// <summary>
/// Keeps the pairs in contact and turns their changes into events for the behaviours.
/// Triggers: the overlapping pairs found after each step are diffed against the previous step's.
/// Collisions: Jitter's begin/end events per shape pair (raised on both bodies, and for static ones too),
/// counted per collider pair so a compound or a mesh touching with several shapes makes one enter and one exit.
/// A collider that leaves the world (disabled, hidden, destroyed, re-homed) ends all its pairs at once with exit
/// events to whoever is still there to hear them, since Jitter raises nothing when shapes are removed; this keeps
/// "inside" counts balanced and leaves no stale pair to fire later.
/// </summary>
internal sealed class ContactTracker
{
    private HashSet<ColliderPair> _overlapNow = [];
    private HashSet<ColliderPair> _overlapBefore = [];
    private readonly Dictionary<(ulong, ulong), ColliderPair> _arbiters = [];
    private readonly Dictionary<ColliderPair, int> _touching = [];
    private readonly List<ContactEvent> _events = [];
    private readonly List<ColliderPair> _pairScratch = [];
    private readonly List<(ulong, ulong)> _keyScratch = [];
    private readonly Collision _collision = new();

    public ContactTracker()
    {
        OnBegin = Begin;
        OnEnd = End;
    }

    /// <summary>Cached handlers for every body's begin/end events.</summary>
    public Action<Arbiter> OnBegin { get; }

    public Action<Arbiter> OnEnd { get; }

    public bool HasPending => _events.Count > 0;

    public void BeginOverlapScan() => _overlapNow.Clear();

    public bool IsOverlapKnown(in ColliderPair pair) => _overlapNow.Contains(pair);

    public void ReportOverlap(in ColliderPair pair) => _overlapNow.Add(pair);

    public void EndOverlapScan()
    {
        foreach (var pair in _overlapBefore)
        {
            if (!_overlapNow.Contains(pair))
            {
                Queue(ContactKind.TriggerExit, pair);
            }
        }
        foreach (var pair in _overlapNow)
        {
            if (!_overlapBefore.Contains(pair))
            {
                Queue(ContactKind.TriggerEnter, pair);
            }
        }
        (_overlapBefore, _overlapNow) = (_overlapNow, _overlapBefore);
    }

    /// <summary>Ends every pair of a collider that is leaving the world.</summary>
    public void Forget(Collider c)
    {
        _pairScratch.Clear();
        foreach (var pair in _overlapBefore)
        {
            if (pair.Has(c))
            {
                _pairScratch.Add(pair);
            }
        }
        for (int i = 0; i < _pairScratch.Count; i++)
        {
            _overlapBefore.Remove(_pairScratch[i]);
            Queue(ContactKind.TriggerExit, _pairScratch[i]);
        }

        _keyScratch.Clear();
        foreach (var entry in _arbiters)
        {
            if (entry.Value.Has(c))
            {
                _keyScratch.Add(entry.Key);
            }
        }
        for (int i = 0; i < _keyScratch.Count; i++)
        {
            _arbiters.Remove(_keyScratch[i], out var pair);
            if (Release(pair))
            {
                Queue(ContactKind.CollisionExit, pair);
            }
        }
    }

    /// <summary>Hands the waiting events to the behaviours; events raised by those calls are delivered too.</summary>
    public void Deliver()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case ContactKind.TriggerEnter:
                case ContactKind.TriggerExit:
                    bool enter = e.Kind == ContactKind.TriggerEnter;
                    SendTrigger(e.A, e.BodyA, e.B, enter);
                    SendTrigger(e.B, e.BodyB, e.A, enter);
                    break;
                default:
                    bool begin = e.Kind == ContactKind.CollisionEnter;
                    _collision.Set(e.B, e.BodyB, e.Point, e.NormalTowardsA, e.VelocityOfBRelativeToA);
                    SendCollision(e.A, e.BodyA, begin);
                    _collision.Set(e.A, e.BodyA, e.Point, -e.NormalTowardsA, -e.VelocityOfBRelativeToA);
                    SendCollision(e.B, e.BodyB, begin);
                    break;
            }
        }
        _events.Clear();
    }

    private void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // Raised on both bodies of the pair: the first call records it.
        if (_arbiters.ContainsKey(key))
        {
            return;
        }
        var first = Resolve(arbiter.Body1, key.Key1);
        var second = Resolve(arbiter.Body2, key.Key2);
        if (first is null || second is null)
        {
            return;
        }
        var pair = new ColliderPair(first, second);
        _arbiters.Add(key, pair);
        _touching.TryGetValue(pair, out int count);
        _touching[pair] = count + 1;
        if (count > 0)
        {
            return;
        }
        // Jitter's normal points from the first body to the second; a contact point sits on the first body.
        ref var contact = ref data.Contact0;
        if ((data.UsageMask & ContactData.MaskContact1) != 0 && (data.UsageMask & ContactData.MaskContact0) == 0)
        {
            contact = ref data.Contact1;
        }
        var point = arbiter.Body1.Position.ToV() + contact.RelativePosition1.ToV();
        var normal = contact.Normal.ToV();
        var v1 = arbiter.Body1.Velocity.ToV();
        var v2 = arbiter.Body2.Velocity.ToV();
        bool firstIsA = ReferenceEquals(pair.A, first);
        _events.Add(new ContactEvent(ContactKind.CollisionEnter, pair.A, pair.B, pair.A.Owner, pair.B.Owner, point,
            firstIsA ? -normal : normal, firstIsA ? v2 - v1 : v1 - v2));
    }

    private void End(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_arbiters.Remove((data.Key.Key1, data.Key.Key2), out var pair))
        {
            return;
        }
        if (!Release(pair))
        {
            return;
        }
        var first = Resolve(arbiter.Body1, data.Key.Key1);
        var v1 = arbiter.Body1.Velocity.ToV();
        var v2 = arbiter.Body2.Velocity.ToV();
        bool firstIsA = ReferenceEquals(pair.A, first);
        _events.Add(new ContactEvent(ContactKind.CollisionExit, pair.A, pair.B, pair.A.Owner, pair.B.Owner, Vector3.Zero,
            Vector3.Zero, firstIsA ? v2 - v1 : v1 - v2));
    }

    /// <summary>Drops one shape contact of a pair; true when it was the last one.</summary>
    private bool Release(in ColliderPair pair)
    {
        if (!_touching.TryGetValue(pair, out int count))
        {
            return false;
        }
        if (count > 1)
        {
            _touching[pair] = count - 1;
            return false;
        }
        _touching.Remove(pair);
        return true;
    }

    private void Queue(ContactKind kind, in ColliderPair pair) =>
        _events.Add(new ContactEvent(kind, pair.A, pair.B, pair.A.Owner, pair.B.Owner, Vector3.Zero, Vector3.Zero, Vector3.Zero));

    private static Collider? Resolve(JBody body, ulong shapeId) => body.Tag switch
    {
        Collider own => own,
        Rigidbody rb => rb.ColliderOf(shapeId),
        _ => null,
    };

    private static void SendTrigger(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        var go = self.GameObject;
        CallTrigger(go, other, enter);
        if (body is not null && body.GameObject != go)
        {
            CallTrigger(body.GameObject, other, enter);
        }
    }

    private static void CallTrigger(GameObject go, Collider other, bool enter)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsEffective: true } b)
            {
                if (enter)
                {
                    b.CallTriggerEnter(other);
                }
                else
                {
                    b.CallTriggerExit(other);
                }
            }
        }
    }

    private void SendCollision(Collider self, Rigidbody? body, bool enter)
    {
        var go = self.GameObject;
        CallCollision(go, enter);
        if (body is not null && body.GameObject != go)
        {
            CallCollision(body.GameObject, enter);
        }
    }

    private void CallCollision(GameObject go, bool enter)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsEffective: true } b)
            {
                if (enter)
                {
                    b.CallCollisionEnter(_collision);
                }
                else
                {
                    b.CallCollisionExit(_collision);
                }
            }
        }
    }
}
