namespace Zagmotor.Desktop.Input;

/// <summary>
/// A connection of the desktop's own to the X server that DISPLAY names, beside the window library's (which is not
/// reachable). Each user closes its own, on the thread that opened it.
/// </summary>
internal static class XConnection
{
    /// <summary>The connection, or 0 with what stands in the way: no X system, no DISPLAY, no X library, a refusal.</summary>
    public static nint Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "there is no X server on this system";
            return 0;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "there is no display (DISPLAY is not set)";
            return 0;
        }
        try
        {
            nint display = X11.XOpenDisplay(0);
            if (display == 0) problem = $"the display \"{name}\" cannot be opened";
            return display;
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 client library (libX11.so.6) is missing";
            return 0;
        }
    }

    /// <summary>The connection, or 0 where there is none to be had.</summary>
    public static nint Open() => Open(out _);

    public static void Close(nint display)
    {
        if (display != 0) X11.XCloseDisplay(display);
    }
}
