using Glimvector.Engine;

namespace Glimvector.Game.Packages;

/// <summary>One ray-cast wheel of a <see cref="DriveController"/>: where its suspension hangs and how it behaves.</summary>
public sealed class DriveWheel
{
    /// <summary>Top of the suspension, a child of the vehicle; the ray goes down the vehicle's own up axis from here.</summary>
    public required Transform Anchor { get; init; }

    /// <summary>The wheel model, placed and spun by the controller (optional).</summary>
    public Transform? Visual { get; init; }

    public float Radius { get; init; } = 0.36f;

    /// <summary>Suspension travel in metres: the ray is travel plus radius long.</summary>
    public float Travel { get; init; } = 0.3f;

    public bool Steers { get; init; }

    public bool Driven { get; init; }

    /// <summary>True while the wheel touched the ground in the last physics step.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>Suspension compression in the last physics step, metres.</summary>
    public float Compression { get; internal set; }

    internal float SpinDegrees;
}
