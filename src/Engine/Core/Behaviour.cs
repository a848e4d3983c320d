using System.Collections;

namespace Glimvector.Engine;

/// <summary>
/// Base of every scripted component. The runtime calls, per behaviour:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its object is first active in a live scene (at scene activation for
/// scene objects, at <see cref="GameObject.AddComponent{T}"/> for objects made during play);</item>
/// <item><see cref="OnEnable"/> each time it becomes effective (enabled, object active); right after Awake the first time;</item>
/// <item><see cref="Start"/> once, before its first FixedUpdate or Update, the first frame it is effective
/// (a behaviour disabled at scene start gets Start when it is first enabled);</item>
/// <item><see cref="FixedUpdate"/> per fixed step, <see cref="Update"/> and <see cref="LateUpdate"/> per frame, while effective;</item>
/// <item>contact calls after each physics step, while effective;</item>
/// <item><see cref="OnDisable"/> each time it stops being effective (disabled, hidden, destroyed);</item>
/// <item><see cref="OnDestroy"/> once, when it or its object is destroyed, if it was ever awake.</item>
/// </list>
/// Routines keep running while the behaviour is disabled; they stop when the object is hidden or destroyed.
/// <para>
/// Each of these calls, a routine's step, a delayed call and a click on a button bound to the behaviour is
/// a fault boundary: what it throws is written to the log with the object's path, the behaviour and the stack,
/// the behaviour is disabled, and the frame goes on (see <see cref="Runtime.RethrowFaults"/>).
/// </para>
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool PendingStart;
    internal BehaviourHooks Hooks;

    protected Clock Time => Runtime.Time;

    protected Input.InputState Input => Runtime.Input;

    protected Platform.DebugLog Debug => Runtime.Log;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    /// <summary>Starts a routine; its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="call"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(Action call, float delaySeconds) => Runtime.Routines.Delay(this, call, delaySeconds);

    public void CancelInvoke() => Runtime.Routines.CancelDelays(this);

    public bool IsInvoking() => Runtime.Routines.HasDelays(this);

    public T? FindObjectOfType<T>() where T : class => Runtime.Scenes.FindObjectOfType<T>();

    public GameObject? FindWithTag(string tag) => Runtime.Scenes.FindWithTag(tag);

    public GameObject? Find(string name) => Runtime.Scenes.Find(name);

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f) => Runtime.Destroy(target, delaySeconds);

    /// <summary>Destroys an object now: it gets no further call, not even later in this frame.</summary>
    public void DestroyImmediate(GameObject target) => Runtime.DestroyImmediate(target);

    public void DontDestroyOnLoad(GameObject target) => Runtime.Scenes.DontDestroyOnLoad(target);

    private protected override void OnAwakeInternal() => Guard(static (b, _) => b.Awake(), 0, nameof(Awake));

    private protected override void OnBecameEffective()
    {
        if (!Started && !PendingStart)
        {
            PendingStart = true;
            Runtime.QueueStart(this);
        }
        Guard(static (b, _) => b.OnEnable(), 0, nameof(OnEnable));
    }

    private protected override void OnBecameIneffective() => Guard(static (b, _) => b.OnDisable(), 0, nameof(OnDisable));

    internal override void OnDeactivated() => Runtime.Routines.StopAll(this);

    private protected override void OnDestroyedInternal()
    {
        Runtime.Routines.StopAll(this);
        Runtime.Routines.CancelDelays(this);
        Guard(static (b, _) => b.OnDestroy(), 0, nameof(OnDestroy));
    }

    internal void CallStart()
    {
        PendingStart = false;
        Started = true;
        Guard(static (b, _) => b.Start(), 0, nameof(Start));
    }

    internal void CallFixedUpdate() => Guard(static (b, _) => b.FixedUpdate(), 0, nameof(FixedUpdate));

    internal void CallUpdate() => Guard(static (b, _) => b.Update(), 0, nameof(Update));

    internal void CallLateUpdate() => Guard(static (b, _) => b.LateUpdate(), 0, nameof(LateUpdate));

    internal void CallTriggerEnter(Physics.Collider other) => Guard(static (b, c) => b.OnTriggerEnter(c), other, nameof(OnTriggerEnter));

    internal void CallTriggerExit(Physics.Collider other) => Guard(static (b, c) => b.OnTriggerExit(c), other, nameof(OnTriggerExit));

    internal void CallCollisionEnter(Physics.Collision collision) => Guard(static (b, c) => b.OnCollisionEnter(c), collision, nameof(OnCollisionEnter));

    internal void CallCollisionExit(Physics.Collision collision) => Guard(static (b, c) => b.OnCollisionExit(c), collision, nameof(OnCollisionExit));

    /// <summary>One call into the behaviour's own code, inside the fault boundary.</summary>
    private void Guard<T>(Action<Behaviour, T> call, T argument, string name)
    {
        try
        {
            call(this, argument);
        }
        catch (Exception e) when (!Runtime.RethrowFaults)
        {
            Runtime.ContainFault(this, name, e);
        }
    }
}

/// <summary>Which per-frame methods a behaviour type overrides, so the frame skips the rest.</summary>
internal readonly record struct BehaviourHooks(bool Fixed, bool Update, bool Late)
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = [];
    private static readonly Lock Gate = new();

    public static BehaviourHooks For(Type type)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out var hooks))
            {
                hooks = new BehaviourHooks(Overrides(type, "FixedUpdate"), Overrides(type, "Update"), Overrides(type, "LateUpdate"));
                Cache[type] = hooks;
            }
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
