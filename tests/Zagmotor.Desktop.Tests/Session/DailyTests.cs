using Zagmotor.Content;
using Zagmotor.Daily;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Replays;
using Zagmotor.Sandboxes;

namespace Zagmotor.Desktop.Tests;

/// <summary>Daily runs in the real program: a ghost given with --ghost, raced by the autoplay, and the files it refuses.</summary>
public sealed class DailyTests
{
    private static DateOnly Today => DailyRoad.Today(SystemClock.Instance);

    /// <summary>
    /// A daily run of today, played here in a game of the test's own: good driving, a crash after 3 s, the repair
    /// kit taken as soon as the dialog asks, and then good driving a little to the right of the road's middle. Raced
    /// by the autoplay (which crashes later and waits before it takes its kit), it drives just ahead and beside it.
    /// </summary>
    private static byte[] RecordedGhost(string folder)
    {
        var scene = new Scene(new PlatformServices(folder));
        var game = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        while (!game.IsOnMainMenu) host.Frame();
        scene.Find("Daily")!.GetComponent<DailyRuns>()!.StartDaily();
        var play = (GamePlayScreen)game._gamePlayScreen!;
        var driver = new CityAutoDriver(scene, game.playerController!, play.cityGenerationManager);
        driver.Reset();
        var middle = new Vec2(scene.Screen.Width / 2f, scene.Screen.Height / 2f);
        bool down = false;
        void Drive(double seconds)
        {
            for (int i = 0; i < 60 * seconds && game.IsRunInProgress && play._state == GamePlayScreen.GAMEPLAY_STATE; i++)
            {
                bool tap = !down && driver.ShouldTap();
                host.Frame(tap, middle);
                down = tap;
            }
        }
        void Until(Func<bool> done) { for (int i = 0; i < 60 * 60 && !done(); i++) host.Frame(false, middle); }
        Drive(3);
        Until(() => play._state != GamePlayScreen.GAMEPLAY_STATE);
        var panel = play.useRepairKitToContinuePanel;
        Until(panel.IsAcceptingInputs);
        var ok = game.GUICamera!.WorldToScreenPoint(panel.buttons.Single(b => b.id == 0).Transform.Position);
        host.Tap(new Vec2(ok.X, ok.Y));
        Until(() => play._state == GamePlayScreen.GAMEPLAY_STATE);
        driver.offset = 0.3f;
        Drive(20);
        Until(() => !game.IsRunInProgress);
        var run = scene.Find(ReplayKeeper.OBJECT_NAME)!.GetComponent<ReplayKeeper>()!.LastRun!;
        Assert.Equal(DailyRoad.SeedOf(Today), run.RunSeed);
        return ReplayFormat.Encode(run);
    }

    /// <summary>Today's road in a replay that ends with its first frame: a ghost that is gone at once.</summary>
    private static byte[] GoneGhost() => ReplayFormat.Encode(new Replay
    {
        RunSeed = DailyRoad.SeedOf(Today),
        Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)],
    });

    [Fact]
    public void A_ghost_of_another_day_or_version_or_no_replay_is_refused_in_one_line()
    {
        using var tmp = new TempFolder();
        File.WriteAllBytes(tmp.File("yesterday.replay"), ReplayFormat.Encode(new Replay
        {
            RunSeed = DailyRoad.SeedOf(Today.AddDays(-1)),
            Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)],
        }));
        File.WriteAllBytes(tmp.File("old.replay"), ReplayFormat.Encode(new Replay
        {
            GameVersion = "0.0.1",
            RunSeed = DailyRoad.SeedOf(Today),
            Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)],
        }));
        File.WriteAllText(tmp.File("notes.txt"), "not a run");
        (string file, string why)[] cases =
        [
            ("yesterday.replay", $"is a run on the daily road of {DailyRoad.Name(Today.AddDays(-1))}, and today's"),
            ("old.replay", "was recorded by version 0.0.1 of the game and this is version "),
            ("notes.txt", "is no replay: it does not start as a replay does"),
        ];
        foreach (var (file, why) in cases)
        {
            var run = Game.Run(["--headless", "--ghost", tmp.File(file), "--data-dir", tmp.File("data")]);
            Assert.Equal(2, run.ExitCode);
            var line = Assert.Single(run.ErrorLines);
            Assert.StartsWith($"zagmotor: {tmp.File(file)} {why}", line);
        }
        Assert.False(Directory.Exists(tmp.File("data")));
    }

    [Fact]
    public void Given_a_ghost_the_autoplay_races_it_on_todays_road_and_the_days_best_is_kept_beside_the_save()
    {
        using var tmp = new TempFolder();
        File.WriteAllBytes(tmp.File("friend.replay"), RecordedGhost(tmp.Path));
        string data = tmp.File("data");
        var run = Game.Run(["--headless", "--autoplay", "--ghost", tmp.File("friend.replay"), "--data-dir", data, "--quit-after", "60"], timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Error);

        var book = new DailyBook(new PlatformServices(data));
        book.Load();
        var best = Assert.Single(book.Days);
        Assert.Equal(Today, best.Day);
        Assert.Equal(DailyRoad.SeedOf(Today), best.Replay!.RunSeed);
        Assert.Equal(DailyRoad.SeedOf(Today), ReplayFiles.Read(Path.Combine(data, ReplayKeeper.LAST_RUN_FILE)).Replay!.RunSeed);
        // The day's best plays back as recorded, as every replay does.
        File.WriteAllBytes(tmp.File("best.replay"), best.ReplayBytes);
        var watched = Game.Run(["--headless", "--replay", tmp.File("best.replay"), "--data-dir", data]);
        Assert.Equal(0, watched.ExitCode);
        Assert.EndsWith(", as recorded", watched.Output.Trim());
    }

    /// <summary>
    /// The same moment of the same raced run, with the ghost and with one that was gone at once: the pictures differ
    /// only in a vehicle-sized patch beside the player's vehicle, and there the road shows through the ghost.
    /// </summary>
    [WindowFact]
    public void A_captured_frame_shows_the_ghost_translucent_beside_the_vehicle()
    {
        using var tmp = new TempFolder();
        File.WriteAllBytes(tmp.File("friend.replay"), RecordedGhost(tmp.Path));
        File.WriteAllBytes(tmp.File("gone.replay"), GoneGhost());
        (int w, int h, Rgba8[] pixels) Shot(string ghost)
        {
            string shot = tmp.File(ghost + ".png");
            var run = Game.Run(["--ghost", tmp.File(ghost + ".replay"), "--autoplay", "--seed", "1", "--size", "540x960",
                "--frame-time", "0.0166667", "--data-dir", tmp.File(ghost), "--quit-after", "18.5", "--snapshot", "18=" + shot],
                window: true, timeoutSeconds: 120);
            Assert.True(run.ExitCode == 0, run.Error);
            return Png.Read(shot);
        }
        var (w, h, with) = Shot("friend");
        var (_, _, without) = Shot("gone");

        int x0 = w, y0 = h, x1 = -1, y1 = -1, differing = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (with[y * w + x].Equals(without[y * w + x])) continue;
            differing++;
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        }
        Assert.True(differing > 400, $"only {differing} pixels show the ghost");
        // One vehicle's size, in the lower half of the picture where the player's vehicle drives.
        Assert.True(x1 - x0 < 200 && y1 - y0 < 160, $"the ghost's pixels spread over {x0}..{x1} × {y0}..{y1}");
        Assert.True(y0 > h * 0.45, $"the ghost is at {x0}..{x1} × {y0}..{y1}, not beside the vehicle");
        Console.WriteLine($"ghost: {differing} pixels in {x0}..{x1} × {y0}..{y1}");
    }

    /// <summary>
    /// A chain of autoplay games racing a ghost, killed with SIGKILL at random moments: after every kill daily.dat
    /// is whole, and holds today's best at least as high as every daily game over reported saved before it; the
    /// next start clears what a killed write left.
    /// </summary>
    [Fact]
    public void Killed_at_random_moments_the_days_best_is_always_whole_and_never_below_a_saved_game_over()
    {
        using var tmp = new TempFolder();
        File.WriteAllBytes(tmp.File("friend.replay"), RecordedGhost(tmp.Path));
        string data = tmp.File("data");
        var rng = new Random(33);
        int best = -1, checkedFiles = 0;
        for (int k = 0; k < 8; k++)
        {
            using var game = new BackgroundGame(["--headless", "--autoplay", "--ghost", tmp.File("friend.replay"), "--data-dir", data]);
            int overs = rng.Next(3), seen = 0;
            if (overs > 0) Assert.NotNull(game.WaitForLine(l => SaveFile.IsSavedGameOver(l) && ++seen == overs, Waits.Long));
            Thread.Sleep(rng.Next(0, 800));
            game.Kill();
            Assert.Equal(137, game.WaitForExit(Waits.Long));
            foreach (var line in game.Lines.Where(SaveFile.IsSavedGameOver))
                best = Math.Max(best, int.Parse(line.Split(' ')[4].TrimEnd(','), System.Globalization.CultureInfo.InvariantCulture));
            string file = Path.Combine(data, DailyBook.FILE_NAME);
            if (!File.Exists(file))
            {
                Assert.Equal(-1, best);
                continue;
            }
            var days = DailyBook.TryDecode(File.ReadAllBytes(file), out string problem);
            Assert.True(days != null, $"kill {k}: daily.dat {problem}");
            Assert.True(days.Single(d => d.Day == Today).Score >= best, $"kill {k}: the day's best is below a saved game over's {best}");
            checkedFiles++;
        }
        var clean = Game.Run(["--headless", "--quit-after", "0.2", "--data-dir", data]);
        Assert.True(clean.ExitCode == 0, clean.Error);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        Assert.True(checkedFiles >= 3 && best >= 0, $"only {checkedFiles} files checked, best {best}");
    }
}
