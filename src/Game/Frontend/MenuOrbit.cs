using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Frontend;

/// <summary>A camera circling slowly round a point of the city, rising and sinking a little, always looking at it.</summary>
public sealed class MenuOrbit : Behaviour
{
    public Vector3 centre;
    public float radius = 60f;
    public float height = 24f;
    public float degreesPerSecond = 3f;
    public float angle;

    /// <summary>Where the camera is at <paramref name="degrees"/> round the circle.</summary>
    public Vector3 PositionAt(float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        return centre + new Vector3(MathF.Sin(a) * radius, height + 3f * MathF.Sin(a * 2f), MathF.Cos(a) * radius);
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * Time.DeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        Transform.Position = PositionAt(angle);
        Transform.LookAt(centre, Vector3.UnitY);
    }
}
