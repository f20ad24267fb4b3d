using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;
using GameFont = Zagmotor.Platform.Font;

namespace Zagmotor.Desktop;

/// <summary>
/// Draws text labels as textured quads, one per glyph, at the pen positions the label laid out from the font's
/// metrics. Each font is rasterised once by Raylib at a generous size and minified with mipmaps.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Raster height from ascent to descent, in pixels.</summary>
    public const int RasterSize = 96;

    private sealed class RasterFont
    {
        public Raylib_cs.Font Font;
        public float AscentPixels;
        public float AtlasWidth, AtlasHeight;
    }

    private readonly Dictionary<GameFont, RasterFont> _fonts = new();

    private RasterFont For(GameFont font)
    {
        if (_fonts.TryGetValue(font, out var raster)) return raster;
        var codepoints = Codepoints(font);
        var data = font.Data.ToArray();
        var rl = Raylib.LoadFontFromMemory(".ttf", data, RasterSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref rl.Texture);
        Raylib.SetTextureFilter(rl.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(rl.Texture, TextureWrap.Clamp);
        raster = new RasterFont
        {
            Font = rl,
            // Raylib places glyph bitmaps below the line top, which it puts at the truncated ascent.
            AscentPixels = (int)(font.Ascent * (RasterSize / (float)(font.Ascent - font.Descent))),
            AtlasWidth = rl.Texture.Width,
            AtlasHeight = rl.Texture.Height,
        };
        _fonts[font] = raster;
        return raster;
    }

    private static int[] Codepoints(GameFont font)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) if (font.HasGlyph(c)) list.Add(c);
        foreach (int c in "–—‘’“”•…€™←→↑↓★♥")
            if (font.HasGlyph(c)) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Queues the label's glyphs into the batch; <paramref name="toCamera"/> maps local to camera space.</summary>
    public void Draw(TextLabel label, in Matrix4x4 toCamera)
    {
        var glyphs = label.Glyphs;
        if (glyphs.Count == 0) return;
        var raster = For(label.Font);
        var rl = raster.Font;
        float k = label.Size / RasterSize; // local units per raster pixel
        float pad = rl.GlyphPadding;
        var c = label.Color.ToRgba8();

        Rlgl.SetTexture(rl.Texture.Id);
        const int PerBatch = 512;
        for (int start = 0; start < glyphs.Count; start += PerBatch)
        {
            int end = Math.Min(glyphs.Count, start + PerBatch);
            Rlgl.CheckRenderBatchLimit(4 * (end - start));
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            for (int i = start; i < end; i++)
            {
                var g = glyphs[i];
                int index = Raylib.GetGlyphIndex(rl, g.Codepoint);
                var info = rl.Glyphs[index];
                var rec = rl.Recs[index];
                if (rec.Width <= 0 || rec.Height <= 0) continue;
                float left = g.X + (info.OffsetX - pad) * k;
                float top = g.Baseline - (info.OffsetY - raster.AscentPixels - pad) * k;
                float right = left + (rec.Width + 2 * pad) * k;
                float bottom = top - (rec.Height + 2 * pad) * k;
                float u0 = (rec.X - pad) / raster.AtlasWidth, u1 = (rec.X + rec.Width + pad) / raster.AtlasWidth;
                float v0 = (rec.Y - pad) / raster.AtlasHeight, v1 = (rec.Y + rec.Height + pad) / raster.AtlasHeight;
                Quads.Add(toCamera, left, top, right, bottom, u0, v0, u1, v1);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f.Font);
        _fonts.Clear();
    }
}

/// <summary>Quads for the batch, given as a local rectangle and the matrix to camera space.</summary>
internal static class Quads
{
    /// <summary>Adds one quad (inside Rlgl.Begin(Quads)); v0 is the texture row at the top edge.</summary>
    public static void Add(in Matrix4x4 m, float left, float top, float right, float bottom, float u0, float v0, float u1, float v1)
    {
        Vertex(m, left, top, u0, v0);
        Vertex(m, left, bottom, u0, v1);
        Vertex(m, right, bottom, u1, v1);
        Vertex(m, right, top, u1, v0);
    }

    private static void Vertex(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
