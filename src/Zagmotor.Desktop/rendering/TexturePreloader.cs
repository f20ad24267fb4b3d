using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Uploads the pictures of sprites that are not shown yet, a few per frame as their painting finishes, so that a
/// screen appearing later (the menu, the shop, a dialog) finds its pictures on the GPU and its first frame does
/// not stall on uploads.
/// </summary>
internal sealed class TexturePreloader
{
    private const int PER_FRAME = 2;
    private const int LOOKS_PER_FRAME = 32;
    private int _cursor;
    private bool _pendingInSweep;

    /// <summary>
    /// A whole sweep over the sprites found every picture painted and on the GPU: the start-up's pictures are all
    /// uploaded (and their pixels let go). Stays true once reached.
    /// </summary>
    public bool AllUploaded { get; private set; }

    /// <summary>
    /// Screen pixels per texture pixel where the sprite will show: under the first camera that draws its layer, at
    /// its scale now, and at least its own size (a picture about to pop in is scaled to nothing).
    /// </summary>
    private static float Drawn(Scene scene, SpriteRenderer sr)
    {
        foreach (var cam in scene.Cameras)
        {
            if (!cam.IsActiveAndEnabled || !cam.Draws(sr.GameObject.Layer) || cam.OrthographicSize <= 0) continue;
            float scale = Math.Max(1f, MathF.Abs(sr.Transform.LossyScale.X));
            return cam.PixelRect.height / (2f * cam.OrthographicSize) * scale / sr.Sprite!.PixelsPerUnit;
        }
        return 1f;
    }

    public void Step(Scene scene, TextureCache textures)
    {
        var sprites = scene.SpriteRenderers;
        int uploaded = 0;
        for (int looked = 0; looked < LOOKS_PER_FRAME && looked < sprites.Count && uploaded < PER_FRAME; looked++)
        {
            if (_cursor >= sprites.Count)
            {
                _cursor = 0;
                AllUploaded |= !_pendingInSweep;
                _pendingInSweep = false;
            }
            var sr = sprites[_cursor++];
            var texture = sr.Sprite?.Texture;
            if (texture == null || textures.Holds(texture)) continue;
            _pendingInSweep = true;
            if (!texture.IsReady) continue;
            textures.Id(texture, Drawn(scene, sr));
            uploaded++;
        }
    }
}
