using System.Numerics;
using System.Runtime.InteropServices;

namespace Zagmotor.Platform;

/// <summary>Texture pixels, row by row from the top, as RGBA bytes.</summary>
public sealed class Texture
{
    public Texture(int width, int height, Rgba8[] pixels, string name = "")
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.");
        Width = width; Height = height; Pixels = pixels; Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Rgba8[] Pixels { get; }

    /// <summary>Bilinear filtering when true, nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }
    public object? HostData { get; set; }

    public void MarkChanged() => Version++;
}
