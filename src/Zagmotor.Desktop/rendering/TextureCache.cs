using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>A texture's GPU copy, kept in <see cref="Texture.HostData"/>.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Version = -1;
}

/// <summary>
/// Uploads textures once; the game never changes or reads back a texture it has drawn, so its pixels are let go
/// after the upload (the GPU copy is the only one kept).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<GpuTexture> _all = new();

    /// <summary>True when the texture's current version is on the GPU.</summary>
    public bool Holds(Texture texture) => texture.HostData is GpuTexture gpu && gpu.Version == texture.Version;

    public uint Id(Texture texture)
    {
        var gpu = texture.HostData as GpuTexture;
        if (gpu != null && gpu.Version == texture.Version) return gpu.Texture.Id;
        fixed (Rgba8* pixels = texture.Pixels)
        {
            if (gpu == null)
            {
                var image = new Image
                {
                    Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = new GpuTexture { Texture = Raylib.LoadTextureFromImage(image) };
                texture.HostData = gpu;
                _all.Add(gpu);
            }
            else
            {
                Raylib.UpdateTexture(gpu.Texture, pixels);
            }
        }
        gpu.Version = texture.Version;
        texture.ReleasePixels();
        Raylib.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        return gpu.Texture.Id;
    }

    public void Dispose()
    {
        foreach (var gpu in _all) Raylib.UnloadTexture(gpu.Texture);
        _all.Clear();
    }
}
