using System.Globalization;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// How soon a tap's turn is on the screen, in frames, from real clicks and the frames as shown around them: the
/// same with the filter, with multisampling and without smoothing.
/// </summary>
public sealed class TapToPictureTests
{
    private static int Distance(Rgba8 a, Rgba8 b) => Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));

    private const int Square = 80;
    private static readonly List<string> Said = new();

    /// <summary>
    /// Where <paramref name="now"/> is most unlike <paramref name="before"/> moved as the city moved (the shift, of a
    /// few pixels, under which most of the picture agrees): the top left of the square of 80 pixels (a vehicle's
    /// size) with the most changed pixels, below the counters (which stay put while the city slides). Between the
    /// frame before a turn and one after it, that is where the vehicle turned.
    /// </summary>
    private static (int X, int Y) MostChanged((int W, int H, Rgba8[] P) before, (int W, int H, Rgba8[] P) now)
    {
        var (w, h, b) = before;
        var n = now.P;
        int Mismatch(int dx, int dy)
        {
            int count = 0;
            for (int y = h / 4; y < h - 40; y += 3)
            for (int x = 40; x < w - 40; x += 3)
                if (Distance(n[y * w + x], b[(y - dy) * w + x - dx]) > 24) count++;
            return count;
        }
        var moved = (from dx in Enumerable.Range(-12, 25) from dy in Enumerable.Range(-12, 25) select (dx, dy)).MinBy(d => Mismatch(d.dx, d.dy));
        var counts = new int[h / (Square / 2) + 1, w / (Square / 2) + 1];
        for (int y = h / 4; y < h - 40; y++)
        for (int x = 40; x < w - 40; x++)
        {
            if (Distance(n[y * w + x], b[(y - moved.dy) * w + x - moved.dx]) <= 24) continue;
            int cy = y / (Square / 2), cx = x / (Square / 2);
            for (int j = Math.Max(0, cy - 1); j <= cy; j++)
            for (int i = Math.Max(0, cx - 1); i <= cx; i++)
                counts[j, i]++;
        }
        var best = (from j in Enumerable.Range(0, counts.GetLength(0)) from i in Enumerable.Range(0, counts.GetLength(1)) select (i, j)).MaxBy(c => counts[c.j, c.i]);
        return (best.i * (Square / 2), best.j * (Square / 2));
    }

    /// <summary>How unlike <paramref name="other"/> the square at <paramref name="at"/> of <paramref name="frame"/> is, at the best shift of up to 10 pixels.</summary>
    private static int Unlike((int W, int H, Rgba8[] P) frame, (int W, int H, Rgba8[] P) other, (int X, int Y) at)
    {
        var (w, h, a) = frame;
        var o = other.P;
        int best = int.MaxValue;
        for (int dy = -10; dy <= 10; dy++)
        for (int dx = -10; dx <= 10; dx++)
        {
            int count = 0;
            for (int y = Math.Max(12, at.Y - 10); y < Math.Min(h - 12, at.Y + Square + 10); y++)
            for (int x = Math.Max(12, at.X - 10); x < Math.Min(w - 12, at.X + Square + 10); x++)
                if (Distance(a[y * w + x], o[(y - dy) * w + x - dx]) > 24) count++;
            best = Math.Min(best, count);
        }
        return best;
    }

    /// <summary>
    /// Starts a run with a click, then turns with another, and looks at the four frames around the turn's click (the
    /// one shown before it, the one that read it and the two after): where the vehicle is, each of the middle two
    /// is like the frame before (not turned yet) or like the last (turned). The number of the first turned one: 1 if
    /// the frame that read the click shows the turn, 2 if the next one does, 3 if only the last.
    /// </summary>
    private static int FramesToTurn(string[] smoothing)
    {
        const int ATTEMPTS = 3;
        for (int attempt = 1; ; attempt++)
            if (TryFramesToTurn(smoothing, lastTry: attempt == ATTEMPTS) is { } first) return first;
    }

    /// <summary>
    /// As <see cref="FramesToTurn"/>; null when the turn's click reached the game only after the crash (the first
    /// corner comes 0.8 s after the start, and a busy machine can deliver a click later), which is tried again.
    /// </summary>
    private static int? TryFramesToTurn(string[] smoothing, bool lastTry)
    {
        using var shots = new TempFolder();
        using var screen = VirtualScreen.Start(540, 960);
        using var data = new TempFolder();
        // Fixed frames of 1/60 s: however busy the machine, the vehicle moves as far between two frames.
        using var game = new ReportingGame(screen, data,
            ["--size", "540x960", "--frame-time", (1.0 / 60).ToString("R", CultureInfo.InvariantCulture), "--capture-presses", shots.Path, .. smoothing]);
        game.WaitFor("screen MainMenuScreen ready", 90);
        game.ClickChecked(270, 480, "start");
        game.WaitFor("event VehicleStartedMoving", 20);
        Thread.Sleep(150);
        game.ClickChecked(270, 480, "turn");
        if (game.TryWaitFor(l => l == "report event VehicleDirectionChanged", TimeSpan.FromSeconds(20)) == null)
        {
            var lines = game.Lines;
            int crash = Array.IndexOf(lines, "report event VehicleCollided"), press = Array.FindLastIndex(lines, l => l.StartsWith("report press ", StringComparison.Ordinal));
            if (crash >= 0 && crash < press && !lastTry) return null;
            throw new InvalidOperationException($"the click did not turn the vehicle ({(crash >= 0 && crash < press ? "it came after the crash" : "no turn within 20 s")}); {game.Transcript()}");
        }
        var files = Enumerable.Range(0, 4).Select(i => shots.File($"press-2-{i}.png")).ToArray();
        var end = DateTime.UtcNow.AddSeconds(30);
        while (!files.All(File.Exists))
        {
            Assert.True(DateTime.UtcNow < end && !game.HasExited, $"the frames around the turn were not captured; {game.Error}");
            Thread.Sleep(50);
        }
        var frames = files.Select(f => Png.Read(f)).ToArray();
        var vehicle = MostChanged(frames[0], frames[3]);
        var turned = new[] { false, false, false, true };
        var seen = new List<string>();
        for (int k = 1; k <= 2; k++)
        {
            int before = Unlike(frames[k], frames[0], vehicle), after = Unlike(frames[k], frames[3], vehicle);
            turned[k] = after < before;
            seen.Add($"frame {k}: {before} pixels unlike the one before, {after} unlike the last");
        }
        int first = Array.IndexOf(turned, true);
        var kept = Directory.CreateTempSubdirectory("zagmotor-turn-").FullName;
        foreach (var f in files) File.Copy(f, Path.Combine(kept, Path.GetFileName(f)));
        string said = $"{string.Join(" ", smoothing)}: the vehicle at {vehicle}, {string.Join("; ", seen)} (the frames are in {kept})";
        Assert.False(turned.Skip(first).Any(t => !t), $"turned and turned back: {said}");
        if (first == 1) Directory.Delete(kept, recursive: true);
        Said.Add(said);
        return first;
    }

    [InputFact]
    public void A_tap_turns_the_vehicle_on_the_screen_as_soon_with_the_filter_with_multisampling_and_without_smoothing()
    {
        int filter = FramesToTurn(["--edge-smoothing", "filter"]);
        int multisample = FramesToTurn(["--edge-smoothing", "multisample"]);
        int none = FramesToTurn(["--no-antialias"]);
        Assert.True(filter == multisample && multisample == none,
            $"the turn shows in frame {filter} with the filter, {multisample} with multisampling, {none} without smoothing; {string.Join(" | ", Said)}");
        // And that is the frame that read the click.
        Assert.Equal(1, none);
    }
}
