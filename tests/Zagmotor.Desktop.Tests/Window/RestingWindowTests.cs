using Zagmotor.Platform;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Tests;

/// <summary>Which frames a frozen game draws: the freeze once, then only what may have changed the picture.</summary>
public class RestingWindowTests
{
    private static readonly PlayArea Area = PlayArea.Fit(540, 960);
    private static readonly HostFrame Focused = new() { Focused = true, Actions = [] };

    [Fact]
    public void A_frozen_game_draws_the_freeze_once_and_again_only_for_a_change()
    {
        var rest = new RestingWindow();
        Assert.True(rest.ShouldDraw(false, Focused, Area));
        Assert.True(rest.ShouldDraw(false, Focused, Area)); // a live game draws every frame

        Assert.True(rest.ShouldDraw(true, Focused, Area)); // the pause overlay appears
        Assert.False(rest.ShouldDraw(true, Focused, Area));
        Assert.False(rest.ShouldDraw(true, Focused with { Position = new Vec2(10, 10) }, Area)); // the pointer alone

        Assert.True(rest.ShouldDraw(true, Focused with { Actions = [GameAction.Mute] }, Area));
        Assert.False(rest.ShouldDraw(true, Focused, Area));
        Assert.True(rest.ShouldDraw(true, Focused with { WentDown = true }, Area));
        Assert.True(rest.ShouldDraw(true, Focused, PlayArea.Fit(600, 960))); // resized
        Assert.True(rest.ShouldDraw(true, Focused with { Focused = false }, PlayArea.Fit(600, 960))); // another window on top
        Assert.False(rest.ShouldDraw(true, Focused with { Focused = false, Minimized = true }, PlayArea.Fit(600, 960))); // nothing to see
        Assert.True(rest.ShouldDraw(true, Focused, PlayArea.Fit(600, 960))); // back: uncovered
    }

    [Fact]
    public void After_a_rest_the_next_steps_are_not_told_about_the_time_spent_resting()
    {
        var rest = new RestingWindow();
        Assert.Equal(0.1f, rest.FrameTime(0.1f));
        rest.Rest();
        Assert.Equal(1f / 60, rest.FrameTime(0.1f));
        rest.Awake();
        Assert.Equal(1f / 60, rest.FrameTime(0.1f)); // the library measures its first frame across the rest too
        rest.Awake();
        Assert.Equal(0.1f, rest.FrameTime(0.1f));
    }
}
