using System.Numerics;
using Raylib_cs;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// The pointer in frame buffer pixels, from the window library's own window coordinates.
/// </summary>
/// <remarks>
/// The library scales the pointer by the size the first window asked for over the frame buffer it got when it
/// opened. When the desktop cut that window to fit the screen (a 540×960 window on a 768-pixel-high laptop screen
/// under a window manager), the scale stays wrong for the rest of the run: on 1366×768 every y read 1.29 times too
/// large, through resizes, restarts at the remembered size and fullscreen. So its scale is kept at 1 and the
/// mapping done here: on X11 and Windows window coordinates are frame buffer pixels already (also at twice the
/// usual density, where the library opens the window at twice the size); on macOS they are points, and the frame
/// buffer has more pixels than the window has points.
/// </remarks>
internal static class PointerMapping
{
    /// <summary>Right after the window opened, and whenever the library might have set its own scale again.</summary>
    public static void Reset()
    {
        Raylib.SetMouseOffset(0, 0);
        Raylib.SetMouseScale(1f, 1f);
    }

    /// <summary>A position in the library's window coordinates (scale 1) as frame buffer pixels.</summary>
    public static Vector2 ToFrame(Vector2 window, int frameWidth, int frameHeight)
    {
        if (!OperatingSystem.IsMacOS()) return window;
        float sx = (float)frameWidth / Math.Max(1, Raylib.GetScreenWidth());
        float sy = (float)frameHeight / Math.Max(1, Raylib.GetScreenHeight());
        return new Vector2(window.X * sx, window.Y * sy);
    }
}
