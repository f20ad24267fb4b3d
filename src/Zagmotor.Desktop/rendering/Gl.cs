using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// The few OpenGL 1.1 calls rlgl does not offer, straight from the system's GL library (the context is Raylib's,
/// current on this thread). rlgl's pending batch is drawn first, so the call lands in order.
/// </summary>
internal static partial class Gl
{
    private const string Library = "libGL.so.1";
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

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial nint glGetString(uint name);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    private static unsafe partial void glGetIntegerv(uint name, int* data);

    [LibraryImport(Library, EntryPoint = "glDepthFunc")]
    private static partial void glDepthFunc(uint func);

    [LibraryImport(Library, EntryPoint = "glGenFramebuffers")]
    private static unsafe partial void glGenFramebuffers(int n, uint* ids);

    [LibraryImport(Library, EntryPoint = "glDeleteFramebuffers")]
    private static unsafe partial void glDeleteFramebuffers(int n, uint* ids);

    [LibraryImport(Library, EntryPoint = "glBindFramebuffer")]
    private static partial void glBindFramebuffer(uint target, uint id);

    [LibraryImport(Library, EntryPoint = "glCheckFramebufferStatus")]
    private static partial uint glCheckFramebufferStatus(uint target);

    [LibraryImport(Library, EntryPoint = "glGenRenderbuffers")]
    private static unsafe partial void glGenRenderbuffers(int n, uint* ids);

    [LibraryImport(Library, EntryPoint = "glDeleteRenderbuffers")]
    private static unsafe partial void glDeleteRenderbuffers(int n, uint* ids);

    [LibraryImport(Library, EntryPoint = "glBindRenderbuffer")]
    private static partial void glBindRenderbuffer(uint target, uint id);

    [LibraryImport(Library, EntryPoint = "glRenderbufferStorageMultisample")]
    private static partial void glRenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);

    [LibraryImport(Library, EntryPoint = "glFramebufferRenderbuffer")]
    private static partial void glFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);

    [LibraryImport(Library, EntryPoint = "glBlitFramebuffer")]
    private static partial void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);

    /// <summary>Resolves (copies) the colour of a frame buffer into the window's, the same size.</summary>
    public static void ResolveIntoWindow(uint frame, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(READ_FRAMEBUFFER, frame);
        glBindFramebuffer(DRAW_FRAMEBUFFER, 0);
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, COLOR_BUFFER_BIT, NEAREST);
        glBindFramebuffer(FRAMEBUFFER, 0);
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or "" if it gives none.</summary>
    public static string Renderer() => Marshal.PtrToStringUTF8(glGetString(RENDERER)) ?? "";

    /// <summary>The most samples a multisampled buffer may have here.</summary>
    public static unsafe int MaxSamples()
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
    public static unsafe (uint frame, uint colour, uint depth)? MultisampledBuffer(int width, int height, int samples)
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

    public static unsafe void DeleteBuffer(uint frame, uint colour, uint depth)
    {
        glDeleteFramebuffers(1, &frame);
        glDeleteRenderbuffers(1, &colour);
        glDeleteRenderbuffers(1, &depth);
    }

    [LibraryImport(Library, EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport(Library, EntryPoint = "glCopyTexSubImage2D")]
    private static partial void glCopyTexSubImage2D(uint target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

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

    /// <summary>Copies a rectangle of the frame buffer into the bound texture at the same place.</summary>
    public static void CopyFrameToBoundTexture(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        glCopyTexSubImage2D(TEXTURE_2D, 0, x, y, x, y, width, height);
    }
}
