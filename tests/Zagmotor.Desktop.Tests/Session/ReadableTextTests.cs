using System.Globalization;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// The smallest window the game allows (270 × 480): the smallest text it reports drawing, once a screen has come
/// to rest, has a capital at least 7 pixels tall, on the main menu and on the credits reached by a real click.
/// </summary>
public sealed class ReadableTextTests
{
    private const double SmallestCap = 7.0;

    /// <summary>The last smallest text reported once the screen has stood still for a while: its cap height and name.</summary>
    private static (double cap, string name) SmallestAtRest(ReportingGame game)
    {
        Thread.Sleep(2500);
        var p = game.Lines.Last(l => l.StartsWith("report text ", StringComparison.Ordinal)).Split(' ', 4);
        return (double.Parse(p[2], CultureInfo.InvariantCulture), p[3]);
    }

    [InputFact]
    public void The_smallest_text_on_the_menu_and_the_credits_is_readable_in_the_smallest_window()
    {
        using var screen = VirtualScreen.Start(1280, 720);
        using var data = new TempFolder();
        using var game = new ReportingGame(screen, data, ["--size", "270x480"]);
        game.WaitFor("screen MainMenuScreen ready", 90);
        Assert.Equal((270, 480), (game.Area.Width, game.Area.Height));
        var menu = SmallestAtRest(game);
        Assert.True(menu.cap >= SmallestCap, $"main menu: {menu.name} is drawn {menu.cap} px tall");

        var credits = game.Buttons()["CreditsButton"];
        game.ClickChecked((int)credits.X, (int)credits.Y, "the credits button");
        game.WaitFor("screen CreditsScreen", 20);
        var shown = SmallestAtRest(game);
        Assert.True(shown.cap >= SmallestCap, $"credits: {shown.name} is drawn {shown.cap} px tall");
    }
}
