using System.Globalization;
using System.Text.RegularExpressions;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>What the window shows first, the frame-time summary, and the driving picture against the one drawn before the renderer was made faster.</summary>
public class StartAndPictureTests
{
    private static readonly Regex StatsLine = new(
        @"^frame-stats: frames=(\d+) mean=(\d+\.\d+) median=(\d+\.\d+) p95=(\d+\.\d+) p99=(\d+\.\d+) max=(\d+\.\d+) over20=(\d+) over33=(\d+) minutes=(\d+\.\d+) first-frame=(\d+) splash-frame=(\d+) frozen-frames=(\d+)$", RegexOptions.Multiline);

    /// <summary>Arguments for a run of the driving game that gives the same picture every time: fixed frames of 1/60 s.</summary>
    private static string[] Drive(string dataDir, string snapshot, params string[] more) => DriveTo(13.5, dataDir, snapshot, more);

    /// <summary>As <see cref="Drive"/>, the snapshot taken <paramref name="at"/> seconds in.</summary>
    private static string[] DriveTo(double at, string dataDir, string snapshot, params string[] more) =>
        ["--autoplay", "--seed", "1", "--uncapped", "--frame-time", (1.0 / 60).ToString("R", CultureInfo.InvariantCulture),
         "--quit-after", (at + 0.1).ToString(CultureInfo.InvariantCulture), "--size", "540x960",
         "--snapshot", $"{at.ToString(CultureInfo.InvariantCulture)}={snapshot}", "--data-dir", dataDir, .. more];

    [WindowFact]
    public void The_first_frame_shown_is_the_splash_and_the_frame_stats_are_printed_at_exit()
    {
        using var tmp = new TempFolder();
        var first = tmp.File("first.png");
        var run = Game.Run(["--uncapped", "--frame-stats", "--quit-after", "2.5", "--snapshot", $"0={first}", "--data-dir", tmp.Path], window: true);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");

        // The splash is the dark blue backdrop with a little lettering; the start-up screen's frame showed every
        // panel at once, the shop's big white card among them.
        var (w, h, pixels) = Png.Read(first);
        int white = pixels.Count(p => p.r > 225 && p.g > 225 && p.b > 225);
        Assert.True(white < w * h / 10, $"{white} of {w * h} pixels are white: not the splash");
        foreach (var (x, y) in new[] { (5, 5), (w - 6, 5), (5, h - 6), (w - 6, h - 6) })
        {
            var p = pixels[y * w + x];
            Assert.True(p.r < 90 && p.b > p.r + 50, $"corner ({x}, {y}) is {p}, not the splash's blue");
        }

        var stats = Stats(run.Output);
        Assert.True(stats.firstFrame > 0 && stats.firstFrame < 60_000, $"first frame at {stats.firstFrame} ms");
        Assert.True(stats.splashFrame >= stats.firstFrame && stats.splashFrame < 60_000, $"launch frame at {stats.firstFrame} ms, splash at {stats.splashFrame} ms");
    }

    [WindowFact]
    public void The_bare_window_prints_its_frame_stats_too()
    {
        using var tmp = new TempFolder();
        var run = Game.Run(["--sandbox", "empty", "--uncapped", "--frame-stats", "--quit-after", "1.5", "--data-dir", tmp.Path], window: true);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Stats(run.Output);
    }

    private static (int frames, double median, int firstFrame, int splashFrame) Stats(string output)
    {
        var m = StatsLine.Match(output.Replace("\r", "", StringComparison.Ordinal));
        Assert.True(m.Success, $"no frame-stats line in: {output}");
        int frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        double mean = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        double median = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        double p95 = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        double p99 = double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
        double max = double.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture);
        int over20 = int.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture), over33 = int.Parse(m.Groups[8].Value, CultureInfo.InvariantCulture);
        double minutes = double.Parse(m.Groups[9].Value, CultureInfo.InvariantCulture);
        Assert.True(frames > 0, "no frames counted after the first second");
        Assert.True(median > 0 && mean > 0 && p95 >= median && p99 >= p95 && max >= p99, $"median {median}, mean {mean}, p95 {p95}, p99 {p99}, max {max}");
        Assert.True(over33 <= over20 && over20 <= frames && (over20 > 0) == (max > 20), $"{over20} frames over 20 ms, {over33} over 33 ms, the longest {max} ms");
        // Minutes to three places: within 30 ms.
        Assert.InRange(minutes * 60000, mean * frames - 40, mean * frames + 40);
        return (frames, median, int.Parse(m.Groups[10].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[11].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The picture a drive of seed 1 shows at 13.5 s without anti-aliasing. When the renderer learnt to leave out what
    /// the camera cannot see, to skip the texture lookups of plain materials and to light per vertex, its picture
    /// matched the one drawn before pixel for pixel; this one was drawn since, with the play area, run feedback,
    /// sharp text and outlines grown in place (648 pixels along the counters' outlines changed, none elsewhere), by
    /// the same command the test runs (with --no-antialias); redrawn once more, at 13.5 s rather than 12 (where the
    /// new city's picture has a shallow edge that smoothing darkens by 3 levels two pixels away), when every run's
    /// city came to be laid out from a seed of its own (another city, the same renderer); and again when the text's
    /// glyphs came to be made ahead in another order (308 pixels of the counters' small lettering changed, by at most
    /// 27 levels: their smaller mipmap levels average the glyphs from other places in the atlas); and again when the
    /// sprites' pictures came to be uploaded at about the size they are drawn (5242 pixels of the counters, rows 19 to
    /// 73, changed by at most 51 levels: the coin and the kit averaged down before they are drawn, not read
    /// between texels of a picture nearly twice as large). Any change to it must be one meant.
    /// </summary>
    private static (int w, int h, Rgba8[] pixels) Reference() =>
        Png.Read(Path.Combine(AppContext.BaseDirectory, "Pictures", "drive-seed1-13.5s.png"));

    [WindowFact]
    public void Without_anti_aliasing_a_drive_looks_exactly_as_before()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("drive.png");
        var run = Game.Run(Drive(tmp.Path, shot, "--no-antialias"), window: true, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var (w, h, expected) = Reference();
        var (aw, ah, actual) = Png.Read(shot);
        Assert.Equal((w, h), (aw, ah));
        int differing = Enumerable.Range(0, expected.Length).Count(i => !expected[i].Equals(actual[i]));
        Assert.True(differing == 0, $"{differing} pixels differ");
    }

    /// <summary>Both ways of smoothing, whichever this machine's renderer would choose by itself.</summary>
    [WindowTheory]
    [InlineData("filter")]
    [InlineData("multisample")]
    public void With_anti_aliasing_a_drive_differs_from_before_only_along_edges(string method)
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("drive.png");
        var run = Game.Run(Drive(tmp.Path, shot, "--edge-smoothing", method), window: true, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var (w, h, expected) = Reference();
        var (_, _, actual) = Png.Read(shot);

        int smoothed = 0, offEdge = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = y * w + x;
            int change = Distance(expected[i], actual[i]);
            if (change <= 2) continue;
            smoothed++;
            if (!Blended(expected, w, h, x, y, actual[i])) offEdge++;
        }
        Assert.True(smoothed > 1000, $"only {smoothed} pixels changed: the edges were not smoothed");
        Assert.True(offEdge == 0, $"{offEdge} of {smoothed} changed pixels lie away from any edge");
    }

    /// <summary>
    /// The canvas a drive keeps up in parts (moved on, its uncovered bands and changed boxes drawn again) against the
    /// same moment drawn afresh (a snapshot draws the canvas whole), and the vehicle in the frame as shown against
    /// the one drawn for it: they differ only where an edge falls a little otherwise (the layer's slide, summed over
    /// many frames, is off by a small fraction of a pixel), each such pixel within the colours around it in the
    /// fresh picture. A band drawn in the wrong place, a stale box, a part filtered without its neighbours, depths
    /// moved the wrong way (road over the vehicle) or a vehicle shown a frame late all fail. At 3.4 s the first run's
    /// canvas is a few frames old and holds only part of itself (the view first, the rest a band a frame); at 13.5 s
    /// it has moved on many times, its bands drawn between the moves as the layer was when it was last moved; at
    /// 25.5 s the run has ended, and smoke sprites are drawn over the canvas and the wreck.
    /// </summary>
    [WindowTheory]
    [InlineData(3.4)]
    [InlineData(13.5)]
    [InlineData(25.5)]
    public void The_canvas_kept_up_in_parts_matches_a_whole_drawing_of_the_same_moment(double at)
    {
        using var tmp = new TempFolder();
        string whole = tmp.File("whole.png"), shown = tmp.File("shown.png");
        var fresh = Game.Run(DriveTo(at, tmp.File("a"), whole, "--edge-smoothing", "filter"), window: true, timeoutSeconds: 120);
        Assert.True(fresh.ExitCode == 0, $"exit code {fresh.ExitCode}: {fresh.Error}");
        var run = Game.Run(DriveTo(at, tmp.File("b"), shown, "--edge-smoothing", "filter", "--capture-as-shown"), window: true, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var (w, h, expected) = Png.Read(whole);
        var (_, _, actual) = Png.Read(shown);

        int differing = 0, offEdge = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = y * w + x;
            if (Distance(expected[i], actual[i]) <= 8) continue;
            differing++;
            if (!Blended(expected, w, h, x, y, actual[i])) offEdge++;
        }
        Assert.True(differing < w * h / 200, $"{differing} of {w * h} pixels differ");
        Assert.True(offEdge <= 10, $"{offEdge} of {differing} differing pixels are not on an edge of the whole drawing");
    }

    private static int Distance(Rgba8 a, Rgba8 b) => Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));

    /// <summary>
    /// Smoothing only mixes a pixel with what is near it: its new colour lies, channel by channel, within the colours
    /// up to three pixels around it before (two levels of slack; multisampling also shows a line thinner than a
    /// pixel whose unsmoothed picture is a row of dots). A pixel at the picture's border may take in an edge just
    /// outside it. A changed pixel of a flat area, or one given a colour from nowhere near, fails.
    /// </summary>
    private static bool Blended(Rgba8[] px, int w, int h, int x, int y, Rgba8 now)
    {
        const int Reach = 3;
        if (x < Reach || y < Reach || x >= w - Reach || y >= h - Reach) return true;
        int rLo = 255, gLo = 255, bLo = 255, rHi = 0, gHi = 0, bHi = 0;
        for (int dy = -Reach; dy <= Reach; dy++)
        for (int dx = -Reach; dx <= Reach; dx++)
        {
            var c = px[(y + dy) * w + x + dx];
            (rLo, gLo, bLo) = (Math.Min(rLo, c.r), Math.Min(gLo, c.g), Math.Min(bLo, c.b));
            (rHi, gHi, bHi) = (Math.Max(rHi, c.r), Math.Max(gHi, c.g), Math.Max(bHi, c.b));
        }
        static bool In(int v, int lo, int hi) => v >= lo - 2 && v <= hi + 2;
        return In(now.r, rLo, rHi) && In(now.g, gLo, gHi) && In(now.b, bLo, bHi);
    }
}
