using Zagmotor.Content;
using Zagmotor.Platform;

namespace Zagmotor.Tests.Content;

public class SpritePainterTests
{
    /// <summary>A red disc on a clear canvas, its size and softness varied by <paramref name="k"/>.</summary>
    private static Texture Disc(int k)
    {
        int size = 24 + 9 * k;
        var p = new SpritePainter(size, size + k);
        p.Soft(SpritePainter.Circle(new Vec2(size / 2f, size / 2f), size / 4f), new Rgba(1f, 0f, 0f, 0.8f), 1f + k % 3);
        p.Fill(SpritePainter.Circle(new Vec2(size / 3f, size / 2f), 3f), Rgba.White);
        return p.ToTexture("disc" + k);
    }

    [Fact]
    public void Pictures_painted_together_match_the_same_pictures_painted_one_at_a_time()
    {
        // One at a time: each painting finishes before the next is asked for, so buffers pass from one to the next.
        var alone = Enumerable.Range(0, 12).Select(k => Disc(k).Pixels).ToArray();
        // Together, largest first and smallest first, so shared buffers are grown and reused while others paint.
        var together = Enumerable.Range(0, 12).Reverse().Select(Disc).Concat(Enumerable.Range(0, 12).Select(Disc)).ToArray();
        for (int k = 0; k < 12; k++)
        {
            Assert.Equal(alone[k], together[11 - k].Pixels);
            Assert.Equal(alone[k], together[12 + k].Pixels);
        }
    }

    [Fact]
    public void Clear_pixels_beside_a_shape_take_its_colour_and_those_far_off_stay_black()
    {
        var pixels = Disc(0).Pixels;
        int w = 24;
        // Row 12 runs through the disc's centre (x 12, radius 6, edge blurred over a pixel), the white dot on its left.
        var beside = pixels[12 * w + 20]; // two pixels past the blur: clear, red bled in
        var far = pixels[12 * w + 23];    // five past: beyond the bleed's three rings
        Assert.Equal(0, beside.a);
        Assert.Equal((255, 0, 0), (beside.r, beside.g, beside.b));
        Assert.Equal(new Rgba8(0, 0, 0, 0), far);
    }
    [Fact]
    public void A_picture_painted_again_later_takes_buffers_of_its_own_size_not_the_largest_pictures()
    {
        // A large picture first, so the start's buffers would grow to 2000×2000 (over 70 MB).
        var large = new SpritePainter(2000, 2000);
        large.Fill(SpritePainter.Circle(new Vec2(1000f, 1000f), 900f), Rgba.White);
        _ = large.ToTexture("large").Pixels;
        var small = Disc(3);
        var first = small.Pixels;
        small.ReleasePixels();

        // This thread's count: tests running beside it allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(small.Repaint());
        var again = small.Pixels;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, again);
        Assert.True(allocated < 4 << 20, $"painting a {small.Width}×{small.Height} picture again allocated {allocated >> 20} MB");
    }
}
