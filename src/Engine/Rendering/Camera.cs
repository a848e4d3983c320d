using System.Numerics;

namespace Glimvector.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's pose (looking along +Z). Cameras draw in <see cref="Depth"/> order;
/// the main camera is the first effective one on an object tagged "MainCamera".
/// </summary>
public sealed class Camera : Component, IRenderRegistered
{
    public const string MainCameraTag = "MainCamera";

    private float _depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 600f;

    public Color ClearColor { get; set; } = new(0.02f, 0.16f, 0.2f);

    /// <summary>Set by the camera's motion-blur effect while it is enabled: the picture is then blurred over time.</summary>
    public bool MotionBlurRequested { get; set; }

    /// <summary>Draw order: lower first.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (IsEffective)
            {
                Runtime.Rendering.OnCameraOrderChanged();
            }
        }
    }

    /// <summary>The runtime's main camera, or null.</summary>
    public static Camera? Main(Runtime runtime) => runtime.Rendering.MainCamera;

    /// <summary>World to view (left-handed, row-vector convention).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            Vector3 eye = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(eye, eye + t.Forward, t.Up);
        }
    }

    /// <summary>View to clip for a viewport of this width over height (depth 0 near to 1 far).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad, MathF.Max(aspect, 1e-3f), MathF.Max(NearClip, 1e-4f), MathF.Max(FarClip, NearClip + 1e-3f));

    public Frustum GetFrustum(float aspect) => Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix(aspect));

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    private protected override void OnBecameEffective() => Runtime.Rendering.Add(this);

    private protected override void OnBecameIneffective() => Runtime.Rendering.Remove(this);
}
