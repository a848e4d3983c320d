using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The intro camera's flight: along its path, looking ahead, then easing in over its last seconds onto the camera it
/// hands over to, so the cut to that camera does not jump.
/// </summary>
public sealed class IntroFlight : Behaviour
{
    public const float SettleSeconds = 2.5f;

    public Vector3[] points = [];
    public float seconds = 6f;
    public Transform? settleOn;
    public Vector3 lookAt;

    private CameraPath? path;
    private float t;

    protected override void Start()
    {
        path = points.Length >= 2 ? new CameraPath(seconds, points) : null;
        Place();
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (path is null)
        {
            return;
        }
        var position = path.PositionAt(t);
        var forward = path.ForwardAt(t);
        float settle = MathX.Clamp01((t - (seconds - SettleSeconds)) / SettleSeconds);
        settle = settle * settle * (3f - 2f * settle);
        if (settleOn is not null)
        {
            position = Vector3.Lerp(position, settleOn.Position, settle);
        }
        var ahead = MathX.LookRotation(forward, Vector3.UnitY);
        var towards = lookAt - position;
        var target = towards.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(towards), Vector3.UnitY) : ahead;
        Transform.Position = position;
        Transform.Rotation = Quaternion.Slerp(ahead, target, MathX.Clamp01(t / seconds) * 0.5f + settle * 0.5f);
    }
}
