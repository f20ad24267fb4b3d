namespace Zagmotor.Desktop.Tests;

/// <summary>The click that brings the game's window back to the front, on a 1366x768 screen with openbox.</summary>
public sealed class FocusClickTests
{
    [InputFact(windowManager: true)]
    public void The_click_that_brings_the_window_back_is_no_tap_the_next_one_is()
    {
        if (!Tools.Has("xmessage")) return; // x11-utils: the other window that takes the focus
        using var screen = VirtualScreen.Start(1366, 768);
        screen.StartWindowManager();
        using var data = new TempFolder();
        using var game = new ReportingGame(screen, data);
        game.WaitFor("screen MainMenuScreen ready", 90);

        using var other = Child.Start("xmessage", ["-geometry", "200x100+1100+600", "another window"],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Name });
        try
        {
            var id = game.Xdo("search", "--sync", "--name", "^xmessage$").Split('\n')[0];
            game.Xdo("windowactivate", "--sync", id);
            game.WaitFor(l => l.StartsWith("report screen MainMenuScreen", StringComparison.Ordinal) && l.EndsWith(" away"), "the window going away", 20);
            int away = game.Lines.Length;

            // In the middle of the menu, where a tap starts a run.
            var (x, y) = game.Area.At(0.5, 0.45);
            game.Click(x, y);
            game.WaitFor(l => l.StartsWith("report screen MainMenuScreen", StringComparison.Ordinal) && !l.EndsWith(" away"), "the window back", 20);
            // The next click, elsewhere, is the first press the game reads, and it starts the run.
            var (x2, y2) = game.Area.At(0.5, 0.4);
            game.ClickChecked(x2, y2, "the next click");
            game.WaitFor("screen GamePlayScreen", 20);
            var since = game.Lines.Skip(away).ToArray();
            Assert.Single(since, l => l.StartsWith("report press", StringComparison.Ordinal));
            Assert.True(Array.FindIndex(since, l => l.StartsWith("report press", StringComparison.Ordinal)) < Array.IndexOf(since, "report screen GamePlayScreen"));
        }
        finally
        {
            other.EndGroup();
        }
    }
}
