/*
 * Opens its own X connection, lays the message out once, and then blocks the calling thread in an
 * event loop until the player dismisses the window. Show drives everything: LoadFont and Wrap
 * settle the line breaks and the height, SetClass and FixSize describe the window to the desktop
 * before it is mapped, and each Expose event repaints the whole picture. No state is kept between
 * calls; the display, window, font and graphics context live in Show's locals. Xlib structures are
 * read and written at fixed byte offsets, which hold for 64-bit Linux, where a C long and a
 * pointer take eight bytes.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// A small message window drawn with plain X11 calls (no OpenGL, no window library, no toolkit): the text wrapped
/// to the window's width and an OK button, centred on the screen. It closes on OK, Enter, Space, Escape or the
/// window's close button. Without an X server it shows nothing.
/// </summary>
internal static unsafe class MessageWindow
{
    /// <summary>
    /// Pixels. Only the width is fixed; the height follows from the number of wrapped lines.
    /// </summary>
    private const int Width = 460, Margin = 20, ButtonWidth = 80, ButtonHeight = 28;

    /// <summary>Shows the message and waits until the player closes it; false when there is no X server to ask.</summary>
    public static bool Show(string title, string text)
    {
        // A null name makes Xlib take the display from DISPLAY. This is the first call into
        // libX11, so a missing library throws here, and StartFailure.Report catches that.
        nint d = XOpenDisplay(0);
        // Returns before the try, so the finally block never closes a null display.
        if (d == 0) return false;
        try
        {
            int screen = XDefaultScreen(d);
            nint root = XRootWindow(d, screen);
            nint font = LoadFont(d);
            // Offsets 88 and 92 are ascent and descent in XFontStruct. Without a loaded font, 11
            // and 3 stand in as estimates.
            int ascent = font != 0 ? *(int*)(font + 88) : 11, descent = font != 0 ? *(int*)(font + 92) : 3;
            int lineHeight = ascent + descent + 4;
            // The text may use 460 - 2 * 20 = 420 pixels. Without a font each character counts as
            // 7 pixels, so a line holds up to 60.
            var lines = Wrap(text, Width - 2 * Margin, s => font != 0 ? TextWidth(font, s) : s.Length * 7);
            // Top margin, text, gap, button, bottom margin. Two lines at the fallback line height
            // of 18 give 20 + 36 + 20 + 28 + 20 = 124; an empty text leaves 88.
            int height = Margin + lines.Count * lineHeight + Margin + ButtonHeight + Margin;
            // Half the spare width, but a third of the spare height, so the window sits above the
            // middle. Max keeps the corner on the screen when the window is larger than it.
            int x = Math.Max(0, (XDisplayWidth(d, screen) - Width) / 2), y = Math.Max(0, (XDisplayHeight(d, screen) - height) / 3);

            ulong black = XBlackPixel(d, screen), white = XWhitePixel(d, screen);
            // The white background is painted by the server on exposure, so the Expose branch only
            // has to draw black on top.
            nint w = XCreateSimpleWindow(d, root, x, y, (uint)Width, (uint)height, 1, black, white);
            fixed (byte* name = Latin1(title)) XStoreName(d, w, name);
            SetClass(d, w);
            // A dialog to the desktop: no maximise, kept above.
            fixed (byte* type = "_NET_WM_WINDOW_TYPE\0"u8)
            fixed (byte* dialog = "_NET_WM_WINDOW_TYPE_DIALOG\0"u8)
            {
                // Format 32 data is passed to Xlib as an array of C longs, which is why the atom
                // is kept in an eight-byte nint.
                nint dialogAtom = XInternAtom(d, dialog, 0);
                XChangeProperty(d, w, XInternAtom(d, type, 0), XA_ATOM, 32, PropModeReplace, (byte*)&dialogAtom, 1);
            }
            FixSize(d, w, x, y, height);
            nint deleteWindow;
            fixed (byte* atom = "WM_DELETE_WINDOW\0"u8) deleteWindow = XInternAtom(d, atom, 0);
            // With this protocol registered, the close button arrives as a ClientMessage.
            // Otherwise the window manager would typically cut the connection, and Xlib ends the
            // process on that.
            XSetWMProtocols(d, w, &deleteWindow, 1);
            // Selected before mapping, so that the first Expose, which draws the text, is not
            // missed.
            XSelectInput(d, w, ExposureMask | KeyPressMask | ButtonPressMask | StructureNotifyMask);
            XMapRaised(d, w);
            nint gc = XCreateGC(d, w, 0, 0);
            // Offset 8 of XFontStruct is the font id. Without a font the context keeps the
            // server's default one.
            if (font != 0) XSetFont(d, gc, *(nint*)(font + 8));
            XSetForeground(d, gc, black);
            // Sits one margin above the bottom edge: in a window 124 high, x is 190 and y is 76.
            var button = (x: (Width - ButtonWidth) / 2, y: height - Margin - ButtonHeight);

            // XEvent is a union padded to 24 longs; Xlib writes all of it, whatever the event
            // type.
            var ev = stackalloc long[24];
            while (true)
            {
                XNextEvent(d, ev);
                int type = *(int*)ev;
                if (type == Expose)
                {
                    // XDrawString takes the baseline, not the top, hence the added ascent.
                    for (int i = 0; i < lines.Count; i++)
                        fixed (byte* s = Latin1(lines[i]))
                            XDrawString(d, w, gc, Margin, Margin + ascent + i * lineHeight, s, Latin1Length(lines[i]));
                    XDrawRectangle(d, w, gc, button.x, button.y, ButtonWidth, ButtonHeight);
                    int okWidth = font != 0 ? TextWidth(font, "OK") : 14;
                    fixed (byte* ok = "OK\0"u8)
                        XDrawString(d, w, gc, button.x + (ButtonWidth - okWidth) / 2, button.y + (ButtonHeight + ascent - descent) / 2, ok, 2);
                    XFlush(d);
                }
                else if (type == KeyPress)
                {
                    // Index 0 is the key's unshifted symbol, so modifiers held down make no
                    // difference.
                    nint key = XLookupKeysym(ev, 0);
                    if (key is XK_Return or XK_KP_Enter or XK_Escape or XK_space) break;
                }
                else if (type == ButtonPress)
                {
                    // Offsets 64 and 68 are x and y in XButtonEvent, relative to this window.
                    int bx = *(int*)((byte*)ev + 64), by = *(int*)((byte*)ev + 68);
                    if (bx >= button.x && bx <= button.x + ButtonWidth && by >= button.y && by <= button.y + ButtonHeight) break;
                }
                else if (type == ClientMessage && *(nint*)((byte*)ev + 56) == deleteWindow) break;
                else if (type == DestroyNotify) return true;
            }
            // Reached only by break. After DestroyNotify the window no longer exists, so that
            // branch returns directly and leaves the rest to XCloseDisplay.
            XFreeGC(d, gc);
            XDestroyWindow(d, w);
            if (font != 0) XFreeFont(d, font);
            return true;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>The words in lines no wider than the width (a word longer than that gets a line of its own).</summary>
    public static List<string> Wrap(string text, int width, Func<string, int> measure)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            // A line exactly at the limit stays whole. With 7 pixels a character and width 70,
            // "alpha beta gamma" gives "alpha beta" (70) and "gamma". The length test keeps an
            // overlong first word from adding an empty line.
            if (line.Length > 0 && measure(tried) > width)
            {
                lines.Add(line.ToString());
                line.Clear().Append(word);
            }
            else line.Clear().Append(tried);
        }
        // The loop only stores a line when the next word overflows it, so the last one is added
        // here. Text without words gives an empty list.
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    /// <summary>
    /// Returns the first font in the list that the server has, or 0 if it has none; Show releases
    /// it with XFreeFont.
    /// </summary>
    private static nint LoadFont(nint d)
    {
        foreach (var name in new[] { "-*-helvetica-medium-r-normal-*-14-*-*-*-*-*-iso8859-1", "-*-dejavu sans-medium-r-normal-*-14-*-*-*-*-*-iso8859-1", "fixed" })
        {
            fixed (byte* n = Latin1(name))
            {
                nint f = XLoadQueryFont(d, n);
                if (f != 0) return f;
            }
        }
        return 0;
    }

    private static int TextWidth(nint font, string s)
    {
        fixed (byte* b = Latin1(s)) return XTextWidth(font, b, Latin1Length(s));
    }

    /// <summary>The text as the core fonts' Latin-1, zero-ended; what lies beyond Latin-1 shows as "?".</summary>
    private static byte[] Latin1(string s)
    {
        var bytes = new byte[s.Length + 1];
        // One byte per UTF-16 unit: "é" becomes 0xE9, "€" becomes "?", and a character stored as a
        // surrogate pair becomes two.
        for (int i = 0; i < s.Length; i++) bytes[i] = s[i] <= 0xFF ? (byte)s[i] : (byte)'?';
        return bytes;
    }

    /// <summary>
    /// Equals the string length because Latin1 writes one byte per char; the closing zero is not
    /// counted.
    /// </summary>
    private static int Latin1Length(string s) => s.Length;

    /// <summary>The window's class, so the desktop groups it with the game.</summary>
    private static void SetClass(nint d, nint w)
    {
        var hint = stackalloc nint[2];
        fixed (byte* name = "zagmotor\0"u8)
        fixed (byte* cls = "Zagmotor\0"u8)
        {
            hint[0] = (nint)name;
            hint[1] = (nint)cls;
            // Must stay inside the fixed blocks, since the hint holds raw pointers to both names.
            XSetClassHint(d, w, hint);
        }
    }

    /// <summary>Its place and a size the desktop keeps (minimum and maximum alike).</summary>
    private static void FixSize(nint d, nint w, int x, int y, int height)
    {
        // XSizeHints: long flags; int x, y, width, height, min_width, min_height, max_width, max_height, ...
        var hints = stackalloc byte[80];
        // Stack memory is not guaranteed to start zeroed, and the fields after the maximum size
        // are not set below.
        new Span<byte>(hints, 80).Clear();
        *(long*)hints = PPosition | PMinSize | PMaxSize;
        var ints = (int*)(hints + 8);
        ints[0] = x; ints[1] = y; ints[2] = Width; ints[3] = height;
        ints[4] = Width; ints[5] = height; ints[6] = Width; ints[7] = height;
        XSetWMNormalHints(d, w, hints);
    }

    /// <summary>
    /// Event type codes as they stand in the first int of an event; the masks below are separate
    /// bits with a numbering of their own.
    /// </summary>
    private const int KeyPress = 2, ButtonPress = 4, Expose = 12, DestroyNotify = 17, ClientMessage = 33;
    private const long KeyPressMask = 1 << 0, ButtonPressMask = 1 << 2, ExposureMask = 1 << 15, StructureNotifyMask = 1 << 17;
    private const nint XA_ATOM = 4;
    private const int PropModeReplace = 0;
    private const long PPosition = 1 << 2, PMinSize = 1 << 4, PMaxSize = 1 << 5;
    private const nint XK_Return = 0xff0d, XK_KP_Enter = 0xff8d, XK_Escape = 0xff1b, XK_space = 0x20;

    private const string X11 = "libX11.so.6";
    /// <summary>
    /// Window, atom, font and context handles all travel as nint, and C's unsigned long pixel
    /// values as ulong.
    /// </summary>
    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XDefaultScreen(nint display);
    [DllImport(X11)] private static extern nint XRootWindow(nint display, int screen);
    [DllImport(X11)] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport(X11)] private static extern ulong XBlackPixel(nint display, int screen);
    [DllImport(X11)] private static extern ulong XWhitePixel(nint display, int screen);
    [DllImport(X11)]
    private static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, ulong borderPixel, ulong background);
    [DllImport(X11)] private static extern int XStoreName(nint display, nint window, byte* name);
    [DllImport(X11)] private static extern int XSetClassHint(nint display, nint window, nint* hint);
    [DllImport(X11)] private static extern void XSetWMNormalHints(nint display, nint window, byte* hints);
    [DllImport(X11)] private static extern nint XInternAtom(nint display, byte* name, int onlyIfExists);
    [DllImport(X11)]
    private static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte* data, int count);
    [DllImport(X11)] private static extern int XSetWMProtocols(nint display, nint window, nint* protocols, int count);
    [DllImport(X11)] private static extern int XSelectInput(nint display, nint window, long mask);
    [DllImport(X11)] private static extern int XMapRaised(nint display, nint window);
    [DllImport(X11)] private static extern nint XCreateGC(nint display, nint drawable, ulong mask, nint values);
    [DllImport(X11)] private static extern int XFreeGC(nint display, nint gc);
    [DllImport(X11)] private static extern int XSetFont(nint display, nint gc, nint font);
    [DllImport(X11)] private static extern int XSetForeground(nint display, nint gc, ulong pixel);
    [DllImport(X11)] private static extern nint XLoadQueryFont(nint display, byte* name);
    [DllImport(X11)] private static extern int XFreeFont(nint display, nint font);
    [DllImport(X11)] private static extern int XTextWidth(nint font, byte* text, int count);
    [DllImport(X11)] private static extern int XDrawString(nint display, nint drawable, nint gc, int x, int y, byte* text, int length);
    [DllImport(X11)] private static extern int XDrawRectangle(nint display, nint drawable, nint gc, int x, int y, uint width, uint height);
    [DllImport(X11)] private static extern int XNextEvent(nint display, long* ev);
    [DllImport(X11)] private static extern nint XLookupKeysym(long* keyEvent, int index);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XDestroyWindow(nint display, nint window);
}
