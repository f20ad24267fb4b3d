using System.Collections.Concurrent;
using System.Globalization;
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// Players' screens: every main-menu button clicked where the game draws it, and steering by clicks in the lower
/// third of the play area, on the screens most players have, under a window manager, at the default window, at a
/// remembered size, after the window manager resized it, and in fullscreen; a handheld PC's 1280×800; and a Wayland
/// desktop at twice the density, where the game runs through XWayland and the buttons are pressed by keys. Each
/// row runs on a screen of its own; rows run side by side.
/// </summary>
public sealed class ScreenMatrixTests
{
    /// <summary>A player's screen: its size and density (dots per inch, 96 the usual).</summary>
    /// <param name="WaylandScale">A Wayland desktop (weston with XWayland) at this scale, instead of X with openbox.</param>
    internal readonly record struct PlayerScreen(int Width, int Height, int Dpi = 96, int WaylandScale = 0)
    {
        public override string ToString() =>
            WaylandScale > 0 ? $"{Width}x{Height} Wayland at scale {WaylandScale}" : Dpi == 96 ? $"{Width}x{Height}" : $"{Width}x{Height} at {Dpi} dpi";

        /// <summary>The window cases this screen can show: weston's own window manager is not driven from outside.</summary>
        public IEnumerable<WindowCase> Cases
        {
            get
            {
                bool wayland = WaylandScale > 0;
                return Enum.GetValues<WindowCase>().Where(c => !wayland || c != WindowCase.ResizedByWindowManager);
            }
        }
    }

    internal enum WindowCase { FirstStart, RememberedSize, ResizedByWindowManager, Fullscreen }

    internal static readonly PlayerScreen[] Screens =
    [
        new(1366, 768), new(1536, 864), new(1280, 720), new(1920, 1080), new(2560, 1440), new(2560, 1440, 192), new(1280, 800),
        new(1366, 768, WaylandScale: 2),
    ];

    /// <summary>Rows run at once: each is a game drawing in software.</summary>
    private const int PARALLEL_ROWS = 6;

    [InputFact(windowManager: true)]
    public void Every_menu_button_and_steering_click_lands_where_it_is_drawn_on_players_screens()
    {
        var rows = Screens.Where(s => s.WaylandScale == 0 || VirtualScreen.CanStartWayland)
            .SelectMany(s => s.Cases.Select(c => (screen: s, windowCase: c))).ToArray();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(rows, new ParallelOptions { MaxDegreeOfParallelism = PARALLEL_ROWS }, row =>
        {
            string name = $"{row.screen}, {row.windowCase}";
            try { Row(row.screen, row.windowCase); }
            catch (Exception e) { failures.Add($"{name}: {e.Message}"); }
        });
        Assert.True(failures.IsEmpty, $"{failures.Count} of {rows.Length} rows failed:\n" + string.Join("\n", failures.OrderBy(f => f)));
    }

    private static void Row(PlayerScreen s, WindowCase windowCase)
    {
        bool keys = s.WaylandScale > 0;
        using var screen = keys ? VirtualScreen.StartWayland(s.Width, s.Height, s.WaylandScale) : VirtualScreen.Start(s.Width, s.Height, "-noreset");
        if (s.Dpi != 96) screen.LoadResources($"Xft.dpi: {s.Dpi}");
        if (!keys) screen.StartWindowManager();
        using var data = new TempFolder();
        if (windowCase == WindowCase.RememberedSize)
        {
            // A size the player chose earlier: wider than the game's shape, two thirds of the screen's height.
            int h = s.Height * 2 / 3, w = h * 3 / 4;
            SettingsFile.Save(data.Path, new Settings(WindowWidth: w, WindowHeight: h, WindowX: 40, WindowY: 30), _ => { });
        }
        using var game = new ReportingGame(screen, data);
        game.WaitFor("screen MainMenuScreen ready", 90);
        switch (windowCase)
        {
            case WindowCase.ResizedByWindowManager:
            {
                // Landscape, as a player drags it: the play area sits in the middle with the backdrop beside it.
                int w = s.Width * 3 / 4, h = s.Height * 2 / 3;
                game.Xdo("windowsize", game.Window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
                game.WaitFor($"window {w} {h} ", 30);
                game.WaitFor("button RateUsButton", 30);
                game.WaitUntilPlaced();
                break;
            }
            case WindowCase.Fullscreen:
                game.Xdo("key", "--window", game.Window, "F11");
                game.WaitFor($"window {s.Width} {s.Height} ", 30);
                game.WaitFor("button RateUsButton", 30);
                game.WaitUntilPlaced();
                break;
        }

        var buttons = game.Buttons();
        foreach (var (name, opens) in new[]
                 {
                     ("ShopButton", "AutoShopScreen"), ("CreditsButton", "CreditsScreen"), ("FacebookButton", null),
                     ("TwitterButton", null), ("RateUsButton", null), ("OptionsButton", "OptionsScreen"),
                     ("FreeRepairKitButton", "MainMenuScreen break"),
                 })
        {
            if (!buttons.TryGetValue(name, out var b)) throw new InvalidOperationException($"the game reported no {name}");
            int links = game.LinksOpened;
            // A player presses once the menu has come in and takes presses.
            WaitUntilReady(game);
            if (keys)
            {
                game.TabTo(name);
                game.Key("Return");
            }
            else game.ClickChecked((int)b.X, (int)b.Y, name);
            if (opens != null)
            {
                var seen = game.WaitFor("screen ", 20);
                if (seen != "report screen " + opens) throw new InvalidOperationException($"{name} opened \"{seen}\", not {opens}");
                if (name == "FreeRepairKitButton") game.WaitFor("screen MainMenuScreen break skippable", 20);
                game.PressUntil("Escape", l => l.StartsWith("report screen MainMenuScreen", StringComparison.Ordinal) && !l.Contains(" break"), "the menu again");
            }
            else
            {
                var end = DateTime.UtcNow.AddSeconds(20);
                while (game.LinksOpened == links && DateTime.UtcNow < end) Thread.Sleep(50);
                if (game.LinksOpened == links) throw new InvalidOperationException($"{name} opened no link");
                if (game.LinesSinceCursor().FirstOrDefault(l => l.StartsWith("report screen ", StringComparison.Ordinal)
                        && !l.StartsWith("report screen MainMenuScreen", StringComparison.Ordinal)) is { } other)
                    throw new InvalidOperationException($"{name} opened its link and also \"{other}\"");
            }
        }

        // A run, started by a click in the middle, steered by clicks in the lower third. The first corner comes
        // under a second after the start: on a busy machine the steering press can reach the game after the crash,
        // which is a late press, not a fault, and the run is tried again.
        const int ATTEMPTS = 3;
        for (int attempt = 1; ; attempt++)
        {
            WaitUntilReady(game);
            var area = game.Area;
            if (keys)
            {
                game.TabTo(n => n.Contains("Play", StringComparison.OrdinalIgnoreCase), "TAP TO PLAY");
                game.Key("Return");
                game.WaitFor("screen GamePlayScreen", 20);
                game.Key("Return");
            }
            else
            {
                var (cx, cy) = area.At(0.5, 0.5);
                game.ClickChecked(cx, cy, "the start of a run");
                game.WaitFor("screen GamePlayScreen", 20);
                var (lx, ly) = area.At(0.5, 0.85);
                game.Click(lx, ly);
            }
            var turn = game.WaitFor(l => l is "report event VehicleDirectionChanged" or "report event VehicleCollided", "the turn", 20);
            if (turn == "report event VehicleDirectionChanged") return;
            // Keys leave no press line, so a key run that crashed is always tried again.
            var lines = game.Lines;
            int started = Array.LastIndexOf(lines, "report screen GamePlayScreen");
            bool pressedInTime = !keys && lines.Skip(started).TakeWhile(l => l != "report event VehicleCollided")
                .Any(l => l.StartsWith("report press ", StringComparison.Ordinal));
            if (pressedInTime) throw new InvalidOperationException("a click in the lower third did not steer");
            if (attempt == ATTEMPTS) throw new InvalidOperationException($"the steering press came after the crash in {ATTEMPTS} runs");
            game.PressUntil("Escape", l => l == "report screen TitleScreen", "the title after game over");
        }
    }

    private static void WaitUntilReady(ReportingGame game)
    {
        if (!game.Lines.Last(l => l.StartsWith("report screen ", StringComparison.Ordinal)).EndsWith(" ready", StringComparison.Ordinal))
            game.WaitFor("screen MainMenuScreen ready", 30);
    }
}
