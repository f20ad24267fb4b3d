using Raylib_cs;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// An off-screen frame buffer with colour (8-bit RGBA) and depth textures of its own, made again when asked for
/// another size. Nothing is shared between targets, so remaking one never takes anything from another.
/// </summary>
internal sealed unsafe class OffscreenTarget : IDisposable
{
    private readonly bool _linear;

    /// <param name="linear">The colour is read between texels (the filter's taps), not only texel for pixel.</param>
    public OffscreenTarget(bool linear) { _linear = linear; }

    public uint Frame { get; private set; }
    public uint Colour { get; private set; }
    public uint Depth { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The depth as a texture a shader can read.</summary>
    public Texture2D DepthTexture => new() { Id = Depth, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// Makes the target this size if it is not (what it held is then gone: true in <paramref name="remade"/>);
    /// false if it cannot be made. Leaves the window's frame buffer bound.
    /// </summary>
    public bool Ensure(int width, int height, out bool remade)
    {
        remade = false;
        if (Frame != 0 && width == Width && height == Height) return true;
        Rlgl.DrawRenderBatchActive();
        Release();
        remade = true;
        Frame = Rlgl.LoadFramebuffer();
        Colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_linear)
        {
            Rlgl.TextureParameters(Colour, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(Colour, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
        Rlgl.TextureParameters(Colour, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(Colour, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(Frame, Colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(Frame, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        (Width, Height) = (width, height);
        if (!Rlgl.FramebufferComplete(Frame)) Release();
        Rlgl.DisableFramebuffer();
        return Frame != 0;
    }

    /// <summary>Draws into the target from now on.</summary>
    public void Bind()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(Frame);
    }

    public void Release()
    {
        if (Colour != 0) Rlgl.UnloadTexture(Colour);
        if (Frame != 0) Rlgl.UnloadFramebuffer(Frame); // and its depth attachment
        Frame = Colour = Depth = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
