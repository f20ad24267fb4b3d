/*
 * Checks the text widgets built by UIFactory and the components that make sprites and texts blink.
 * The stroked widget is ten labels, the fill first and nine outline copies after it, and the tests
 * rely on that order in _textMeshes to tell the fill from the outline. The blinkers change alpha
 * over time, so their tests advance the world frame by frame and read the colour between frames.
 * Sprite blinkers are started by a call, while the two text kinds start when their object is
 * active.
 */
using Zagmotor.Content;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Tests.UI;

public sealed class TextWidgetTests
{
    /// <summary>
    /// Fill and Stroke differ in every channel but alpha, so a label given the wrong one can't
    /// pass.
    /// </summary>
    private static readonly Rgba Fill = new(1f, 0.9f, 0.2f);
    private static readonly Rgba Stroke = new(0.1f, 0.1f, 0.4f);

    /// <summary>
    /// The widget is built with a right-hand upper anchor so that the layout test can see it passed
    /// on to all ten labels.
    /// </summary>
    private static (UIWorld, StrokedText) Stroked(string text = "123", float thickness = 0.2f)
    {
        var world = new UIWorld();
        var widget = UIFactory.Stroked(world.Scene, "Score", world.Root.Transform, new Vec3(0, 1, 5), text, 0.5f, Fill, Stroke, thickness, TextAnchor.UpperRight);
        return (world, widget);
    }

    // Rounding 0 spreads the copies the full thickness (0.2); 0.5 spreads them half of it and grows them by the
    // other half; the game's rounding grows them the full thickness in place.
    [Theory]
    [InlineData(0f, 0.2f, 0f)]
    [InlineData(0.5f, 0.1f, 0.1f)]
    [InlineData(UIFactory.STROKE_ROUNDING, 0f, 0.2f)]
    public void Redraw_lays_out_the_fill_in_front_of_nine_outline_copies(float rounding, float o, float dilation)
    {
        var (_, widget) = Stroked();
        widget.strokeRounding = rounding;
        // The widget was already laid out with the factory's rounding; the new value shows once
        // the text is redrawn.
        widget.RedrawText();
        var labels = widget._textMeshes;
        // Index 0 is the fill at z 0. The outline copies follow as a 3 × 3 grid, row by row from
        // the upper left, 0.01 further back so that the fill covers them. With o = 0 the nine lie
        // on one spot.
        Assert.Equal(10, labels.Length);
        (float x, float y, float z)[] layout =
        [
            (0, 0, 0),
            (-o, o, 0.01f), (0, o, 0.01f), (o, o, 0.01f),
            (-o, 0, 0.01f), (0, 0, 0.01f), (o, 0, 0.01f),
            (-o, -o, 0.01f), (0, -o, 0.01f), (o, -o, 0.01f),
        ];
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(new Vec3(layout[i].x, layout[i].y, layout[i].z), labels[i].Transform.LocalPosition);
            Assert.Equal(i == 0 ? Fill : Stroke, labels[i].Color);
            // The fill is never dilated, since growing it would eat into the outline around it.
            Assert.Equal(i == 0 ? 0f : dilation, labels[i].Dilation, 6);
            Assert.Equal(TextAnchor.UpperRight, labels[i].Anchor);
            Assert.Equal("123", labels[i].Text);
        }
    }

    [Fact]
    public void Set_text_changes_all_ten_and_set_fill_colour_only_the_fill()
    {
        var (world, widget) = Stroked();
        widget.SetText("4567");
        widget.SetFillColor(new Rgba(1, 0, 0));

        Assert.All(widget._textMeshes, l => Assert.Equal("4567", l.Text));
        Assert.Equal(new Rgba(1, 0, 0), widget._textMeshes[0].Color);
        // Index 0 is skipped as the fill; the outline has to keep its colour when the fill
        // changes.
        Assert.All(widget._textMeshes.Skip(1), l => Assert.Equal(Stroke, l.Color));

        widget.SetActive(false);
        Assert.All(widget._textMeshes, l => Assert.False(l.GameObject.ActiveInHierarchy));
        widget.SetActive(true);
        Assert.True(widget.GameObject.ActiveSelf);
        _ = world;
    }

    [Fact]
    public void Widths_come_from_the_fonts_metrics_in_world_units()
    {
        var (_, widget) = Stroked("1");
        float one = widget.GetWidth();
        widget.SetText("1111");
        float four = widget.GetWidth();
        // Keeps the next check honest: a width of zero would also satisfy four times one.
        Assert.True(one > 0.05f);
        Assert.Equal(4 * one, four, 3); // the same glyph four times
        // Doubling the scale doubles the result, so a caller laying out by this width needs no
        // scaling of its own.
        widget.Transform.LocalScale = new Vec3(2, 2, 2);
        Assert.Equal(2 * four, widget.GetWidth(), 4);

        var world = new UIWorld();
        var shadowed = UIFactory.Shadowed(world.Scene, "Label", world.Root.Transform, Vec3.Zero, "OK", 0.5f, Rgba.White);
        shadowed.SetText("CANCEL");
        Assert.Equal("CANCEL", shadowed.shadow.Text);
        var b = shadowed.text.Bounds;
        // The width is that of the front text alone, the shadow's offset left out, and it follows
        // the new string.
        Assert.Equal(b.Max.X - b.Min.X, shadowed.GetWidth());
    }
}

/// <summary>
/// Covers the three blinkers, first through a common script, then for what is special to the
/// stroked and sprite kinds, and last for a very large phase.
/// </summary>
public sealed class BlinkerTests
{
    /// <summary>A blinker of each kind, 2 s per cycle, on a widget whose alpha can be read.</summary>
    private static (UIWorld world, Func<float> alpha, Action start) Blinker(string kind, float secondsPerCycle = 2f)
    {
        var world = new UIWorld();
        switch (kind)
        {
            case "sprite":
            {
                var o = world.Object("Prompt", null, Vec3.Zero);
                var sr = o.AddComponent<SpriteRenderer>();
                // The alpha starts at 0.3, so reading 1 after the start proves that the blinker
                // set it.
                sr.Color = new Rgba(0.5f, 0.6f, 0.7f, 0.3f);
                var b = o.AddComponent<SpriteBlinker>();
                b.secondsPerCycle = secondsPerCycle;
                // A sprite blinker needs both calls in this order, because Init stops the blinking
                // and makes the sprite opaque.
                return (world, () => sr.Color.a, () => { b.Init(); b.StartBlinking(); });
            }
            case "text":
            {
                var o = world.Object("Hint", null, Vec3.Zero);
                // Hidden before the blinker is added, so the blink can't begin until the start
                // action shows the object.
                o.SetActive(false);
                var label = o.AddComponent<TextLabel>();
                label.Color = new Rgba(0.5f, 0.6f, 0.7f, 1f);
                o.AddComponent<TextBlinker>().secondsPerCycle = secondsPerCycle;
                return (world, () => label.Color.a, () => o.SetActive(true));
            }
            // Takes "stroked" and any other string. The alpha is read from the fill label; another
            // test checks that the outline shares it.
            default:
            {
                var widget = UIFactory.Stroked(world.Scene, "Countdown", world.Root.Transform, Vec3.Zero, "3", 0.5f, Rgba.White, Rgba.Black, 0.1f);
                widget.GameObject.SetActive(false);
                widget.GameObject.AddComponent<StrokedTextBlinker>().secondsPerCycle = secondsPerCycle;
                return (world, () => widget._textMeshes[0].Color.a, () => widget.GameObject.SetActive(true));
            }
        }
    }

    [Theory]
    [InlineData("sprite")]
    [InlineData("text")]
    [InlineData("stroked")]
    public void Blinking_starts_opaque_is_clear_after_half_a_cycle_and_opaque_after_one(string kind)
    {
        var (world, alpha, start) = Blinker(kind);
        // Frames before the start must not count towards the cycle.
        world.Host.RunFrames(3);
        start();
        world.Frame();
        Assert.Equal(1f, alpha(), 5);
        world.Host.RunFrames(30);
        // The values fit (1 + sin phase) / 2 with the phase starting at π/2: a quarter cycle on,
        // the phase is π and the alpha 0.5. The alpha changes fastest here, hence the looser
        // tolerance.
        Assert.Equal(0.5f, alpha(), 2);      // 0.5 s in: a quarter of the way
        world.Host.RunFrames(30);
        Assert.Equal(0f, alpha(), 4);        // 1 s after the first blinking frame
        world.Host.RunFrames(60);
        Assert.Equal(1f, alpha(), 4);        // 2 s
    }

    [Fact]
    public void Stroked_blinker_keeps_each_labels_colour_and_shares_the_alpha()
    {
        var world = new UIWorld();
        var widget = UIFactory.Stroked(world.Scene, "W", world.Root.Transform, Vec3.Zero, "3", 0.5f, new Rgba(1, 0, 0), new Rgba(0, 0, 1), 0.1f);
        widget.GameObject.AddComponent<StrokedTextBlinker>().secondsPerCycle = 1f;
        // The first frame is opaque, so 16 frames make 15 steps, 0.25 s or a quarter of this
        // one-second cycle, and the alpha should be near 0.5.
        world.Host.RunFrames(16);
        // The label's own alpha is put into the expected colour, so this compares red, green and
        // blue only.
        Assert.Equal(new Rgba(1, 0, 0, widget._textMeshes[0].Color.a), widget._textMeshes[0].Color);
        Assert.All(widget._textMeshes.Skip(1), l => Assert.Equal(new Rgba(0, 0, 1, widget._textMeshes[0].Color.a), l.Color));
        Assert.InRange(widget._textMeshes[0].Color.a, 0.4f, 0.6f);
    }

    [Fact]
    public void A_sprite_blinker_is_still_until_started_and_init_stops_it()
    {
        var world = new UIWorld();
        var o = world.Object("Prompt", null, Vec3.Zero);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Color = new Rgba(0.5f, 0.6f, 0.7f, 0.3f);
        var blinker = o.AddComponent<SpriteBlinker>();
        blinker.secondsPerCycle = 2f;

        world.Host.RunFrames(10); // before Init: nothing
        Assert.Equal(0.3f, sr.Color.a);

        blinker.Init();
        // Init replaces the alpha with 1 and leaves the other channels.
        Assert.Equal(new Rgba(0.5f, 0.6f, 0.7f, 1f), sr.Color);
        world.Host.RunFrames(45);
        Assert.Equal(1f, sr.Color.a);
        Assert.Equal(MathF.PI / 2, blinker.Phase, 6); // the phase stood still

        blinker.StartBlinking();
        world.Host.RunFrames(45);
        // 45 frames are about 0.75 s of a 2 s cycle, past the quarter where the alpha falls
        // through 0.5.
        Assert.True(sr.Color.a < 0.5f);

        // Init in the middle of a blink stops it, makes the sprite opaque and puts the phase back
        // to π/2.
        blinker.Init();
        Assert.False(blinker.IsBlinking);
        Assert.Equal(1f, sr.Color.a);
        Assert.Equal(MathF.PI / 2, blinker.Phase, 6);
        world.Host.RunFrames(5);
        Assert.Equal(1f, sr.Color.a);
    }

    [Fact]
    public void The_phase_stays_within_a_turn_so_a_blink_left_on_for_days_keeps_moving()
    {
        var (world, alpha, start) = Blinker("text", secondsPerCycle: 1f);
        start();
        world.Frame();
        var blinker = world.Scene.Find("Hint")!.GetComponent<TextBlinker>()!;

        // Where a phase that only ever grew would be after about four days of a one-second blink: at 2^21 the
        // float's spacing is 0.25, more than twice a frame's step, and the sum would stand still.
        blinker.Phase = 2097152f;
        // Distinct alphas, rounded to three places. The 20 frames cover a third of a cycle at
        // about 0.105 of phase each, so a moving blink yields many values and a stuck one a single
        // value.
        var seen = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            world.Frame();
            seen.Add(MathF.Round(alpha(), 3));
            // One update is enough to bring even the huge phase back within a turn.
            Assert.InRange(blinker.Phase, 0f, 2 * MathF.PI);
        }
        Assert.True(seen.Count > 10, $"the blink stood still: {string.Join(", ", seen)}");
    }
}
