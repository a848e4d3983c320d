using System.Numerics;
using Raylib_cs;

namespace Glimvector.Desktop.Rendering;

/// <summary>The off-screen target the 3D scene is drawn into, kept at the render size.</summary>
internal sealed class RenderTargets : IDisposable
{
    private RenderTexture2D _scene;

    public RenderTexture2D Scene => _scene;

    public int Width => _scene.Texture.Width;

    public int Height => _scene.Texture.Height;

    /// <summary>Makes the target match the size; true when it was (re)made, so whatever it held is gone.</summary>
    public bool Ensure(int width, int height) => Match(ref _scene, width, height);

    /// <summary>Remakes <paramref name="target"/> when its size differs; true when it was remade.</summary>
    internal static bool Match(ref RenderTexture2D target, int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return false;
        }
        WindowGuard.Require("a render texture");
        Release(ref target);
        target = Raylib.LoadRenderTexture(width, height);
        return true;
    }

    internal static void Release(ref RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }

    /// <summary>
    /// Draws a render texture's picture over <paramref name="dest"/> with blending off: transparent materials
    /// leave the target's alpha below one, which must not let the clear colour show through.
    /// </summary>
    public static void BlitOpaque(Texture2D texture, Rectangle dest)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Release(ref _scene);
}
