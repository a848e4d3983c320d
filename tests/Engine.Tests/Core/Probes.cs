/*
 * Supplies the behaviours that the core tests attach to objects to observe the engine. Probe turns
 * each lifecycle call into a journal entry, and several probes can share one list so that their
 * relative order shows. RoutineProbe counts its updates and offers a routine whose progress can be
 * read from its own journal.
 */
using System.Collections;
using Glimvector.Engine;

namespace Glimvector.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it gets into a shared journal as "label.Call".</summary>
internal class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action<Probe>? OnUpdate { get; set; }

    protected void Note(string call) => Journal.Add($"{Label}.{call}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        // Noted before the callback runs, so whatever the callback triggers is journalled after
        // this entry.
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour with only Update, whose routines note their steps.</summary>
internal sealed class RoutineProbe : Behaviour
{
    public List<string> Journal { get; } = [];

    public int Updates { get; private set; }

    public float LastDelta { get; private set; }

    protected override void Update()
    {
        Updates++;
        LastDelta = Time.DeltaTime;
    }

    /// <summary>
    /// step0 is written as soon as the routine starts, step1 once the wait in game time is over,
    /// and step2 one frame later.
    /// </summary>
    public IEnumerator Steps(float wait)
    {
        Journal.Add("step0");
        yield return new WaitForSeconds(wait);
        Journal.Add("step1");
        yield return null;
        Journal.Add("step2");
    }
}
