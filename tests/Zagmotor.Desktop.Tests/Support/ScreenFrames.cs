using System.Buffers.Binary;
using System.Globalization;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// What a virtual screen shows, read straight from its frame buffer: Xvfb started with -fbdir keeps the screen in
/// a file (an XWD image) that it draws into, so reading it again and again sees every picture the game put up,
/// as a player's eyes would, not what the game meant to draw.
/// </summary>
internal sealed class ScreenFrames : IDisposable
{
    private readonly string _file;
    private readonly string? _display;
    private nint _connection;

    public ScreenFrames(string folder) { _file = Path.Combine(folder, "Xvfb_screen0"); }

    /// <param name="display">The server's display, for <see cref="ReadBetweenRequests"/>.</param>
    public ScreenFrames(string folder, string display) : this(folder) { _display = display; }

    /// <summary>
    /// The whole screen as the server holds it between two requests: read while this connection holds the server
    /// grabbed (after a round trip, so the server is waiting for requests, none of anyone else's half done). A
    /// plain <see cref="Read"/> may meet the server halfway through copying a picture in.
    /// </summary>
    public Picture ReadBetweenRequests()
    {
        if (_connection == 0)
        {
            _connection = X.XOpenDisplay(_display ?? throw new InvalidOperationException("no display given"));
            if (_connection == 0) throw new InvalidOperationException($"cannot connect to {_display}");
        }
        X.XGrabServer(_connection);
        X.XSync(_connection, 0);
        try { return Read(); }
        finally
        {
            X.XUngrabServer(_connection);
            X.XSync(_connection, 0);
        }
    }

    public void Dispose()
    {
        if (_connection != 0) X.XCloseDisplay(_connection);
        _connection = 0;
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern nint XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XCloseDisplay(nint display);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XGrabServer(nint display);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XUngrabServer(nint display);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XSync(nint display, int discard);
    }

    /// <summary>Xvfb arguments that make it keep its screen in <paramref name="folder"/>.</summary>
    public static string[] ServerArgs(string folder) => ["-fbdir", folder];

    /// <summary>Reads the window's drawing area until two looks a fifth of a second apart agree (a still picture).</summary>
    public Picture StillPicture(VirtualScreen screen, ReportingGame game)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        var last = Read().Crop(ScreenRect.Of(screen.Name, game.Window));
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(200);
            var now = Read().Crop(ScreenRect.Of(screen.Name, game.Window));
            if (now.Width == last.Width && now.Height == last.Height && now.Pixels.AsSpan().SequenceEqual(last.Pixels)) return now;
            last = now;
        }
        throw new TimeoutException("the picture did not stand still");
    }

    /// <summary>The whole screen now.</summary>
    public Picture Read()
    {
        byte[] bytes;
        using (var f = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(field * 4));
        int headerSize = (int)U(0), width = (int)U(4), height = (int)U(5), bitsPerPixel = (int)U(11), bytesPerLine = (int)U(12);
        int colours = (int)U(19);
        if (bitsPerPixel != 32) throw new InvalidOperationException($"the screen has {bitsPerPixel} bits per pixel, not 32");
        int start = headerSize + colours * 12;
        var pixels = new Rgba8[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int at = start + y * bytesPerLine + x * 4;
                pixels[y * width + x] = new Rgba8(bytes[at + 2], bytes[at + 1], bytes[at]);
            }
        return new Picture(width, height, pixels);
    }
}

/// <summary>A picture of the screen, pixels from the top left.</summary>
internal sealed record Picture(int Width, int Height, Rgba8[] Pixels)
{
    public Rgba8 At(int x, int y) => Pixels[y * Width + x];

    /// <summary>A part of it (a window's drawing area).</summary>
    public Picture Crop(ScreenRect r)
    {
        var p = new Rgba8[r.Width * r.Height];
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
                p[y * r.Width + x] = At(Math.Clamp(r.X + x, 0, Width - 1), Math.Clamp(r.Y + y, 0, Height - 1));
        return new Picture(r.Width, r.Height, p);
    }

    public void Save(string path)
    {
        using var f = File.Create(path);
        Png.Write(f, Width, Height, Pixels);
    }
}

/// <summary>A window's drawing area on the screen.</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>From xwininfo: the client area's place on the screen and its size.</summary>
    public static ScreenRect Of(string display, string window) =>
        TryOf(display, window) ?? throw new InvalidOperationException($"window {window} is not shown");

    /// <summary>The same part of the screen, cut to the screen's own size.</summary>
    public ScreenRect ClippedTo(int width, int height)
    {
        int x0 = Math.Max(0, X), y0 = Math.Max(0, Y), x1 = Math.Min(width, X + Width), y1 = Math.Min(height, Y + Height);
        return new ScreenRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>As <see cref="Of"/>, null while the window is not shown (or gone).</summary>
    public static ScreenRect? TryOf(string display, string window)
    {
        var run = Processes.Run("xwininfo", ["-id", window], new Dictionary<string, string?> { ["DISPLAY"] = display });
        var text = run.Output;
        if (run.ExitCode != 0 || !text.Contains("Map State: IsViewable", StringComparison.Ordinal)) return null;
        int Field(string name)
        {
            var line = text.Split('\n').First(l => l.Trim().StartsWith(name, StringComparison.Ordinal));
            return int.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        return new ScreenRect(Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }
}
