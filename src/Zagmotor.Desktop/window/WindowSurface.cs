using Zagmotor.Desktop.Input;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// The game window as the X server has it, over a connection of our own: its real size now, and a background in
/// the backdrop's colour.
/// </summary>
/// <remarks>
/// The window library learns of a new size only when it polls, after the frame is drawn: a frame drawn for the old
/// size was then shown in the resized window, left-aligned with a strip beside it. Asking the server for the size
/// before the swap lets the host keep such a frame off the screen. The background is what the server paints where
/// the window has no picture yet (when it is first shown, and over the whole window when it is resized): the
/// backdrop instead of black or white. The window is found by its process id (the library sets _NET_WM_PID).
/// Main thread only. Elsewhere (no X server) there is none and the host does without.
/// </remarks>
internal sealed unsafe class WindowSurface : IDisposable
{
    private nint _display;
    private readonly nuint _window;

    private WindowSurface(nint display, nuint window) { _display = display; _window = window; }

    /// <summary>The game's window on the X server, or null where there is none to be found.</summary>
    public static WindowSurface? Find()
    {
        nint d = XConnection.Open();
        if (d == 0) return null;
        nuint pidAtom = X11.XInternAtom(d, "_NET_WM_PID", 1);
        nuint w = pidAtom == 0 ? 0 : Search(d, X11.XDefaultRootWindow(d), pidAtom, (uint)Environment.ProcessId, 3);
        if (w != 0) return new WindowSurface(d, w);
        XConnection.Close(d);
        return null;
    }

    /// <summary>The window below <paramref name="parent"/> (a window manager puts its frames between) with our pid.</summary>
    private static nuint Search(nint d, nuint parent, nuint pidAtom, uint pid, int levels)
    {
        if (X11.XQueryTree(d, parent, out _, out _, out nuint* children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
                if (PidOf(d, children[i], pidAtom) == pid) return children[i];
            if (levels > 1)
                for (uint i = 0; i < count; i++)
                    if (Search(d, children[i], pidAtom, pid, levels - 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children != null) X11.XFree(children);
        }
    }

    private static uint? PidOf(nint d, nuint w, nuint pidAtom)
    {
        const nuint XA_CARDINAL = 6;
        if (X11.XGetWindowProperty(d, w, pidAtom, 0, 1, 0, XA_CARDINAL, out _, out int format, out nuint items, out _, out byte* data) != 0)
            return null;
        try
        {
            // 32-bit properties come as longs.
            return format == 32 && items == 1 && data != null ? (uint)*(nuint*)data : null;
        }
        finally
        {
            if (data != null) X11.XFree(data);
        }
    }

    /// <summary>The server paints this colour where the window has no picture of its own.</summary>
    public void SetBackground(byte r, byte g, byte b)
    {
        if (_display == 0) return;
        X11.XSetWindowBackground(_display, _window, (nuint)((r << 16) | (g << 8) | b));
        X11.XFlush(_display);
    }

    /// <summary>The window's size on the server now (a round trip), or null when it cannot be asked.</summary>
    public (int width, int height)? Size()
    {
        if (_display == 0) return null;
        if (X11.XGetGeometry(_display, _window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return null;
        return ((int)w, (int)h);
    }

    public void Dispose()
    {
        XConnection.Close(_display);
        _display = 0;
    }
}
