using Glimvector.Game.Content;
using Raylib_cs;

namespace Glimvector.Desktop;

/// <summary>Gives the window the game's icon (drawn by <see cref="AppIcon"/>); the window copies the pixels.</summary>
internal static class WindowIcon
{
    public static unsafe void Set()
    {
        var icon = AppIcon.Make(AppIcon.Size);
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }
}
