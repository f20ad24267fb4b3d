/*
 * Declares the Xlib calls as bare P/Invoke entry points, with no checks or state of its own:
 * callers judge the raw results. The display pointer comes from XOpenDisplay, which
 * XConnection.Open wraps, goes into the calls that talk to the server, and ends with
 * XCloseDisplay. The first group passes window and atom ids as nuint, the message window's group
 * mostly as nint; both are C's unsigned long in width. Two functions are therefore declared twice,
 * with the parameter types choosing the overload.
 */
using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// The X11 client library (Xlib), as far as the desktop calls it itself: the display checks, the window's surface,
/// the display-loss handler, the raw button reader and the start failure's message window. Linux only; a call
/// where the library is missing throws <see cref="DllNotFoundException"/>.
/// </summary>
internal static unsafe class X11
{
    private const string Library = "libX11.so.6";

    /// <summary>
    /// A name of 0 makes Xlib read DISPLAY itself; the result is 0 when the connection fails.
    /// </summary>
    [DllImport(Library)] public static extern nint XOpenDisplay(nint name);
    [DllImport(Library)] public static extern int XCloseDisplay(nint display);
    [DllImport(Library)] public static extern int XDefaultScreen(nint display);
    [DllImport(Library)] public static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Library)] public static extern int XFlush(nint display);
    /// <summary>
    /// Sends the buffered requests and waits until the server has handled them, so their errors
    /// have arrived on return; a nonzero discard also drops the queued events.
    /// </summary>
    [DllImport(Library)] public static extern int XSync(nint display, int discard);
    [DllImport(Library)] public static extern int XFree(void* data);
    [DllImport(Library)] public static extern int XPending(nint display);
    /// <summary>
    /// Blocks while the queue is empty, so a caller that must not wait asks XPending first. The
    /// buffer must hold a whole XEvent, 24 C longs (192 bytes on 64-bit Linux), whatever the
    /// event's type.
    /// </summary>
    [DllImport(Library)] public static extern int XNextEvent(nint display, byte* ev);
    /// <summary>
    /// Fetches the extra data of a generic extension event into its cookie; after a nonzero result
    /// the data is released with XFreeEventData.
    /// </summary>
    [DllImport(Library)] public static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(Library)] public static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    /// <summary>
    /// With onlyIfExists nonzero, a name the server does not know gives 0 instead of a new atom.
    /// </summary>
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    /// <summary>
    /// Returns 0 on failure; a children list that is not null belongs to the caller and goes to
    /// XFree.
    /// </summary>
    [DllImport(Library)]
    public static extern int XQueryTree(nint display, nuint w, out nuint root, out nuint parent, out nuint* children, out uint count);
    /// <summary>
    /// Offset and length count 32-bit units, yet items of format 32 arrive as C longs, 8 bytes each
    /// on 64-bit Linux. The data is released with XFree.
    /// </summary>
    [DllImport(Library)]
    public static extern int XGetWindowProperty(nint display, nuint w, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(Library)]
    public static extern int XGetGeometry(nint display, nuint d, out nuint root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);
    [DllImport(Library)] public static extern int XSetWindowBackground(nint display, nuint w, nuint pixel);
    /// <summary>
    /// Returns the previous handler, so that it can be put back; the handler is process-wide, not
    /// per display.
    /// </summary>
    [DllImport(Library)]
    public static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    /// <summary>
    /// Called when the connection is lost; by default Xlib ends the process once this handler
    /// returns.
    /// </summary>
    [DllImport(Library)]
    public static extern nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    // The start failure's message window.
    [DllImport(Library)] public static extern nint XRootWindow(nint display, int screen);
    [DllImport(Library)] public static extern int XDisplayWidth(nint display, int screen);
    [DllImport(Library)] public static extern int XDisplayHeight(nint display, int screen);
    [DllImport(Library)] public static extern ulong XBlackPixel(nint display, int screen);
    [DllImport(Library)] public static extern ulong XWhitePixel(nint display, int screen);
    [DllImport(Library)]
    public static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, ulong borderPixel, ulong background);
    [DllImport(Library)] public static extern int XStoreName(nint display, nint window, byte* name);
    [DllImport(Library)] public static extern int XSetClassHint(nint display, nint window, nint* hint);
    [DllImport(Library)] public static extern void XSetWMNormalHints(nint display, nint window, byte* hints);
    [DllImport(Library)] public static extern nint XInternAtom(nint display, byte* name, int onlyIfExists);
    /// <summary>
    /// For format 32 the data is read as an array of C longs, and count is in items, not bytes.
    /// </summary>
    [DllImport(Library)]
    public static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte* data, int count);
    [DllImport(Library)] public static extern int XSetWMProtocols(nint display, nint window, nint* protocols, int count);
    [DllImport(Library)] public static extern int XSelectInput(nint display, nint window, long mask);
    [DllImport(Library)] public static extern int XMapRaised(nint display, nint window);
    [DllImport(Library)] public static extern nint XCreateGC(nint display, nint drawable, ulong mask, nint values);
    [DllImport(Library)] public static extern int XFreeGC(nint display, nint gc);
    [DllImport(Library)] public static extern int XSetFont(nint display, nint gc, nint font);
    [DllImport(Library)] public static extern int XSetForeground(nint display, nint gc, ulong pixel);
    [DllImport(Library)] public static extern nint XLoadQueryFont(nint display, byte* name);
    [DllImport(Library)] public static extern int XFreeFont(nint display, nint font);
    [DllImport(Library)] public static extern int XTextWidth(nint font, byte* text, int count);
    /// <summary>
    /// The y is the text's baseline, not its top.
    /// </summary>
    [DllImport(Library)] public static extern int XDrawString(nint display, nint drawable, nint gc, int x, int y, byte* text, int length);
    [DllImport(Library)] public static extern int XDrawRectangle(nint display, nint drawable, nint gc, int x, int y, uint width, uint height);
    [DllImport(Library)] public static extern int XNextEvent(nint display, long* ev);
    [DllImport(Library)] public static extern nint XLookupKeysym(long* keyEvent, int index);
    [DllImport(Library)] public static extern int XDestroyWindow(nint display, nint window);
}
