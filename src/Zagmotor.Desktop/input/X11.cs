using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// The X11 client library (Xlib), as far as the desktop calls it itself: the display checks, the window's surface,
/// the display-loss handler and the raw button reader. Linux only; a call where the library is missing throws
/// <see cref="DllNotFoundException"/>.
/// </summary>
internal static unsafe class X11
{
    private const string Library = "libX11.so.6";

    [DllImport(Library)] public static extern nint XOpenDisplay(nint name);
    [DllImport(Library)] public static extern int XCloseDisplay(nint display);
    [DllImport(Library)] public static extern int XDefaultScreen(nint display);
    [DllImport(Library)] public static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Library)] public static extern int XFlush(nint display);
    [DllImport(Library)] public static extern int XSync(nint display, int discard);
    [DllImport(Library)] public static extern int XFree(void* data);
    [DllImport(Library)] public static extern int XPending(nint display);
    [DllImport(Library)] public static extern int XNextEvent(nint display, byte* ev);
    [DllImport(Library)] public static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(Library)] public static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Library)]
    public static extern int XQueryTree(nint display, nuint w, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(Library)]
    public static extern int XGetWindowProperty(nint display, nuint w, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(Library)]
    public static extern int XGetGeometry(nint display, nuint d, out nuint root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);
    [DllImport(Library)] public static extern int XSetWindowBackground(nint display, nuint w, nuint pixel);
    [DllImport(Library)]
    public static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [DllImport(Library)]
    public static extern nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
}
