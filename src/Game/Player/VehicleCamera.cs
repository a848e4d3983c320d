using System.Collections;
using System.Numerics;
using Glimvector.Engine.Input;
using Glimvector.Engine.Rendering;
using Glimvector.Engine;
using Glimvector.Game.Common;

namespace Glimvector.Game.Player;

/// <summary>
/// The level's chase camera: after everything else has moved, it follows the target from behind and above with a
/// smoothed heading and a fixed pitch, and pulls in before the first blocker between the target and itself. The
/// pull-in sweeps a sphere as wide as the lens's near plane, so no wall, roof or dome ever cuts into the picture; it
/// comes in at once and eases back out. Pulled in close, the camera looks down more so the target stays in view.
/// C (or <see cref="CamSwitch"/>) cycles through the target's fixed viewpoints and back.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private static readonly Vector3 Back = new(0, 0, -1);

    /// <summary>How fast the camera moves back out once a blocker has gone, metres per second.</summary>
    public const float EaseOutSpeed = 6f;

    /// <summary>Room kept between the near plane's corners and anything solid, metres.</summary>
    public const float LensMargin = 0.08f;

    public Transform? target;
    public float smooth;
    public float distance;
    public float height;
    public float Angle;
    public Transform[] cameraSwitchView = [];
    public int lineOfSightMask;
    private float yVelocity;
    public int Switch;

    private WaitForSeconds? _bugWait;
    private float _follow = -1f;
    private Camera? _camera;

    /// <summary>Advances to the next view: chase, then each viewpoint of the target, then chase again.</summary>
    public void CamSwitch()
    {
        Switch++;
        if (Switch > ViewpointCount())
        {
            Switch = 0;
        }
    }

    /// <summary>Skips the camera's update for a moment (one or more frames).</summary>
    public void CameraBugFix() => StartRoutine(CameraBug());

    private IEnumerator CameraBug()
    {
        Enabled = false;
        yield return _bugWait ??= new WaitForSeconds(0.01f);
        Enabled = true;
    }

    protected override void LateUpdate()
    {
        if (Input.GetActionDown(GameKeys.Camera))
        {
            CamSwitch();
        }
        if (Switch != 0)
        {
            var views = Viewpoints();
            if (views is not null && Switch - 1 < views.Length && views[Switch - 1] is { } view)
            {
                Transform.Position = view.Position;
                Transform.Rotation = MathX.Lerp(Transform.Rotation, view.Rotation, MathX.Clamp01(5f * Time.DeltaTime));
            }
            return;
        }
        if (target is null)
        {
            return;
        }
        float yaw = MathX.SmoothDampAngle(Transform.EulerAngles.Y, target.EulerAngles.Y, ref yVelocity, smooth, Time.DeltaTime);
        Transform.EulerAngles = new Vector3(Angle, yaw, 0);
        Vector3 back = Vector3.Transform(Back, Transform.Rotation);
        Vector3 pivot = target.Position + new Vector3(0, height, 0);
        float clear = distance;
        var (radius, halfFov) = Lens();
        if (Runtime.Physics.SphereCast(pivot, radius, back, distance, lineOfSightMask, out var hit))
        {
            clear = hit.Distance;
        }
        _follow = _follow < 0f || clear < _follow ? clear : MathX.MoveTowards(_follow, clear, EaseOutSpeed * Time.DeltaTime);
        Transform.Position = pivot + back * _follow;

        // Close in, the target drops below the picture at the fixed pitch: look down just enough to keep it.
        var toTarget = target.Position + new Vector3(0, height * 0.25f, 0) - Transform.Position;
        float across = new Vector2(toTarget.X, toTarget.Z).Length();
        float down = MathF.Atan2(-toTarget.Y, MathF.Max(across, 1e-3f)) * MathX.Rad2Deg;
        float pitch = MathF.Max(Angle, down - 0.6f * halfFov);
        if (pitch > Angle)
        {
            Transform.EulerAngles = new Vector3(MathF.Min(pitch, 80f), yaw, 0);
        }
    }

    /// <summary>
    /// The sphere that holds the near plane (from the lens to its corners, plus a margin) and half the vertical
    /// field of view, from the camera on this object and the window's shape.
    /// </summary>
    private (float Radius, float HalfFov) Lens()
    {
        var camera = _camera ??= GetComponent<Camera>();
        float near = camera?.NearClip ?? 0.3f;
        float halfFov = (camera?.FieldOfView ?? 60f) * 0.5f;
        float aspect = Runtime.App.ScreenHeight > 0 ? (float)Runtime.App.ScreenWidth / Runtime.App.ScreenHeight : 16f / 9f;
        float h = near * MathF.Tan(halfFov * MathX.Deg2Rad);
        float w = h * MathF.Max(aspect, 1f);
        return (MathF.Sqrt(near * near + h * h + w * w) + LensMargin, halfFov);
    }

    private Transform[]? Viewpoints() => target?.GameObject.GetComponent<camswitch>()?.cameraSwitchView;

    private int ViewpointCount() => Viewpoints()?.Length ?? 0;
}
