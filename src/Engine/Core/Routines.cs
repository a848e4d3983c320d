using System.Collections;

namespace Glimvector.Engine;

/// <summary>Something a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public interface IWait
{
    /// <summary>Called when the routine yields it; returns the state the routine keeps while waiting.</summary>
    void Begin(Routine routine, Runtime runtime);

    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting(Routine routine, Runtime runtime);
}

/// <summary>Waits a number of seconds of game time; stalls while the time scale is 0. Reusable: the end time is kept by the routine.</summary>
public sealed class WaitForSeconds(float seconds) : IWait
{
    public float Seconds { get; } = seconds;

    public void Begin(Routine routine, Runtime runtime) => routine.WaitUntilTime = runtime.Time.GameTime + Seconds;

    public bool KeepWaiting(Routine routine, Runtime runtime) => runtime.Time.GameTime + 1e-6 < routine.WaitUntilTime;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds) : IWait
{
    public float Seconds { get; } = seconds;

    public void Begin(Routine routine, Runtime runtime) => routine.WaitUntilTime = runtime.Time.UnscaledTime + Seconds;

    public bool KeepWaiting(Routine routine, Runtime runtime) => runtime.Time.UnscaledTime + 1e-6 < routine.WaitUntilTime;
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public void Begin(Routine routine, Runtime runtime)
    {
    }

    public bool KeepWaiting(Routine routine, Runtime runtime) => !condition();
}

/// <summary>A running routine, owned by a behaviour.</summary>
public sealed class Routine : IWait
{
    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal IEnumerator Steps { get; }

    internal IWait? Waiting { get; set; }

    internal long ResumeFrame { get; set; }

    /// <summary>End time of the current timed wait, in the clock that wait uses.</summary>
    public double WaitUntilTime { get; internal set; }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;

    void IWait.Begin(Routine routine, Runtime runtime)
    {
    }

    bool IWait.KeepWaiting(Routine routine, Runtime runtime) => !IsDone;
}

/// <summary>Runs routines and delayed calls in the frame's routine step.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = [];
    private readonly List<Delayed> _delays = [];

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // A hidden object cannot run routines.
            r.Finish();
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Finish();
            }
        }
    }

    internal void Delay(Behaviour owner, Action call, float seconds) =>
        _delays.Add(new Delayed(owner, call, _runtime.Time.GameTime + seconds));

    internal void CancelDelays(Behaviour owner)
    {
        for (int i = 0; i < _delays.Count; i++)
        {
            if (_delays[i].Owner == owner)
            {
                _delays[i] = _delays[i] with { Cancelled = true };
            }
        }
    }

    internal bool HasDelays(Behaviour owner)
    {
        foreach (var d in _delays)
        {
            if (d.Owner == owner && !d.Cancelled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The frame's routine step: resumes every routine whose wait has ended, then due delayed calls.</summary>
    internal void Run()
    {
        long frame = _runtime.Time.FrameCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.ResumeFrame > frame)
            {
                continue;
            }
            if (r.Waiting is not null && r.Waiting.KeepWaiting(r, _runtime))
            {
                continue;
            }
            Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone);

        double now = _runtime.Time.GameTime + 1e-6;
        int m = _delays.Count;
        for (int i = 0; i < m; i++)
        {
            var d = _delays[i];
            if (d.Cancelled || d.Due > now)
            {
                continue;
            }
            _delays[i] = d with { Cancelled = true };
            if (!d.Owner.IsDestroyed)
            {
                Call(d);
            }
        }
        _delays.RemoveAll(static d => d.Cancelled);
    }

    private void Advance(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        r.Waiting = null;
        try
        {
            Step(r);
        }
        catch (Exception e) when (!_runtime.RethrowFaults)
        {
            r.Finish();
            _runtime.ContainFault(r.Owner, "routine " + RoutineName(r.Steps), e);
        }
    }

    private void Step(Routine r)
    {
        if (!r.Steps.MoveNext())
        {
            r.Finish();
            return;
        }
        // A wait started now is checked from the next frame's routine step on.
        r.ResumeFrame = _runtime.Time.FrameCount + 1;
        switch (r.Steps.Current)
        {
            case null:
                break;
            case IWait wait:
                wait.Begin(r, _runtime);
                r.Waiting = wait;
                break;
            default:
                throw new InvalidOperationException($"A routine of {r.Owner.GetType().Name} yielded {r.Steps.Current.GetType().Name}, which is not a wait.");
        }
    }

    private void Call(Delayed d)
    {
        try
        {
            d.Call();
        }
        catch (Exception e) when (!_runtime.RethrowFaults)
        {
            _runtime.ContainFault(d.Owner, "delayed call " + d.Call.Method.Name, e);
        }
    }

    /// <summary>The method a routine was written as: the compiler names its steps "&lt;Method&gt;d__N".</summary>
    private static string RoutineName(IEnumerator steps)
    {
        string name = steps.GetType().Name;
        int end = name.IndexOf('>', StringComparison.Ordinal);
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }

    private readonly record struct Delayed(Behaviour Owner, Action Call, double Due, bool Cancelled = false);
}
