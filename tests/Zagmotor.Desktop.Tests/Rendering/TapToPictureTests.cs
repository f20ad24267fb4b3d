using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// How soon a tap's turn is on the screen, in frames, from real clicks and the frames as shown around them: the
/// same with the filter, with multisampling and without smoothing.
/// </summary>
public sealed class TapToPictureTests
{
    private static int Distance(Rgba8 a, Rgba8 b) => Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));

    /// <summary>
    /// How much of <paramref name="now"/> is not <paramref name="before"/> moved as the city moved (the shift, of a
    /// few pixels, under which most of the picture agrees), in the square where most is: the vehicle's own move
    /// between two frames, and, in the frame where it turns, its whole body.
    /// </summary>
    private static int Change((int W, int H, Rgba8[] P) before, (int W, int H, Rgba8[] P) now)
    {
        var (w, h, b) = before;
        var n = now.P;
        int Mismatch(int dx, int dy, int step)
        {
            int count = 0;
            // Below the counters, which stay where they are while the city slides.
            for (int y = h / 4; y < h - 40; y += step)
            for (int x = 40; x < w - 40; x += step)
                if (Distance(n[y * w + x], b[(y - dy) * w + x - dx]) > 24) count++;
            return count;
        }
        var moved = (from dx in Enumerable.Range(-12, 25) from dy in Enumerable.Range(-12, 25) select (dx, dy)).MinBy(d => Mismatch(d.dx, d.dy, 3));
        // A pixel that matches one next to its place moved with the city is an edge drawn a fraction of a pixel
        // otherwise (multisampling draws the city where it is, not on whole pixels): only the others count.
        // Counted in squares of 80 pixels (a vehicle's size), half overlapping: the most changed square is where
        // the vehicle is, wherever the rest changes a little.
        const int Square = 80;
        var counts = new int[h / (Square / 2) + 1, w / (Square / 2) + 1];
        for (int y = h / 4; y < h - 40; y++)
        for (int x = 40; x < w - 40; x++)
        {
            var c = n[y * w + x];
            bool near = false;
            for (int j = -1; j <= 1 && !near; j++)
            for (int i = -1; i <= 1 && !near; i++)
                near = Distance(c, b[(y - moved.dy + j) * w + x - moved.dx + i]) <= 24;
            if (near) continue;
            int cy = y / (Square / 2), cx = x / (Square / 2);
            for (int j = Math.Max(0, cy - 1); j <= cy; j++)
            for (int i = Math.Max(0, cx - 1); i <= cx; i++)
                counts[j, i]++;
        }
        return counts.Cast<int>().Max();
    }

    /// <summary>
    /// Starts a run with a click, then turns with another, and finds in the four frames around the turn's click (the
    /// one shown before it, the one that read it and the two after) the one where the vehicle's body changes
    /// most: 1 if the frame that read the click shows the turn, 2 if the next one does.
    /// </summary>
    private static int FramesToTurn(string[] smoothing)
    {
        using var shots = new TempFolder();
        using var screen = VirtualScreen.Start(540, 960);
        using var data = new TempFolder();
        using var game = new ReportingGame(screen, data, ["--size", "540x960", "--capture-presses", shots.Path, .. smoothing]);
        game.WaitFor("screen MainMenuScreen ready", 90);
        game.ClickChecked(270, 480, "start");
        game.WaitFor("event VehicleStartedMoving", 20);
        Thread.Sleep(150);
        game.ClickChecked(270, 480, "turn");
        game.WaitFor("event VehicleDirectionChanged", 20);
        var files = Enumerable.Range(0, 4).Select(i => shots.File($"press-2-{i}.png")).ToArray();
        var end = DateTime.UtcNow.AddSeconds(30);
        while (!files.All(File.Exists))
        {
            Assert.True(DateTime.UtcNow < end && !game.HasExited, $"the frames around the turn were not captured; {game.Error}");
            Thread.Sleep(50);
        }
        var frames = files.Select(f => Png.Read(f)).ToArray();
        var changes = Enumerable.Range(1, 3).Select(i => Change(frames[i - 1], frames[i])).ToArray();
        int turn = Array.IndexOf(changes, changes.Max());
        // The turn stands out: the vehicle's body, against its slide of a few pixels.
        int others = changes.Where((_, i) => i != turn).Max();
        if (changes[turn] * 2 <= others * 3)
        {
            var kept = Directory.CreateTempSubdirectory("zagmotor-turn-").FullName;
            foreach (var f in files) File.Copy(f, Path.Combine(kept, Path.GetFileName(f)));
            Assert.Fail($"{string.Join(" ", smoothing)}: no frame stands out as the turn ({string.Join(", ", changes)} pixels changed); the frames are in {kept}");
        }
        return turn + 1;
    }

    [InputFact]
    public void A_tap_turns_the_vehicle_on_the_screen_as_soon_with_the_filter_with_multisampling_and_without_smoothing()
    {
        int filter = FramesToTurn(["--edge-smoothing", "filter"]);
        int multisample = FramesToTurn(["--edge-smoothing", "multisample"]);
        int none = FramesToTurn(["--no-antialias"]);
        Assert.True(filter == multisample && multisample == none, $"the turn shows in frame {filter} with the filter, {multisample} with multisampling, {none} without smoothing");
        // And that is the frame that read the click.
        Assert.Equal(1, none);
    }
}
