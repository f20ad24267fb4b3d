using Zagmotor.Platform;
using static Zagmotor.Content.SpritePainter;

namespace Zagmotor.Content;

/// <summary>
/// The UI's pictures, painted in code: rounded, saturated buttons with a darker lip, a gloss and a soft shadow
/// (and their pressed pictures, the face sunk onto the lip), round icon buttons, counter pills, a card, the coin
/// and repair-kit icons, and a sunny background.
/// </summary>
public static class UISprites
{
    /// <summary>Texture pixels per UI world unit (about twice what a 540-pixel-wide window shows).</summary>
    public const float PIXELS_PER_UNIT = 160f;
    /// <summary>How far a pressed face sinks, in world units; button labels sink by the same amount.</summary>
    public const float PRESS_DEPTH = 0.05f;

    public static readonly Rgba Green = Hex(0x4CD137);
    public static readonly Rgba Orange = Hex(0xFF9F1A);
    public static readonly Rgba Blue = Hex(0x2E9BFF);
    public static readonly Rgba Purple = Hex(0x9C5CFF);
    public static readonly Rgba Pink = Hex(0xFF4F8B);
    public static readonly Rgba Navy = Hex(0x1B2A6B);

    public static Rgba Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha);

    private static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t) with { a = a.a };
    private static Rgba Darker(Rgba c, float t) => Mix(c, Rgba.Black, t);
    private static Rgba Lighter(Rgba c, float t) => Mix(c, Rgba.White, t);
    private static Rgba Alpha(Rgba c, float a) => c with { a = a };

    private const float Outline = 4f;
    private const float Side = 8f;
    private const float Top = 6f;
    private const float Below = 16f;

    /// <summary>A button of <paramref name="width"/> × <paramref name="height"/> world units (the face), normal or pressed.</summary>
    public static Sprite Button(Rgba color, float width, float height, bool pressed, string name)
    {
        float lip = PRESS_DEPTH * PIXELS_PER_UNIT;
        float fw = width * PIXELS_PER_UNIT, fh = height * PIXELS_PER_UNIT;
        int tw = (int)MathF.Ceiling(fw + 2 * (Side + Outline));
        int th = (int)MathF.Ceiling(fh + lip + Top + Below + 2 * Outline);
        var p = new SpritePainter(tw, th);
        float radius = MathF.Min(fh * 0.42f, 36f);
        var half = new Vec2(fw / 2, fh / 2);
        var restCentre = new Vec2(tw / 2f, Below + Outline + lip + fh / 2);
        var lipCentre = restCentre - new Vec2(0, lip);
        var faceCentre = pressed ? lipCentre : restCentre;

        Shape face = RoundedRect(faceCentre, half, radius);
        Shape body = pressed ? face : Union(face, RoundedRect(lipCentre, half, radius));
        PaintRaised(p, body, face, faceCentre, half, radius, color, pressed);
        return ToSprite(p, name, restCentre);
    }

    /// <summary>A round button of <paramref name="diameter"/> world units with a white icon on its face.</summary>
    public static Sprite RoundButton(Rgba color, float diameter, bool pressed, RoundIcon icon, string name)
    {
        float lip = PRESS_DEPTH * PIXELS_PER_UNIT;
        float d = diameter * PIXELS_PER_UNIT;
        int tw = (int)MathF.Ceiling(d + 2 * (Side + Outline));
        int th = (int)MathF.Ceiling(d + lip + Top + Below + 2 * Outline);
        var p = new SpritePainter(tw, th);
        var restCentre = new Vec2(tw / 2f, Below + Outline + lip + d / 2);
        var lipCentre = restCentre - new Vec2(0, lip);
        var faceCentre = pressed ? lipCentre : restCentre;
        Shape face = Circle(faceCentre, d / 2);
        Shape body = pressed ? face : Union(face, Circle(lipCentre, d / 2));
        PaintRaised(p, body, face, faceCentre, new Vec2(d / 2), d / 2, color, pressed);

        var ink = Rgba.White;
        var shade = Alpha(Darker(color, 0.5f), 0.45f);
        float r = d * 0.5f;
        Shape glyph = icon switch
        {
            RoundIcon.Star => Star(faceCentre, r * 0.56f, r * 0.25f, 3f),
            _ => Union(Circle(faceCentre + new Vec2(0, r * 0.36f), r * 0.12f),
                       RoundedRect(faceCentre - new Vec2(0, r * 0.14f), new Vec2(r * 0.1f, r * 0.3f), r * 0.08f)),
        };
        p.Fill(Moved(glyph, new Vec2(0, -3)), shade);
        p.Fill(glyph, ink);
        return ToSprite(p, name, restCentre);
    }

    public enum RoundIcon { Info, Star }

    private static void PaintRaised(SpritePainter p, Shape body, Shape face, Vec2 faceCentre, Vec2 half, float radius, Rgba color, bool pressed)
    {
        var faceColor = pressed ? Darker(color, 0.08f) : color;
        // Soft shadow under the whole button, then a dark outline, the lip, the face and its gloss.
        p.Soft(Moved(Grow(body, Outline), new Vec2(0, pressed ? -3 : -7)), new Rgba(0.05f, 0.08f, 0.25f, pressed ? 0.22f : 0.3f), pressed ? 5f : 8f);
        p.Fill(Grow(body, Outline), Darker(color, 0.62f));
        p.Fill(body, Darker(color, 0.32f));
        float bottom = faceCentre.Y - half.Y, top = faceCentre.Y + half.Y;
        p.Fill(face, Vertical(bottom, Darker(faceColor, 0.06f), top, Lighter(faceColor, 0.28f)));
        // Gloss: a light band over the upper half of the face, inset from its edge.
        float inset = MathF.Max(5f, radius * 0.22f);
        Shape gloss = Intersect(Grow(face, -inset),
            RoundedRect(faceCentre + new Vec2(0, half.Y * 0.5f), new Vec2(half.X, half.Y * 0.5f), radius * 0.5f));
        p.Fill(gloss, Vertical(faceCentre.Y, new Rgba(1, 1, 1, pressed ? 0.10f : 0.16f), top, new Rgba(1, 1, 1, pressed ? 0.22f : 0.38f)));
        // A thin bright rim along the face's top edge.
        p.Fill(Intersect(Ring(face, 2.5f), p2 => faceCentre.Y - p2.Y), new Rgba(1, 1, 1, pressed ? 0.12f : 0.3f));
    }

    /// <summary>The translucent capsule behind a counter.</summary>
    public static Sprite Pill(float width, float height, string name = "Pill")
    {
        int tw = (int)MathF.Ceiling(width * PIXELS_PER_UNIT), th = (int)MathF.Ceiling(height * PIXELS_PER_UNIT);
        var p = new SpritePainter(tw, th);
        var c = new Vec2(tw / 2f, th / 2f);
        Shape pill = RoundedRect(c, new Vec2(tw / 2f - 2, th / 2f - 2), th / 2f - 2);
        p.Fill(pill, new Rgba(0.06f, 0.1f, 0.32f, 0.38f));
        p.Fill(Ring(pill, 3f), new Rgba(1, 1, 1, 0.35f));
        return ToSprite(p, name);
    }

    /// <summary>A solid white capsule with a thin darker rim and a soft shadow (a ribbon); tint it through the renderer's colour.</summary>
    public static Sprite Ribbon(float width, float height, string name = "Ribbon")
    {
        const float margin = 10f;
        float w = width * PIXELS_PER_UNIT, h = height * PIXELS_PER_UNIT;
        int tw = (int)MathF.Ceiling(w + 2 * margin), th = (int)MathF.Ceiling(h + 2 * margin);
        var p = new SpritePainter(tw, th);
        var c = new Vec2(tw / 2f, th / 2f);
        Shape ribbon = RoundedRect(c, new Vec2(w / 2, h / 2), h / 2);
        p.Soft(Moved(ribbon, new Vec2(0, -5)), new Rgba(0.1f, 0.1f, 0.3f, 0.3f), 6f);
        p.Fill(Grow(ribbon, 3f), new Rgba(0.55f, 0.55f, 0.6f));
        p.Fill(ribbon, Vertical(c.Y - h / 2, new Rgba(0.86f, 0.86f, 0.88f), c.Y + h / 2, Rgba.White));
        return ToSprite(p, name);
    }

    /// <summary>A white card with rounded corners and a soft shadow; tint it through the renderer's colour.</summary>
    public static Sprite Card(float width, float height, string name = "Card")
    {
        const float margin = 18f;
        float w = width * PIXELS_PER_UNIT, h = height * PIXELS_PER_UNIT;
        int tw = (int)MathF.Ceiling(w + 2 * margin), th = (int)MathF.Ceiling(h + 2 * margin);
        var p = new SpritePainter(tw, th);
        var c = new Vec2(tw / 2f, th / 2f);
        Shape card = RoundedRect(c, new Vec2(w / 2, h / 2), 44f);
        p.Soft(Moved(card, new Vec2(0, -8)), new Rgba(0.05f, 0.08f, 0.3f, 0.35f), 12f);
        p.Fill(card, Vertical(c.Y - h / 2, new Rgba(0.93f, 0.96f, 1f), c.Y + h / 2, Rgba.White));
        p.Fill(Ring(Grow(card, -8f), 3f), new Rgba(0.75f, 0.84f, 1f, 0.8f));
        return ToSprite(p, name);
    }

    /// <summary>A gold coin with a star, <paramref name="size"/> world units across.</summary>
    public static Sprite Coin(float size, string name = "Coin")
    {
        int s = (int)MathF.Ceiling(size * PIXELS_PER_UNIT);
        var p = new SpritePainter(s, s);
        var c = new Vec2(s / 2f, s / 2f);
        float r = s * 0.5f - 2f;
        p.Fill(Circle(c, r), Hex(0x8A4B00));
        p.Fill(Circle(c, r - 4), Hex(0xE8950C));
        p.Fill(Circle(c + new Vec2(0, 2), r - 8), Vertical(c.Y - r, Hex(0xFFB300), c.Y + r, Hex(0xFFE57F)));
        p.Fill(Ring(Circle(c, r * 0.7f), MathF.Max(2f, r * 0.07f)), Hex(0xE8950C, 0.85f));
        p.Fill(Moved(Star(c, r * 0.46f, r * 0.2f, 1.5f), new Vec2(0, -2)), Hex(0xC77700, 0.8f));
        p.Fill(Star(c, r * 0.46f, r * 0.2f, 1.5f), Hex(0xFFF3B0));
        p.Fill(Intersect(Circle(c, r - 10), Circle(c + new Vec2(-r * 0.35f, r * 0.55f), r * 0.55f)), new Rgba(1, 1, 1, 0.3f));
        return ToSprite(p, name);
    }

    /// <summary>A red tool box with a handle and a latch: the repair kit, <paramref name="size"/> world units across.</summary>
    public static Sprite RepairKit(float size, string name = "RepairKit")
    {
        int s = (int)MathF.Ceiling(size * PIXELS_PER_UNIT);
        var p = new SpritePainter(s, s);
        float u = s / 100f;
        var c = new Vec2(s / 2f, s / 2f);
        Shape handle = Ring(RoundedRect(c + new Vec2(0, 24 * u), new Vec2(20 * u, 14 * u), 9 * u), 7 * u);
        Shape box = RoundedRect(c - new Vec2(0, 10 * u), new Vec2(44 * u, 30 * u), 9 * u);
        var ink = Hex(0x5A0E12);
        p.Fill(Grow(Union(handle, box), 3f), ink);
        p.Fill(handle, Hex(0x4A5068));
        p.Fill(box, Vertical(c.Y - 40 * u, Hex(0xE0302A), c.Y + 20 * u, Hex(0xFF6B52)));
        p.Fill(RoundedRect(c + new Vec2(0, 2 * u), new Vec2(44 * u, 3 * u), 1.5f * u), Hex(0x9E1B1B));
        // A white wrench across the box's front.
        var a = c + new Vec2(-22 * u, -24 * u);
        var b = c + new Vec2(18 * u, -6 * u);
        Shape wrench = Subtract(Union(Capsule(a, b, 5 * u), Circle(b + new Vec2(4 * u, 2 * u), 10 * u)),
            Capsule(b + new Vec2(9 * u, 6 * u), b + new Vec2(18 * u, 10 * u), 4.5f * u));
        p.Fill(wrench, new Rgba(1f, 0.97f, 0.92f));
        p.Fill(RoundedRect(c + new Vec2(0, 2 * u), new Vec2(8 * u, 6 * u), 2.5f * u), Hex(0xFFC93C));
        p.Fill(Intersect(box, RoundedRect(c + new Vec2(0, 14 * u), new Vec2(40 * u, 4 * u), 4 * u)), new Rgba(1, 1, 1, 0.25f));
        return ToSprite(p, name);
    }

    /// <summary>A sky gradient with soft sun rays from a point above the middle; <paramref name="width"/> × <paramref name="height"/> world units.</summary>
    public static Sprite Background(float width, float height, string name = "Background")
    {
        const float ppu = 48f;
        int tw = (int)MathF.Ceiling(width * ppu), th = (int)MathF.Ceiling(height * ppu);
        var p = new SpritePainter(tw, th);
        var top = Hex(0x39C4FF);
        var bottom = Hex(0x6A5CFF);
        p.Fill(_ => -1e6f, Vertical(0, bottom, th, top));
        var sun = new Vec2(tw / 2f, th * 0.62f);
        const int rays = 14;
        Shape ray = q =>
        {
            var v = q - sun;
            float angle = MathF.Atan2(v.Y, v.X);
            float sector = MathF.PI / rays;
            float local = MathF.Abs(((angle % (2 * sector)) + 2 * sector) % (2 * sector) - sector);
            // Distance to the ray's nearer edge line.
            return MathF.Sin(local - sector * 0.5f) * v.Length();
        };
        p.Fill(ray, q => new Rgba(1, 1, 1, 0.09f * Math.Clamp(1.2f - Vec2.Distance(q, sun) / th, 0f, 1f)));
        p.Soft(Circle(sun, tw * 0.2f), new Rgba(1f, 0.97f, 0.8f, 0.35f), tw * 0.18f);
        foreach (var (x, y, r, a) in new[] { (0.12f, 0.2f, 0.16f, 0.10f), (0.85f, 0.33f, 0.12f, 0.09f), (0.2f, 0.88f, 0.08f, 0.12f), (0.9f, 0.8f, 0.14f, 0.08f) })
            p.Soft(Circle(new Vec2(x * tw, y * th), r * tw), new Rgba(1, 1, 1, a), r * tw * 0.25f);
        return new Sprite(p.ToTexture(name), ppu, name);
    }

    private static Sprite ToSprite(SpritePainter p, string name) => new(p.ToTexture(name), PIXELS_PER_UNIT, name);

    /// <summary>A sprite whose origin is <paramref name="origin"/> (pixels from the bottom left): a button's resting face centre.</summary>
    private static Sprite ToSprite(SpritePainter p, string name, Vec2 origin) =>
        new(p.ToTexture(name), new Rect(0, 0, p.Width, p.Height), PIXELS_PER_UNIT, new Vec2(origin.X / p.Width, origin.Y / p.Height), name);
}
