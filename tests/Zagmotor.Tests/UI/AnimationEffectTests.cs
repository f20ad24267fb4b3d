/*
 * Drives the interface animation effects by hand in a small world with a fixed frame time and
 * checks the position, scale or colour they leave on an object. One table maps a case name to a
 * resting place, a function that adds and configures the effect, and a function that reads the
 * result; a second table holds the expected values under the same names. Building a case puts the
 * object under an offset panel, runs one frame, and initialises the effect last. A test then calls
 * the updates itself and resets the animation time between enter and exit.
 */
using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Tests.UI;

/// <summary>
/// Every effect with straight-line curves, frames of 0.25 s and time scale 1, observed at the start (after
/// <c>Init</c>), in the middle (t = 0.5) and at the end (t = 1) of its enter and its exit, and after <c>Reset</c>.
/// </summary>
public sealed class AnimationEffectTests
{
    /// <summary>
    /// On straight lines the curve value is t for Up and 1 − t for Down, so the values expected at
    /// t = 0.5 are plain midpoints.
    /// </summary>
    private static readonly AnimationCurve Up = AnimationCurve.Linear(0, 0, 1, 1);
    private static readonly AnimationCurve Down = AnimationCurve.Linear(0, 1, 1, 0);
    /// <summary>The panel sits away from the origin, so that world points must be made relative to it.</summary>
    private static readonly Vec3 PanelAt = new(10, 20, 0);

    /// <summary>An effect on an object resting at (x, y, 3) under the panel, and what is observed of it.</summary>
    private sealed record Case(Func<UIWorld, GameObject, GameObject, UIAnimationEffect> Make, Func<GameObject, Vector4> Observe);

    /// <summary>
    /// Observations are packed into four floats, with 0 in unused places, so that one comparison
    /// serves every effect. The position is the local one, which leaves the panel's offset out of
    /// the expected values.
    /// </summary>
    private static Vector4 Pos(GameObject o) => new(o.Transform.LocalPosition, 0);
    private static Vector4 Scale(GameObject o) => new(o.Transform.LocalScale.X, 0, 0, 0);
    private static Vector4 Color(GameObject o)
    {
        var c = o.GetComponent<SpriteRenderer>()!.Color;
        return new Vector4(c.r, c.g, c.b, c.a);
    }

    /// <summary>
    /// Only the names go into the theory data; Build looks up the delegates here. A new effect
    /// needs an entry in both tables: a name missing here throws, while one missing from
    /// Expectations is not run by the main theory.
    /// </summary>
    private static readonly Dictionary<string, (Vec3 rest, Case c)> Cases = new()
    {
        ["slide left"] = (new Vec3(1, 2, 3), new Case((_, o, _) =>
        {
            // The outer point lies 6 units to the left of rest, at x = 1 − 6 = −5. Both curves
            // rise, yet the enter runs from there to rest and the exit from rest back out.
            var e = o.AddComponent<SlideUIAnimationEffect>();
            e.inPosition = Zagmotor.UI.Position.Left;
            e.inCurve = Up; e.outCurve = Up;
            return e;
        }, Pos)),
        ["slide right"] = (new Vec3(1, 2, 3), new Case((_, o, _) =>
        {
            var e = o.AddComponent<SlideUIAnimationEffect>();
            e.inPosition = Zagmotor.UI.Position.Right;
            e.inCurve = Up; e.outCurve = Up;
            return e;
        }, Pos)),
        ["diagonal right"] = (new Vec3(0, 0, 3), new Case((_, o, _) =>
        {
            // Enters from rest + (6, 2) and leaves towards rest − (6, 2), so it crosses the
            // resting place instead of turning back. The 2 is the yOffset.
            var e = o.AddComponent<DiagonalSlideUIAnimationEffect>();
            e.inPosition = Zagmotor.UI.Position.Right;
            e.yOffset = 2;
            e.inCurve = Up; e.outCurve = Up;
            return e;
        }, Pos)),
        ["fade"] = (Vec3.Zero, new Case((_, o, _) =>
        {
            // The alpha of 1 does not last: the first observation, right after Init, already
            // expects 0. Red, green and blue must survive the whole run.
            o.GetComponent<SpriteRenderer>()!.Color = new Rgba(0.2f, 0.4f, 0.8f, 1f);
            var e = o.AddComponent<FadeUIAnimationEffect>();
            e.inTargetAlpha = 0.6f; e.outTargetAlpha = 0f;
            e.inCurve = Up; e.outCurve = Up;
            return e;
        }, Color)),
        ["colour transition"] = (Vec3.Zero, new Case((_, o, _) =>
        {
            var e = o.AddComponent<ColorTransitionUIAnimationEffect>();
            e.color1 = new Rgba(1, 0, 0, 0); e.color2 = new Rgba(0, 1, 0, 1); e.color3 = new Rgba(0, 0, 1, 0.5f);
            e.inCurve = Up; e.outCurve = Up;
            return e;
        }, Color)),
        ["pop v2"] = (Vec3.Zero, new Case((_, o, _) =>
        {
            var e = o.AddComponent<PopV2UIAnimationEffect>();
            // The exit gets a rising curve and still shrinks through 2, 1 and 0.
            // PopUIAnimationEffect needs a falling curve for the same result, so the two curves
            // cannot be exchanged between the effects.
            e.inScaleCurve = Up; e.outScaleCurve = Up;
            e.inTimeScale = 1; e.outTimeScale = 1;
            e.targetScale = 2;
            return e;
        }, Scale)),
        ["pop position"] = (new Vec3(1, 1, 3), new Case((w, o, panel) => Pop(w, o, panel), Pos)),
        ["pop scale"] = (new Vec3(1, 1, 3), new Case((w, o, panel) => Pop(w, o, panel), Scale)),
        ["double pop position"] = (new Vec3(0, 0, 3), new Case((w, o, panel) => DoublePop(w, o, panel), Pos)),
        ["double pop scale"] = (new Vec3(0, 0, 3), new Case((w, o, panel) => DoublePop(w, o, panel), Scale)),
    };

    /// <summary>
    /// Two cases share this setup, one observing position and the other scale. The enter has no
    /// position curve, because the object grows in place. The exit's target is not set here; the
    /// tests supply it after the enter.
    /// </summary>
    private static PopUIAnimationEffect Pop(UIWorld world, GameObject o, GameObject panel)
    {
        var e = o.AddComponent<PopUIAnimationEffect>();
        // The panel is what makes the target's world position local: a target at panel + (3, −1)
        // must end the flight at local (3, −1).
        e.parentUIPanelTransform = panel;
        e.inScaleCurve = Up; e.outPositionCurve = Up; e.outScaleCurve = Down;
        e.inTimeScale = 1; e.outTimeScale = 1;
        e.targetScale = 2;
        return e;
    }

    private static DoublePopUIAnimationEffect DoublePop(UIWorld world, GameObject o, GameObject panel)
    {
        var e = o.AddComponent<DoublePopUIAnimationEffect>();
        e.uiPanelTransform = panel;
        e.position1Transform = world.Object("FarPoint", null, Vec3.Zero);
        // The marker has no parent, so this is a world point, and the effect must take the panel's
        // position off it to reach local (4, 8). The depth of 99 must be ignored in favour of the
        // object's own 3.
        e.position1Transform.Transform.Position = PanelAt + new Vec3(4, 8, 99);
        e.inPositionCurve = Up; e.outPositionCurve = Up;
        // On enter the falling curve makes the object grow through 0, 1 and 2, so it is read
        // inverted there. On exit the same shape is read forwards and shrinks it through 2, 1 and
        // 0.
        e.inScaleCurve = Down; e.outScaleCurve = Down;
        e.inTimeScale = 1; e.outTimeScale = 1;
        e.targetScale = 2;
        return e;
    }

    // Observed at: start, enter middle, enter end, exit middle, exit end, after reset.
    public static TheoryData<string, float[]> Expectations => new()
    {
        { "slide left", [-5, 2, 3, 0, -2, 2, 3, 0, 1, 2, 3, 0, -2, 2, 3, 0, -5, 2, 3, 0, -5, 2, 3, 0] },
        { "slide right", [7, 2, 3, 0, 4, 2, 3, 0, 1, 2, 3, 0, 4, 2, 3, 0, 7, 2, 3, 0, 7, 2, 3, 0] },
        { "diagonal right", [6, 2, 3, 0, 3, 1, 3, 0, 0, 0, 3, 0, -3, -1, 3, 0, -6, -2, 3, 0, 6, 2, 3, 0] },
        // Fade keeps the sprite's colour and only moves its alpha; its reset leaves the alpha where the exit left it.
        { "fade", [0.2f, 0.4f, 0.8f, 0, 0.2f, 0.4f, 0.8f, 0.3f, 0.2f, 0.4f, 0.8f, 0.6f, 0.2f, 0.4f, 0.8f, 0.3f, 0.2f, 0.4f, 0.8f, 0, 0.2f, 0.4f, 0.8f, 0] },
        // The exit reads its curve forwards: colour 2 towards colour 3.
        { "colour transition", [1, 0, 0, 0, 0.5f, 0.5f, 0, 0.5f, 0, 1, 0, 1, 0, 0.5f, 0.5f, 0.75f, 0, 0, 1, 0.5f, 1, 0, 0, 0] },
        { "pop v2", [0, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        // Target at panel + (3, -1): the flight ends there, at the object's own depth.
        { "pop position", [1, 1, 3, 0, 1, 1, 3, 0, 1, 1, 3, 0, 2, 0, 3, 0, 3, -1, 3, 0, 1, 1, 3, 0] },
        { "pop scale", [0, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        // Far point: the marker at panel + (4, 8), at the object's own depth.
        { "double pop position", [4, 8, 3, 0, 2, 4, 3, 0, 0, 0, 3, 0, 2, 4, 3, 0, 4, 8, 3, 0, 4, 8, 3, 0] },
        { "double pop scale", [0, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Expectations))]
    public void Effects_at_the_start_middle_and_end_of_enter_and_exit(string name, float[] expected)
    {
        var (world, effect, observe) = Build(name);
        // Taken before any update, so it shows the state that Init alone sets up.
        var seen = new List<Vector4> { observe() };
        Play(effect, effect.UpdateInAnimation, seen, observe);
        // Without this the exit would carry on from t = 1, and the check at the end of Play would
        // see 2.
        effect.ResetAnimationTime();
        // A pop gets its exit target here, between enter and exit. The depth of 50 must not reach
        // the object, which keeps its z of 3.
        if (effect is PopUIAnimationEffect pop) pop.SetTargetTransform(Target(world, PanelAt + new Vec3(3, -1, 50)));
        Play(effect, effect.UpdateOutAnimation, seen, observe);
        effect.Reset();
        seen.Add(observe());

        // There are six observations: one at the start, two from each Play and one after the
        // reset. Each takes four floats in a row, so observation 3, the middle of the exit, starts
        // at expected[12].
        for (int i = 0; i < seen.Count; i++)
        {
            var want = new Vector4(expected[4 * i], expected[4 * i + 1], expected[4 * i + 2], expected[4 * i + 3]);
            Assert.True(Vector4.Distance(want, seen[i]) < 1e-5f, $"{name}, observation {i}: expected {want}, saw {seen[i]}");
        }
    }

    /// <summary>Four updates of 0.25 s: observed after the second (t = 0.5) and the fourth (t = 1).</summary>
    private static void Play(UIAnimationEffect effect, Action update, List<Vector4> seen, Func<Vector4> observe)
    {
        for (int i = 1; i <= 4; i++)
        {
            update();
            if (i % 2 == 0) seen.Add(observe());
        }
        // A quarter is exact in binary, so four steps add up to exactly 1 and need no tolerance.
        // The check also shows that the phase began at time 0.
        Assert.Equal(1f, effect.AnimationTime);
    }

    private static (UIWorld, UIAnimationEffect, Func<Vector4>) Build(string name)
    {
        var world = new UIWorld(frameTime: 0.25f);
        var panel = world.Object("Panel", null, Vec3.Zero);
        panel.Transform.Position = PanelAt;
        var (rest, c) = Cases[name];
        var o = world.Object("Animated", panel.Transform, rest);
        // Every case gets a renderer, even those that never read a colour. It must come before
        // Make, because the fade case sets the renderer's colour while it configures the effect.
        o.AddComponent<SpriteRenderer>().Sprite = UIWorld.Picture(1, 1, "Picture");
        var effect = c.Make(world, o, panel);
        world.Frame(); // sets the frame time the effects read
        // Init follows Make, so the curves, the far point and the resting place are already in
        // position when the effect sets up its starting state.
        effect.Init();
        return (world, effect, () => c.Observe(o));
    }

    /// <summary>
    /// The object has no parent, so the given place is a world point and not relative to the panel.
    /// </summary>
    private static GameObject Target(UIWorld world, Vec3 at)
    {
        var t = world.Object("Target", null, Vec3.Zero);
        t.Transform.Position = at;
        return t;
    }

    /// <summary>
    /// Time advances before the curve is read. With four updates to the end, the first gives x = −5
    /// + 6 / 4 = −3.5, and with eight −4.25; reading the curve first would leave x at −5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4)]   // a quarter second per update at scale 1
    [InlineData(0.125f, 8)]
    public void The_first_update_is_evaluated_one_step_in_and_time_runs_on_past_one(float frameTime, int updatesToOne)
    {
        var world = new UIWorld(frameTime: frameTime);
        var o = world.Object("Animated", null, new Vec3(1, 0, 0));
        var slide = o.AddComponent<SlideUIAnimationEffect>();
        slide.inPosition = Zagmotor.UI.Position.Left;
        slide.inCurve = Up;
        world.Frame();
        slide.Init();

        slide.UpdateInAnimation();
        Assert.Equal(-5f + 6f / updatesToOne, o.Transform.LocalPosition.X, 5);
        for (int i = 1; i < updatesToOne; i++) slide.UpdateInAnimation();
        Assert.True(slide.IsAnimationFinished());
        // One update past the end takes the time to 1.25 or 1.125, as it is not clamped, while the
        // object stays at its resting x of 1.
        slide.UpdateInAnimation();
        Assert.Equal(1f + 1f / updatesToOne, slide.AnimationTime, 5);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 5); // the curve holds its last value
    }

    [Fact]
    public void Double_pop_set_target_changes_only_the_coming_exit()
    {
        var (world, effect, _) = Build("double pop position");
        var pop = (DoublePopUIAnimationEffect)effect;
        for (int i = 0; i < 4; i++) pop.UpdateInAnimation();
        pop.ResetAnimationTime();

        // This is a world point, local (−2, 6) under the panel, and its depth of 77 must not
        // replace the object's 3.
        pop.SetTarget(PanelAt + new Vec3(-2, 6, 77));
        Assert.Equal(Vec3.Zero with { Z = 3 }, pop.Transform.LocalPosition); // not moved until the next update
        for (int i = 0; i < 4; i++) pop.UpdateOutAnimation();
        Assert.Equal(new Vec3(-2, 6, 3), pop.Transform.LocalPosition);

        // The reset brings back the marker's far point for the next entry and exit.
        pop.Reset();
        // The exit left the time at 1. It is zeroed by hand, so the test does not depend on Reset
        // doing it.
        pop.ResetAnimationTime();
        for (int i = 0; i < 4; i++) pop.UpdateInAnimation();
        pop.ResetAnimationTime();
        for (int i = 0; i < 4; i++) pop.UpdateOutAnimation();
        Assert.Equal(new Vec3(4, 8, 3), pop.Transform.LocalPosition);
        _ = world;
    }

    [Fact]
    public void A_pop_aimed_at_its_own_place_only_scales_on_exit()
    {
        var (world, effect, _) = Build("pop position");
        var pop = (PopUIAnimationEffect)effect;
        for (int i = 0; i < 4; i++) pop.UpdateInAnimation();
        pop.ResetAnimationTime();
        // The target is the panel plus the object's own resting place, so the flight starts and
        // ends at the same point, and the depth of −40 must not count. Two updates later t is 0.5
        // and the scale 2 × 0.5 = 1.
        pop.SetTargetTransform(Target(world, PanelAt + new Vec3(1, 1, -40)));

        pop.UpdateOutAnimation();
        pop.UpdateOutAnimation();
        Assert.Equal(new Vec3(1, 1, 3), pop.Transform.LocalPosition);
        Assert.Equal(1f, pop.Transform.LocalScale.X, 5);
    }

    /// <summary>
    /// The main theory resets at alpha 0, where keeping the alpha and clearing it look the same.
    /// Resetting straight after the enter, at 0.6, tells them apart.
    /// </summary>
    [Fact]
    public void Fade_reset_leaves_the_alpha_where_it_was()
    {
        var (_, effect, observe) = Build("fade");
        for (int i = 0; i < 4; i++) effect.UpdateInAnimation();
        effect.Reset();
        Assert.Equal(0.6f, observe().W, 5);
    }
}
