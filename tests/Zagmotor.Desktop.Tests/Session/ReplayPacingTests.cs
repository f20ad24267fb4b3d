using Zagmotor.Desktop.Session;
using Zagmotor.Replays;

namespace Zagmotor.Desktop.Tests;

public sealed class ReplayPacingTests
{
    /// <summary>
    /// After every window frame the replay's time is within half a recorded frame of the time that has passed, on a
    /// screen as fast as the recording, faster or slower; a stall is caught up ten frames at a time.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 1 / 60.0)]
    [InlineData(1 / 60.0, 1 / 144.0)]
    [InlineData(1 / 144.0, 1 / 60.0)]
    [InlineData(1 / 30.0, 1 / 75.0)]
    [InlineData(1 / 60.0, 0.5)]
    public void A_replay_keeps_its_recorded_speed_on_any_screen(double recorded, double screen)
    {
        var frames = Enumerable.Repeat(new ReplayFrame((float)recorded, FrameMarks.None), 10_000).ToArray();
        var pacing = new ReplayPacing();
        int played = 0;
        for (int i = 1; i <= 200; i++)
        {
            int n = pacing.Steps(frames, played, (float)screen);
            played += n;
            if (screen > 10 * recorded) Assert.Equal(10, n);
            else Assert.InRange(played * (float)recorded - i * (float)screen, -recorded / 2 - 1e-4, recorded / 2 + 1e-4);
        }
        if (recorded == screen) Assert.Equal(200, played);
    }

    [Fact]
    public void The_last_recorded_frame_is_stepped_in_a_frame_of_its_own()
    {
        var frames = Enumerable.Repeat(new ReplayFrame(1f / 144f, FrameMarks.None), 5).ToArray();
        var pacing = new ReplayPacing();
        Assert.Equal(4, pacing.Steps(frames, 0, 0.1f));
        Assert.Equal(1, pacing.Steps(frames, 4, 0.1f));
    }
}
