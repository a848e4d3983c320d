using Glimvector.Engine.Platform;

namespace Glimvector.Engine;

/// <summary>The services a runtime is built with; the headless host fills them with recording forms.</summary>
public sealed class RuntimeServices
{
    public required IPersistedStore Store { get; init; }

    public required DebugLog Log { get; init; }

    public required IApplicationService App { get; init; }

    public required IAdMediation Ads { get; init; }

    public required IWebRequests Web { get; init; }

    public required IShareBridge Share { get; init; }

    public required INetworkReachability Network { get; init; }

    public required IClipboard Clipboard { get; init; }

    /// <summary>Start-up options the game may read (e.g. "ads-debug").</summary>
    public IReadOnlySet<string> Flags { get; init; } = new HashSet<string>();

    /// <summary>Where the trace of a run is reported; the services built over it report into the same one.</summary>
    public Diagnostics.TraceHub Trace { get; init; } = new();

    /// <summary>The player's settings; none given keeps the defaults in memory.</summary>
    public SettingsKeeper? Settings { get; init; }
}

/// <summary>
/// Owns one game world and runs its frame. One frame, in this order:
/// <list type="number">
/// <item>input is read (keys that went down or up, axes, pointer) and UI clicks are dispatched;</item>
/// <item>fixed steps: the frame's real time × time scale (at most <see cref="Clock.MaximumDeltaTime"/>) is added
/// to an accumulator; for each whole fixed step: FixedUpdate on effective behaviours, the physics step, then
/// trigger and collision callbacks. With time scale 0 no fixed step runs;</item>
/// <item>Start for behaviours that need it, then Update;</item>
/// <item>routines and delayed calls whose wait has ended resume;</item>
/// <item>LateUpdate;</item>
/// <item>the host draws (between <see cref="Simulate"/> and <see cref="EndFrame"/>);</item>
/// <item>end of frame: destroyed objects go, a requested scene load takes effect, background loads advance.</item>
/// </list>
/// Everything runs on the calling thread.
/// </summary>
public sealed class Runtime
{
    private readonly List<Behaviour> _fixed = [];
    private readonly List<Behaviour> _update = [];
    private readonly List<Behaviour> _late = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Component> _all = [];
    private readonly List<(GameObject Target, double Due)> _pendingDestroy = [];
    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly Lock _queueLock = new();
    private double _accumulator;

    public Runtime(RuntimeServices services)
    {
        Services = services;
        Time = new Clock();
        Input = new Input.InputState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new Physics.PhysicsWorld(this);
        Audio = new Audio.AudioSystem(this);
        Ui = new UI.UiSystem(this);
        Rendering = new Rendering.RenderRegistry();
        Settings = services.Settings ?? new SettingsKeeper(null);
        Settings.Apply(this);
    }

    /// <summary>The player's settings, already put into the audio, the keys and the window's wishes.</summary>
    public SettingsKeeper Settings { get; }

    public RuntimeServices Services { get; }

    public Clock Time { get; }

    public Input.InputState Input { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public Physics.PhysicsWorld Physics { get; }

    public Audio.AudioSystem Audio { get; }

    public UI.UiSystem Ui { get; }

    /// <summary>What the renderer draws: the effective renderers, cameras, lights and effects of the loaded scenes.</summary>
    public Rendering.RenderRegistry Rendering { get; }

    public IPersistedStore Store => Services.Store;

    public DebugLog Log => Services.Log;

    public IApplicationService App => Services.App;

    public IAdMediation Ads => Services.Ads;

    /// <summary>What a <c>--trace</c> run records; events reported here cost nothing when nobody listens.</summary>
    public Diagnostics.TraceHub Trace => Services.Trace;

    /// <summary>
    /// Off (the game): what a behaviour's callback, routine, delayed call, contact call or bound click throws is
    /// caught at that call, logged with the object's path, the behaviour and the stack, and the behaviour is
    /// disabled; the frame goes on. On (tests, the headless host's default): it propagates out of the frame
    /// unchanged, so a fault fails the test that caused it.
    /// </summary>
    public bool RethrowFaults { get; set; }

    /// <summary>Every live component, in creation order (for the renderer and lookups by type).</summary>
    public IReadOnlyList<Component> Components => _all;

    /// <summary>Runs an action on the main thread at the start of the next frame (for finished background work).</summary>
    public void Post(Action action)
    {
        lock (_queueLock)
        {
            _mainThreadQueue.Enqueue(action);
        }
    }

    /// <summary>One full frame without drawing: <see cref="Simulate"/> then <see cref="EndFrame"/>.</summary>
    public void Tick(float realDeltaSeconds)
    {
        Simulate(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Steps 1 to 5 of the frame.</summary>
    public void Simulate(float realDeltaSeconds)
    {
        if (!(realDeltaSeconds >= 0) || !float.IsFinite(realDeltaSeconds))
        {
            realDeltaSeconds = 0;
        }
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDeltaSeconds;
        t.UnscaledTime += realDeltaSeconds;
        float scaled = realDeltaSeconds * t.TimeScale;
        t.GameTime += scaled;

        // 1. Input.
        DrainMainThreadQueue();
        Input.BeginFrame();
        Ui.DispatchPointer();
        Ui.DispatchNavigation();

        // 2. Fixed steps.
        RunStarts();
        _accumulator += Math.Min(scaled, t.MaximumDeltaTime);
        float fixedDt = t.FixedDeltaTime;
        t.InFixedStep = true;
        t.DeltaTime = fixedDt;
        while (_accumulator + 1e-7 >= fixedDt)
        {
            _accumulator -= fixedDt;
            t.FixedTime += fixedDt;
            int n = _fixed.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _fixed[i];
                if (b.IsEffective && b.Started)
                {
                    b.CallFixedUpdate();
                }
            }
            Physics.Step(fixedDt);
            Physics.DeliverContacts();
        }
        t.InFixedStep = false;
        t.DeltaTime = scaled;

        // 3. Start, then Update.
        RunStarts();
        int u = _update.Count;
        for (int i = 0; i < u; i++)
        {
            var b = _update[i];
            if (b.IsEffective && b.Started)
            {
                b.CallUpdate();
            }
        }

        // 4. Routines and delayed calls.
        Routines.Run();

        // 5. LateUpdate.
        int l = _late.Count;
        for (int i = 0; i < l; i++)
        {
            var b = _late[i];
            if (b.IsEffective && b.Started)
            {
                b.CallLateUpdate();
            }
        }
    }

    /// <summary>Step 7: destroys what is due, applies a requested scene load, advances background loads.</summary>
    public void EndFrame()
    {
        if (_pendingDestroy.Count > 0)
        {
            double now = Time.GameTime + 1e-6;
            for (int i = 0; i < _pendingDestroy.Count; i++)
            {
                var (target, due) = _pendingDestroy[i];
                if (due <= now || target.IsDestroyed)
                {
                    _pendingDestroy.RemoveAt(i--);
                    DestroyImmediate(target);
                }
            }
        }
        Scenes.ApplyPending();
        Compact();
    }

    /// <summary>Destroys an object at the end of the frame, or once <paramref name="delaySeconds"/> of game time have passed.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f) =>
        _pendingDestroy.Add((target, Time.GameTime + Math.Max(0f, delaySeconds)));

    /// <summary>Destroys an object and its children now; none of their components is called again.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        target.MarkDestroyed();
        var parent = target.Transform.Parent;
        if (parent is null)
        {
            target.Scene.RemoveRoot(target);
        }
        else
        {
            parent.RemoveChildLink(target.Transform);
        }
        _compactNeeded = true;
    }

    private bool _compactNeeded;

    internal void Register(Component c)
    {
        _all.Add(c);
        if (c is Behaviour b)
        {
            b.Hooks = BehaviourHooks.For(b.GetType());
            if (b.Hooks.Fixed)
            {
                _fixed.Add(b);
            }
            if (b.Hooks.Update)
            {
                _update.Add(b);
            }
            if (b.Hooks.Late)
            {
                _late.Add(b);
            }
        }
        Physics.OnComponentAdded(c);
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    /// <summary>The fault boundary's outcome: one log entry naming the object, the behaviour and the call, with the stack; the behaviour is disabled.</summary>
    internal void ContainFault(Behaviour b, string call, Exception fault)
    {
        Log.Warn($"Fault in {b.GameObject.Path}: {b.GetType().Name}.{call} threw {fault.GetType().Name}: {fault.Message}; the behaviour is disabled.{Environment.NewLine}{fault.StackTrace}");
        // Disabling calls OnDisable, itself inside the boundary; a fault there is logged once more and changes nothing.
        b.Enabled = false;
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        // Index loop: a Start may enable further behaviours, which start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.IsDestroyed || b.Started)
            {
                _startQueue.RemoveAt(i--);
            }
            else if (b.IsEffective)
            {
                _startQueue.RemoveAt(i--);
                b.CallStart();
            }
        }
    }

    private void Compact()
    {
        if (!_compactNeeded)
        {
            return;
        }
        _compactNeeded = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        _fixed.RemoveAll(static b => b.IsDestroyed);
        _update.RemoveAll(static b => b.IsDestroyed);
        _late.RemoveAll(static b => b.IsDestroyed);
        _startQueue.RemoveAll(static b => b.IsDestroyed);
        Physics.Compact();
    }

    private void DrainMainThreadQueue()
    {
        while (true)
        {
            Action? next;
            lock (_queueLock)
            {
                if (!_mainThreadQueue.TryDequeue(out next))
                {
                    return;
                }
            }
            next();
        }
    }
}
