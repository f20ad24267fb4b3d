using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. The window library crashes inside window creation when there is no X
/// server, so the host asks first, over a connection of its own that it closes at once.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when there is a display to open a window on, else what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0) return $"the display \"{display}\" cannot be opened";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is missing";
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}
