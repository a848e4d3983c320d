using Glimvector.Engine;

namespace Glimvector.Game.Player;

/// <summary>Spins a rotor or propeller model about one of its own axes at <see cref="RotarSpeed"/> degrees a second.</summary>
public sealed class HeliRotorController : Behaviour
{
    public const float MaxSpeed = 3000f;

    public Axis RotateAxis;
    private float _rotarSpeed;
    public float rotateDegree;
    public System.Numerics.Vector3 OriginalRotate;

    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Degrees a second, kept within 0 to <see cref="MaxSpeed"/>.</summary>
    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = Math.Clamp(value, 0f, MaxSpeed);
    }

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        rotateDegree = (rotateDegree + RotarSpeed * Time.DeltaTime) % 360f;
        var e = OriginalRotate;
        switch (RotateAxis)
        {
            case Axis.X:
                e.X = rotateDegree;
                break;
            case Axis.Y:
                e.Y = rotateDegree;
                break;
            default:
                e.Z = rotateDegree;
                break;
        }
        Transform.LocalEulerAngles = e;
    }
}
