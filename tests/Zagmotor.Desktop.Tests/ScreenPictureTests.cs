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

    /// <summary>Reads the window's drawing area until two looks a fifth of a second apart agree (a still picture).</summary>
    private static Picture StillPicture(ScreenFrames frames, VirtualScreen screen, ReportingGame game)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        var last = frames.Read().Crop(WindowRect.Of(screen.Name, game.Window));
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(200);
            var now = frames.Read().Crop(WindowRect.Of(screen.Name, game.Window));
            if (now.Width == last.Width && now.Height == last.Height && now.Pixels.AsSpan().SequenceEqual(last.Pixels)) return now;
            last = now;
        }
        throw new TimeoutException("the picture did not stand still");
    }

    private static string Keep(Picture p, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"zagmotor-{name}-{Guid.NewGuid():N}.png");
        p.Save(path);
        return path;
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

        var shot = StillPicture(new ScreenFrames(fb.Path), screen, game);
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
