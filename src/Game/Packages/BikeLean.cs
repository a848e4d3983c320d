using Glimvector.Engine;

namespace Glimvector.Game.Packages;

/// <summary>
/// Leans a two-wheeler's look into its turns: the parts listed roll about the bike's length by the steering
/// input, more with speed, easing in and out. Only the look leans; the bike's body stays upright.
/// </summary>
public sealed class BikeLean : Behaviour
{
    private float _lean;

    public DriveController? Drive { get; set; }

    /// <summary>The parts that lean (the model, the riders).</summary>
    public Transform[] Leaning { get; set; } = [];

    /// <summary>The lean at full steer and <see cref="FullLeanSpeed"/>, degrees.</summary>
    public float MaxLean { get; set; } = 24f;

    /// <summary>Speed (m/s) from which a full steer gives the full lean.</summary>
    public float FullLeanSpeed { get; set; } = 12f;

    /// <summary>The roll now, degrees about the bike's length.</summary>
    public float Lean => _lean;

    protected override void Update()
    {
        float speed = Drive is { Enabled: true } drive ? drive.ForwardSpeed : 0f;
        float steer = Drive is { Enabled: true, IsEngineOn: true } ? Input.GetAxis("Horizontal") : 0f;
        float goal = -steer * MaxLean * MathX.Clamp01(MathF.Abs(speed) / FullLeanSpeed);
        _lean = MathX.Lerp(_lean, goal, MathX.Clamp01(6f * Time.DeltaTime));
        var roll = MathX.Euler(0f, 0f, _lean);
        foreach (var part in Leaning)
        {
            part.LocalRotation = roll;
        }
    }
}
