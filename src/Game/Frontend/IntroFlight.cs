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

    public Vector3[] Points = [];
    public float Seconds = 6f;
    public Transform? SettleOn;
    public Vector3 LookAt;

    private CameraPath? _path;
    private float _t;

    protected override void Start()
    {
        _path = Points.Length >= 2 ? new CameraPath(Seconds, Points) : null;
        Place();
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (_path is null)
        {
            return;
        }
        var position = _path.PositionAt(_t);
        var forward = _path.ForwardAt(_t);
        float settle = MathX.Clamp01((_t - (Seconds - SettleSeconds)) / SettleSeconds);
        settle = settle * settle * (3f - 2f * settle);
        if (SettleOn is not null)
        {
            position = Vector3.Lerp(position, SettleOn.Position, settle);
        }
        var ahead = MathX.LookRotation(forward, Vector3.UnitY);
        var towards = LookAt - position;
        var target = towards.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(towards), Vector3.UnitY) : ahead;
        Transform.Position = position;
        Transform.Rotation = Quaternion.Slerp(ahead, target, MathX.Clamp01(_t / Seconds) * 0.5f + settle * 0.5f);
    }
}
