using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>A texture's GPU copy, kept in <see cref="Texture.HostData"/>.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Version = -1;
    /// <summary>Texels of the copy per pixel of the texture (1: the whole texture).</summary>
    public float Scale = 1f;
    /// <summary>Painted again for a larger copy; uploaded once the painting is done.</summary>
    public float Repainting;
}

/// <summary>
/// Uploads textures once; the game never changes or reads back a texture it has drawn, so its pixels are let go
/// after the upload (the GPU copy is the only one kept). A picture drawn smaller than it was painted (the game's
/// pictures are painted for a large screen) is uploaded at about the size it is drawn, averaged down; when the
/// window grows and it is drawn larger, it is painted again in the background and uploaded larger (the small copy
/// is shown meanwhile). The texture coordinates of a copy are those of the whole texture, so sprites draw alike.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>A copy this much larger than drawn: room for a button's bump and a little growth of the window.</summary>
    private const float HEADROOM = 1.1f;

    private readonly List<GpuTexture> _all = new();

    /// <summary>True when the texture's current version is on the GPU.</summary>
    public bool Holds(Texture texture) => texture.HostData is GpuTexture gpu && gpu.Version == texture.Version;

    /// <summary>The copy's scale for a texture drawn at <paramref name="drawn"/> screen pixels per texture pixel: in eighths, whole above 0.9.</summary>
    internal static float ScaleFor(float drawn)
    {
        float s = MathF.Ceiling(drawn * HEADROOM * 8f) / 8f;
        return s >= 0.9f || !float.IsFinite(s) ? 1f : Math.Max(s, 0.125f);
    }

    /// <param name="drawn">Screen pixels per texture pixel where it is drawn (1 or more: at full size).</param>
    public uint Id(Texture texture, float drawn = 1f)
    {
        float scale = ScaleFor(drawn);
        var gpu = texture.HostData as GpuTexture;
        if (gpu != null && gpu.Version == texture.Version)
        {
            // Drawn larger than the copy holds: painted again, uploaded once done.
            if (gpu.Repainting == 0f && scale > gpu.Scale * 1.2f && texture.Repaint()) gpu.Repainting = scale;
            if (gpu.Repainting > 0f && texture.IsReady)
            {
                float wanted = gpu.Repainting;
                gpu.Repainting = 0f;
                Raylib.UnloadTexture(gpu.Texture);
                gpu.Texture = Upload(texture, wanted, out gpu.Scale);
                Settle(texture, gpu);
            }
            return gpu.Texture.Id;
        }
        if (gpu == null)
        {
            gpu = new GpuTexture { Texture = Upload(texture, scale, out float made) };
            gpu.Scale = made;
            texture.HostData = gpu;
            _all.Add(gpu);
        }
        else if (gpu.Scale == 1f && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
        {
            fixed (Rgba8* pixels = texture.Pixels) Raylib.UpdateTexture(gpu.Texture, pixels);
        }
        else
        {
            Raylib.UnloadTexture(gpu.Texture);
            gpu.Texture = Upload(texture, Math.Max(scale, gpu.Scale), out gpu.Scale);
        }
        gpu.Version = texture.Version;
        Settle(texture, gpu);
        return gpu.Texture.Id;
    }

    private static void Settle(Texture texture, GpuTexture gpu)
    {
        texture.ReleasePixels();
        Raylib.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
    }

    /// <summary>The texture on the GPU at this scale (whole for a texture that cannot be painted again, or a small or unsmoothed one).</summary>
    private static Texture2D Upload(Texture texture, float scale, out float made)
    {
        var source = texture.Pixels;
        int w = (int)MathF.Ceiling(texture.Width * scale), h = (int)MathF.Ceiling(texture.Height * scale);
        bool whole = scale >= 1f || !texture.Smooth || texture.Width < 16 || texture.Height < 16 || !texture.Repaint();
        made = whole ? 1f : scale;
        var pixels = whole ? source : Shrink(source, texture.Width, texture.Height, w, h);
        fixed (Rgba8* p = pixels)
        {
            var image = new Image
            {
                Data = p, Width = whole ? texture.Width : w, Height = whole ? texture.Height : h, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// The picture averaged down to <paramref name="w"/>×<paramref name="h"/>: each new pixel the mean of the old
    /// ones under it, weighted by how much of each it covers (colour weighted by opacity, so clear pixels lend it none).
    /// </summary>
    internal static Rgba8[] Shrink(Rgba8[] source, int width, int height, int w, int h)
    {
        // Across, then down; premultiplied while averaged.
        var across = new float[w * height * 4];
        float fx = (float)width / w, fy = (float)height / h;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < w; x++)
        {
            float x0 = x * fx, x1 = Math.Min(width, x0 + fx);
            float r = 0, g = 0, b = 0, a = 0, sum = 0, pr = 0, pg = 0, pb = 0;
            for (int sx = (int)x0; sx < x1; sx++)
            {
                float wgt = Math.Min(sx + 1, x1) - Math.Max(sx, x0);
                var c = source[y * width + sx];
                float ca = c.a / 255f * wgt;
                r += c.r * ca; g += c.g * ca; b += c.b * ca; a += ca; sum += wgt;
                pr += c.r * wgt; pg += c.g * wgt; pb += c.b * wgt;
            }
            // A clear pixel keeps the plain mean of the colours under it (the painter gave clear pixels their
            // neighbours' colour, so that filtering leaves no dark fringe).
            int i = (y * w + x) * 4;
            across[i] = a > 0 ? r / a : pr / sum; across[i + 1] = a > 0 ? g / a : pg / sum; across[i + 2] = a > 0 ? b / a : pb / sum;
            across[i + 3] = a / sum;
        }
        var result = new Rgba8[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float y0 = y * fy, y1 = Math.Min(height, y0 + fy);
            float r = 0, g = 0, b = 0, a = 0, sum = 0, pr = 0, pg = 0, pb = 0;
            for (int sy = (int)y0; sy < y1; sy++)
            {
                float wgt = Math.Min(sy + 1, y1) - Math.Max(sy, y0);
                int i = (sy * w + x) * 4;
                float ca = across[i + 3] * wgt;
                r += across[i] * ca; g += across[i + 1] * ca; b += across[i + 2] * ca; a += ca; sum += wgt;
                pr += across[i] * wgt; pg += across[i + 1] * wgt; pb += across[i + 2] * wgt;
            }
            byte alpha = B(a / sum * 255f);
            if (a <= 0) (r, g, b, a) = (pr, pg, pb, sum);
            result[y * w + x] = new Rgba8(B(r / a), B(g / a), B(b / a), alpha);
        }
        return result;
    }

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    public void Dispose()
    {
        foreach (var gpu in _all) Raylib.UnloadTexture(gpu.Texture);
        _all.Clear();
    }
}
