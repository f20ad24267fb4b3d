using GameFont = Zagmotor.Platform.Font;
using GlyphField = Zagmotor.Platform.GlyphField;

namespace Zagmotor.Desktop.Rendering;

/// <summary>Where a glyph's distance field lies in the atlas, and how it sits at the pen (raster pixels, y down).</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// One font's glyphs as signed distance fields in a single-channel atlas, made when a glyph is first asked for
/// (or beforehand, on worker threads: <see cref="Prefill"/>). A texel holds 128 on the outline, more inside, less
/// outside, falling by <see cref="DistanceScale"/> per raster pixel; sampled with linear filtering and cut at the
/// outline in the shader, one field is sharp at every size. The atlas keeps its mipmaps too, each texel the mean of
/// the four below it: made here, they cost the GPU no generating pass (on software GL its first use compiles a
/// shader, about a tenth of a second).
/// </summary>
/// <remarks>
/// CPU side only, and one thread's at a time: the text renderer uploads the rows in
/// <see cref="DirtyTop"/>..<see cref="DirtyBottom"/> of every level (<see cref="LevelRows"/>) after
/// <see cref="UpdateMipmaps"/>.
/// </remarks>
internal sealed class GlyphAtlas
{
    /// <summary>Raster height from ascent to descent, in pixels: the size the fields are made at.</summary>
    public const int RasterSize = 64;
    /// <summary>How far the field reaches beyond the outline, in raster pixels.</summary>
    public const int Spread = 8;
    public const byte OnEdge = 128;
    public const float DistanceScale = OnEdge / (float)Spread;
    /// <summary>Empty texels between neighbours, so that linear filtering never reads another glyph.</summary>
    private const int Gap = 1;

    public readonly int Width, Height;
    /// <summary>Every level, the full size first, one after the other as GL takes a chain of mipmaps.</summary>
    public readonly byte[] Pixels;
    /// <summary>Levels of the chain, down to one texel.</summary>
    public readonly int Levels;
    /// <summary>Rows changed since <see cref="ClearDirty"/>; top &gt; bottom when none.</summary>
    public int DirtyTop { get; private set; }
    public int DirtyBottom { get; private set; } = -1;
    /// <summary>Raster pixels per font unit.</summary>
    public readonly float Scale;

    /// <summary>A quarter of the cores (two at least): the rest open the window, build the scene and paint its pictures meanwhile.</summary>
    private static readonly ParallelOptions FieldThreads = new() { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 4) };

    private readonly int[] _offsets;
    private readonly GameFont _font;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(GameFont font, int width = 1024, int height = 1024)
    {
        Width = width;
        Height = height;
        Levels = 1 + (int)Math.Log2(Math.Max(width, height));
        _offsets = new int[Levels + 1];
        for (int level = 0; level < Levels; level++)
            _offsets[level + 1] = _offsets[level] + LevelWidth(level) * LevelHeight(level);
        Pixels = new byte[_offsets[Levels]];
        DirtyTop = height;
        _font = font;
        Scale = font.ScaleFor(RasterSize);
    }

    /// <summary>The glyph of <paramref name="codepoint"/>, made now if it is new; empty for blanks and when the atlas is full.</summary>
    public AtlasGlyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
        glyph = Make(codepoint);
        _glyphs[codepoint] = glyph;
        return glyph;
    }

    /// <summary>
    /// Makes the glyphs of <paramref name="codepoints"/> not made yet, their fields on several threads at once (the
    /// font allows it), placed in the given order, and brings the mipmaps up to date.
    /// </summary>
    public void Prefill(IReadOnlyList<int> codepoints)
    {
        var fields = new GlyphField[codepoints.Count];
        try
        {
            Parallel.For(0, codepoints.Count, FieldThreads, i =>
            {
                if (!_glyphs.ContainsKey(codepoints[i])) fields[i] = _font.Field(codepoints[i], Scale, Spread, OnEdge, DistanceScale);
            });
            for (int i = 0; i < codepoints.Count; i++)
                if (!_glyphs.ContainsKey(codepoints[i])) _glyphs[codepoints[i]] = Place(fields[i]);
        }
        finally
        {
            foreach (var field in fields) field.Dispose();
        }
        UpdateMipmaps();
    }

    private AtlasGlyph Make(int codepoint)
    {
        using var field = _font.Field(codepoint, Scale, Spread, OnEdge, DistanceScale);
        return Place(field);
    }

    private AtlasGlyph Place(in GlyphField field)
    {
        if (field.IsEmpty) return default;
        int w = field.Width, h = field.Height;
        if (!Shelve(w, h, out int x, out int y)) return default; // full: the glyph is not drawn
        for (int row = 0; row < h; row++)
            field.Row(row).CopyTo(Pixels.AsSpan((y + row) * Width + x, w));
        DirtyTop = Math.Min(DirtyTop, y);
        DirtyBottom = Math.Max(DirtyBottom, y + h - 1);
        return new AtlasGlyph(x, y, w, h, field.OffsetX, field.OffsetY);
    }

    /// <summary>Shelf packing: left to right along a row as high as its tallest glyph, then the next row.</summary>
    private bool Shelve(int w, int h, out int x, out int y)
    {
        if (_shelfX + w > Width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        x = _shelfX + Gap;
        y = _shelfY + Gap;
        if (x + w > Width || y + h > Height) return false;
        _shelfX = x + w;
        _shelfHeight = Math.Max(_shelfHeight, h + Gap);
        return true;
    }

    public int LevelWidth(int level) => Math.Max(1, Width >> level);
    public int LevelHeight(int level) => Math.Max(1, Height >> level);
    /// <summary>Where the level starts in <see cref="Pixels"/>.</summary>
    public int LevelOffset(int level) => _offsets[level];

    /// <summary>The rows of <paramref name="level"/> that the dirty rows of the full size reach, as first and count.</summary>
    public (int First, int Count) LevelRows(int level)
    {
        if (DirtyTop > DirtyBottom) return (0, 0);
        int first = Math.Min(DirtyTop >> level, LevelHeight(level) - 1);
        int last = Math.Min(DirtyBottom >> level, LevelHeight(level) - 1);
        return (first, last - first + 1);
    }

    /// <summary>Works the smaller levels out again where the dirty rows reach them.</summary>
    public void UpdateMipmaps()
    {
        for (int level = 1; level < Levels; level++)
        {
            int w = LevelWidth(level), sw = LevelWidth(level - 1), sh = LevelHeight(level - 1);
            int src = LevelOffset(level - 1), dst = LevelOffset(level);
            var (first, count) = LevelRows(level);
            for (int y = first; y < first + count; y++)
            {
                int r0 = src + Math.Min(2 * y, sh - 1) * sw, r1 = src + Math.Min(2 * y + 1, sh - 1) * sw;
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    Pixels[dst + y * w + x] = (byte)((Pixels[r0 + x0] + Pixels[r0 + x1] + Pixels[r1 + x0] + Pixels[r1 + x1] + 2) >> 2);
                }
            }
        }
    }

    public void ClearDirty()
    {
        DirtyTop = Height;
        DirtyBottom = -1;
    }
}
