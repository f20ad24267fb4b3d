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
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Queue(scene, image, Window, report: false);
            if (_paths.Count == 0) return;
            if (image.Width != area.Width || image.Height != area.Height)
                Raylib.ImageCrop(ref image, new Rectangle(area.X, area.Y, area.Width, area.Height));
            Queue(scene, image, _paths, report: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
            _paths.Clear();
            Window.Clear();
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
    /// A copy of the picture, written to each path after what is already queued. <paramref name="report"/>: the
    /// scene is told what became of each (its own captures, not the command line's), on the main thread.
    /// </summary>
    private unsafe void Queue(Scene scene, Image image, List<string> paths, bool report)
    {
        if (paths.Count == 0) return;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            foreach (var path in paths)
            {
                scene.Services.Log.Info($"Screen capture not written to {path}: the frame is not in 8-bit RGBA");
                if (report) scene.Capture.Report(path, "the file could not be written");
            }
            return;
        }
        // The last copy's array again once its writes are done (a game over captures the screen each time).
        int count = image.Width * image.Height;
        var pixels = _writing.IsCompleted && _spare?.Length == count ? _spare : new Rgba8[count];
        new ReadOnlySpan<Rgba8>(image.Data, count).CopyTo(pixels);
        _spare = pixels;
        Queue(scene, image.Width, image.Height, pixels, paths.ToArray(), report);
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
