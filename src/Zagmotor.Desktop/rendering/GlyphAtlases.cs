using System.Collections.Concurrent;
using GameFont = Zagmotor.Platform.Font;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Glyph atlases made ahead, on worker threads while the window opens, for the text renderer to take: the text's
/// glyphs cost about five milliseconds of distance field each, far more than the rest of the first frames that
/// show text.
/// </summary>
/// <remarks>
/// An atlas is the worker's until <see cref="Take"/> has waited for it, and the taker's (the main thread's) from then
/// on; each prepared atlas is taken once, and a renderer that finds none makes its own.
/// </remarks>
internal static class GlyphAtlases
{
    /// <summary>The printable ASCII and the ellipsis: every glyph the game's texts use.</summary>
    public static readonly int[] GameText = [.. Enumerable.Range(' ', '~' - ' ' + 1), '…'];

    private static readonly ConcurrentDictionary<GameFont, Task<GlyphAtlas>> Prepared = new();

    /// <summary>Starts making an atlas of <paramref name="font"/> holding <paramref name="codepoints"/>.</summary>
    public static void Prepare(GameFont font, IReadOnlyList<int> codepoints) =>
        Prepared.TryAdd(font, Task.Run(() =>
        {
            var atlas = new GlyphAtlas(font);
            atlas.Prefill(codepoints);
            return atlas;
        }));

    /// <summary>The atlas prepared for <paramref name="font"/>, once it is done; null if none was.</summary>
    public static GlyphAtlas? Take(GameFont font) => Prepared.TryRemove(font, out var task) ? task.GetAwaiter().GetResult() : null;
}
