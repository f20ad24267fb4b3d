using System.Numerics;
using System.Runtime.InteropServices;
using GameFont = Zagmotor.Platform.Font;
using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Draws text labels as textured quads, one per glyph, at the pen positions the label laid out from the font's
/// metrics. Glyphs come from a distance-field atlas (<see cref="GlyphAtlas"/>), cut at the outline by the text
/// shader with one pixel of smoothing, so text stays sharp at any window size and any scale.
/// </summary>
/// <remarks>
/// Labels are queued with <see cref="Draw"/> and drawn together by <see cref="Flush"/>, one draw call per run of
/// labels in the same font: the renderer flushes before anything else is drawn in between (sprites), so the
/// back-to-front order holds. Vertices are put in camera space on the CPU; the flush draws them with the
/// projection Raylib's batch uses, after drawing what that batch holds.
/// </remarks>
internal sealed unsafe class TextRenderer : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TextVertex
    {
        public Vector3 Position;
        public Vector2 UV;
        /// <summary>The field's value on the drawn outline: lower for a dilated label.</summary>
        public float Edge;
        public Rgba8 Color;
    }

    private sealed class FontTexture
    {
        public required GlyphAtlas Atlas;
        public Texture2D Texture;
    }

    /// <summary>Quads per draw call: their vertices fit 16-bit indices.</summary>
    private const int MaxQuads = 16384;

    private readonly Dictionary<GameFont, FontTexture> _fonts = new();
    private readonly TextShader _shader = new();
    private TextVertex[] _vertices = new TextVertex[4 * 256];
    private int _quads;
    private FontTexture? _batchFont;
    private uint _vao, _vbo, _ibo;
    private int _vboQuads;

    private FontTexture For(GameFont font)
    {
        if (_fonts.TryGetValue(font, out var ft)) return ft;
        var atlas = GlyphAtlases.Take(font) ?? new GlyphAtlas(font);
        atlas.UpdateMipmaps();
        fixed (byte* p = atlas.Pixels)
        {
            uint id = Rlgl.LoadTexture(p, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, atlas.Levels);
            ft = new FontTexture
            {
                Atlas = atlas,
                Texture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Levels, Format = PixelFormat.UncompressedGrayscale },
            };
        }
        Raylib.SetTextureFilter(ft.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(ft.Texture, TextureWrap.Clamp);
        atlas.ClearDirty();
        _fonts[font] = ft;
        return ft;
    }

    /// <summary>What the label queued last looked like, to leave out a copy drawn exactly over it.</summary>
    private (GameFont? Font, string? Text, float Size, float LineSpacing, TextAnchor Anchor, TextAlignment Alignment, Rgba8 Color, float Edge, Matrix4x4 ToCamera) _last;

    /// <summary>
    /// Queues the label's glyphs; <paramref name="toCamera"/> maps local to camera space. A label that would cover
    /// the one queued just before it with the same glyphs in the same colour is left out (an outline drawn as
    /// copies of its text): it would only harden the soft edge, at the price of drawing the text once more.
    /// </summary>
    public void Draw(TextLabel label, in Matrix4x4 toCamera)
    {
        var glyphs = label.Glyphs;
        if (glyphs.Count == 0) return;
        var ft = For(label.Font);
        if (_batchFont != ft) Flush();
        _batchFont = ft;
        var atlas = ft.Atlas;
        float k = label.Size / GlyphAtlas.RasterSize; // local units per raster pixel
        float du = 1f / atlas.Width, dv = 1f / atlas.Height;
        var c = label.Color.ToRgba8();
        // A dilation moves the cut outwards, at most to a pixel short of where the field ends.
        float grow = Math.Clamp(label.Dilation / k, 0f, GlyphAtlas.Spread - 1f);
        float edge = (GlyphAtlas.OnEdge - grow * GlyphAtlas.DistanceScale) / 255f;
        var look = ((GameFont?)label.Font, (string?)label.Text, label.Size, label.LineSpacing, label.Anchor, label.Alignment, c, edge, toCamera);
        if (look == _last) return; // nothing queued since a flush has no font
        _last = look;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var a = atlas.Get(g.Codepoint);
            if (a.IsEmpty) continue;
            if (_quads == MaxQuads) Flush();
            float left = g.X + a.OffsetX * k;
            float top = g.Baseline - a.OffsetY * k;
            float right = left + a.Width * k;
            float bottom = top - a.Height * k;
            float u0 = a.X * du, u1 = (a.X + a.Width) * du;
            float v0 = a.Y * dv, v1 = (a.Y + a.Height) * dv;
            EnsureCapacity(_quads + 1);
            int v = 4 * _quads++;
            _vertices[v] = Vertex(toCamera, left, top, u0, v0, edge, c);
            _vertices[v + 1] = Vertex(toCamera, left, bottom, u0, v1, edge, c);
            _vertices[v + 2] = Vertex(toCamera, right, bottom, u1, v1, edge, c);
            _vertices[v + 3] = Vertex(toCamera, right, top, u1, v0, edge, c);
        }
    }

    private static TextVertex Vertex(in Matrix4x4 m, float x, float y, float u, float v, float edge, Rgba8 c) =>
        new() { Position = Vector3.Transform(new Vector3(x, y, 0), m), UV = new Vector2(u, v), Edge = edge, Color = c };

    private void EnsureCapacity(int quads)
    {
        if (4 * quads <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(4 * quads, 2 * _vertices.Length));
    }

    /// <summary>Draws the queued labels in one call, with the projection of Raylib's batch.</summary>
    public void Flush()
    {
        _last = default;
        if (_quads == 0 || _batchFont == null) { _quads = 0; return; }
        Rlgl.DrawRenderBatchActive();
        Upload(_batchFont);
        PrepareBuffers();
        fixed (TextVertex* p = _vertices)
        {
            Rlgl.EnableVertexArray(_vao);
            Rlgl.UpdateVertexBuffer(_vbo, p, _quads * 4 * sizeof(TextVertex), 0);
        }
        _shader.Begin(Rlgl.GetMatrixProjection(), _batchFont.Texture.Id);
        Rlgl.DrawVertexArrayElements(0, _quads * 6, null);
        _shader.End();
        Rlgl.DisableVertexArray();
        _quads = 0;
    }

    /// <summary>Sends glyphs made since the last upload to the texture, with the rows of the mipmaps they change.</summary>
    private static void Upload(FontTexture ft)
    {
        var atlas = ft.Atlas;
        if (atlas.DirtyTop > atlas.DirtyBottom) return;
        atlas.UpdateMipmaps();
        fixed (byte* p = atlas.Pixels)
        {
            for (int level = 0; level < atlas.Levels; level++)
            {
                var (first, count) = atlas.LevelRows(level);
                int width = atlas.LevelWidth(level);
                Gl.UpdateTextureRows(ft.Texture.Id, level, first, width, count, p + atlas.LevelOffset(level) + first * width);
            }
        }
        atlas.ClearDirty();
    }

    /// <summary>The vertex array: one interleaved buffer grown to the largest batch, indices for the most quads.</summary>
    private void PrepareBuffers()
    {
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            var indices = new ushort[6 * MaxQuads];
            for (int q = 0; q < MaxQuads; q++)
            {
                int v = 4 * q, i = 6 * q;
                indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
                indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
            }
            fixed (ushort* p = indices) _ibo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
        if (_quads <= _vboQuads) return;
        Rlgl.EnableVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vboQuads = Math.Min(MaxQuads, Math.Max(_quads, 2 * _vboQuads));
        _vbo = Rlgl.LoadVertexBuffer(null, _vboQuads * 4 * sizeof(TextVertex), true);
        int stride = sizeof(TextVertex);
        Rlgl.SetVertexAttribute(TextShader.PositionLocation, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(TextShader.PositionLocation);
        Rlgl.SetVertexAttribute(TextShader.UVLocation, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(TextShader.UVLocation);
        Rlgl.SetVertexAttribute(TextShader.EdgeLocation, 1, Rlgl.FLOAT, false, stride, 20);
        Rlgl.EnableVertexAttribute(TextShader.EdgeLocation);
        Rlgl.SetVertexAttribute(TextShader.ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, stride, 24);
        Rlgl.EnableVertexAttribute(TextShader.ColorLocation);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var ft in _fonts.Values)
        {
            Rlgl.UnloadTexture(ft.Texture.Id);
        }
        _fonts.Clear();
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ibo != 0) Rlgl.UnloadVertexBuffer(_ibo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _shader.Dispose();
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
