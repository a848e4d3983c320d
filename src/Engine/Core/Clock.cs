namespace Glimvector.Engine;

/// <summary>
/// The runtime's clock. The frame delta is the real delta times <see cref="TimeScale"/> (0 while frozen);
/// game time is the sum of those deltas. Owned by one runtime, so tests can run side by side.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Game-time multiplier: 1 normal, 0 frozen.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
    }

    /// <summary>Scaled seconds of this frame; the fixed delta while inside FixedUpdate.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time in seconds (scaled).</summary>
    public double GameTime { get; internal set; }

    public float Time => (float)GameTime;

    public double UnscaledTime { get; internal set; }

    /// <summary>Game time reached by fixed steps so far.</summary>
    public double FixedTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;

    /// <summary>Most game time the fixed steps catch up in one frame.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public long FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }
}
