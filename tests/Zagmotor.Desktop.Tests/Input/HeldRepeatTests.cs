using Zagmotor.Desktop.Input;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

public sealed class HeldRepeatTests
{
    /// <summary>Moves a direction held for <paramref name="seconds"/> gives at <paramref name="fps"/> frames a second.</summary>
    private static int Held(double seconds, int fps)
    {
        var repeat = new HeldRepeat<GameAction>();
        int moves = 0;
        for (int frame = 0; frame * (1.0 / fps) < seconds; frame++) moves += repeat.Update(GameAction.FocusDown, 1f / fps);
        return moves;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_held_move_repeats_after_a_delay_at_the_same_pace_at_any_frame_rate(int fps)
    {
        Assert.Equal(1, Held(0.35, fps));
        // Pressed, then after 0.4 s and every 0.1 s: 0.4, 0.5, ... 0.9.
        Assert.Equal(7, Held(0.95, fps));
    }

    [Fact]
    public void Letting_go_or_another_direction_starts_afresh_and_a_stall_repeats_only_a_few_times()
    {
        var repeat = new HeldRepeat<GameAction>();
        Assert.Equal(1, repeat.Update(GameAction.FocusDown, 0.016f));
        Assert.Equal(0, repeat.Update(GameAction.FocusDown, 0.3f));
        Assert.Equal(1, repeat.Update(GameAction.FocusLeft, 0.016f));
        Assert.Equal(0, repeat.Update(null, 0.016f));
        Assert.Equal(1, repeat.Update(GameAction.FocusLeft, 0.016f));
        Assert.Equal(4, repeat.Update(GameAction.FocusLeft, 5f));
        Assert.Equal(1, repeat.Update(GameAction.FocusLeft, 0.1f));

        // A press the key queue counted already: the hold goes on from it without a second first move.
        repeat.Pressed(GameAction.FocusUp);
        Assert.Equal(0, repeat.Update(GameAction.FocusUp, 0.016f));
    }

    [Theory]
    [InlineData(0.6f, 0.1f, null, "FocusRight")]
    [InlineData(-0.2f, -0.9f, null, "FocusUp")]     // y grows downwards
    [InlineData(0.1f, 0.7f, null, "FocusDown")]
    [InlineData(-0.4f, 0f, null, null)]             // not pushed far enough to count
    [InlineData(-0.4f, 0f, "FocusLeft", "FocusLeft")] // nor back far enough to let go
    [InlineData(0.2f, 0.1f, "FocusLeft", null)]
    public void A_stick_points_where_it_is_pushed_furthest_and_lets_go_only_near_the_middle(float x, float y, string? before, string? expected)
    {
        GameAction? Parse(string? s) => s == null ? null : Enum.Parse<GameAction>(s);
        Assert.Equal(Parse(expected), GamepadReader.StickDirection(x, y, Parse(before)));
    }
}
