/*
 * Checks how buttons of four kinds answer a press and a tap, by building them in a small UI world
 * and calling them directly. Touched hit-tests a point and puts the button in its pressed state,
 * and Tap then succeeds only from that state and puts it back to normal. The label and icon
 * variants also move their children with the state, and the timer variant refuses presses until
 * its wait is over. Fields such as label, icon and timerText are filled in before Init, so each
 * test follows the order create, fill in, Init, press. One test goes through a panel, because
 * swallowing a press shows only when another button lies below.
 */
using Zagmotor.Content;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// A power of two, so sums such as 1.5 + 1/1024 are exact in a float and the outside rows miss
    /// the edge by a known amount, with no rounding back onto it.
    /// </summary>
    private const float Eps = 1f / 1024f;

    // A 2 × 1 button centred at (0.5, −1): x from −0.5 to 1.5, y from −1.5 to −0.5.
    [Theory]
    [InlineData(0.5f, -1f, true)]
    [InlineData(1.5f, -1f, true)]            // right edge
    [InlineData(-0.5f, -1.5f, true)]         // lower left corner
    [InlineData(1.5f, -0.5f, true)]          // upper right corner
    [InlineData(1.5f + Eps, -1f, false)]
    [InlineData(-0.5f - Eps, -1f, false)]
    [InlineData(0.5f, -0.5f + Eps, false)]
    [InlineData(0.5f, -1.5f - Eps, false)]
    public void A_press_counts_inside_the_sprite_box_edges_included(float x, float y, bool inside)
    {
        var world = new UIWorld();
        var button = world.Button<Button>("B", null, new Vec3(0.5f, -1f, 3f), 2f, 1f, 7);
        button.Init();

        Assert.Equal(inside, button.Touched(new Vec3(x, y, -123f))); // z plays no part
        // State and sprite must agree with the returned value: a miss leaves both as they were, a
        // hit changes both.
        Assert.Equal(inside ? Button.TOUCH : Button.NORMAL, button.state);
        Assert.Same(inside ? button.touchSprite : button.normalSprite, button.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_box_is_the_sprite_in_world_space()
    {
        var world = new UIWorld();
        // The parent's position and scale both have to reach the hit box: 2 × 1 scaled by 2 gives
        // 4 × 2, so x runs from −1 to 3 and y from −1 to 1. A box taken from local values would
        // miss both corners pressed below.
        var parent = world.Object("Scaled", null, new Vec3(1, 0, 0));
        parent.Transform.LocalScale = new Vec3(2, 2, 2);
        var button = world.Button<Button>("B", parent.Transform, Vec3.Zero, 2f, 1f, 0);
        button.Init();

        Assert.True(button.Touched(new Vec3(3f, 1f, 0)));  // 4 × 2 around (1, 0)
        // Puts the button back to normal, so the opposite corner is tried from an unpressed state.
        button.Tap();
        Assert.True(button.Touched(new Vec3(-1f, -1f, 0)));
        button.Tap();
        Assert.False(button.Touched(new Vec3(3f + Eps, 0, 0)));
    }

    [Fact]
    public void Only_a_pressed_button_taps_and_each_press_taps_once()
    {
        var world = new UIWorld();
        var button = world.Button<Button>("B", null, Vec3.Zero, 2f, 1f, 0);
        button.Init();
        var renderer = button.GetComponent<SpriteRenderer>()!;

        // Without a press before it, Tap reports false and leaves the sprite alone.
        Assert.False(button.Tap());
        Assert.Same(button.normalSprite, renderer.Sprite);

        Assert.True(button.Touched(Vec3.Zero));
        Assert.True(button.Tap());
        Assert.Equal(Button.NORMAL, button.state);
        Assert.Same(button.normalSprite, renderer.Sprite);
        // The first Tap used up the press, so a second one finds the button in its normal state.
        Assert.False(button.Tap());
    }

    [Fact]
    public void A_label_button_sinks_its_label_while_pressed()
    {
        var world = new UIWorld();
        var button = world.Button<LabelButton>("B", null, Vec3.Zero, 2f, 1f, 0);
        button.label = UIFactory.Shadowed(world.Scene, "Label", button.Transform, new Vec3(0.1f, 0.2f, -0.1f), "GO", 0.5f, Rgba.White);
        button.Init();

        button.Touched(Vec3.Zero);
        // Pressing lowers y by 0.05, from 0.2 to 0.15; x and z stay.
        Assert.Equal(new Vec3(0.1f, 0.15f, -0.1f), button.label.Transform.LocalPosition);
        button.SetState(5); // not a state: stored, nothing moves
        Assert.Equal(5, button.state);
        Assert.Equal(new Vec3(0.1f, 0.15f, -0.1f), button.label.Transform.LocalPosition);
        // Going back to normal restores the starting position exactly, so repeated presses can't
        // make the label drift.
        button.SetState(Button.NORMAL);
        Assert.Equal(new Vec3(0.1f, 0.2f, -0.1f), button.label.Transform.LocalPosition);
    }

    [Fact]
    public void An_icon_button_centres_icon_and_text_from_the_real_text_width()
    {
        var world = new UIWorld();
        var button = world.Button<IconLabelButton>("B", null, Vec3.Zero, 3f, 1f, 0);
        button.label = UIFactory.Shadowed(world.Scene, "Label", button.Transform, new Vec3(0, 0.02f, -0.1f), "0", 0.5f, Rgba.White);
        var icon = world.Object("Icon", button.Transform, new Vec3(0, 0.03f, -0.2f));
        icon.AddComponent<SpriteRenderer>().Sprite = UIWorld.Picture(0.5f, 0.5f, "Icon");
        button.icon = icon;
        button.Init();

        button.Touched(Vec3.Zero); // laid out while pressed: placed at the normal positions all the same
        button.SetText("1250");
        float w = button.label.GetWidth();
        Assert.InRange(w, 0.8f, 1.6f); // four digits at size 0.5 in the bundled font
        // The label sits right of the centre by half of 0.625, whatever the text. The icon sits
        // left by half of the text width plus 0.625, so w = 1 would put it at −0.8125. Authored y
        // and z are kept for both.
        Assert.Equal(new Vec3(0.3125f, 0.02f, -0.1f), button.label.Transform.LocalPosition);
        Assert.Equal(new Vec3(-0.5f * (w + 0.625f), 0.03f, -0.2f), icon.Transform.LocalPosition);

        // The next state change moves both from the new normal positions.
        button.Tap();
        button.Touched(Vec3.Zero);
        Assert.Equal(0.3125f, button.label.Transform.LocalPosition.X);
        // The pressed offset of 0.05 is taken from each one's own height: 0.02 becomes −0.03 for
        // the label and 0.03 becomes −0.02 for the icon.
        Assert.Equal(-0.03f, button.label.Transform.LocalPosition.Y, 5);
        Assert.Equal(-0.02f, icon.Transform.LocalPosition.Y, 5);

        button.SetText("5");
        Assert.True(button.label.GetWidth() < w);
        Assert.True(icon.Transform.LocalPosition.X > -0.5f * (w + 0.625f)); // a shorter text pulls the icon in
    }

    // The countdown text of a timer button: each row is the sequence of whole minutes reported, and the text after it.
    [Theory]
    [InlineData(60, new[] { 0 }, "1h 0m")]           // the first report shows the wait, even one of 0 minutes
    [InlineData(60, new[] { 0, 0 }, "1h 0m")]
    [InlineData(60, new[] { 1 }, "0h 59m")]
    [InlineData(60, new[] { 1, 60 }, "")]
    [InlineData(180, new[] { 90 }, "1h 30m")]
    [InlineData(130, new[] { 5 }, "2h 5m")]
    [InlineData(60, new[] { -30 }, "1h 30m")]        // clock set back: more than the full wait
    [InlineData(60, new[] { 1, 200 }, "")]
    public void A_timer_button_counts_the_wait_down_in_hours_and_minutes(int timerInMinutes, int[] minutes, string expected)
    {
        // The text is the wait minus the last reported minutes, split by 60: 130 − 5 = 125 gives
        // "2h 5m", and 60 − (−30) = 90 gives "1h 30m". Once the minutes reach or pass the wait,
        // the text is empty.
        var (_, button) = TimerButton(timerInMinutes);
        foreach (int m in minutes) button.SetElapsedInMinutes(m);
        Assert.Equal(expected, button.timerText.Text);
    }

    [Fact]
    public void A_timer_button_changes_its_text_only_when_the_minutes_change()
    {
        var (_, button) = TimerButton(60);
        button.SetElapsedInMinutes(1);
        // A marker: if the repeated report of 1 wrote the text again, "0h 59m" would replace it.
        button.timerText.Text = "changed elsewhere";
        button.SetElapsedInMinutes(1);
        Assert.Equal("changed elsewhere", button.timerText.Text);
    }

    [Fact]
    public void A_waiting_timer_button_swallows_the_press_and_leads_to_no_tap()
    {
        // No minutes have been reported to this timer yet, and that already counts as waiting. It
        // shares its box with the button below and comes first in the panel.
        var (world, timer) = TimerButton(60);
        var below = world.Button<Button>("Below", null, Vec3.Zero, 2f, 1f, 9);
        var panel = world.Panel("Panel", timer, below);
        panel.Init();
        panel.SetActive(true);
        world.StartUp();

        // True although neither button becomes pressed: the waiting timer claims the press, which
        // stops the panel from offering it to the button below.
        Assert.True(panel.Touched(Vec3.Zero));
        Assert.Equal(Button.NORMAL, timer.state);
        Assert.Equal(Button.NORMAL, below.state);
        Assert.Same(timer.normalSprite, timer.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.False(panel.Tap());

        // Elapsed minutes equal to the wait are enough to end it, so the same press now works as
        // on a plain button.
        timer.SetElapsedInMinutes(60);
        Assert.True(panel.Touched(Vec3.Zero));
        Assert.Equal(Button.TOUCH, timer.state);
        Assert.Same(timer.touchSprite, timer.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(panel.Tap());
        Assert.Equal(3, panel.GetTappedButtonID());
    }

    /// <summary>
    /// Builds a timer button with id 3, ready for reports. The text starts as "authored", so a test
    /// expecting "1h 0m" after a report of 0 fails if that first report is skipped as unchanged.
    /// </summary>
    private static (UIWorld, TimerButton) TimerButton(int timerInMinutes)
    {
        var world = new UIWorld();
        var button = world.Button<TimerButton>("Timer", null, Vec3.Zero, 2f, 1f, 3);
        button.timerText = world.Object("Text", button.Transform, Vec3.Zero).AddComponent<TextLabel>();
        button.timerText.Text = "authored";
        button.timerInMinutes = timerInMinutes;
        button.Init();
        return (world, button);
    }
}
