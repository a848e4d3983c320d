using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Packages;

/// <summary>
/// The camera's motion-blur image effect: while this component is enabled on an active camera, the window
/// blurs that camera's picture over time (the host does the blurring). Disabled, the picture is sharp.
/// </summary>
public sealed class CameraMotionBlur : Behaviour
{
    protected override void OnEnable() => Request(true);

    protected override void OnDisable() => Request(false);

    private void Request(bool on)
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.MotionBlurRequested = on;
        }
    }
}
