using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Zagmotor.Platform;

/// <summary>
/// A TrueType font: its metrics, kerned line widths and its glyphs' signed distance fields, for the window host's
/// glyph atlas and for the pictures the game paints. The font file is read once and held pinned.
/// </summary>
/// <remarks>The font reader only reads the file, so glyph fields can be made on several threads at once.</remarks>
public sealed unsafe class Font : IDisposable
{
    private readonly byte[] _data;
    private readonly System.Runtime.InteropServices.GCHandle _pin;
    private readonly stbtt_fontinfo _info;
    private readonly Dictionary<int, int> _advances = new();
    private readonly object _lock = new();
    private static Font? _default;

    public Font(byte[] ttf, string name)
    {
        _data = ttf;
        Name = name;
        _pin = System.Runtime.InteropServices.GCHandle.Alloc(_data, System.Runtime.InteropServices.GCHandleType.Pinned);
        _info = new stbtt_fontinfo();
        byte* p = (byte*)_pin.AddrOfPinnedObject();
        if (stbtt_InitFont(_info, p, 0) == 0) throw new InvalidDataException($"Font \"{name}\" cannot be read.");
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent; Descent = descent; LineGap = lineGap;
        UnitsPerPixelHeight = ascent - descent;
        int x0, y0, x1, y1;
        stbtt_GetCodepointBox(_info, 'H', &x0, &y0, &x1, &y1);
        CapHeight = y1;
    }

    public string Name { get; }
    /// <summary>In font units; descent is negative.</summary>
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }
    /// <summary>Top of the capitals above the baseline (the box of "H"), in font units.</summary>
    public int CapHeight { get; }
    internal int UnitsPerPixelHeight { get; }

    /// <summary>The game's font, bundled with the game.</summary>
    public static Font Default => _default ??= LoadEmbedded("Quicksand-Bold.ttf");

    private static Font LoadEmbedded(string file)
    {
        var asm = typeof(Font).Assembly;
        var res = asm.GetManifestResourceNames().First(n => n.EndsWith(file, StringComparison.Ordinal));
        using var s = asm.GetManifestResourceStream(res)!;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return new Font(ms.ToArray(), file);
    }

    /// <summary>Scale from font units to a text whose ascent-to-descent height is <paramref name="size"/>.</summary>
    public float ScaleFor(float size) => size / UnitsPerPixelHeight;

    public int Advance(int codepoint)
    {
        lock (_lock)
        {
            if (_advances.TryGetValue(codepoint, out var a)) return a;
            int adv, lsb;
            stbtt_GetCodepointHMetrics(_info, codepoint, &adv, &lsb);
            _advances[codepoint] = adv;
            return adv;
        }
    }

    public int Kern(int left, int right)
    {
        lock (_lock) return stbtt_GetCodepointKernAdvance(_info, left, right);
    }

    /// <summary>Width of one line in font units.</summary>
    public int LineWidthUnits(ReadOnlySpan<char> line)
    {
        int w = 0;
        for (int i = 0; i < line.Length; i++)
        {
            w += Advance(line[i]);
            if (i + 1 < line.Length) w += Kern(line[i], line[i + 1]);
        }
        return w;
    }

    /// <summary>
    /// The glyph's signed distance field at <paramref name="scale"/> pixels per font unit: <paramref name="onEdge"/>
    /// on the outline, more inside, falling by <paramref name="distanceScale"/> per pixel outward, reaching
    /// <paramref name="spread"/> pixels beyond the outline. Empty for a glyph without an outline; dispose it after use.
    /// </summary>
    /// <remarks>
    /// The field is made on a thread of its own with <see cref="FieldStack"/> of stack, whatever thread asks: the
    /// font reader's distance code, ported from C, takes a few bytes of stack for every curve near every pixel and
    /// gives them back only when it returns. A letter of the menu's prompts takes about 1.5 MB, all a thread has on
    /// Windows, where running out ends the program.
    /// </remarks>
    public GlyphField Field(int codepoint, float scale, int spread, byte onEdge, float distanceScale)
    {
        GlyphField field = default;
        Exception? failure = null;
        var maker = Threads.Start(() =>
        {
            try { field = MakeField(codepoint, scale, spread, onEdge, distanceScale); }
            catch (Exception e) { failure = e; }
        }, "Glyph field", FieldStack);
        maker.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return field;
    }

    /// <summary>Stack reserved for making one glyph field: address space only, the pages used are the ones taken.</summary>
    internal const int FieldStack = 64 << 20;

    private GlyphField MakeField(int codepoint, float scale, int spread, byte onEdge, float distanceScale)
    {
        int w, h, xoff, yoff;
        byte* field = stbtt_GetCodepointSDF(_info, scale, codepoint, spread, onEdge, distanceScale, &w, &h, &xoff, &yoff);
        return field == null ? default : new GlyphField(field, w, h, xoff, yoff);
    }

    public void Dispose()
    {
        if (_pin.IsAllocated) _pin.Free();
    }
}

/// <summary>One glyph's distance field (rows of <see cref="Width"/> bytes, y down) and its place at the pen.</summary>
public readonly unsafe struct GlyphField : IDisposable
{
    private readonly byte* _pixels;

    internal GlyphField(byte* pixels, int width, int height, int offsetX, int offsetY)
    {
        _pixels = pixels;
        Width = width; Height = height; OffsetX = offsetX; OffsetY = offsetY;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Top left corner relative to the pen on the baseline, in pixels (y down).</summary>
    public int OffsetX { get; }
    public int OffsetY { get; }
    public bool IsEmpty => _pixels == null;

    public ReadOnlySpan<byte> Row(int y) => new(_pixels + y * Width, Width);

    public void Dispose()
    {
        if (_pixels != null) stbtt_FreeSDF(_pixels, null);
    }
}
