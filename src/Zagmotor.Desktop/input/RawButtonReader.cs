using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, from the X server's raw input events (XInput 2), in order.
/// </summary>
/// <remarks>
/// The window library only tells the button's state once per frame, so a click that goes down and up between two
/// frames (a touchpad tap, a quick click) shows no change and is lost; its gestures and recorded events compare the
/// same states. Raw events are queued by the server one by one. They are selected on the root window over a
/// connection of our own (the library's is not reachable), so they carry neither window nor position: the caller
/// counts a press only while the game window has the focus and the pointer is over the play area. Drained on the
/// main thread once per frame; nothing here is shared with another thread.
/// </remarks>
internal sealed unsafe class RawButtonReader : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;
    /// <summary>Size of Xlib's XEvent union (24 longs).</summary>
    private const int XEventSize = 24 * 8;

    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    private const int RawDetail = 56;

    private nint _display;
    private readonly int _opcode;
    private readonly byte* _event;

    private RawButtonReader(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(XEventSize);
    }

    /// <summary>The reader, or null where there is no X server with XInput 2 (the caller keeps the library's edges).</summary>
    public static RawButtonReader? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            nint d = X.XOpenDisplay(0);
            if (d == 0) return null;
            if (X.XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0
                || !HasVersion2(d)
                || !Select(d))
            {
                X.XCloseDisplay(d);
                return null;
            }
            X.XFlush(d);
            return new RawButtonReader(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Announces version 2.2. The server treats a client by the version it announces, and only from 2.1 on are raw
    /// events delivered while a grab is active: a press grabs the pointer for the game's window until the release,
    /// so a 2.0 client would see every press and no release.
    /// </summary>
    private static bool HasVersion2(nint d)
    {
        int major = 2, minor = 2;
        return X.XIQueryVersion(d, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 1));
    }

    private static bool Select(nint d)
    {
        uint bits = (1u << XI_RawButtonPress) | (1u << XI_RawButtonRelease);
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = (nint)(&bits) };
        return X.XISelectEvents(d, X.XDefaultRootWindow(d), ref mask, 1) == 0;
    }

    /// <summary>Hands every left-button event queued since the last call to the callbacks, in order.</summary>
    public void Drain(Action press, Action release)
    {
        if (_display == 0) return;
        while (X.XPending(_display) > 0)
        {
            X.XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            if (X.XGetEventData(_display, _event) == 0) continue;
            try
            {
                int type = *(int*)(_event + CookieEvtype);
                byte* data = *(byte**)(_event + CookieData);
                if (data == null || *(int*)(data + RawDetail) != LeftButton) continue;
                if (type == XI_RawButtonPress) press();
                else if (type == XI_RawButtonRelease) release();
            }
            finally
            {
                X.XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        X.XCloseDisplay(_display);
        _display = 0;
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public nint mask;
    }

    private static class X
    {
        private const string X11 = "libX11.so.6";
        private const string Xi = "libXi.so.6";

        [DllImport(X11)] public static extern nint XOpenDisplay(nint name);
        [DllImport(X11)] public static extern int XCloseDisplay(nint display);
        [DllImport(X11)] public static extern nuint XDefaultRootWindow(nint display);
        [DllImport(X11)] public static extern int XFlush(nint display);
        [DllImport(X11)] public static extern int XPending(nint display);
        [DllImport(X11)] public static extern int XNextEvent(nint display, byte* ev);
        [DllImport(X11)] public static extern int XGetEventData(nint display, byte* cookie);
        [DllImport(X11)] public static extern void XFreeEventData(nint display, byte* cookie);
        [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(Xi)] public static extern int XIQueryVersion(nint display, ref int major, ref int minor);
        [DllImport(Xi)] public static extern int XISelectEvents(nint display, nuint window, ref XIEventMask masks, int count);
    }
}
