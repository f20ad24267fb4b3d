using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Uploads the pictures of sprites that are not shown yet, a few per frame as their painting finishes, so that a
/// screen appearing later (the menu, the shop, a dialog) finds its pictures on the GPU and its first frame does
/// not stall on uploads. The pictures a sprite is swapped to (<see cref="ISpriteSwaps"/>: a button's pressed
/// look) are uploaded with it, at its size: a first press does not stall either, and no painted picture keeps its
/// full-size pixels in memory waiting to be shown.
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
    private static float Drawn(Scene scene, SpriteRenderer sr, Sprite sprite)
    {
        foreach (var cam in scene.Cameras)
        {
            if (!cam.IsActiveAndEnabled || !cam.Draws(sr.GameObject.Layer) || cam.OrthographicSize <= 0) continue;
            float scale = Math.Max(1f, MathF.Abs(sr.Transform.LossyScale.X));
            return cam.PixelRect.height / (2f * cam.OrthographicSize) * scale / sprite.PixelsPerUnit;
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
            Preload(scene, sr, sr.Sprite, textures, ref uploaded);
            if (sr.GameObject.GetComponent<ISpriteSwaps>() is { } swaps)
                for (int i = 0; i < ISpriteSwaps.MAX; i++) Preload(scene, sr, swaps.SpriteSwap(i), textures, ref uploaded);
        }
    }

    private void Preload(Scene scene, SpriteRenderer sr, Sprite? sprite, TextureCache textures, ref int uploaded)
    {
        var texture = sprite?.Texture;
        if (texture == null || textures.Holds(texture)) return;
        _pendingInSweep = true;
        if (!texture.IsReady || uploaded >= PER_FRAME) return; // the next sweep has it
        textures.Id(texture, Drawn(scene, sr, sprite!));
        uploaded++;
    }
}
