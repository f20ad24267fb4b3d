using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Tests;

public class PauseTrackerTests
{
    /// <summary>Window states frame by frame (focused, minimised) and the pause reports they give.</summary>
    [Theory]
    [InlineData("FF FF FF", "- - -")]                    // a screen that never focuses the window: no pause
    [InlineData("TF FF TF", "- P R")]                    // focus lost and regained
    [InlineData("FT FT FF", "P - R")]                    // minimised without ever having focus
    [InlineData("TF FT FF TF", "- P - R")]               // minimised, restored without focus, focused again
    [InlineData("TF TF FF FF", "- - P -")]               // one report per change
    public void Focus_loss_and_minimising_report_pause_and_resume_once_per_change(string frames, string reports)
    {
        var tracker = new PauseTracker();
        var got = frames.Split(' ').Select(f =>
            tracker.Update(f[0] == 'T', f[1] == 'T') switch { true => "P", false => "R", null => "-" });
        Assert.Equal(reports, string.Join(' ', got));
    }
}
