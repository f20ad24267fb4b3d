using Zagmotor.Platform;
using static Zagmotor.Content.SpritePainter;

namespace Zagmotor.Content;

/// <summary>
/// The game's icon: the splash's road mark on a rounded tile of the splash's blue. Painted at each size rather than
/// scaled, so small icons stay sharp.
/// </summary>
[HostFacing]
public static class GameIcon
{
    /// <summary>The sizes the desktops ask for, in pixels (square).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    public static Texture Paint(int size)
    {
        var p = new SpritePainter(size, size);
        float s = size;
        float margin = s * 0.06f, half = (s - 2 * margin) * 0.5f;
        var centre = new Vec2(s * 0.5f, s * 0.5f);
        Shape tile = RoundedRect(centre, new Vec2(half), half * 0.42f);
        p.Fill(tile, Vertical(margin, RunSprites.SplashBottom, s - margin, RunSprites.SplashTop));
        p.Fill(Intersect(tile, Circle(new Vec2(s * 0.5f, s * 0.62f), s * 0.3f)), new Rgba(0.55f, 0.75f, 1f, 0.10f));
        // The mark is 100 × 42 units, drawn just below the middle; small icons get a bolder road.
        float u = 2 * half * 0.9f / 100f;
        RunSprites.PaintZigZagMark(p, centre - new Vec2(50 * u, 24 * u), u, weight: size < 64 ? 1.25f : 1f);
        return p.ToTexture($"Icon{size}");
    }
}
