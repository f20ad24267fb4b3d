using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>Which point of the text block sits at the label's origin.</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum TextAlignment { Left, Center, Right }

/// <summary>Where one glyph goes: pen x and baseline y in the label's local units.</summary>
public readonly struct GlyphPlacement
{
    public readonly int Codepoint;
    public readonly float X, Baseline;
    public GlyphPlacement(int codepoint, float x, float baseline) { Codepoint = codepoint; X = x; Baseline = baseline; }
}

/// <summary>
/// A text in the plane of its object (reading along +x, lines going down −y). <see cref="Size"/> is the height
/// from ascent to descent in local units; "\n" breaks lines. Bounds come from the font's metrics.
/// </summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    private float _size = 1f;
    private float _lineSpacing = 1f;
    private TextAnchor _anchor = TextAnchor.MiddleCenter;
    private TextAlignment _alignment = TextAlignment.Center;
    private Font? _font;
    private bool _dirty = true;
    private readonly List<GlyphPlacement> _glyphs = new();
    private Bounds _localBounds;

    public Rgba Color = Rgba.White;
    /// <summary>
    /// Grows every glyph outwards by this many local units when drawn (0: as the font has it). Layout and bounds
    /// do not change.
    /// </summary>
    public float Dilation;
    /// <summary>Draw order among sprites and labels of the same camera; higher draws later.</summary>
    public int SortingOrder;

    public string Text { get => _text; set { if (_text != value) { _text = value ?? ""; _dirty = true; } } }
    public float Size { get => _size; set { if (_size != value) { _size = value; _dirty = true; } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _dirty = true; } } }
    public TextAnchor Anchor { get => _anchor; set { if (_anchor != value) { _anchor = value; _dirty = true; } } }
    public TextAlignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _dirty = true; } } }
    public Font Font { get => _font ?? Font.Default; set { _font = value; _dirty = true; } }

    /// <summary>Glyph pen positions in local units (valid until the text changes).</summary>
    public IReadOnlyList<GlyphPlacement> Glyphs { get { Layout(); return _glyphs; } }

    public Bounds LocalBounds { get { Layout(); return _localBounds; } }

    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>
    /// The height of a capital letter as <paramref name="camera"/> draws this label, in screen pixels; 0 when the
    /// camera draws nothing of it (no text, hidden, transparent, another layer, or outside its viewport).
    /// </summary>
    public float CapHeightOnScreen(Camera camera)
    {
        if (_text.Length == 0 || Color.a <= 0f || !IsActiveAndEnabled || !camera.IsActiveAndEnabled || !camera.Draws(GameObject.Layer))
            return 0f;
        var font = Font;
        var world = Transform.LocalToWorld;
        var b = Bounds;
        var centre = camera.WorldToScreenPoint(b.Center);
        var view = camera.PixelRect;
        if (centre.X < view.x || centre.X > view.x + view.width || centre.Y < view.y || centre.Y > view.y + view.height) return 0f;
        var foot = camera.WorldToScreenPoint(Vector3.Transform(Vec3.Zero, world));
        var top = camera.WorldToScreenPoint(Vector3.Transform(new Vec3(0f, font.CapHeight * font.ScaleFor(_size), 0f), world));
        return new Vec2(top.X - foot.X, top.Y - foot.Y).Length();
    }

    private void Layout()
    {
        if (!_dirty) return;
        _dirty = false;
        _glyphs.Clear();
        var font = Font;
        float scale = font.ScaleFor(_size);
        float lineHeight = (font.Ascent - font.Descent + font.LineGap) * scale * _lineSpacing;
        float textHeight = (font.Ascent - font.Descent) * scale;
        var text = _text.AsSpan();

        int lines = 1;
        float maxWidth = 0;
        foreach (var ch in text) if (ch == '\n') lines++;
        for (int start = 0; start <= text.Length;)
        {
            int end = text[start..].IndexOf('\n');
            var line = end < 0 ? text[start..] : text.Slice(start, end);
            maxWidth = MathF.Max(maxWidth, font.LineWidthUnits(line) * scale);
            if (end < 0) break;
            start += end + 1;
        }
        float blockHeight = (lines - 1) * lineHeight + textHeight;

        int col = (int)_anchor % 3, row = (int)_anchor / 3;
        float left = col == 0 ? 0 : col == 1 ? -maxWidth * 0.5f : -maxWidth;
        float top = row == 0 ? 0 : row == 1 ? blockHeight * 0.5f : blockHeight;
        _localBounds = new Bounds(new Vec3(left, top - blockHeight, 0), new Vec3(left + maxWidth, top, 0));

        float baseline = top - font.Ascent * scale;
        for (int start = 0; start <= text.Length;)
        {
            int end = text[start..].IndexOf('\n');
            var line = end < 0 ? text[start..] : text.Slice(start, end);
            float w = font.LineWidthUnits(line) * scale;
            float x = _alignment switch
            {
                TextAlignment.Left => left,
                TextAlignment.Center => left + (maxWidth - w) * 0.5f,
                _ => left + maxWidth - w,
            };
            for (int i = 0; i < line.Length; i++)
            {
                _glyphs.Add(new GlyphPlacement(line[i], x, baseline));
                x += font.Advance(line[i]) * scale;
                if (i + 1 < line.Length) x += font.Kern(line[i], line[i + 1]) * scale;
            }
            baseline -= lineHeight;
            if (end < 0) break;
            start += end + 1;
        }
    }
}
