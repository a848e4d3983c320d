using Glimvector.Engine;

namespace Glimvector.Game.Packages;

/// <summary>
/// Leans a two-wheeler's look into its turns as a rider balances one: by the angle whose tangent is the turn's
/// sideways pull over gravity (speed times turn rate over g), capped, easing in and out. Only the look leans; the
/// bike's body stays upright.
/// </summary>
public sealed class BikeLean : Behaviour
{
    private const float Gravity = 9.81f;

    private float _lean;

    public DriveController? Drive { get; set; }

    /// <summary>The parts that lean (the model, the riders).</summary>
    public Transform[] Leaning { get; set; } = [];

    /// <summary>The most it leans, degrees.</summary>
    public float MaxLean { get; set; } = 32f;

    /// <summary>The roll now, degrees about the bike's length (negative leans right).</summary>
    public float Lean => _lean;

    protected override void Update()
    {
        float goal = 0f;
        if (Drive is { Enabled: true, Body: { } body } drive)
        {
            float pull = drive.ForwardSpeed * body.AngularVelocity.Y;
            goal = -Math.Clamp(MathF.Atan(pull / Gravity) * MathX.Rad2Deg, -MaxLean, MaxLean);
        }
        _lean = MathX.Lerp(_lean, goal, MathX.Clamp01(6f * Time.DeltaTime));
        var roll = MathX.Euler(0f, 0f, _lean);
        foreach (var part in Leaning)
        {
            part.LocalRotation = roll;
        }
    }
}
