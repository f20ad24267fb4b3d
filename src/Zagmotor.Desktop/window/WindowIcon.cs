using System.Runtime.InteropServices;
using Raylib_cs;
using Zagmotor.Content;
using Texture = Zagmotor.Platform.Texture;

namespace Zagmotor.Desktop.Window;

/// <summary>Gives the window the game's icon, in a few sizes for the desktop to choose from.</summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>The icon's pictures, painted on a worker from now on (they are not needed before the first frames).</summary>
    public static Task<Texture[]> Paint() => Task.Run(() => Sizes.Select(GameIcon.Paint).ToArray());

    /// <summary>Call after the window is open. (macOS windows have no icon of their own: the app bundle's shows.)</summary>
    public static void Apply(Texture[] textures)
    {
        if (OperatingSystem.IsMacOS()) return;
        var handles = textures.Select(t => GCHandle.Alloc(t.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[textures.Length];
            for (int i = 0; i < textures.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(), Width = textures[i].Width, Height = textures[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels.
            Raylib.SetWindowIcons(images, textures.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
