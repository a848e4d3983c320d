using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Frontend;

/// <summary>A camera circling slowly round a point of the city, rising and sinking a little, always looking at it.</summary>
public sealed class MenuOrbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 60f;
    public float Height = 24f;
    public float DegreesPerSecond = 3f;
    public float Angle;

    /// <summary>Where the camera is at <paramref name="degrees"/> round the circle.</summary>
    public Vector3 PositionAt(float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        return Centre + new Vector3(MathF.Sin(a) * Radius, Height + 3f * MathF.Sin(a * 2f), MathF.Cos(a) * Radius);
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        Angle = (Angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        Transform.Position = PositionAt(Angle);
        Transform.LookAt(Centre, Vector3.UnitY);
    }
}
