using Zagmotor.Platform;

namespace Zagmotor.Desktop;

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

    public void Step(Scene scene, TextureCache textures)
    {
        var sprites = scene.SpriteRenderers;
        int uploaded = 0;
        for (int looked = 0; looked < LOOKS_PER_FRAME && looked < sprites.Count && uploaded < PER_FRAME; looked++)
        {
            if (_cursor >= sprites.Count) _cursor = 0;
            var texture = sprites[_cursor++].Sprite?.Texture;
            if (texture == null || !texture.IsReady || textures.Holds(texture)) continue;
            textures.Id(texture);
            uploaded++;
        }
    }
}
