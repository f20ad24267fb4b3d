using System.Globalization;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// The window resized while the game drives (with the filter, the canvas and the off-screen target are made again
/// for each size): every frame shown is whole, with no box of the backdrop's colour inside the play area where the
/// vehicle or a coin should be.
/// </summary>
public sealed class ResizeWhileDrivingTests
{
    /// <summary>Pixels of the backdrop's colour inside the play area (two pixels in from its border).</summary>
    private static int BackdropInside(Picture p)
    {
        var area = PlayArea.Fit(p.Width, p.Height);
        var b = Renderer.Backdrop;
        int count = 0;
        for (int y = area.Y + 2; y < area.Y + area.Height - 2; y++)
        for (int x = area.X + 2; x < area.X + area.Width - 2; x++)
        {
            var c = p.At(x, y);
            if (Math.Abs(c.r - b.r) <= 2 && Math.Abs(c.g - b.g) <= 2 && Math.Abs(c.b - b.b) <= 2) count++;
        }
        return count;
    }

    [InputTheory(windowManager: true)]
    [InlineData("landscape, a pixel wider each time", 1300, 700, 1, 0)]
    [InlineData("portrait, a pixel taller each time", 420, 640, 0, 1)]
    [InlineData("landscape, large steps", 900, 560, 97, -61)]
    [InlineData("portrait, large steps", 380, 700, -53, 89)]
    public void Every_frame_shown_while_the_window_is_resized_during_a_drive_is_whole(string name, int width, int height, int stepX, int stepY)
    {
        // Frames captured as shown (what is swapped to the screen, before the X server's own clearing of a resized
        // window), ten a second from the drive's start on, while the window is resized again and again.
        using var shots = new TempFolder();
        var times = Enumerable.Range(0, 80).Select(i => 7.0 + i * 0.1).ToArray();
        var paths = times.Select(t => shots.File($"{t.ToString("0.0", CultureInfo.InvariantCulture)}.png")).ToArray();
        var args = new List<string> { "--autoplay", "--edge-smoothing", "filter", "--capture-as-shown" };
        for (int i = 0; i < times.Length; i++) args.AddRange(["--snapshot", $"{times[i].ToString("R", CultureInfo.InvariantCulture)}={paths[i]}"]);
        using var screen = VirtualScreen.Start(1366, 768);
        screen.StartWindowManager();
        using var data = new TempFolder();
        using var game = new ReportingGame(screen, data, args);
        game.WaitFor("event VehicleStartedMoving", 90);
        var end = DateTime.UtcNow.AddSeconds(120);
        for (int step = 0; !File.Exists(paths[^1]); step++)
        {
            Assert.True(DateTime.UtcNow < end && !game.HasExited, $"{name}: the last frame was not captured; {game.Error}");
            // A pixel more each time, or large steps there and back.
            int k = Math.Abs(stepX) + Math.Abs(stepY) > 2 ? step % 3 : step % 200;
            game.Xdo("windowsize", game.Window, (width + stepX * k).ToString(CultureInfo.InvariantCulture), (height + stepY * k).ToString(CultureInfo.InvariantCulture));
            // A few frames at each size: the first frames drawn after a change are the ones at risk.
            Thread.Sleep(40 + step % 4 * 20);
        }

        var problems = new List<string>();
        var sizes = new HashSet<(int, int)>();
        foreach (var path in paths)
        {
            var (w, h, pixels) = Png.Read(path);
            sizes.Add((w, h));
            var picture = new Picture(w, h, pixels);
            int box = BackdropInside(picture);
            if (box < 30) continue;
            var kept = Path.Combine(Path.GetTempPath(), $"zagmotor-resize-{Guid.NewGuid():N}.png");
            if (problems.Count < 4) File.Copy(path, kept);
            problems.Add($"{box} pixels of the backdrop inside the play area of a {w}x{h} frame: {kept}");
        }
        Assert.True(problems.Count == 0, $"{name}: {problems.Count} of {paths.Length} frames: {string.Join("; ", problems.Take(4))}");
        Assert.True(sizes.Count > 2, $"{name}: the frames were captured at only {sizes.Count} sizes");
    }
}
