using Zagmotor.Platform;
using static Zagmotor.Content.SpritePainter;

namespace Zagmotor.Content;

/// <summary>
/// Pictures of the start-up and run screens, painted in code: the splash backdrop and its zig-zag road, and the
/// still city picture shown until the first city has been built.
/// </summary>
public static class RunSprites
{
    /// <summary>Pixels per world unit of the full-screen pictures: soft gradients need few.</summary>
    private const float BACKDROP_PPU = 40f;

    /// <summary>The splash's ground: a gradient from <see cref="SplashTop"/> down to <see cref="SplashBottom"/>.</summary>
    public static readonly Rgba SplashTop = UISprites.Hex(0x2F5BE0), SplashBottom = UISprites.Hex(0x101A4A);

    public static readonly Rgba Asphalt = UISprites.Hex(0x3A3F4B);
    public static readonly Rgba Marking = UISprites.Hex(0xFFD23F);

    /// <summary>A deep blue gradient with a faint zig-zag running down it, <paramref name="width"/> × <paramref name="height"/> world units.</summary>
    public static Sprite SplashBackdrop(float width, float height, string name = "SplashBackdrop")
    {
        int tw = (int)MathF.Ceiling(width * BACKDROP_PPU), th = (int)MathF.Ceiling(height * BACKDROP_PPU);
        var p = new SpritePainter(tw, th);
        p.Fill(_ => -1e6f, Vertical(0, SplashBottom, th, SplashTop));
        // The zig-zag: legs at 45 degrees across the whole picture, wide and barely lighter than the ground.
        float leg = tw * 0.5f, w = tw * 0.16f;
        var points = new List<Vec2>();
        for (float y = -leg, x = tw * 0.25f, k = 0; y < th + leg; y += leg, k++) points.Add(new Vec2(k % 2 == 0 ? x : x + leg, y));
        for (int i = 0; i + 1 < points.Count; i++)
            p.Fill(Capsule(points[i], points[i + 1], w * 0.5f), new Rgba(1, 1, 1, 0.06f));
        p.Soft(Circle(new Vec2(tw * 0.5f, th * 0.6f), tw * 0.35f), new Rgba(0.55f, 0.75f, 1f, 0.22f), tw * 0.4f);
        return new Sprite(p.ToTexture(name), BACKDROP_PPU, name);
    }

    /// <summary>
    /// A short zig-zag of road with a dashed centre line and a small red car on its last leg, about
    /// <paramref name="width"/> world units across.
    /// </summary>
    public static Sprite ZigZagRoad(float width, string name = "ZigZagRoad")
    {
        float ppu = UISprites.PIXELS_PER_UNIT;
        int tw = (int)MathF.Ceiling(width * ppu), th = (int)MathF.Ceiling(width * 0.42f * ppu);
        var p = new SpritePainter(tw, th);
        PaintZigZagMark(p, Vec2.Zero, tw / 100f);
        return new Sprite(p.ToTexture(name), ppu, name);
    }

    /// <summary>
    /// The splash's road mark (the game's emblem, also its icon): a zig-zag road with a white kerb, a dashed
    /// centre line and a little red car, drawn in a box of 100 × 42 units of <paramref name="u"/> pixels whose
    /// bottom left corner is <paramref name="origin"/>. Small icons ask for a bolder road
    /// (<paramref name="weight"/> above 1) and, below 8 pixels per 10 units, get neither dashes nor car.
    /// </summary>
    internal static void PaintZigZagMark(SpritePainter p, Vec2 origin, float u, float weight = 1f)
    {
        float roadHalf = 6.5f * u * weight;
        Vec2[] v = [new(8 * u, 10 * u), new(32 * u, 34 * u), new(56 * u, 10 * u), new(80 * u, 34 * u), new(92 * u, 22 * u)];
        for (int i = 0; i < v.Length; i++) v[i] += origin;
        Shape road = Capsule(v[0], v[1], roadHalf);
        for (int i = 1; i + 1 < v.Length; i++) road = Union(road, Capsule(v[i], v[i + 1], roadHalf));
        p.Soft(Moved(road, new Vec2(0, -0.87f * u)), new Rgba(0.02f, 0.04f, 0.15f, 0.45f), 1.2f * u);
        p.Fill(Grow(road, 2.2f * u * weight), Rgba.White);
        p.Fill(road, Asphalt);
        if (u < 0.8f) return;
        // Dashes along each leg.
        for (int i = 0; i + 1 < v.Length; i++)
        {
            var a = v[i];
            var d = v[i + 1] - a;
            float len = d.Length();
            var dir = d / len;
            for (float s = 3 * u; s + 4 * u < len - 2 * u; s += 8 * u)
                p.Fill(Capsule(a + dir * s, a + dir * (s + 4 * u), 0.9f * u), Marking);
        }
        // A little red car on the first leg, heading up the road.
        var carAt = Vec2.Lerp(v[0], v[1], 0.55f);
        var forward = Vec2.Normalize(v[1] - v[0]);
        var side = new Vec2(-forward.Y, forward.X);
        Vec2 C(float f, float s) => carAt + forward * f * u + side * s * u;
        Shape body = Polygon(C(-4.6f, -2.7f), C(4.6f, -2.7f), C(4.6f, 2.7f), C(-4.6f, 2.7f));
        p.Fill(Grow(body, 0.8f * u), UISprites.Hex(0x5A0E12));
        p.Fill(body, UISprites.Hex(0xE84038));
        p.Fill(Polygon(C(0.6f, -2.1f), C(2.8f, -2.1f), C(2.8f, 2.1f), C(0.6f, 2.1f)), UISprites.Hex(0xBFE6FF));
        p.Fill(Polygon(C(-3.6f, -2.1f), C(-2.2f, -2.1f), C(-2.2f, 2.1f), C(-3.6f, 2.1f)), UISprites.Hex(0x9CCBEA));
    }

    /// <summary>
    /// The still picture behind the splash and the first title: the game's sky over a row of pastel blocks with
    /// lit windows, and a road zig-zagging up to the horizon.
    /// </summary>
    public static Sprite MockCity(float width, float height, string name = "MockCity")
    {
        int tw = (int)MathF.Ceiling(width * BACKDROP_PPU), th = (int)MathF.Ceiling(height * BACKDROP_PPU);
        var p = new SpritePainter(tw, th);
        var sky = new Rgba(0.74f, 0.86f, 0.93f);
        p.Fill(_ => -1e6f, Vertical(th * 0.4f, new Rgba(0.86f, 0.93f, 0.97f), th, sky));
        float horizon = th * 0.46f;
        p.Fill(q => q.Y - horizon, Vertical(0, UISprites.Hex(0xE3DDCD), horizon, UISprites.Hex(0xEDE8DC)));
        foreach (var (gx, gy, gs) in new[] { (0.2f, 0.3f, 0.11f), (0.78f, 0.16f, 0.14f), (0.72f, 0.38f, 0.07f), (0.12f, 0.07f, 0.09f) })
            p.Fill(RoundedRect(new Vec2(gx * tw, gy * th), new Vec2(gs * tw, gs * tw * 0.55f), 3f), UISprites.Hex(0xA8D98F));

        // Blocks along the horizon, in the city's pastel palette.
        int[] palette = [0xF7C6C7, 0xFBE3A6, 0xB9E3F5, 0xCDE8C1, 0xE3D1F4, 0xFFD8B1];
        var rng = new Random(7);
        for (float x = -tw * 0.02f; x < tw; )
        {
            float bw = tw * (0.07f + 0.06f * (float)rng.NextDouble());
            float bh = th * (0.05f + 0.12f * (float)rng.NextDouble());
            var colour = UISprites.Hex(palette[rng.Next(palette.Length)]);
            var centre = new Vec2(x + bw * 0.5f, horizon + bh * 0.5f - 2f);
            var block = RoundedRect(centre, new Vec2(bw * 0.5f, bh * 0.5f), 2f);
            p.Fill(Grow(block, 1.5f), new Rgba(0.35f, 0.38f, 0.5f, 0.5f));
            p.Fill(block, colour);
            for (float wy = centre.Y + bh * 0.5f - 6f; wy > horizon + 4f; wy -= 7f)
                for (float wx = centre.X - bw * 0.5f + 4f; wx < centre.X + bw * 0.5f - 3f; wx += 6f)
                    p.Fill(RoundedRect(new Vec2(wx + 1.2f, wy), new Vec2(1.4f, 1.8f), 0.6f), new Rgba(0.45f, 0.6f, 0.78f, 0.8f));
            x += bw + 1f;
        }

        // The road: legs at 45 degrees, shorter and narrower towards the horizon, with a dashed centre line.
        var legs = new List<Vec2>();
        float y = -tw * 0.2f, lx = tw * 0.3f;
        for (int k = 0; ; k++)
        {
            legs.Add(new Vec2(lx, y));
            if (y >= horizon) break;
            float step = MathF.Max(tw * 0.08f, tw * (0.36f - 0.06f * k));
            float dx = k % 2 == 0 ? step : -step;
            if (y + step > horizon)
            {
                float f = (horizon - y) / step;
                legs.Add(new Vec2(lx + dx * f, horizon));
                break;
            }
            lx += dx;
            y += step;
        }
        float Half(float at) => MathF.Max(1.5f, tw * 0.075f * (1f - at / horizon));
        for (int i = 0; i + 1 < legs.Count; i++)
            p.Fill(Capsule(legs[i], legs[i + 1], Half(legs[i].Y) + 2f), new Rgba(0.97f, 0.97f, 0.95f));
        for (int i = 0; i + 1 < legs.Count; i++)
            p.Fill(Capsule(legs[i], legs[i + 1], Half(legs[i].Y)), Asphalt);
        for (int i = 0; i + 1 < legs.Count; i++)
        {
            var a = legs[i];
            var d = legs[i + 1] - a;
            float len = d.Length(), dash = MathF.Max(2f, Half(a.Y) * 0.8f);
            for (float t = dash; t + dash < len - dash; t += dash * 2.2f)
                p.Fill(Capsule(a + d / len * t, a + d / len * (t + dash), MathF.Max(0.6f, dash * 0.18f)), new Rgba(1, 1, 1, 0.9f));
        }
        return new Sprite(p.ToTexture(name), BACKDROP_PPU, name);
    }
}
