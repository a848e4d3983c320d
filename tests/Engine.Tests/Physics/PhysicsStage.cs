/*
 * Gives the physics tests a small world to run in. Build creates a headless host, registers the
 * caller's callback as a scene and loads it; Steps then advances that world frame by frame. The
 * static builders are meant for use inside the callback and return the component a test goes on to
 * work with. ContactLog is added to objects whose contact calls a test wants to compare.
 */
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Physics;

namespace Glimvector.Engine.Tests.Physics;

/// <summary>A headless runtime whose frames are one 0.02 s fixed step each, with small builders for bodies and boxes.</summary>
internal sealed class PhysicsStage
{
    /// <summary>
    /// Private, so a stage is obtained through Build, which has loaded the scene first.
    /// </summary>
    private PhysicsStage(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PhysicsWorld Physics => Runtime.Physics;

    public static PhysicsStage Build(Action<Scene> fill)
    {
        // One frame has to last exactly one fixed step, because the tests work out their numbers
        // from Steps(n) being n * 0.02 s.
        var host = new HeadlessHost { FrameSeconds = 0.02f };
        host.Register("T", fill);
        // Runs the callback, so objects it assigned to captured variables are ready when Build
        // returns.
        host.Load("T");
        return new PhysicsStage(host);
    }

    /// <summary>Runs <paramref name="n"/> frames, each holding exactly one physics step.</summary>
    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>
    /// Throws on an unknown name, so a misspelt one fails here and not later as a null reference.
    /// </summary>
    public GameObject Find(string name) => Runtime.Scenes.Find(name) ?? throw new InvalidOperationException($"No '{name}'.");

    /// <summary>
    /// Adds no Rigidbody, so the box stays fixed unless a test gives it a body or a parent that has
    /// one.
    /// </summary>
    public static BoxCollider Box(Scene s, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = s.Create(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A sphere body, gravity off unless asked, no drag.</summary>
    public static Rigidbody Ball(Scene s, string name, Vector3 position, float radius = 0.5f, bool gravity = false, bool trigger = false)
    {
        var go = s.Create(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        // Zero drag keeps speeds constant between pushes, which lets tests expect plain results
        // such as speed times time.
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>A cube body of side 1, gravity off, no drag.</summary>
    public static Rigidbody Crate(Scene s, string name, Vector3 position, Quaternion? rotation = null)
    {
        var go = s.Create(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        // Keeps the collider's default size, on which the side length of 1 depends.
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }
}

/// <summary>Writes every contact call it gets as "Kind:other", and keeps the last collision's values.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// In order of arrival. The other object's name is copied into the string at once, so entries
    /// stay readable after that object is destroyed.
    /// </summary>
    public List<string> Events { get; } = [];

    /// <summary>
    /// Set on enter and left alone on exit, so the values of the latest collision can still be read
    /// after it ends.
    /// </summary>
    public Vector3 LastNormal { get; private set; }

    public Vector3 LastRelativeVelocity { get; private set; }

    /// <summary>
    /// Null before the first collision, and also when the other collider belongs to no rigid body.
    /// </summary>
    public Rigidbody? LastOtherBody { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.GameObject.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.GameObject.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter:" + collision.GameObject.Name);
        LastNormal = collision.Normal;
        LastRelativeVelocity = collision.RelativeVelocity;
        LastOtherBody = collision.Rigidbody;
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.GameObject.Name);
}
