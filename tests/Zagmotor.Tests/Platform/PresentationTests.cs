/*
 * Checks the geometry and curves that drawing relies on: camera mapping between screen and world,
 * bounds of text and sprites, and AnimationCurve values. Each test sets properties and reads the
 * result straight away, with no host or frame, so these values must be up to date as soon as a
 * property changes.
 */
using Zagmotor.Platform;

namespace Zagmotor.Tests.Platform;

public class PresentationTests
{
    /// <summary>
    /// The viewport is 540 x 480 pixels, so half its height is 5 units and half its width 5 * 1.125
    /// = 5.625. Pixel (0, 0) is then 1 - 5.625 = -4.625 and 2 - 5 = -3.
    /// </summary>
    [Theory]
    // screen point (pixels)     world x, y for a camera at (1, 2, -10) of size 5 in the lower half of a 540 x 960 screen
    [InlineData(270, 240, 1, 2)]          // viewport centre
    [InlineData(540, 480, 1 + 5 * 1.125f, 7)] // viewport top right (aspect 540 / 480)
    [InlineData(0, 0, 1 - 5 * 1.125f, -3)]
    public void Screen_to_world_goes_through_the_viewport(float sx, float sy, float wx, float wy)
    {
        var scene = TestScene.Create();
        var o = scene.CreateObject("cam");
        o.Transform.Position = new Vec3(1, 2, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.Viewport = new Rect(0, 0, 1, 0.5f);

        // The z passed in is the distance in front of the camera: -10 + 3 = -7.
        var w = cam.ScreenToWorldPoint(new Vec3(sx, sy, 3));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        Assert.Equal(-7, w.Z, 3);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void Text_bounds_come_from_the_font_metrics()
    {
        var scene = TestScene.Create();
        TextLabel Label(string text, float size, TextAnchor anchor)
        {
            var l = scene.CreateObject(text).AddComponent<TextLabel>();
            l.Text = text; l.Size = size; l.Anchor = anchor;
            return l;
        }

        // An upper left anchor puts the origin at that corner, so the text runs right and down
        // from 0.
        var wide = Label("WWW", 1, TextAnchor.UpperLeft).LocalBounds;
        var narrow = Label("iii", 1, TextAnchor.UpperLeft).LocalBounds;
        // A font with equal advances would give both labels the same width.
        Assert.True(wide.Size.X > 2 * narrow.Size.X, $"{wide.Size.X} vs {narrow.Size.X}");
        Assert.Equal(0, wide.Min.X, 5);
        Assert.Equal(0, wide.Max.Y, 5);
        Assert.Equal(1, wide.Size.Y, 4);

        var one = Label("Score 125", 1, TextAnchor.MiddleCenter).LocalBounds;
        var two = Label("Score 125", 2, TextAnchor.MiddleCenter).LocalBounds;
        Assert.Equal(2 * one.Size.X, two.Size.X, 3);
        Assert.Equal(0, two.Center.X, 4);
        Assert.Equal(0, two.Center.Y, 4);

        var lines = Label("Here's your free\nRepair Kit", 1, TextAnchor.LowerRight);
        var lb = lines.LocalBounds;
        Assert.True(lb.Size.Y >= 2 - 1e-4f, $"two lines take at least two text heights: {lb.Size.Y}");
        Assert.Equal(0, lb.Max.X, 5);
        Assert.Equal(0, lb.Min.Y, 5);
        // 16 characters in the first line and 10 in the second: spaces have glyphs, the line break
        // has none.
        Assert.Equal(26, lines.Glyphs.Count);

        // The right edge lies at local x 0, so scaling leaves it at the position, 3, while the
        // width doubles.
        lines.Transform.LocalScale = new Vec3(2, 2, 1);
        lines.Transform.Position = new Vec3(3, 0, 0);
        Assert.Equal(3, lines.Bounds.Max.X, 4);
        Assert.Equal(2 * lb.Size.X, lines.Bounds.Size.X, 3);
    }

    [Fact]
    public void Sprite_bounds_follow_size_pivot_and_scale()
    {
        var scene = TestScene.Create();
        var tex = new Texture(200, 100, new Rgba8[200 * 100]);
        var sr = scene.CreateObject("s").AddComponent<SpriteRenderer>();
        // 200 x 100 pixels at 100 per unit make 2 x 1 units, and the x scale makes that 4 x 1.
        // Centred on (1, 1), it spans x from -1 to 3 and y from 0.5 to 1.5.
        sr.Sprite = new Sprite(tex, pixelsPerUnit: 100);
        sr.Transform.Position = new Vec3(1, 1, 0);
        sr.Transform.LocalScale = new Vec3(2, 1, 1);
        var b = sr.Bounds;
        Assert.Equal(new Vec3(-1, 0.5f, 0), b.Min);
        Assert.Equal(new Vec3(3, 1.5f, 0), b.Max);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void Linear_curves_interpolate_and_hold_outside(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 2).Evaluate(t), 5);
    }

    [Fact]
    public void Curves_follow_their_tangents()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f, "flat tangents start slowly");
        // Leaving the first key with slope 4 and arriving flat, a cubic Hermite curve gives 0.5 +
        // 4 / 8 = 1 halfway, against 0.5 with flat tangents.
        var overshoot = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        Assert.True(overshoot.Evaluate(0.5f) > 0.9f);
    }
}
