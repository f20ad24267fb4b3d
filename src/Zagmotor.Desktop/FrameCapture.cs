using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>
/// Serves the scene's capture requests from the drawn frame, before it is shown. Each PNG is written to a
/// temporary file beside its target and then renamed, so a half-written picture never appears under the name.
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
                    scene.Services.Log.Info($"Screen capture not written to {path}: {e.Message}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _paths.Clear();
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
