using Zagmotor.Platform;
using static Zagmotor.Content.SpritePainter;

namespace Zagmotor.Content;

/// <summary>The pictures of the run's feedback: a smoke puff and the best score's star.</summary>
public static class FeedbackSprites
{
    private const float PPU = UISprites.PIXELS_PER_UNIT;

    /// <summary>A soft white cloud of three blobs, <paramref name="size"/> world units across; tint it through the renderer.</summary>
    public static Sprite Puff(float size, string name = "Puff") => ShopSprites.Cached(name, () =>
    {
        int s = (int)MathF.Ceiling(size * PPU);
        var p = new SpritePainter(s, s);
        var c = new Vec2(s / 2f, s / 2f);
        float r = s * 0.22f;
        Shape cloud = Union(Union(Circle(c + new Vec2(-r * 0.7f, -r * 0.2f), r), Circle(c + new Vec2(r * 0.75f, -r * 0.25f), r * 0.9f)),
            Circle(c + new Vec2(0, r * 0.45f), r * 1.1f));
        p.Soft(cloud, new Rgba(1f, 1f, 1f, 0.9f), r * 0.35f);
        p.Fill(Grow(cloud, -r * 0.25f), Vertical(c.Y - r, new Rgba(0.86f, 0.88f, 0.93f), c.Y + r * 1.5f, Rgba.White));
        return new Sprite(p.ToTexture(name), PPU, name);
    });

    /// <summary>A gold star with a dark rim, the best score's icon, <paramref name="size"/> world units across.</summary>
    public static Sprite BestStar(float size, string name = "BestStar") => ShopSprites.Cached(name, () =>
    {
        int s = (int)MathF.Ceiling(size * PPU);
        var p = new SpritePainter(s, s);
        var c = new Vec2(s / 2f, s / 2f);
        float r = s * 0.5f - 2f;
        var star = Star(c, r * 0.98f, r * 0.45f, 2f);
        p.Fill(Grow(star, 3.5f), UISprites.Hex(0x8A4B00));
        p.Fill(star, Vertical(c.Y - r, UISprites.Hex(0xFFB300), c.Y + r, UISprites.Hex(0xFFEA80)));
        p.Fill(Intersect(star, Circle(c + new Vec2(-r * 0.3f, r * 0.45f), r * 0.45f)), new Rgba(1, 1, 1, 0.35f));
        return new Sprite(p.ToTexture(name), PPU, name);
    });
}
