using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>
/// Serves the scene's capture requests from the drawn frame, before it is shown. Each PNG is written to a new
/// file beside its target and then renamed, so a half-written picture never appears under the name.
/// </summary>
internal sealed class FrameCapture
{
    private readonly List<string> _paths = new();

    public void Serve(Scene scene)
    {
        if (!scene.Capture.HasPending) return;
        scene.Capture.TakePending(_paths);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _paths)
            {
                try { Write(image, path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    scene.Services.Log.Info($"Screen capture not written to {path}: {SafeFile.Cause(e)}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _paths.Clear();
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
        using var png = new MemoryStream();
        Png.Write(png, image.Width, image.Height, pixels);
        SafeFile.Replace(path, png.GetBuffer().AsSpan(0, (int)png.Length), followLinks: false, durable: false);
    }
}
