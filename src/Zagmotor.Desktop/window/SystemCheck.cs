using System.Runtime.InteropServices;
using Zagmotor.Desktop.Input;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// What a window start needs from the system before the window library is loaded: the library crashes on an older
/// C library or without an OpenGL library, so the program asks first and says in one line what is missing.
/// A driver without OpenGL 3.3 makes the library crash inside window creation as well, so before the window opens
/// the check asks the X server for such a context itself.
/// </summary>
internal static unsafe class SystemCheck
{
    /// <summary>The oldest GNU C library the bundled window library runs on.</summary>
    public static readonly Version MinimumGlibc = new(2, 35);
    public const string MinimumLinux = "Ubuntu 22.04, Debian 12, Fedora 36 or later";

    /// <summary>Null when a window can be tried on this system, else what stands in the way.</summary>
    public static string? WindowProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (GlibcProblem(GlibcVersion()) is { } glibc) return glibc;
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
            return "no OpenGL library (libGL.so.1) is installed; the game needs OpenGL 3.3 "
                + "(on Debian and Ubuntu it is in the package libgl1)";
        NativeLibrary.Free(gl);
        return null;
    }

    /// <summary>Null when the C library of that version (null: not the GNU one) runs the game.</summary>
    public static string? GlibcProblem(string? version)
    {
        // Another C library (musl) is not ours to judge: let the start go on.
        if (version == null) return null;
        var parts = version.Split('.');
        if (parts.Length >= 2 && int.TryParse(parts[0], out int major) && int.TryParse(parts[1], out int minor)
            && new Version(major, minor) >= MinimumGlibc) return null;
        return $"this system's C library is glibc {version}; the game needs glibc {MinimumGlibc} or later ({MinimumLinux})";
    }

    private static string? GlibcVersion()
    {
        try
        {
            return Marshal.PtrToStringUTF8(gnu_get_libc_version());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null when the display gives an OpenGL 3.3 core context (or cannot be asked: the window opening reports that),
    /// else what is missing. Asked over a display connection of its own, which stays open for the rest of the run:
    /// closing it tears Mesa's driver down just as the window library brings it up, and that crashes now and then.
    /// </summary>
    public static string? OpenGlProblem()
    {
        if (_probeDisplay != 0) return null; // asked already in this run
        const string NoContext = "the graphics driver gives no OpenGL 3.3 context; the game needs OpenGL 3.3 "
            + "(a graphics driver from the last ten years, or Mesa)";
        nint display = _probeDisplay = XConnection.Open();
        if (display == 0) return null;
        // A refused context is an X error, and Xlib's own handler ends the process on one.
        var previous = X11.XSetErrorHandler(&IgnoreXError);
        try
        {
            int[] config = [GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0];
            int count;
            nint* configs;
            fixed (int* c = config) configs = glXChooseFBConfig(display, X11.XDefaultScreen(display), c, &count);
            if (configs == null || count == 0)
            {
                if (configs != null) X11.XFree(configs);
                return NoContext;
            }
            delegate* unmanaged<nint, nint, nint, int, int*, nint> create;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
                create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)glXGetProcAddressARB(name);
            nint context = 0;
            if (create != null)
            {
                int[] attributes = [GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                    GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0];
                fixed (int* a = attributes) context = create(display, configs[0], 0, 1, a);
                X11.XSync(display, 0);
            }
            X11.XFree(configs);
            if (context == 0) return NoContext;
            glXDestroyContext(display, context);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            X11.XSync(display, 0);
            X11.XSetErrorHandler(previous);
        }
    }

    private static nint _probeDisplay;

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint error) => 0;

    private const int GLX_X_RENDERABLE = 0x8012, GLX_DRAWABLE_TYPE = 0x8010, GLX_WINDOW_BIT = 1, GLX_RENDER_TYPE = 0x8011,
        GLX_RGBA_BIT = 1, GLX_DOUBLEBUFFER = 5;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092,
        GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    [DllImport("libc.so.6")] private static extern nint gnu_get_libc_version();
    [DllImport("libGL.so.1")] private static extern nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);
    [DllImport("libGL.so.1")] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport("libGL.so.1")] private static extern void glXDestroyContext(nint display, nint context);
}
