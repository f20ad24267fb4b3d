using Zagmotor.Desktop.Files;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// What the player sees on a 1366x768 screen with a window manager, read from the virtual screen itself while the
/// game runs: the pause overlay, and the pictures at start and after a resize.
/// </summary>
public sealed class ScreenPictureTests
{
    /// <summary>The pause veil's colour at full strength and its opacity (as the overlay draws it).</summary>
    private static readonly Rgba8 Veil = new(0x1B, 0x2A, 0x6B);
    private const double VEIL_ALPHA = 0.6;

    /// <summary>A pixel the veil could have drawn over any colour: between the veil over black and over white.</summary>
    private static bool IsDimmed(Rgba8 c)
    {
        static bool Channel(byte v, byte veil) => v >= veil * VEIL_ALPHA - 3 && v <= veil * VEIL_ALPHA + 255 * (1 - VEIL_ALPHA) + 3;
        return Channel(c.r, Veil.r) && Channel(c.g, Veil.g) && Channel(c.b, Veil.b);
    }

    private static string Keep(Picture p, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"zagmotor-{name}-{Guid.NewGuid():N}.png");
        p.Save(path);
        return path;
    }

    /// <summary>
    /// Looks at the window again and again until <paramref name="done"/>; returns what was wrong with the pictures
    /// (the first few, kept as files) and how many were looked at. A look counts only when the window stood still
    /// around it. With <paramref name="atLeast"/>, it goes on looking after <paramref name="done"/> until it has
    /// looked that often (a busy machine gives fewer looks at the start).
    /// </summary>
    private static (List<string> problems, int looks) Watch(ScreenFrames frames, VirtualScreen screen, ReportingGame game, Func<bool> done,
        bool betweenRequests = false, int atLeast = 0)
    {
        var problems = new List<string>();
        int looks = 0, bad = 0;
        var end = DateTime.UtcNow.AddSeconds(120);
        while (!done() || looks < atLeast)
        {
            if (DateTime.UtcNow > end || game.HasExited) throw new TimeoutException($"the game did not get there; {game.Error}");
            if (game.FindWindow() is not { } id || ScreenRect.TryOf(screen.Name, id) is not { } before) continue;
            var shot = betweenRequests ? frames.ReadBetweenRequests() : frames.Read();
            if (ScreenRect.TryOf(screen.Name, id) != before) continue;
            var r = before.ClippedTo(shot.Width, shot.Height);
            if (r.Width < 3 || r.Height < 3) continue;
            var crop = shot.Crop(r);
            looks++;
            if (StartWatch.Problem(crop) is not { } problem) continue;
            if (bad++ < 3) problems.Add($"{problem} in a {r.Width}x{r.Height} window: {Keep(crop, "frame")}");
        }
        if (bad > 3) problems.Add($"{bad} of {looks} pictures in all");
        return (problems, looks);
    }

    /// <summary>
    /// The first start on each screen of the matrix (the window made at one size and placed at another), and two
    /// remembered windows. Every picture is read between two of the server's requests, so what is seen is what the
    /// screen held, never the server caught halfway through copying a picture in.
    /// </summary>
    [InputTheory(windowManager: true)]
    [InlineData("remembered fullscreen", 1920, 1080, 96)]
    [InlineData("remembered 700x900", 1920, 1080, 96)]
    [InlineData("first start", 1366, 768, 96)]
    [InlineData("first start", 1536, 864, 96)]
    [InlineData("first start", 1280, 720, 96)]
    [InlineData("first start", 1920, 1080, 96)]
    [InlineData("first start", 2560, 1440, 96)]
    [InlineData("first start", 2560, 1440, 192)]
    public void From_its_start_to_the_menu_every_picture_of_the_window_is_whole(string name, int width, int height, int dpi)
    {
        var settings = name switch
        {
            "remembered fullscreen" => new Settings(WindowWidth: 540, WindowHeight: 960, Fullscreen: true),
            "remembered 700x900" => new Settings(WindowWidth: 700, WindowHeight: 900, WindowX: 100, WindowY: 60),
            _ => null,
        };
        name = $"{name} on {width}x{height} at {dpi} dpi";
        using var fb = new TempFolder();
        using var screen = VirtualScreen.Start(width, height, ScreenFrames.ServerArgs(fb.Path));
        if (dpi != 96) screen.LoadResources($"Xft.dpi: {dpi}");
        screen.StartWindowManager();
        using var data = new TempFolder();
        if (settings != null) SettingsFile.Save(data.Path, settings, _ => { });
        using var game = new ReportingGame(screen, data);
        using var frames = new ScreenFrames(fb.Path, screen.Name);
        var (problems, _) = Watch(frames, screen, game, () => game.Lines.Contains("report screen MainMenuScreen"), betweenRequests: true,
            atLeast: 11);
        Assert.True(problems.Count == 0, $"{name}: {string.Join("; ", problems)}");
    }

    [InputFact(windowManager: true)]
    public void After_a_resize_no_picture_drawn_for_the_old_size_is_shown()
    {
        using var fb = new TempFolder();
        using var screen = VirtualScreen.Start(1366, 768, ScreenFrames.ServerArgs(fb.Path));
        screen.StartWindowManager();
        using var data = new TempFolder();
        using var game = new ReportingGame(screen, data);
        game.WaitFor("screen MainMenuScreen ready", 90);
        var frames = new ScreenFrames(fb.Path);
        var all = new List<string>();
        // Wider and narrower, taller and shorter: each drag leaves the window a size the last picture was not drawn for.
        foreach (var (w, h) in new[] { (700, 500), (420, 700), (900, 640), (380, 560) })
        {
            game.Xdo("windowsize", game.Window, w.ToString(System.Globalization.CultureInfo.InvariantCulture), h.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int seenAt = -1;
            var (problems, _) = Watch(frames, screen, game, () =>
            {
                // Until a few pictures after the game has drawn for the new size.
                if (seenAt < 0 && game.Lines.Any(l => l.StartsWith($"report window {w} {h} ", StringComparison.Ordinal))) seenAt = Environment.TickCount;
                return seenAt >= 0 && Environment.TickCount - seenAt > 600;
            });
            all.AddRange(problems.Select(p => $"{w}x{h}: {p}"));
        }
        Assert.True(all.Count == 0, string.Join("; ", all));
    }

    [InputFact(windowManager: true)]
    public void A_paused_run_is_dimmed_everywhere_in_the_play_area_under_its_outlined_text()
    {
        using var fb = new TempFolder();
        using var screen = VirtualScreen.Start(1366, 768, ScreenFrames.ServerArgs(fb.Path));
        screen.StartWindowManager();
        using var data = new TempFolder();
        using var game = new ReportingGame(screen, data);
        game.WaitFor("screen MainMenuScreen ready", 90);
        game.Xdo("key", "--window", game.Window, "space");
        game.WaitFor("screen GamePlayScreen", 20);
        game.Xdo("key", "--window", game.Window, "p");
        game.WaitFor("screen GamePlayScreen paused", 20);
        game.Xdo("mousemove", "0", "0"); // the pointer, drawn on the screen, off the window

        var shot = new ScreenFrames(fb.Path).StillPicture(screen, game);
        var area = game.Area;
        var undimmed = new List<string>();
        // Every point of a grid over the play area, but for the band of the two lines of text in the middle.
        for (double fy = 0.01; fy < 1; fy += 0.02)
        {
            if (fy is > 0.37 and < 0.61) continue;
            for (double fx = 0.01; fx < 1; fx += 0.02)
            {
                var (x, y) = area.At(fx, fy);
                if (!IsDimmed(shot.At(x, y))) undimmed.Add($"({x}, {y}) {shot.At(x, y)}");
            }
        }
        Assert.True(undimmed.Count == 0, $"{undimmed.Count} points not dimmed, first {string.Join(", ", undimmed.Take(5))}; picture {Keep(shot, "paused")}");
        // The title's outline: navy around its white letters, over the veil.
        var (tx0, ty0) = area.At(0.2, 0.40);
        var (tx1, ty1) = area.At(0.8, 0.51);
        int white = 0;
        for (int y = ty0; y < ty1; y++)
            for (int x = tx0; x < tx1; x++)
                if (shot.At(x, y) is { r: > 240, g: > 240, b: > 240 }) white++;
        Assert.True(white > 200, $"no white title in the middle; picture {Keep(shot, "paused")}");
    }
}

/// <summary>Every picture the screen showed of the game's window from its start, checked as it comes.</summary>
internal sealed class StartWatch
{
    /// <summary>
    /// A picture of the window that is whole: along none of its four edges is a tenth or more of the pixels the
    /// white or black of a window nothing was drawn into (a picture drawn for another size leaves a strip there;
    /// the game's own pictures reach an edge only here and there, with a letter flying in).
    /// </summary>
    public static string? Problem(Picture p)
    {
        string? found = null;
        void Edge(string name, int count, Func<int, Rgba8> at)
        {
            int bad = 0, step = 4, points = 0;
            string? first = null;
            for (int i = 1; i < count - 1; i += step, points++)
            {
                var c = at(i);
                bool white = c is { r: >= 250, g: >= 250, b: >= 250 }, black = c is { r: <= 4, g: <= 4, b: <= 4 };
                if (!white && !black) continue;
                bad++;
                first ??= $"{(white ? "white" : "black")} at {i}";
            }
            if (found == null && bad * 10 >= points) found = $"{bad} of {points} points on the {name} edge, first {first}";
        }
        Edge("left", p.Height, y => p.At(1, y));
        Edge("right", p.Height, y => p.At(p.Width - 2, y));
        Edge("top", p.Width, x => p.At(x, 1));
        Edge("bottom", p.Width, x => p.At(x, p.Height - 2));
        return found ?? Band(p);
    }

    /// <summary>
    /// A band of nothing across the top or the bottom of the play area: a row of it all in the colour the server
    /// paints where the window has no picture (a picture put up out of place leaves one; the game draws none).
    /// </summary>
    private static string? Band(Picture p)
    {
        var area = Zagmotor.Desktop.Rendering.PlayArea.Fit(p.Width, p.Height);
        if (area.Width < 8 || area.Height < 8) return null;
        var backdrop = Zagmotor.Desktop.Rendering.Renderer.Backdrop;
        // The share of a row's points in that colour (the pointer, drawn on the screen, may cover a few).
        double Nothing(int y)
        {
            int points = 0, empty = 0;
            for (int x = area.X + 2; x < area.X + area.Width - 2; x += 3, points++)
            {
                var c = p.At(x, y);
                if (Math.Abs(c.r - backdrop.r) + Math.Abs(c.g - backdrop.g) + Math.Abs(c.b - backdrop.b) <= 6) empty++;
            }
            return (double)empty / points;
        }
        // A window with no picture yet at all is the server's to paint; a picture is there when a row of it is.
        bool pictured = new[] { 1, 2, 3 }.Any(q => Nothing(area.Y + area.Height * q / 4) < 0.5);
        if (!pictured) return null;
        if (Nothing(area.Y + 1) > 0.9) return "a band of nothing at the top of the play area";
        if (Nothing(area.Y + area.Height - 2) > 0.9) return "a band of nothing at the bottom of the play area";
        return null;
    }
}
