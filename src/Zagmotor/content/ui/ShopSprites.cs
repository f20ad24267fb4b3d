using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Zagmotor.Platform;
using static Zagmotor.Content.SpritePainter;

namespace Zagmotor.Content;

/// <summary>
/// The pictures of the main menu and the shop, painted in code in the look of <see cref="UISprites"/>: the prompt's
/// words as outlined lettering, round buttons with their icons, the shop's header band, slot cards, the owned badge,
/// a glow behind shown items and a plain tintable square.
/// </summary>
public static class ShopSprites
{
    private const float PPU = UISprites.PIXELS_PER_UNIT;

    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> _painted = new();

    /// <summary>
    /// A picture painted once per process and shared from then on, as an editor's sprite assets are:
    /// <paramref name="key"/> names the picture and everything it is painted from.
    /// </summary>
    public static Sprite Cached(string key, Func<Sprite> paint) => _painted.GetOrAdd(key, _ => new Lazy<Sprite>(paint)).Value;

    private static string Key(params object[] parts) => string.Join("|", parts.Select(p => Convert.ToString(p, CultureInfo.InvariantCulture)));

    // ---- the shared UI pictures, painted once ----------------------------------------------------------------

    public static Sprite Card(float width, float height, string name) =>
        Cached(Key(nameof(Card), width, height, name), () => UISprites.Card(width, height, name));

    public static Sprite Coin(float size, string name) => Cached(Key(nameof(Coin), size, name), () => UISprites.Coin(size, name));

    public static Sprite RepairKit(float size, string name) =>
        Cached(Key(nameof(RepairKit), size, name), () => UISprites.RepairKit(size, name));

    public static Sprite Pill(float width, float height, string name) =>
        Cached(Key(nameof(Pill), width, height, name), () => UISprites.Pill(width, height, name));

    public static Sprite Ribbon(float width, float height, string name) =>
        Cached(Key(nameof(Ribbon), width, height, name), () => UISprites.Ribbon(width, height, name));

    /// <summary>A rounded button's normal and pressed pictures.</summary>
    public static UIFactory.ButtonLook Rounded(Rgba color, float width, float height, string name) => new(
        Cached(Key("Button", color, width, height, name), () => UISprites.Button(color, width, height, false, name)),
        Cached(Key("ButtonPressed", color, width, height, name), () => UISprites.Button(color, width, height, true, name + "Pressed")));

    /// <summary>A round icon button's normal and pressed pictures.</summary>
    public static UIFactory.ButtonLook Round(Rgba color, float diameter, Icon icon, string name) =>
        new(RoundButton(color, diameter, false, icon, name), RoundButton(color, diameter, true, icon, name + "Pressed"));

    // ---- lettering -----------------------------------------------------------------------------------------

    /// <summary>
    /// A word in the game's font, <paramref name="letterHeight"/> world units from ascent to descent: a vertical
    /// gradient fill, a thick dark outline, a soft drop shadow.
    /// </summary>
    public static Sprite Lettering(string text, float letterHeight, Rgba top, Rgba bottom, Rgba outline, string name) =>
        Cached(Key(nameof(Lettering), text, letterHeight, top, bottom, outline, name), () => PaintLettering(text, letterHeight, top, bottom, outline, name));

    private static Sprite PaintLettering(string text, float letterHeight, Rgba top, Rgba bottom, Rgba outline, string name)
    {
        float px = letterHeight * PPU;
        float line = MathF.Max(4f, px * 0.085f);
        var glyphs = TextShape.Create(text, px);
        int margin = (int)MathF.Ceiling(line + 18f);
        int w = (int)MathF.Ceiling(glyphs.Width) + 2 * margin;
        int h = (int)MathF.Ceiling(glyphs.Height) + 2 * margin;
        var p = new SpritePainter(w, h);
        Shape ink = glyphs.At(new Vec2(margin, margin));
        float y0 = margin + glyphs.Baseline, y1 = margin + glyphs.Baseline + glyphs.CapHeight;

        p.Soft(Moved(Grow(ink, line), new Vec2(0, -line * 0.9f)), new Rgba(0.04f, 0.06f, 0.25f, 0.45f), line * 0.9f);
        p.Fill(Grow(ink, line), outline);
        p.Fill(Moved(ink, new Vec2(0, -line * 0.45f)), Mix(outline, bottom, 0.35f));
        p.Fill(ink, Vertical(y0, bottom, y1, top));
        // A light rim along the upper edges of the letters.
        p.Fill(Intersect(Ring(ink, MathF.Max(1.5f, line * 0.3f)), q => ink(q + new Vec2(0, line * 0.6f))), new Rgba(1, 1, 1, 0.35f));
        return new Sprite(p.ToTexture(name), PPU, name);
    }

    // ---- round buttons -------------------------------------------------------------------------------------

    public enum Icon { Back, Close, Share, Heart, Bird, Star, Info, Gear, Minus, Plus }

    /// <summary>A round button of <paramref name="diameter"/> world units with a white icon, normal or pressed.</summary>
    public static Sprite RoundButton(Rgba color, float diameter, bool pressed, Icon icon, string name) =>
        Cached(Key(nameof(RoundButton), color, diameter, pressed, icon, name), () => PaintRoundButton(color, diameter, pressed, icon, name));

    private static Sprite PaintRoundButton(Rgba color, float diameter, bool pressed, Icon icon, string name)
    {
        const float outlineWidth = 4f, side = 8f, top = 6f, below = 16f;
        float lip = UISprites.PRESS_DEPTH * PPU;
        float d = diameter * PPU;
        int tw = (int)MathF.Ceiling(d + 2 * (side + outlineWidth));
        int th = (int)MathF.Ceiling(d + lip + top + below + 2 * outlineWidth);
        var p = new SpritePainter(tw, th);
        var rest = new Vec2(tw / 2f, below + outlineWidth + lip + d / 2);
        var face = pressed ? rest - new Vec2(0, lip) : rest;
        Shape faceShape = Circle(face, d / 2);
        Shape body = pressed ? faceShape : Union(faceShape, Circle(rest - new Vec2(0, lip), d / 2));

        var faceColor = pressed ? Darker(color, 0.08f) : color;
        p.Soft(Moved(Grow(body, outlineWidth), new Vec2(0, pressed ? -3 : -7)), new Rgba(0.05f, 0.08f, 0.25f, pressed ? 0.22f : 0.3f), pressed ? 5f : 8f);
        p.Fill(Grow(body, outlineWidth), Darker(color, 0.62f));
        p.Fill(body, Darker(color, 0.32f));
        p.Fill(faceShape, Vertical(face.Y - d / 2, Darker(faceColor, 0.06f), face.Y + d / 2, Lighter(faceColor, 0.28f)));
        Shape gloss = Intersect(Grow(faceShape, -Math.Max(5f, d * 0.06f)), Circle(face + new Vec2(0, d * 0.28f), d * 0.34f));
        p.Fill(gloss, Vertical(face.Y, new Rgba(1, 1, 1, 0.08f), face.Y + d / 2, new Rgba(1, 1, 1, pressed ? 0.2f : 0.32f)));

        Shape glyph = IconShape(icon, face, d * 0.5f);
        p.Fill(Moved(glyph, new Vec2(0, -3)), new Rgba(Darker(color, 0.5f).r, Darker(color, 0.5f).g, Darker(color, 0.5f).b, 0.45f));
        p.Fill(glyph, Rgba.White);
        var sprite = new Sprite(p.ToTexture(name), new Rect(0, 0, tw, th), PPU, new Vec2(rest.X / tw, rest.Y / th), name);
        return sprite;
    }

    /// <summary>An icon's shape around <paramref name="c"/> on a face of radius <paramref name="r"/> (pixels).</summary>
    internal static Shape IconShape(Icon icon, Vec2 c, float r)
    {
        switch (icon)
        {
            case Icon.Back:
            {
                float s = r * 0.42f, t = r * 0.11f;
                var tip = c + new Vec2(-s * 0.9f, 0);
                return Union(Union(Capsule(tip, tip + new Vec2(s, s), t), Capsule(tip, tip + new Vec2(s, -s), t)),
                    Capsule(tip, c + new Vec2(s * 1.05f, 0), t));
            }
            case Icon.Close:
            {
                float s = r * 0.36f, t = r * 0.12f;
                return Union(Capsule(c + new Vec2(-s, -s), c + new Vec2(s, s), t), Capsule(c + new Vec2(-s, s), c + new Vec2(s, -s), t));
            }
            case Icon.Share:
            {
                float s = r * 0.34f, dot = r * 0.15f, t = r * 0.065f;
                var a = c + new Vec2(-s, 0);
                var b = c + new Vec2(s * 0.85f, s);
                var e = c + new Vec2(s * 0.85f, -s);
                return Union(Union(Union(Circle(a, dot), Circle(b, dot)), Circle(e, dot)), Union(Capsule(a, b, t), Capsule(a, e, t)));
            }
            case Icon.Heart:
            {
                float s = r * 0.22f;
                var heart = Union(Union(Circle(c + new Vec2(-s, s * 0.55f), s * 1.05f), Circle(c + new Vec2(s, s * 0.55f), s * 1.05f)),
                    Polygon(c + new Vec2(-s * 2.0f, s * 0.3f), c + new Vec2(s * 2.0f, s * 0.3f), c + new Vec2(0, -s * 2.05f)));
                return Grow(Grow(heart, -3f), 3f);
            }
            case Icon.Bird:
            {
                float s = r * 0.2f;
                var body = Union(Circle(c + new Vec2(-s * 0.2f, -s * 0.3f), s * 1.35f), Circle(c + new Vec2(s * 1.05f, s * 0.75f), s * 0.8f));
                var beak = Polygon(c + new Vec2(s * 1.6f, s * 1.05f), c + new Vec2(s * 2.45f, s * 0.95f), c + new Vec2(s * 1.65f, s * 0.45f));
                var tail = Polygon(c + new Vec2(-s * 1.2f, s * 0.1f), c + new Vec2(-s * 2.5f, s * 0.9f), c + new Vec2(-s * 1.0f, -s * 1.1f));
                var eye = Circle(c + new Vec2(s * 1.2f, s * 0.95f), s * 0.17f);
                return Subtract(Union(Union(body, beak), tail), eye);
            }
            case Icon.Star:
                return Star(c, r * 0.56f, r * 0.25f, 3f);
            case Icon.Gear:
            {
                Shape gear = Circle(c, r * 0.4f);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vec2(MathF.Cos(a), MathF.Sin(a));
                    gear = Union(gear, Capsule(c + d * (r * 0.36f), c + d * (r * 0.54f), r * 0.1f));
                }
                return Subtract(gear, Circle(c, r * 0.17f));
            }
            case Icon.Minus:
                return Capsule(c - new Vec2(r * 0.36f, 0), c + new Vec2(r * 0.36f, 0), r * 0.11f);
            case Icon.Plus:
                return Union(Capsule(c - new Vec2(r * 0.36f, 0), c + new Vec2(r * 0.36f, 0), r * 0.11f),
                    Capsule(c - new Vec2(0, r * 0.36f), c + new Vec2(0, r * 0.36f), r * 0.11f));
            default:
                return Union(Circle(c + new Vec2(0, r * 0.36f), r * 0.12f),
                    RoundedRect(c - new Vec2(0, r * 0.14f), new Vec2(r * 0.1f, r * 0.3f), r * 0.08f));
        }
    }

    // ---- bands, cards and badges ---------------------------------------------------------------------------

    /// <summary>The shop's header: a deep band with a lighter top and a soft shadow falling on the list below.</summary>
    public static Sprite HeaderBand(float width, float height, string name = "HeaderBand") =>
        Cached(Key(nameof(HeaderBand), width, height, name), () => PaintHeaderBand(width, height, name));

    private static Sprite PaintHeaderBand(float width, float height, string name)
    {
        const float shadow = 14f;
        int tw = (int)MathF.Ceiling(width * PPU), bandH = (int)MathF.Ceiling(height * PPU);
        int th = bandH + (int)shadow;
        var p = new SpritePainter(tw, th);
        float bottom = shadow;
        Shape band = q => MathF.Max(bottom - q.Y, q.Y - th - 50f);
        p.Soft(Moved(band, new Vec2(0, -6)), new Rgba(0.03f, 0.05f, 0.2f, 0.45f), 8f);
        p.Fill(band, Vertical(bottom, UISprites.Hex(0x2B3FA8), th, UISprites.Hex(0x4660E0)));
        p.Fill(q => MathF.Max(bottom - q.Y, q.Y - bottom - 4f), UISprites.Hex(0xFFC93C));
        // The sprite's origin is the band's top centre, so that it hangs from the screen's top edge.
        return new Sprite(p.ToTexture(name), new Rect(0, 0, tw, th), PPU, new Vec2(0.5f, 1f), name);
    }

    /// <summary>A slot's card: white with a pale top, rounded, with a soft shadow; tint it through the renderer.</summary>
    public static Sprite SlotCard(float width, float height, string name = "SlotCard") =>
        Cached(Key(nameof(SlotCard), width, height, name), () => PaintSlotCard(width, height, name));

    private static Sprite PaintSlotCard(float width, float height, string name)
    {
        const float margin = 12f;
        float w = width * PPU, h = height * PPU;
        int tw = (int)MathF.Ceiling(w + 2 * margin), th = (int)MathF.Ceiling(h + 2 * margin);
        var p = new SpritePainter(tw, th);
        var c = new Vec2(tw / 2f, th / 2f);
        Shape card = RoundedRect(c, new Vec2(w / 2, h / 2), 26f);
        p.Soft(Moved(card, new Vec2(0, -6)), new Rgba(0.05f, 0.08f, 0.3f, 0.3f), 8f);
        p.Fill(card, Vertical(c.Y - h / 2, Rgba.White, c.Y + h / 2, new Rgba(0.88f, 0.93f, 1f)));
        // A soft spot where the model stands.
        p.Soft(RoundedRect(c + new Vec2(0, h * 0.1f), new Vec2(w * 0.3f, h * 0.2f), h * 0.2f), new Rgba(1, 1, 1, 0.9f), 20f);
        p.Fill(Ring(Grow(card, -5f), 2.5f), new Rgba(0.7f, 0.8f, 1f, 0.7f));
        return new Sprite(p.ToTexture(name), PPU, name);
    }

    /// <summary>The owned marker: a green capsule with a white tick, <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Sprite OwnedBadge(float width, float height, string name = "OwnedBadge") =>
        Cached(Key(nameof(OwnedBadge), width, height, name), () => PaintOwnedBadge(width, height, name));

    private static Sprite PaintOwnedBadge(float width, float height, string name)
    {
        const float margin = 8f;
        float w = width * PPU, h = height * PPU;
        int tw = (int)MathF.Ceiling(w + 2 * margin), th = (int)MathF.Ceiling(h + 2 * margin);
        var p = new SpritePainter(tw, th);
        var c = new Vec2(tw / 2f, th / 2f);
        Shape pill = RoundedRect(c, new Vec2(w / 2, h / 2), h / 2);
        p.Soft(Moved(pill, new Vec2(0, -3)), new Rgba(0.05f, 0.2f, 0.05f, 0.3f), 4f);
        p.Fill(Grow(pill, 2.5f), UISprites.Hex(0x1E7A12));
        p.Fill(pill, Vertical(c.Y - h / 2, UISprites.Hex(0x3BB22A), c.Y + h / 2, UISprites.Hex(0x6EE05A)));
        float r = h * 0.5f;
        var tickCentre = new Vec2(tw / 2f - w / 2 + r * 1.05f, c.Y);
        float t = r * 0.16f;
        p.Fill(Union(Capsule(tickCentre + new Vec2(-r * 0.42f, 0), tickCentre + new Vec2(-r * 0.1f, -r * 0.32f), t),
            Capsule(tickCentre + new Vec2(-r * 0.1f, -r * 0.32f), tickCentre + new Vec2(r * 0.48f, r * 0.36f), t)), Rgba.White);
        return new Sprite(p.ToTexture(name), PPU, name);
    }

    /// <summary>A soft round glow with rays, behind a shown item; tint it through the renderer.</summary>
    public static Sprite Glow(float diameter, string name = "Glow") =>
        Cached(Key(nameof(Glow), diameter, name), () => PaintGlow(diameter, name));

    private static Sprite PaintGlow(float diameter, string name)
    {
        int s = (int)MathF.Ceiling(diameter * PPU);
        var p = new SpritePainter(s, s);
        var c = new Vec2(s / 2f, s / 2f);
        const int rays = 12;
        Shape ray = q =>
        {
            var v = q - c;
            float angle = MathF.Atan2(v.Y, v.X);
            float sector = MathF.PI / rays;
            float local = MathF.Abs(((angle % (2 * sector)) + 2 * sector) % (2 * sector) - sector);
            return MathF.Max(MathF.Sin(local - sector * 0.45f) * v.Length(), v.Length() - s * 0.5f);
        };
        p.Fill(ray, q => new Rgba(1f, 0.95f, 0.7f, 0.55f * Math.Clamp(1.1f - Vector2.Distance(q, c) / (s * 0.5f), 0f, 1f)));
        p.Soft(Circle(c, s * 0.18f), new Rgba(1f, 1f, 0.92f, 0.85f), s * 0.16f);
        return new Sprite(p.ToTexture(name), PPU, name);
    }

    /// <summary>A plain white square of 1 × 1 world units; scale and tint it (backdrops).</summary>
    public static Sprite Square(string name = "Square")
    {
        var pixels = new Rgba8[16 * 16];
        Array.Fill(pixels, new Rgba8(255, 255, 255, 255));
        return new Sprite(new Texture(16, 16, pixels, name), 16f, name);
    }

    /// <summary>The list's backdrop: a soft vertical gradient with faint diagonal stripes, <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Sprite ListBackground(float width, float height, string name = "ListBackground") =>
        Cached(Key(nameof(ListBackground), width, height, name), () => PaintListBackground(width, height, name));

    private static Sprite PaintListBackground(float width, float height, string name)
    {
        const float ppu = 40f;
        int tw = (int)MathF.Ceiling(width * ppu), th = (int)MathF.Ceiling(height * ppu);
        var p = new SpritePainter(tw, th);
        p.Fill(_ => -1e6f, Vertical(0, UISprites.Hex(0x9FD8FF), th, UISprites.Hex(0xDDF3FF)));
        const float period = 46f;
        p.Fill(q => MathF.Abs(((q.X + q.Y) % period + period) % period - period / 2f) - period * 0.22f, new Rgba(1, 1, 1, 0.18f));
        return new Sprite(p.ToTexture(name), ppu, name);
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t) with { a = a.a };
    private static Rgba Darker(Rgba c, float t) => Mix(c, Rgba.Black, t);
    private static Rgba Lighter(Rgba c, float t) => Mix(c, Rgba.White, t);
}

/// <summary>
/// One line of text in the game's font as a signed distance shape (pixels, negative inside), from the font's own
/// distance fields, so that it can be outlined, shadowed and filled like any other painted shape.
/// </summary>
internal sealed class TextShape
{
    private const int PAD = 24;
    private readonly string _text;
    private readonly float _pixelHeight;
    private readonly int _w, _h;
    // The distance field is built on first use: the painting thread builds it, not the one that lays out the picture.
    private readonly Lazy<float[]> _dist;

    private TextShape(string text, float pixelHeight, int w, int h, float baseline, float capHeight)
    {
        _text = text;
        _pixelHeight = pixelHeight;
        _w = w;
        _h = h;
        Baseline = baseline;
        CapHeight = capHeight;
        _dist = new Lazy<float[]>(BuildField, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Size of the text's box (ascent to descent, first to last advance), without padding.</summary>
    public float Width => _w - 2 * PAD;
    public float Height => _h - 2 * PAD;
    /// <summary>Baseline above the box's bottom, and the height of capitals above it, in pixels.</summary>
    public float Baseline { get; }
    public float CapHeight { get; }

    /// <summary>Lays the text out (its box and baseline); the distance field follows when the shape is first used.</summary>
    public static TextShape Create(string text, float pixelHeight)
    {
        var font = Font.Default;
        float scale = font.ScaleFor(pixelHeight);
        float width = font.LineWidthUnits(text) * scale;
        int w = (int)MathF.Ceiling(width) + 2 * PAD, h = (int)MathF.Ceiling(pixelHeight) + 2 * PAD;
        return new TextShape(text, pixelHeight, w, h, -font.Descent * scale, font.CapHeight * scale);
    }

    private float[] BuildField()
    {
        var font = Font.Default;
        var text = _text;
        int w = _w, h = _h;
        float scale = font.ScaleFor(_pixelHeight);
        var dist = new float[w * h];
        Array.Fill(dist, PAD);
        const byte onEdge = 128;
        float distScale = onEdge / (float)PAD;
        float pen = PAD, baselineFromTop = PAD + font.Ascent * scale;
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0) pen += font.Kern(text[i - 1], text[i]) * scale;
            using (var field = font.Field(text[i], scale, PAD, onEdge, distScale))
            {
                int ox = (int)MathF.Round(pen) + field.OffsetX, oy = (int)MathF.Round(baselineFromTop) + field.OffsetY;
                for (int y = 0; y < field.Height; y++)
                {
                    int ty = oy + y;
                    if (ty < 0 || ty >= h) continue;
                    var row = field.Row(y);
                    for (int x = 0; x < field.Width; x++)
                    {
                        int tx = ox + x;
                        if (tx < 0 || tx >= w) continue;
                        float d = (onEdge - row[x]) / distScale;
                        int k = ty * w + tx;
                        if (d < dist[k]) dist[k] = d;
                    }
                }
            }
            pen += font.Advance(text[i]) * scale;
        }
        return dist;
    }

    /// <summary>The shape with the text box's bottom left corner at <paramref name="origin"/> (painter pixels, y up).</summary>
    public Shape At(Vec2 origin) => q =>
    {
        var dist = _dist.Value;
        // Grid coordinates: x right, y down from the top of the padded box.
        float gx = q.X - origin.X + PAD - 0.5f;
        float gy = _h - (q.Y - origin.Y + PAD) - 0.5f;
        float outside = MathF.Max(MathF.Max(-gx, gx - (_w - 1)), MathF.Max(-gy, gy - (_h - 1)));
        if (outside > 0f) return outside + PAD;
        int ix = Math.Min((int)gx, _w - 2), iy = Math.Min((int)gy, _h - 2);
        float fx = gx - ix, fy = gy - iy;
        int k = iy * _w + ix;
        float top = dist[k] + (dist[k + 1] - dist[k]) * fx;
        float bottom = dist[k + _w] + (dist[k + _w + 1] - dist[k + _w]) * fx;
        return top + (bottom - top) * fy;
    };
}
