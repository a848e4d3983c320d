using System.Collections;
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Input;

namespace Glimvector.Game.Player;

/// <summary>
/// The level's chase camera: after everything else has moved, it follows the target from behind and above with a
/// smoothed heading and a fixed pitch, and pulls in to the first blocker between the target and itself. C (or
/// <see cref="CamSwitch"/>) cycles through the target's fixed viewpoints and back.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private static readonly Vector3 Back = new(0, 0, -1);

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
        if (Input.GetKeyDown(Key.C))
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
        float follow = distance;
        if (Runtime.Physics.Raycast(pivot, back, distance, lineOfSightMask, out var hit))
        {
            follow = hit.Distance;
        }
        Transform.Position = pivot + back * follow;
    }

    private Transform[]? Viewpoints() => target?.GameObject.GetComponent<camswitch>()?.cameraSwitchView;

    private int ViewpointCount() => Viewpoints()?.Length ?? 0;
}
