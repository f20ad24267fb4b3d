using System.Text.RegularExpressions;

namespace Zagmotor.Desktop.Tests;

/// <summary>A frozen game rests: it draws no new frames, and an unattended run still ends when it should.</summary>
public sealed class RestingTests
{
    /// <summary>Game time by which autoplay is driving a run (seed 3).</summary>
    private const double DRIVING = 9;

    [InputTheory(windowManager: true)]
    [InlineData("minimised")]
    [InlineData("paused with P")]
    public void A_frozen_autoplay_run_draws_no_new_frames_and_still_quits_after_its_time(string how)
    {
        using var tmp = new TempFolder();
        var ready = tmp.File("ready.png");
        var later = tmp.File("later.png");
        using var game = new RunningGame(
            ["--data-dir", tmp.Path, "--seed", "3", "--autoplay", "--frame-stats", "--size", "540x960",
             "--quit-after", $"{DRIVING + 3}", "--snapshot", $"{DRIVING}={ready}", "--snapshot", $"{DRIVING + 1}={later}"],
            windowManager: true);
        game.WaitFor(ready);
        var window = game.Window;
        if (how == "minimised") game.Xdo("windowminimize", "--sync", window);
        else
        {
            game.Xdo("windowactivate", "--sync", window);
            game.Xdo("key", "p");
        }

        // No game time passes from here on (the later picture never comes); the frozen time ends the run.
        var run = game.Finish(90);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Assert.False(File.Exists(later), "game time went on: the game was not frozen");
        var m = Regex.Match(run.Output, @"frozen-frames=(\d+)");
        Assert.True(m.Success, $"no frame-stats line in: {run.Output}");
        // The frame that shows the freeze (the pause overlay), perhaps one for the key; not the cap's 60 a second.
        Assert.InRange(int.Parse(m.Groups[1].Value), 0, 3);
    }
}
