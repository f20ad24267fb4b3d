using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zagmotor.Desktop;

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
