using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>
/// Serves capture requests from the drawn frame, before it is shown: the scene's show its screen (the play area),
/// the window's the whole window. Each PNG is written to a temporary file beside its target and then renamed, so
/// a half-written picture never appears under the name.
/// </summary>
internal sealed class FrameCapture
{
    private readonly List<string> _paths = new();

    /// <summary>Paths for pictures of the whole window (the command line's snapshots), served with the next frame.</summary>
    public List<string> Window { get; } = new();

    public void Serve(Scene scene, PlayArea area)
    {
        if (!scene.Capture.HasPending && Window.Count == 0) return;
        scene.Capture.TakePending(_paths);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            WriteAll(scene, image, Window);
            if (_paths.Count == 0) return;
            if (image.Width != area.Width || image.Height != area.Height)
                Raylib.ImageCrop(ref image, new Rectangle(area.X, area.Y, area.Width, area.Height));
            WriteAll(scene, image, _paths);
        }
        finally
        {
            Raylib.UnloadImage(image);
            _paths.Clear();
            Window.Clear();
        }
    }

    private static void WriteAll(Scene scene, Image image, List<string> paths)
    {
        foreach (var path in paths)
        {
            try { Write(image, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                scene.Services.Log.Info($"Screen capture not written to {path}: {e.Message}");
            }
        }
    }

    private static void Write(Image image, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // The writer picks the format from the extension, so the temporary name ends in .png too.
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            if (!Raylib.ExportImage(image, temp)) throw new IOException("the picture could not be encoded");
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
