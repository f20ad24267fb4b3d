using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Serves capture requests from the drawn frame, before it is shown: the scene's show its screen (the play area),
/// the window's the whole window. Each PNG is written to a new file beside its target and then renamed, so a
/// half-written picture never appears under the name. The frame is read at once; the pictures are encoded and
/// written in the background, one after another in the order asked, so a capture (the game's own, at every game
/// over) costs the frame no more than the read.
/// </summary>
internal sealed class FrameCapture
{
    private readonly List<string> _paths = new();
    private readonly MemoryStream _png = new();
    private Task _writing = Task.CompletedTask;
    private Rgba8[]? _spare;

    // Pictures around presses: the folder, the frame before (kept every frame), and how many more are due.
    private readonly string? _pressFolder;
    private Rgba8[]? _before;
    private (int W, int H) _beforeSize;
    private int _presses, _pressFramesDue;

    /// <param name="pressFolder">
    /// Where every press's frames go, as shown: press-N-0.png the frame shown before the one that read it, then
    /// press-N-1.png (that one) to press-N-3.png; null for none.
    /// </param>
    public FrameCapture(string? pressFolder = null) { _pressFolder = pressFolder; }

    /// <summary>Paths for pictures of the whole window (the command line's snapshots), served with the next frame.</summary>
    public List<string> Window { get; } = new();

    /// <summary>A snapshot of the command line is due with the frame about to be drawn (which is then drawn as if afresh).</summary>
    public bool Due(Scene scene) => Window.Count > 0;

    /// <summary>Waits until every picture asked for so far is written.</summary>
    public void Finish() => _writing.Wait();

    /// <param name="pressed">The frame read a press (for the pictures around presses).</param>
    public void Serve(Scene scene, PlayArea area, bool pressed = false)
    {
        if (_pressFolder != null) ServePress(scene, pressed);
        if (!scene.Capture.HasPending && Window.Count == 0) return;
        scene.Capture.TakePending(_paths);
        try
        {
            // Read as the frame buffer holds it (bottom row first), turned the right way up where it is written:
            // this frame pays only for the read.
            if (Window.Count > 0) Queue(scene, Read(0, 0, area.FrameWidth, area.FrameHeight), area.FrameWidth, area.FrameHeight, Window.ToArray(), report: false);
            if (_paths.Count > 0) Queue(scene, Read(area.X, area.Bottom, area.Width, area.Height), area.Width, area.Height, _paths.ToArray(), report: true);
        }
        finally
        {
            _paths.Clear();
            Window.Clear();
        }
    }

    /// <summary>
    /// A rectangle of the window's frame buffer, bottom row first; into the last copy's array again once its writes
    /// are done (a game over captures the screen each time).
    /// </summary>
    private unsafe Rgba8[] Read(int x, int y, int width, int height)
    {
        int count = width * height;
        var pixels = _writing.IsCompleted && _spare?.Length == count ? _spare : new Rgba8[count];
        _spare = pixels;
        fixed (Rgba8* p = pixels) Gl.ReadPixels(x, y, width, height, p);
        return pixels;
    }

    /// <summary>Rows in the other order, and every pixel opaque (what the window shows).</summary>
    private static void FlipOpaque(Rgba8[] pixels, int width, int height)
    {
        var span = pixels.AsSpan();
        for (int top = 0, bottom = height - 1; top <= bottom; top++, bottom--)
        {
            var a = span.Slice(top * width, width);
            var b = span.Slice(bottom * width, width);
            for (int i = 0; i < width; i++)
            {
                var t = a[i];
                a[i] = new Rgba8(b[i].r, b[i].g, b[i].b, 255);
                b[i] = new Rgba8(t.r, t.g, t.b, 255);
            }
        }
    }

    private unsafe void ServePress(Scene scene, bool pressed)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) return;
            if (pressed)
            {
                _presses++;
                _pressFramesDue = 3;
                if (_before != null) Queue(scene, _beforeSize.W, _beforeSize.H, _before, [PressFile(0)]);
            }
            var pixels = new ReadOnlySpan<Rgba8>(image.Data, image.Width * image.Height).ToArray();
            if (_pressFramesDue > 0)
            {
                Queue(scene, image.Width, image.Height, pixels, [PressFile(4 - _pressFramesDue)]);
                _pressFramesDue--;
            }
            (_before, _beforeSize) = (pixels, (image.Width, image.Height));
        }
        finally { Raylib.UnloadImage(image); }
    }

    private string PressFile(int index) => Path.Combine(_pressFolder!, $"press-{_presses}-{index}.png");

    /// <summary>
    /// A picture read bottom row first, written to each path after what is already queued. <paramref name="report"/>:
    /// the scene is told what became of each (its own captures, not the command line's), on the main thread.
    /// </summary>
    private void Queue(Scene scene, Rgba8[] bottomUp, int width, int height, string[] targets, bool report)
    {
        _writing = _writing.ContinueWith(_ => FlipOpaque(bottomUp, width, height), TaskScheduler.Default);
        Queue(scene, width, height, bottomUp, targets, report);
    }

    private void Queue(Scene scene, int width, int height, Rgba8[] pixels, string[] targets, bool report = false)
    {
        var log = scene.Services.Log;
        _writing = _writing.ContinueWith(_ =>
        {
            foreach (var path in targets)
            {
                string? failure = null;
                try { Write(_png, width, height, pixels, path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Info($"Screen capture not written to {path}: {SafeFile.Cause(e)}");
                    failure = ScreenCapture.WhyNotWritten(e);
                }
                if (report) scene.Post(() => scene.Capture.Report(path, failure));
            }
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Encodes the frame and puts it in place of a regular file or nothing; the folder must exist, and a link, pipe
    /// or device at the path is refused, never written through.
    /// </summary>
    private static void Write(MemoryStream png, int width, int height, Rgba8[] pixels, string path)
    {
        // One buffer for every capture (a game over captures the screen each time), used by one write at a time.
        png.SetLength(0);
        Png.Write(png, width, height, pixels);
        SafeFile.Replace(path, png.GetBuffer().AsSpan(0, (int)png.Length), followLinks: false, durable: false);
    }
}
