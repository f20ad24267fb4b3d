using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Serves capture requests from the drawn frame, before it is shown: the scene's show its screen (the play area),
/// the window's the whole window. Each PNG is written to a new file beside its target and then renamed, so a
/// half-written picture never appears under the name.
/// </summary>
internal sealed class FrameCapture
{
    private readonly List<string> _paths = new();
    private static readonly MemoryStream _png = new();

    /// <summary>Paths for pictures of the whole window (the command line's snapshots), served with the next frame.</summary>
    public List<string> Window { get; } = new();

    /// <summary>The frame about to be drawn is to be captured.</summary>
    public bool Due(Scene scene) => scene.Capture.HasPending || Window.Count > 0;

    public void Serve(Scene scene, PlayArea area)
    {
        if (!scene.Capture.HasPending && Window.Count == 0) return;
        scene.Capture.TakePending(_paths);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            WriteAll(scene, image, Window, report: false);
            if (_paths.Count == 0) return;
            if (image.Width != area.Width || image.Height != area.Height)
                Raylib.ImageCrop(ref image, new Rectangle(area.X, area.Y, area.Width, area.Height));
            WriteAll(scene, image, _paths, report: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
            _paths.Clear();
            Window.Clear();
        }
    }

    /// <param name="report">Tell the scene what became of each (its own captures; not the command line's).</param>
    private static void WriteAll(Scene scene, Image image, List<string> paths, bool report)
    {
        foreach (var path in paths)
        {
            try
            {
                Write(image, path);
                if (report) scene.Capture.Report(path, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                scene.Services.Log.Info($"Screen capture not written to {path}: {SafeFile.Cause(e)}");
                if (report) scene.Capture.Report(path, ScreenCapture.WhyNotWritten(e));
            }
        }
    }

    /// <summary>
    /// Encodes the frame and puts it in place of a regular file or nothing; the folder must exist, and a link, pipe
    /// or device at the path is refused, never written through.
    /// </summary>
    private static unsafe void Write(Image image, string path)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) throw new IOException("the frame is not in 8-bit RGBA");
        var pixels = new ReadOnlySpan<Rgba8>(image.Data, image.Width * image.Height);
        // One buffer for every capture (a game over captures the screen each time).
        var png = _png;
        png.SetLength(0);
        Png.Write(png, image.Width, image.Height, pixels);
        SafeFile.Replace(path, png.GetBuffer().AsSpan(0, (int)png.Length), followLinks: false, durable: false);
    }
}
