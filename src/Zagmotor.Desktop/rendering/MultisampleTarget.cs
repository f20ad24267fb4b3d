using Raylib_cs;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// A multisampled frame buffer the size of the window's: the frame is drawn into it and resolved into the window
/// before captures and the swap. Text and sprites keep their texels (a texture is read once a pixel); only edges
/// of what is drawn get the extra samples.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private (uint frame, uint colour, uint depth)? _buffer;
    private int _width, _height;

    /// <summary>Binds the buffer for the frame; false if it cannot be made at this size (the frame goes to the window).</summary>
    public bool Begin(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (_buffer == null || width != _width || height != _height)
        {
            Release();
            _buffer = Gl.MultisampledBuffer(width, height, EdgeSmoothingChoice.Samples);
            (_width, _height) = (width, height);
        }
        if (_buffer is not { } b) return false;
        Rlgl.EnableFramebuffer(b.frame);
        return true;
    }

    /// <summary>Resolves the frame into the window and binds the window again.</summary>
    public void Resolve()
    {
        if (_buffer is not { } b) return;
        Gl.ResolveIntoWindow(b.frame, _width, _height);
        Rlgl.DisableFramebuffer();
    }

    private void Release()
    {
        if (_buffer is { } b) Gl.DeleteBuffer(b.frame, b.colour, b.depth);
        _buffer = null;
    }

    public void Dispose() => Release();
}
