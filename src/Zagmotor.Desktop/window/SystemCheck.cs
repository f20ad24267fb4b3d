using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// What a window start needs from the system before the window library is loaded: the library crashes on an older
/// C library or without an OpenGL library, so the program asks first and says in one line what is missing.
/// A driver without OpenGL 3.3 makes the library crash inside window creation as well, so before the window opens
/// the check asks the system for such a context itself (GLX on Linux, WGL on Windows, CGL on macOS).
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
        if (OperatingSystem.IsWindows()) return WglProblem();
        if (OperatingSystem.IsMacOS()) return CglProblem();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (_probeDisplay != 0) return null; // asked already in this run
        nint display = _probeDisplay = XOpenDisplay(0);
        if (display == 0) return null;
        // A refused context is an X error, and Xlib's own handler ends the process on one.
        var previous = XSetErrorHandler(&IgnoreXError);
        try
        {
            int[] config = [GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0];
            int count;
            nint* configs;
            fixed (int* c = config) configs = glXChooseFBConfig(display, XDefaultScreen(display), c, &count);
            if (configs == null || count == 0)
            {
                if (configs != null) XFree((nint)configs);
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
                XSync(display, 0);
            }
            XFree((nint)configs);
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
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    private const string NoContext = "the graphics driver gives no OpenGL 3.3 context; the game needs OpenGL 3.3 "
        + "(a graphics driver from the last ten years, or Mesa)";

    private static nint _probeDisplay;

    /// <summary>
    /// Windows: an OpenGL 3.3 core context asked for on a hidden window of its own, as the window library asks for
    /// one (a driver without it, or no OpenGL driver at all, makes the library crash inside window creation).
    /// </summary>
    private static string? WglProblem()
    {
        nint window = 0, dc = 0, legacy = 0, context = 0;
        try
        {
            window = CreateWindowExW(0, "STATIC", "", WS_POPUP, 0, 0, 1, 1, 0, 0, 0, 0);
            if (window == 0) return null; // no window at all: the window library says so itself
            dc = GetDC(window);
            var pfd = stackalloc byte[40];
            new Span<byte>(pfd, 40).Clear();
            *(ushort*)pfd = 40;                                                    // nSize
            *(ushort*)(pfd + 2) = 1;                                               // nVersion
            *(uint*)(pfd + 4) = PFD_DRAW_TO_WINDOW | PFD_SUPPORT_OPENGL | PFD_DOUBLEBUFFER;
            pfd[9] = 32;                                                           // cColorBits
            pfd[23] = 24;                                                          // cDepthBits
            int format = ChoosePixelFormat(dc, pfd);
            if (format == 0 || !SetPixelFormat(dc, format, pfd)) return NoContext;
            legacy = wglCreateContext(dc);
            if (legacy == 0 || !wglMakeCurrent(dc, legacy)) return NoContext;
            delegate* unmanaged[Stdcall]<nint, nint, int*, nint> create;
            fixed (byte* name = "wglCreateContextAttribsARB\0"u8)
                create = (delegate* unmanaged[Stdcall]<nint, nint, int*, nint>)wglGetProcAddress(name);
            if (create == null) return NoContext;
            int[] attributes = [WGL_CONTEXT_MAJOR_VERSION_ARB, 3, WGL_CONTEXT_MINOR_VERSION_ARB, 3,
                WGL_CONTEXT_PROFILE_MASK_ARB, WGL_CONTEXT_CORE_PROFILE_BIT_ARB, 0];
            fixed (int* a = attributes) context = create(dc, 0, a);
            return context == 0 ? NoContext : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no OpenGL driver (opengl32.dll) is installed; the game needs OpenGL 3.3";
        }
        finally
        {
            if (legacy != 0 || context != 0) wglMakeCurrent(0, 0);
            if (context != 0) wglDeleteContext(context);
            if (legacy != 0) wglDeleteContext(legacy);
            if (dc != 0) ReleaseDC(window, dc);
            if (window != 0) DestroyWindow(window);
        }
    }

    /// <summary>macOS: a pixel format for an OpenGL 3.2-or-later core context (macOS gives 4.1 where it gives one).</summary>
    private static string? CglProblem()
    {
        try
        {
            int[] attributes = [kCGLPFAOpenGLProfile, kCGLOGLPVersion_3_2_Core, kCGLPFADoubleBuffer, 0];
            nint format;
            int count;
            fixed (int* a = attributes)
                if (CGLChoosePixelFormat(a, &format, &count) != 0 || format == 0) return NoContext;
            nint context;
            int error = CGLCreateContext(format, 0, &context);
            CGLDestroyPixelFormat(format);
            if (error != 0 || context == 0) return NoContext;
            CGLDestroyContext(context);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const uint WS_POPUP = 0x80000000, PFD_DRAW_TO_WINDOW = 4, PFD_SUPPORT_OPENGL = 0x20, PFD_DOUBLEBUFFER = 1;
    private const int WGL_CONTEXT_MAJOR_VERSION_ARB = 0x2091, WGL_CONTEXT_MINOR_VERSION_ARB = 0x2092,
        WGL_CONTEXT_PROFILE_MASK_ARB = 0x9126, WGL_CONTEXT_CORE_PROFILE_BIT_ARB = 1;
    private const int kCGLPFAOpenGLProfile = 99, kCGLOGLPVersion_3_2_Core = 0x3200, kCGLPFADoubleBuffer = 5;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern nint CreateWindowExW(uint exStyle, string className, string name, uint style, int x, int y, int w, int h,
        nint parent, nint menu, nint instance, nint param);
    [DllImport("user32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool DestroyWindow(nint window);
    [DllImport("user32.dll")] private static extern nint GetDC(nint window);
    [DllImport("user32.dll")] private static extern int ReleaseDC(nint window, nint dc);
    [DllImport("gdi32.dll")] private static extern int ChoosePixelFormat(nint dc, byte* pfd);
    [DllImport("gdi32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool SetPixelFormat(nint dc, int format, byte* pfd);
    [DllImport("opengl32.dll")] private static extern nint wglCreateContext(nint dc);
    [DllImport("opengl32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool wglMakeCurrent(nint dc, nint context);
    [DllImport("opengl32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool wglDeleteContext(nint context);
    [DllImport("opengl32.dll")] private static extern nint wglGetProcAddress(byte* name);

    private const string OpenGLFramework = "/System/Library/Frameworks/OpenGL.framework/OpenGL";
    [DllImport(OpenGLFramework)] private static extern int CGLChoosePixelFormat(int* attributes, nint* format, int* count);
    [DllImport(OpenGLFramework)] private static extern int CGLCreateContext(nint format, nint share, nint* context);
    [DllImport(OpenGLFramework)] private static extern int CGLDestroyPixelFormat(nint format);
    [DllImport(OpenGLFramework)] private static extern int CGLDestroyContext(nint context);

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint error) => 0;

    private const int GLX_X_RENDERABLE = 0x8012, GLX_DRAWABLE_TYPE = 0x8010, GLX_WINDOW_BIT = 1, GLX_RENDER_TYPE = 0x8011,
        GLX_RGBA_BIT = 1, GLX_DOUBLEBUFFER = 5;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092,
        GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    [DllImport("libc.so.6")] private static extern nint gnu_get_libc_version();
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")]
    private static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [DllImport("libGL.so.1")] private static extern nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);
    [DllImport("libGL.so.1")] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport("libGL.so.1")] private static extern void glXDestroyContext(nint display, nint context);
}
