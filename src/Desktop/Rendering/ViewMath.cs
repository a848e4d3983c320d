using System.Numerics;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// The camera's matrices for OpenGL. Our world is left-handed (+X right, +Y up, +Z forward) and so is the
/// camera's view space; OpenGL's clip space only asks that x grow to the right, y upwards and depth away
/// from the eye, so the projection takes the view as it is: +X lands on the right of the screen and front
/// faces keep their counter-clockwise winding, with no mirror anywhere. Matrices here follow System.Numerics
/// (row vectors); <see cref="ForRaylib"/> turns them into raylib's layout.
/// </summary>
internal static class ViewMath
{
    /// <summary>Left-handed view (+Z forward) to OpenGL clip space (depth −1 at near to +1 at far).</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(verticalFovDegrees, 1f, 179f) * (MathF.PI / 180f);
        aspect = MathF.Max(aspect, 1e-3f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near + 1e-3f);
        float sy = 1f / MathF.Tan(fov * 0.5f);
        float sx = sy / aspect;
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>World to view for an eye at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up) =>
        Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up);

    /// <summary>The view volume for culling: the same camera with depth 0..1, as <see cref="Glimvector.Engine.Rendering.Frustum"/> expects.</summary>
    public static Matrix4x4 CullingProjection(float verticalFovDegrees, float aspect, float near, float far) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            Math.Clamp(verticalFovDegrees, 1f, 179f) * (MathF.PI / 180f), MathF.Max(aspect, 1e-3f),
            MathF.Max(near, 1e-4f), MathF.Max(far, MathF.Max(near, 1e-4f) + 1e-3f));

    /// <summary>
    /// How far anything can be seen: the far clip, or nearer where the fog leaves less than one step of an
    /// 8-bit colour (exp(−density × d) &lt; 1/255), since past that a surface is the fog colour itself.
    /// </summary>
    public static float VisibleDistance(float farClip, float fogDensity)
    {
        float far = MathF.Max(farClip, 1e-3f);
        if (fogDensity > 0f && float.IsFinite(fogDensity))
        {
            far = MathF.Min(far, MathF.Log(255f) / fogDensity);
        }
        return far;
    }

    /// <summary>
    /// How far a thing of <paramref name="radius"/> stays worth drawing: until its size on screen times what
    /// the fog leaves of it, (radius × <paramref name="pixelsPerRadian"/> / d) × exp(−density × d), falls under
    /// <paramref name="pixels"/>. Never past <paramref name="far"/>.
    /// </summary>
    public static float DetailDistance(float radius, float pixelsPerRadian, float fogDensity, float pixels, float far)
    {
        if (!(radius > 0f) || float.IsPositiveInfinity(radius))
        {
            return radius > 0f ? far : 0f;
        }
        float reach = radius * pixelsPerRadian / MathF.Max(pixels, 1e-3f);
        if (!(fogDensity > 0f))
        {
            return MathF.Min(reach, far);
        }
        // Solve ln(reach / d) = density × d. The left side falls faster than the right rises, so Newton's
        // method from a point short of the root climbs to it without overshooting.
        float c = MathF.Log(reach);
        float d = MathF.Min(1f, reach);
        for (int i = 0; i < 12; i++)
        {
            float g = c - MathF.Log(d) - fogDensity * d;
            if (g <= 1e-4f)
            {
                break;
            }
            d += g / (1f / d + fogDensity);
        }
        return MathF.Min(d, far);
    }

    /// <summary>Pixels per radian of view at the centre of a screen <paramref name="height"/> pixels high.</summary>
    public static float PixelsPerRadian(float verticalFovDegrees, int height) =>
        height * 0.5f / MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * (MathF.PI / 360f));

    /// <summary>raylib reads matrices column-major with column vectors: the transpose of System.Numerics.</summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Normalised device coordinates of a world point (x right, y up, z −1 near to 1 far), or null behind the eye.</summary>
    public static Vector3? ToNdc(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (clip.W <= 1e-6f)
        {
            return null;
        }
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>Distance from <paramref name="point"/> to the nearest point of a box (0 inside it).</summary>
    public static float DistanceToBox(Vector3 point, Vector3 min, Vector3 max)
    {
        Vector3 nearest = Vector3.Clamp(point, min, max);
        return Vector3.Distance(point, nearest);
    }
}
