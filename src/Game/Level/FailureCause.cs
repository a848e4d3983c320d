namespace Glimvector.Game.Level;

/// <summary>Why a level run failed; the failure panel says it and the trace names it.</summary>
public enum FailureCause
{
    /// <summary>The clock ran out.</summary>
    Time,

    /// <summary>The player fell into the water of the trench.</summary>
    Water,

    /// <summary>The player entered a failure zone.</summary>
    Zone,

    /// <summary>A race car parked first.</summary>
    Race,
}
