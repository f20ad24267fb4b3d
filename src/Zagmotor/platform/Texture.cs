using System.Numerics;
using System.Runtime.InteropServices;

namespace Zagmotor.Platform;

/// <summary>
/// Texture pixels, row by row from the top, as RGBA bytes. A texture may be painted in the background: its size is
/// known at once, its pixels once the painting is done (<see cref="Pixels"/> waits for it).
/// </summary>
public sealed class Texture
{
    private Rgba8[]? _pixels;
    private Task<Rgba8[]>? _painting;
    private readonly Func<Rgba8[]>? _paint;
    private bool _released;

    public Texture(int width, int height, Rgba8[] pixels, string name = "")
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.");
        Width = width; Height = height; _pixels = pixels; Name = name;
    }

    /// <summary>
    /// Background paintings run on a few workers, not on every core at once: they are ready long before their
    /// screens, and each painting at work holds its own working buffers.
    /// </summary>
    private static readonly TaskScheduler Painters =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Clamp(Environment.ProcessorCount / 2, 1, 2)).ConcurrentScheduler;

    /// <summary>A texture whose pixels <paramref name="paint"/> makes on a worker thread, starting now.</summary>
    public Texture(int width, int height, Func<Rgba8[]> paint, string name = "")
    {
        Width = width; Height = height; Name = name;
        _paint = paint;
        _painting = Task.Factory.StartNew(paint, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Painters);
    }

    /// <summary>
    /// Paints a texture given its painting again, in the background, after its pixels were let go (a host that
    /// uploaded a smaller copy, for a small window, and now draws it larger); false for one given its pixels.
    /// </summary>
    public bool Repaint()
    {
        if (_paint == null) return false;
        if (!_released) return true;
        _released = false;
        _painting = Task.Factory.StartNew(_paint, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Painters);
        return true;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels; for a texture painted in the background, waits until they are done.</summary>
    public Rgba8[] Pixels => _pixels ?? Finish();

    /// <summary>True when <see cref="Pixels"/> would not wait.</summary>
    public bool IsReady => _pixels != null || _released || _painting!.IsCompleted;

    /// <summary>
    /// Lets the pixels go once the host holds its own copy (a GPU texture that is never read back). Reading them
    /// afterwards, or marking the texture changed, is an error.
    /// </summary>
    public void ReleasePixels()
    {
        _pixels = null;
        _painting = null;
        _released = true;
    }

    private Rgba8[] Finish()
    {
        if (_released) throw new InvalidOperationException($"The pixels of texture \"{Name}\" were released after upload.");
        var pixels = _painting!.GetAwaiter().GetResult();
        if (pixels.Length != Width * Height) throw new InvalidOperationException("Pixel count does not match the size.");
        return _pixels = pixels;
    }

    /// <summary>Bilinear filtering when true, nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }
    public object? HostData { get; set; }

    public void MarkChanged()
    {
        if (_released) throw new InvalidOperationException($"The pixels of texture \"{Name}\" were released after upload.");
        Version++;
    }
}
