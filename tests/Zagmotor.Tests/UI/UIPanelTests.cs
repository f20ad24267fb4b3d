/*
 * Checks the life of a panel from entering, through accepting input, to its exit. Each frame the
 * panel's CustomUpdate advances its animation effects or passes pointer input to its buttons, and
 * the screen then polls it for a tap or a finished exit. Two of these polls change the panel:
 * HasInput uses up the tap and IsExitAnimationFinished resets a finished exit, so the order of
 * calls in the tests matters. The nested Menu holds a two-button panel and plays the part of the
 * screen.
 */
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Tests.UI;

/// <summary>Panels driven as a screen drives them, with pointer frames through the UI camera.</summary>
public sealed class UIPanelTests
{
    /// <summary>A 1080 × 1920 UI with a panel of two buttons, A (id 10) above B (id 20), each 2 × 1 units.</summary>
    private sealed class Menu
    {
        public readonly UIWorld World = new();
        public readonly Button A, B;
        public readonly UIPanel Panel;

        /// <summary>
        /// Effects are assigned before the panel is initialised. The world starts up first because
        /// that gives the panel its input manager.
        /// </summary>
        public Menu(Func<UIWorld, UIPanel, UIAnimationEffect>? effect = null)
        {
            A = World.Button<Button>("A", null, new Vec3(0, 1, 0), 2f, 1f, 10);
            B = World.Button<Button>("B", null, new Vec3(0, -1, 0), 2f, 1f, 20);
            Panel = World.Panel("Panel", A, B);
            if (effect != null) Panel.animationEffects = [effect(World, Panel)];
            World.StartUp();
            Panel.Init();
            Panel.SetActive(true);
        }

        /// <summary>Runs the panel each frame and, when <paramref name="consume"/>, acts as its screen: reads taps, sees the exit end.</summary>
        public List<string> Drive(bool consume = true)
        {
            var log = new List<string>();
            // Runs inside every later frame. With consume off the panel is only updated, and the
            // test makes the polls that use up state itself.
            World.EachFrame = () =>
            {
                Panel.CustomUpdate();
                if (!consume) return;
                // The accepting check comes first and short-circuits, so outside that state
                // HasInput isn't called and no tap is lost.
                if (Panel.IsAcceptingInputs() && Panel.HasInput()) log.Add("tap " + Panel.GetTappedButtonID());
                if (Panel.IsExitAnimationFinished()) log.Add("exit finished");
            };
            return log;
        }

        /// <summary>
        /// Call Drive first: it hooks in the CustomUpdate that moves the panel towards the state
        /// this loop waits for.
        /// </summary>
        public void ToAcceptingInputs()
        {
            while (!Panel.IsAcceptingInputs()) World.Frame();
        }

        public Vec2 PixelOf(Button b) => World.Pixel(b);
    }

    [Fact]
    public void Without_effects_the_panel_enters_in_two_frames_and_exits_in_one()
    {
        var m = new Menu();
        var log = m.Drive();
        Assert.True(m.Panel.IsFirstCall());
        // The first frame starts the enter animation and the second finds nothing to wait for.
        m.World.Frame();
        Assert.Equal(UIPanel.ENTER_ANIMATION_UPDATING, m.Panel.State);
        m.World.Frame();
        Assert.True(m.Panel.IsAcceptingInputs());

        m.Panel.Exit();
        Assert.True(m.Panel.IsExiting());
        m.World.Frame();
        Assert.Equal(["exit finished"], log);
        Assert.True(m.Panel.IsFirstCall()); // the finished check reset it
        // The driver's poll already saw the end and reset the panel, so asking again gives false.
        Assert.False(m.Panel.IsExitAnimationFinished());
    }

    [Fact]
    public void A_tap_is_reported_once_and_clicks_once()
    {
        var m = new Menu();
        m.Drive(consume: false);
        m.ToAcceptingInputs();

        m.World.Press(m.PixelOf(m.A));
        Assert.Equal(Button.TOUCH, m.A.state);
        Assert.False(m.Panel.HasInput());
        m.World.Release(m.PixelOf(m.A));

        // The id can be read without using up the tap; HasInput is what clears it, hence true and
        // then false.
        Assert.Equal(10, m.Panel.GetTappedButtonID());
        Assert.Equal([GameEvent.ButtonClicked], m.World.Events);
        Assert.True(m.Panel.HasInput());
        Assert.False(m.Panel.HasInput());
        m.World.Frame();
        Assert.False(m.Panel.HasInput());
    }

    [Fact]
    public void A_press_on_a_button_taps_it_wherever_the_finger_is_lifted()
    {
        var m = new Menu();
        var log = m.Drive();
        m.ToAcceptingInputs();

        m.World.Press(m.PixelOf(m.B));
        m.World.Frame();
        // The press chose the button, so the release point isn't tested against any box.
        m.World.Release(new Vec2(5, 5)); // far outside both buttons
        Assert.Equal(["tap 20"], log);

        // A press outside every button followed by a release on one taps nothing.
        m.World.Press(new Vec2(5, 5));
        m.World.Release(m.PixelOf(m.B));
        Assert.Equal(["tap 20"], log);
        Assert.Equal(1, m.World.Clicks);
    }

    [Fact]
    public void Press_and_release_in_one_frame_is_a_tap()
    {
        var m = new Menu();
        var log = m.Drive();
        m.ToAcceptingInputs();
        // Both flags are set in the same frame, so the panel has to handle the press before the
        // release, or there would be no pressed button to tap.
        m.World.PressAndRelease(m.PixelOf(m.A));
        Assert.Equal(["tap 10"], log);
        Assert.Equal(Button.NORMAL, m.A.state);
    }

    [Fact]
    public void Where_buttons_overlap_the_earlier_one_takes_the_press()
    {
        var m = new Menu();
        m.B.Transform.LocalPosition = new Vec3(0.5f, 1.25f, 0); // overlaps A's right half
        var log = m.Drive();
        m.ToAcceptingInputs();

        // A covers x −1 to 1 and y 0.5 to 1.5; the moved B covers x −0.5 to 1.5 and y 0.75 to
        // 1.75. The point (0.75, 1) is in both. The root's position is added because the buttons
        // stand relative to it.
        var overlap = m.World.Pixel(new Vec3(0.75f, 1f, 0) + m.World.Root.Transform.Position);
        m.World.Press(overlap);
        Assert.Equal(Button.TOUCH, m.A.state);
        Assert.Equal(Button.NORMAL, m.B.state);
        m.World.Release(overlap);
        Assert.Equal(["tap 10"], log);
    }

    [Fact]
    public void A_hidden_button_never_takes_a_press_even_under_the_finger()
    {
        var m = new Menu();
        m.B.Transform.LocalPosition = m.A.Transform.LocalPosition; // B right under A
        var log = m.Drive();
        m.ToAcceptingInputs();
        m.A.SetActive(false);

        m.World.Press(m.PixelOf(m.A));
        // The hidden button is skipped rather than blocking, so the press goes on to the next one
        // in the list.
        Assert.Equal(Button.NORMAL, m.A.state);
        Assert.Equal(Button.TOUCH, m.B.state);
        m.World.Release(m.PixelOf(m.A));
        Assert.Equal(["tap 20"], log);

        // Hidden too, after a press: its release reaches nothing.
        m.World.Press(m.PixelOf(m.B));
        // Hidden between press and release, the button must lose its tap: log and click count stay
        // as they were.
        m.B.SetActive(false);
        m.World.Release(m.PixelOf(m.B));
        Assert.Equal(["tap 20"], log);
        Assert.Equal(1, m.World.Clicks);

        // Showing the panel shows every button again.
        m.Panel.SetActive(true);
        Assert.True(m.A.IsActive() && m.A.GameObject.ActiveSelf);
        Assert.True(m.B.IsActive() && m.B.GameObject.ActiveSelf);
    }

    [Fact]
    public void Presses_during_the_enter_animation_are_not_offered()
    {
        var m = new Menu((world, panel) => Slide(world, panel, "Moving", 1f, Zagmotor.UI.Position.Left));
        var log = m.Drive();

        m.World.Frame();
        m.World.Press(m.PixelOf(m.A)); // entering
        Assert.Equal(Button.NORMAL, m.A.state);
        m.ToAcceptingInputs();
        // The finger stayed down while the panel became ready. A hold isn't a new press, so this
        // release has no pressed button to tap.
        m.World.Release(m.PixelOf(m.A));
        Assert.Empty(log);
        Assert.Equal(0, m.World.Clicks);
    }

    [Fact]
    public void Enter_ends_in_the_frame_all_effects_reach_one_and_exit_resets_the_panel()
    {
        // Frames of 0.125 s: the fast slide (scale 2) reaches 1.0 in its 4th update, the slow one (scale 1) in its 8th.
        var world = new UIWorld(frameTime: 0.125f);
        var panel = world.Panel("Panel");
        var fast = Slide(world, panel, "Fast", 2f, Zagmotor.UI.Position.Left);
        var slow = Slide(world, panel, "Slow", 1f, Zagmotor.UI.Position.Right);
        panel.animationEffects = [fast, slow];
        world.StartUp();
        panel.Init();
        panel.SetActive(true);
        var states = new List<int>();
        bool finished = false;
        world.EachFrame = () =>
        {
            panel.CustomUpdate();
            states.Add(panel.State);
            finished |= panel.IsExitAnimationFinished();
        };

        // One frame to start and four updates: the fast slide gains 0.125 × 2 = 0.25 in each and
        // stands at 1.0, while the slow one is at 0.5 and keeps the panel entering.
        world.Host.RunFrames(5);
        Assert.Equal([1, 1, 1, 1, 1], states);
        Assert.Equal(1f, fast.AnimationTime);      // done, and still advancing with the others
        world.Frame();
        Assert.Equal(1.25f, fast.AnimationTime);
        world.Host.RunFrames(3);
        Assert.Equal(2, states[^1]);               // 8th update of the slow one
        // Finishing the enter sets both times back to 0, so the exit begins from the start of its
        // curve.
        Assert.Equal(0f, fast.AnimationTime);
        Assert.Equal(0f, slow.AnimationTime);
        Assert.Equal(new Vec3(1f, 0, 0), fast.Transform.LocalPosition);

        panel.Exit();
        // The exit has no starting frame of its own: the slow slide needs 8 updates of 0.125, so
        // it is still short of 1 after seven.
        world.Host.RunFrames(7);
        Assert.False(finished);
        world.Frame();
        Assert.True(finished);
        Assert.True(panel.IsFirstCall());
        // The slides start a full screen width of 6 from their place at x = 1: 1 − 6 = −5 on the
        // left and 1 + 6 = 7 on the right.
        Assert.Equal(new Vec3(-5f, 0, 0), fast.Transform.LocalPosition); // reset to the start of the enter
        Assert.Equal(new Vec3(7f, 0, 0), slow.Transform.LocalPosition);
    }

    [Fact]
    public void A_reset_keeps_an_unconsumed_tap()
    {
        var m = new Menu();
        // The driver must leave the tap unread, as the test is about what survives the reset.
        m.Drive(consume: false);
        m.ToAcceptingInputs();
        m.World.Press(m.PixelOf(m.A));
        m.World.Release(m.PixelOf(m.A));

        m.Panel.Exit();
        m.World.Frame();
        Assert.True(m.Panel.IsExitAnimationFinished());
        // The finished check has just reset the panel, yet both the tap and its id can still be
        // read, so a screen may act on them after the exit.
        Assert.True(m.Panel.HasInput());
        Assert.Equal(10, m.Panel.GetTappedButtonID());
    }

    /// <summary>
    /// Makes an effect whose resting place is x = 1. The curves are linear and end at time 1, so a
    /// slide lasts 1 / scale seconds: 0.5 s at scale 2.
    /// </summary>
    private static SlideUIAnimationEffect Slide(UIWorld world, UIPanel panel, string name, float scale, Zagmotor.UI.Position from)
    {
        var slide = world.Object(name, panel.Transform, new Vec3(1, 0, 0)).AddComponent<SlideUIAnimationEffect>();
        slide.inPosition = from;
        slide.inCurve = AnimationCurve.Linear(0, 0, 1, 1);
        slide.outCurve = AnimationCurve.Linear(0, 0, 1, 1);
        slide.inTimeScale = scale;
        slide.outTimeScale = scale;
        return slide;
    }
}
