using GameFont = Zagmotor.Platform.Font;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Rendering;

/// <summary>Where a glyph's distance field lies in the atlas, and how it sits at the pen (raster pixels, y down).</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// One font's glyphs as signed distance fields in a single-channel atlas, made when a glyph is first asked for.
/// A texel holds 128 on the outline, more inside, less outside, falling by <see cref="DistanceScale"/> per raster
/// pixel; sampled with linear filtering and cut at the outline in the shader, one field is sharp at every size.
/// </summary>
/// <remarks>CPU side only: the text renderer uploads the rows in <see cref="DirtyTop"/>..<see cref="DirtyBottom"/>.</remarks>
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
    public readonly byte[] Pixels;
    /// <summary>Rows changed since <see cref="ClearDirty"/>; top &gt; bottom when none.</summary>
    public int DirtyTop { get; private set; }
    public int DirtyBottom { get; private set; } = -1;
    /// <summary>Raster pixels per font unit.</summary>
    public readonly float Scale;

    private readonly GameFont _font;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(GameFont font, int width = 1024, int height = 1024)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height];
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

    private AtlasGlyph Make(int codepoint)
    {
        using var field = _font.Field(codepoint, Scale, Spread, OnEdge, DistanceScale);
        if (field.IsEmpty) return default;
        int w = field.Width, h = field.Height;
        if (!Place(w, h, out int x, out int y)) return default; // full: the glyph is not drawn
        for (int row = 0; row < h; row++)
            field.Row(row).CopyTo(Pixels.AsSpan((y + row) * Width + x, w));
        DirtyTop = Math.Min(DirtyTop, y);
        DirtyBottom = Math.Max(DirtyBottom, y + h - 1);
        return new AtlasGlyph(x, y, w, h, field.OffsetX, field.OffsetY);
    }

    /// <summary>Shelf packing: left to right along a row as high as its tallest glyph, then the next row.</summary>
    private bool Place(int w, int h, out int x, out int y)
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

    public void ClearDirty()
    {
        DirtyTop = Height;
        DirtyBottom = -1;
    }
}
