using System.Runtime.InteropServices;
using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not offer, looked up in the system's GL library once the window's context exists
/// (<see cref="Load"/>; the context is Raylib's, current on this thread). rlgl's pending batch is drawn first, so
/// the call lands in order.
/// </summary>
/// <remarks>
/// Looked up at run time, not linked by name: each system keeps them elsewhere. Windows' opengl32.dll exports only
/// OpenGL 1.1 (clears, depth, texture copies); the frame buffer calls come from the driver through wglGetProcAddress,
/// which answers only while a context is current, and returns 0 to 3 or -1 for "none". Linux's libGL.so.1 and
/// macOS's OpenGL framework export them all.
/// </remarks>
internal static unsafe class Gl
{
    private const uint DEPTH_BUFFER_BIT = 0x00000100;
    private const uint STENCIL_BUFFER_BIT = 0x00000400;
    private const uint COLOR_BUFFER_BIT = 0x00004000;
    private const uint TEXTURE_2D = 0x0DE1;
    private const uint RENDERER = 0x1F01;
    private const uint ALWAYS = 0x0207, LEQUAL = 0x0203;
    private const uint FRAMEBUFFER = 0x8D40, RENDERBUFFER = 0x8D41, FRAMEBUFFER_COMPLETE = 0x8CD5;
    private const uint COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_STENCIL_ATTACHMENT = 0x821A;
    private const uint RGBA8 = 0x8058, DEPTH24_STENCIL8 = 0x88F0;
    private const uint MAX_SAMPLES = 0x8D57;
    private const uint READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9, NEAREST = 0x2600;
    private const uint RED = 0x1903, RGBA = 0x1908, UNSIGNED_BYTE = 0x1401, UNPACK_ALIGNMENT = 0x0CF5, PACK_ALIGNMENT = 0x0D05;

    private static delegate* unmanaged<uint, nint> glGetString;
    private static delegate* unmanaged<uint, int*, void> glGetIntegerv;
    private static delegate* unmanaged<uint, void> glDepthFunc;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> glCopyTexSubImage2D;
    private static delegate* unmanaged<int, uint*, void> glGenFramebuffers;
    private static delegate* unmanaged<int, uint*, void> glDeleteFramebuffers;
    private static delegate* unmanaged<uint, uint, void> glBindFramebuffer;
    private static delegate* unmanaged<uint, uint> glCheckFramebufferStatus;
    private static delegate* unmanaged<int, uint*, void> glGenRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> glDeleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> glBindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> glRenderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> glFramebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> glBlitFramebuffer;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> glTexSubImage2D;
    private static delegate* unmanaged<uint, int, void> glPixelStorei;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> glReadPixels;

    /// <summary>
    /// Looks every call up; on the main thread after the window has opened. Null when all are there, else which
    /// one is missing.
    /// </summary>
    public static string? Load()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out nint gl)) return $"the OpenGL library ({library}) cannot be loaded";
        delegate* unmanaged<byte*, nint> driverLookup = null;
        if (NativeLibrary.TryGetExport(gl, OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB", out nint lookup))
            driverLookup = (delegate* unmanaged<byte*, nint>)lookup;
        string? missing = null;
        nint Find(string name)
        {
            if (NativeLibrary.TryGetExport(gl, name, out nint f)) return f;
            if (driverLookup != null)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* n = bytes) f = driverLookup(n);
                if (f is not (0 or 1 or 2 or 3 or -1)) return f;
            }
            missing ??= name;
            return 0;
        }
        glGetString = (delegate* unmanaged<uint, nint>)Find("glGetString");
        glGetIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
        glDepthFunc = (delegate* unmanaged<uint, void>)Find("glDepthFunc");
        glClear = (delegate* unmanaged<uint, void>)Find("glClear");
        glCopyTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Find("glCopyTexSubImage2D");
        glGenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        glDeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        glBindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
        glCheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus");
        glGenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        glDeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        glBindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer");
        glRenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample");
        glFramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer");
        glBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
        glTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexSubImage2D");
        glPixelStorei = (delegate* unmanaged<uint, int, void>)Find("glPixelStorei");
        glReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Find("glReadPixels");
        return missing == null ? null : $"the OpenGL driver has no {missing}";
    }

    /// <summary>Resolves (copies) the colour of a frame buffer into the window's, the same size.</summary>
    public static void ResolveIntoWindow(uint frame, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(READ_FRAMEBUFFER, frame);
        glBindFramebuffer(DRAW_FRAMEBUFFER, 0);
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, COLOR_BUFFER_BIT, NEAREST);
        glBindFramebuffer(FRAMEBUFFER, 0);
    }

    /// <summary>
    /// Copies colour and depth of a rectangle of one frame buffer into another at (toX, toY), pixel for pixel (the
    /// scissor off, so a software renderer copies memory rather than drawing); leaves <paramref name="to"/> bound.
    /// </summary>
    public static void CopyFrame(uint from, uint to, int x0, int y0, int x1, int y1, int toX, int toY)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        glBindFramebuffer(READ_FRAMEBUFFER, from);
        glBindFramebuffer(DRAW_FRAMEBUFFER, to);
        glBlitFramebuffer(x0, y0, x1, y1, toX, toY, toX + (x1 - x0), toY + (y1 - y0), COLOR_BUFFER_BIT | DEPTH_BUFFER_BIT, NEAREST);
        glBindFramebuffer(FRAMEBUFFER, to);
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or "" if it gives none.</summary>
    public static string Renderer() => Marshal.PtrToStringUTF8(glGetString(RENDERER)) ?? "";

    /// <summary>The most samples a multisampled buffer may have here.</summary>
    public static int MaxSamples()
    {
        int n = 0;
        glGetIntegerv(MAX_SAMPLES, &n);
        return n;
    }

    /// <summary>Every fragment passes the depth test (so it writes its depth), or back to rlgl's less-or-equal.</summary>
    public static void DepthAlways(bool always)
    {
        Rlgl.DrawRenderBatchActive();
        glDepthFunc(always ? ALWAYS : LEQUAL);
    }

    /// <summary>
    /// A frame buffer of multisampled colour (8-bit RGBA) and depth with stencil; null if it cannot be completed.
    /// Leaves the window's frame buffer bound.
    /// </summary>
    public static (uint frame, uint colour, uint depth)? MultisampledBuffer(int width, int height, int samples)
    {
        uint frame, colour, depth;
        glGenFramebuffers(1, &frame);
        glGenRenderbuffers(1, &colour);
        glGenRenderbuffers(1, &depth);
        glBindRenderbuffer(RENDERBUFFER, colour);
        glRenderbufferStorageMultisample(RENDERBUFFER, samples, RGBA8, width, height);
        glBindRenderbuffer(RENDERBUFFER, depth);
        glRenderbufferStorageMultisample(RENDERBUFFER, samples, DEPTH24_STENCIL8, width, height);
        glBindRenderbuffer(RENDERBUFFER, 0);
        glBindFramebuffer(FRAMEBUFFER, frame);
        glFramebufferRenderbuffer(FRAMEBUFFER, COLOR_ATTACHMENT0, RENDERBUFFER, colour);
        glFramebufferRenderbuffer(FRAMEBUFFER, DEPTH_STENCIL_ATTACHMENT, RENDERBUFFER, depth);
        bool complete = glCheckFramebufferStatus(FRAMEBUFFER) == FRAMEBUFFER_COMPLETE;
        glBindFramebuffer(FRAMEBUFFER, 0);
        if (complete) return (frame, colour, depth);
        DeleteBuffer(frame, colour, depth);
        return null;
    }

    /// <summary>Deletes a frame buffer object alone: the textures attached to it stay (rlgl's unload deletes its depth).</summary>
    public static void DeleteFrameOnly(uint frame)
    {
        Rlgl.DrawRenderBatchActive();
        glDeleteFramebuffers(1, &frame);
    }

    public static void DeleteBuffer(uint frame, uint colour, uint depth)
    {
        glDeleteFramebuffers(1, &frame);
        glDeleteRenderbuffers(1, &colour);
        glDeleteRenderbuffers(1, &depth);
    }

    /// <summary>
    /// Clears the depth buffer (inside the scissor, if set), and the stencil with it: depth and stencil share each
    /// pixel's word, so a clear of both is a plain fill where one of depth alone must keep the stencil bits.
    /// </summary>
    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        glClear(DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
    }

    /// <summary>Clears colour (to rlgl's clear colour), depth and stencil (inside the scissor, if set).</summary>
    public static void ClearAll()
    {
        Rlgl.DrawRenderBatchActive();
        glClear(COLOR_BUFFER_BIT | DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
    }

    /// <summary>Replaces rows of one mipmap level of a single-channel texture, tightly packed.</summary>
    public static void UpdateTextureRows(uint texture, int level, int firstRow, int width, int rows, byte* pixels)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(texture);
        glPixelStorei(UNPACK_ALIGNMENT, 1);
        glTexSubImage2D(TEXTURE_2D, level, 0, firstRow, width, rows, RED, UNSIGNED_BYTE, pixels);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Reads a rectangle of the bound frame buffer (from the bottom left) as 8-bit RGBA, bottom row first, into
    /// <paramref name="pixels"/> (at least width × height).
    /// </summary>
    public static void ReadPixels(int x, int y, int width, int height, Rgba8* pixels)
    {
        Rlgl.DrawRenderBatchActive();
        glPixelStorei(PACK_ALIGNMENT, 4);
        glReadPixels(x, y, width, height, RGBA, UNSIGNED_BYTE, pixels);
    }

    /// <summary>Copies a rectangle of the frame buffer into the bound texture at the same place.</summary>
    public static void CopyFrameToBoundTexture(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        glCopyTexSubImage2D(TEXTURE_2D, 0, x, y, x, y, width, height);
    }
}
