using System.Globalization;
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly WindowRect Left = new(0, 0, 1366, 768), Right = new(1366, 0, 1920, 1080);

    [Theory]
    [InlineData(1354, 100, 666, 100)]   // 12 pixels left on the right
    [InlineData(-688, 100, 0, 100)]     // 12 pixels left on the left
    [InlineData(300, 756, 300, 168)]    // 12 pixels left at the bottom
    [InlineData(300, -588, 300, 0)]     // 12 pixels left at the top
    [InlineData(5000, 5000, 666, 168)]  // on a monitor since unplugged: onto the first one
    [InlineData(200, 100, 200, 100)]    // wholly on the screen: where it was
    public void A_remembered_place_comes_back_wholly_on_one_monitor(int x, int y, int ex, int ey)
    {
        Assert.Equal(new WindowRect(ex, ey, 700, 600), WindowPlacement.OntoMonitor(new WindowRect(x, y, 700, 600), [Left]));
    }

    [Fact]
    public void With_two_monitors_the_window_goes_onto_the_one_it_is_most_on_and_a_larger_one_keeps_its_corner_on_it()
    {
        // Mostly on the right-hand monitor, hanging over its right edge.
        Assert.Equal(new WindowRect(2586, 50, 700, 600), WindowPlacement.OntoMonitor(new WindowRect(2900, 50, 700, 600), [Left, Right]));
        // Across both, more on the left one.
        Assert.Equal(new WindowRect(666, 50, 700, 600), WindowPlacement.OntoMonitor(new WindowRect(1000, 50, 700, 600), [Left, Right]));
        Assert.Equal(new WindowRect(0, 0, 1400, 800), WindowPlacement.OntoMonitor(new WindowRect(-50, -20, 1400, 800), [Left]));
    }

    private static WindowRectOnScreen Client(ReportingGame game)
    {
        var r = ScreenRect.Of(game.Screen.Name, game.Window);
        return new WindowRectOnScreen(r.X, r.Y, r.Width, r.Height);
    }

    private readonly record struct WindowRectOnScreen(int X, int Y, int Width, int Height);

    [InputFact(windowManager: true)]
    public void A_session_begun_in_fullscreen_leaves_it_for_the_remembered_window_brought_onto_the_screen_and_remembers_it_at_the_end()
    {
        using var screen = VirtualScreen.Start(1366, 768);
        screen.StartWindowManager();
        using var data = new TempFolder();
        // Remembered 12 pixels from the screen's right edge, in fullscreen.
        SettingsFile.Save(data.Path, new Settings(WindowWidth: 700, WindowHeight: 600, WindowX: 1366 - 12, WindowY: 100, Fullscreen: true), _ => { });
        using var game = new ReportingGame(screen, data);
        game.WaitFor("window 1366 768 ", 90);
        game.WaitFor("screen TitleScreen", 60);

        game.Xdo("key", "--window", game.Window, "F11");
        game.WaitFor("window 700 600 ", 30);
        game.WaitUntilPlaced();
        Assert.Equal(new WindowRectOnScreen(666, 100, 700, 600), Client(game));

        // Dragged smaller than the smallest window: it stops there.
        game.Xdo("windowsize", game.Window, "100", "100");
        game.WaitFor("window ", 30);
        game.WaitUntilPlaced();
        var small = Client(game);
        Assert.True(small.Width >= WindowPlacement.MIN_WIDTH && small.Height >= WindowPlacement.MIN_HEIGHT, $"the window became {small.Width}x{small.Height}");

        // Quit in fullscreen: the last windowed size and place are what the next start gets.
        game.Xdo("key", "--window", game.Window, "F11");
        game.WaitFor("window 1366 768 ", 30);
        game.Xdo("key", "--window", game.Window, "alt+F4");
        var end = DateTime.UtcNow.AddSeconds(30);
        while (!game.HasExited && DateTime.UtcNow < end) Thread.Sleep(50);
        Assert.True(game.HasExited, "the game did not quit on Alt+F4");
        var saved = SettingsFile.Load(data.Path, _ => { });
        Assert.Equal((small.Width, small.Height, true), (saved.WindowWidth, saved.WindowHeight, saved.Fullscreen));
        Assert.True(saved.WindowX >= 0 && saved.WindowX + small.Width <= 1366 && saved.WindowY >= 0 && saved.WindowY + small.Height <= 768,
            $"remembered at {saved.WindowX},{saved.WindowY}");
    }
}
