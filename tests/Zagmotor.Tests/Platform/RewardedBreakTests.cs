/*
 * Runs a five-second RewardedBreak in a headless scene and checks when, how often and with which
 * result it calls back. Fixture wires the break, scene and host together, and its Show appends
 * each callback to Results. The tests then move time on with the host and read Results, the
 * overlay camera and the hint.
 */
using Zagmotor.Platform;

namespace Zagmotor.Tests.Platform;

public class RewardedBreakTests
{
    private sealed class Fixture
    {
        public readonly Scene Scene;
        public readonly HeadlessHost Host;
        public readonly RewardedBreak Break = new(duration: 5f, skipAfter: 1f);
        /// <summary>
        /// Thread and frame are noted inside the callback, so a test can tell that it came on the
        /// thread that steps the host and not from within Show.
        /// </summary>
        public readonly List<(ShowResult result, int thread, int frame)> Results = new();

        public Fixture()
        {
            // The services need the break before the scene exists, and the break needs the scene,
            // hence Attach afterwards.
            Scene = new Scene(new PlatformServices(Path.GetTempPath()) { RewardedVideo = Break });
            Break.Attach(Scene);
            Host = new HeadlessHost(Scene);
            Host.RunFrames(2);
        }

        public void Show() => Break.Show("rewardedVideo", r => Results.Add((r, Environment.CurrentManagedThreadId, Scene.Time.FrameCount)));

        /// <summary>
        /// Single throws unless exactly one camera has a depth of 1000 or more, so a second overlay
        /// would fail the test as well.
        /// </summary>
        public Camera Overlay => Scene.Cameras.Single(c => c.Depth >= 1000);
    }

    [Fact]
    public void A_break_runs_its_time_on_a_top_camera_and_finishes_once()
    {
        var f = new Fixture();
        Assert.True(f.Break.IsReady("rewardedVideo"));
        f.Show();
        f.Host.RunFor(4.9);
        Assert.Empty(f.Results);
        Assert.True(f.Overlay.IsActiveAndEnabled);
        Assert.True(f.Overlay.Depth > 100);

        // 4.9 s plus 0.2 s passes the 5 s duration. The 3 s after it give a second callback time
        // to show up.
        f.Host.RunFor(0.2);
        f.Host.RunFor(3);

        var r = Assert.Single(f.Results);
        Assert.Equal(ShowResult.Finished, r.result);
        Assert.Equal(Environment.CurrentManagedThreadId, r.thread);
        Assert.False(f.Overlay.IsActiveAndEnabled);
        Assert.True(f.Break.IsReady("rewardedVideo"));
    }

    [Fact]
    public void A_click_skips_only_after_the_first_second_when_the_hint_names_the_click_and_the_keys()
    {
        var f = new Fixture();
        f.Show();
        // The first tap comes at about 0.5 s, before skipAfter, and must do nothing. The second
        // comes at about 1.3 s, with the hint showing. The 6 s that follow run past the full
        // duration, so a Finished after the Skipped would be caught.
        f.Host.RunFor(0.5);
        f.Host.Tap(new Vec2(100, 100));
        f.Host.RunFor(0.3);
        Assert.Empty(f.Results);
        Assert.False(f.Scene.Find("BreakHint")!.ActiveSelf);

        f.Host.RunFor(0.5);
        var hint = f.Scene.Find("BreakHint")!;
        Assert.True(hint.ActiveInHierarchy);
        var text = hint.GetComponent<TextLabel>()!.Text;
        foreach (var word in new[] { "Click", "Space", "Enter", "Escape" }) Assert.Contains(word, text);
        f.Host.Tap(new Vec2(100, 100));
        f.Host.RunFor(6);

        Assert.Equal(ShowResult.Skipped, Assert.Single(f.Results).result);
    }

    [Fact]
    public void A_show_while_a_break_runs_fails_on_a_later_frame_and_the_running_one_still_ends_once()
    {
        var f = new Fixture();
        f.Show();
        f.Host.RunFor(1);
        int frame = f.Scene.Time.FrameCount;
        f.Show();
        Assert.Empty(f.Results); // not from inside the call

        f.Host.RunFrames(1);
        var failed = Assert.Single(f.Results);
        // The frame number was read before the refused Show, so frame + 1 means the very next
        // frame.
        Assert.Equal((ShowResult.Failed, frame + 1), (failed.result, failed.frame));

        // About 1 s has already run, so 5 s more takes the first break past its end. Its result
        // comes second, as the refusal was delivered earlier.
        f.Host.RunFor(5);
        Assert.Equal([ShowResult.Failed, ShowResult.Finished], f.Results.Select(r => r.result));

        // The break can be shown again afterwards.
        f.Show();
        f.Host.RunFor(5.1);
        Assert.Equal(ShowResult.Finished, f.Results[^1].result);
        Assert.Equal(3, f.Results.Count);
    }
}
