/*
 * Runs the real program with --replay on recorded and crafted files and checks its exit code, its
 * output and the data folder. A recording comes from a windowed run with real clicks or from a
 * headless autoplay run, or it is built in memory and encoded. Exit code 0 goes with a replay that
 * ends as recorded, 1 with one that ran differently, 2 with a file that is refused. Each test has
 * its own temporary folder, and state to compare, such as file bytes or a fingerprint of the
 * folder, must be taken after the recording and before the watching.
 */
using Zagmotor.Content;
using Zagmotor.Persistence;
using Zagmotor.Platform;
using Zagmotor.Replays;

namespace Zagmotor.Desktop.Tests;

/// <summary>Runs recorded by the real program, watched again with --replay, and the files --replay refuses.</summary>
public sealed class ReplayTests
{
    private static string[] Replay(string file, string dataDir, params string[] more) => ["--replay", file, "--data-dir", dataDir, .. more];

    [InputFact]
    public void A_run_played_with_real_clicks_in_the_window_replays_to_the_same_score_headless_and_in_a_window()
    {
        using var tmp = new TempFolder();
        // No repair kit, so the first crash ends the run.
        var record = GameScene.StartingRecord();
        record.repairKits = 0;
        // The record must be on disk before the game starts, since the program is a separate
        // process that gets it only through the data folder.
        File.WriteAllBytes(tmp.File("save.dat"), PersistenceManager.Encode(record, SystemClock.Instance));
        string ready = tmp.File("ready.png");
        // The snapshot doubles as a signal: its file appearing tells the test that the window has
        // got far enough to be clicked.
        using (var game = new RunningGame(["--data-dir", tmp.Path, "--quit-after", "40", "--size", "540x960", "--snapshot", "9=" + ready], 540, 960))
        {
            game.WaitFor(ready);
            // 270, 480 is the middle of the 540 × 960 window; the later clicks leave the pointer
            // there.
            game.Xdo("mousemove", "270", "480", "click", "1");
            // Steering clicks at whatever frames they happen to fall on.
            for (int i = 0; i < 3; i++)
            {
                Thread.Sleep(200);
                game.Xdo("click", "1");
            }
            // The last-run file appearing shows that the run has ended and was recorded; only then
            // does the test wait for the game to quit by itself.
            game.WaitFor(tmp.File(ReplayKeeper.LAST_RUN_FILE));
            Assert.Equal(0, game.Finish(90).ExitCode);
        }
        var run = ReplayFiles.Read(tmp.File(ReplayKeeper.LAST_RUN_FILE)).Replay!;
        // Some of the clicks may come after the crash; the first one is well inside the run.
        Assert.True(run.Frames.Any(f => f.Has(FrameMarks.WentDown)), "the clicks did not reach the run");
        // Uneven frame times make this a real test of the recorded times: a replay stepped at one
        // fixed rate would not repeat the run.
        Assert.True(run.Frames.Select(f => f.DeltaTime).Distinct().Count() > 1, "a window's frame times vary");
        byte[] save = File.ReadAllBytes(tmp.File("save.dat"));
        Assert.Equal(run.EndScore, BitConverter.ToInt32(save, 8)); // the high score

        // Built from the recording, not from the replay's output. Headless this line must be the
        // whole output; the window may print other lines around it.
        string expected = $"replay: score {run.EndScore}, {run.EndCoins} coins, 0 repair kits, crash at frame {run.CrashFrame}, as recorded";
        var headless = Game.Run(["--headless", .. Replay(tmp.File(ReplayKeeper.LAST_RUN_FILE), tmp.Path)]);
        Assert.Equal(0, headless.ExitCode);
        Assert.Equal(expected, headless.Output.Trim());
        // The splash and the title, the run, and a little of the game over it ends on.
        double end = 10 + run.Frames.Sum(f => f.DeltaTime);
        // The time is formatted with a point whatever the machine's culture: a run of 12.34 s
        // gives 22.34, passed as "22.3". The best-run file serves here because the folder has seen
        // just one run.
        var window = Game.Run(Replay(tmp.File(ReplayKeeper.BEST_RUN_FILE), tmp.Path, "--quit-after", FormattableString.Invariant($"{end:0.0}")), window: true, timeoutSeconds: 120);
        Assert.Equal(0, window.ExitCode);
        Assert.Contains(expected, window.Output);
        Assert.Equal(save, File.ReadAllBytes(tmp.File("save.dat")));
    }

    [Fact]
    public void A_replay_watched_beside_a_game_on_the_same_folder_leaves_the_save_and_the_replays_as_they_were()
    {
        using var tmp = new TempFolder();
        Assert.Equal(0, Game.Run(["--headless", "--autoplay", "--data-dir", tmp.Path, "--quit-after", "30"]).ExitCode);
        string[] kept = ["save.dat", ReplayKeeper.LAST_RUN_FILE, ReplayKeeper.BEST_RUN_FILE];
        var before = kept.ToDictionary(n => n, n => File.ReadAllBytes(tmp.File(n)));

        // A game sitting at its main menu holds the folder (and writes nothing until it quits).
        using var other = new BackgroundGame(["--headless", "--data-dir", tmp.Path]);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Getting the lock means the other game does not hold it yet, so it is given back at once
        // and tried again. A null result ends the loop: the folder is taken.
        while (SaveLock.TryAcquire(tmp.Path, out _) is { } free)
        {
            free.Dispose();
            Assert.True(DateTime.UtcNow < deadline, "the other game did not take the folder");
            Thread.Sleep(20);
        }

        // The lock is held throughout, so exit code 0 also shows that watching does not need it,
        // where a second game would be turned away.
        var watched = Game.Run(["--headless", .. Replay(tmp.File(ReplayKeeper.BEST_RUN_FILE), tmp.Path)]);
        Assert.Equal(0, watched.ExitCode);
        Assert.EndsWith(", as recorded", watched.Output.Trim());
        // Compared before the signal below, because the other game writes its save when it quits.
        foreach (var name in kept) Assert.Equal(before[name], File.ReadAllBytes(tmp.File(name)));
        Assert.DoesNotContain(Directory.GetFiles(tmp.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        other.Signal(15);
        other.WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Each message is only the start of what is expected after the path, so the "other version"
    /// row can stop before the running version's number. "missing" has no case in the test's
    /// switch: its file is simply never made.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "damaged", "is a damaged replay: its check sum does not match" },
        { "other version", "was recorded by version 0.0.1-elsewhere of the game and this is version " },
        { "save", "is no replay: it does not start as a replay does" },
        { "folder", "is no replay: it is a folder, not a file" },
        { "missing", "is no replay: there is no such file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_replay_that_cannot_be_played_is_refused_in_one_line_with_exit_code_2(string kind, string message)
    {
        using var tmp = new TempFolder();
        string file = tmp.File("x.replay");
        var good = new Replay { Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)] };
        switch (kind)
        {
            case "damaged":
                var bytes = ReplayFormat.Encode(good);
                // Flipping one bit after encoding leaves the length and the opening bytes alone,
                // so the file still passes as a replay and fails on its check sum.
                bytes[20] ^= 1;
                File.WriteAllBytes(file, bytes);
                break;
            case "other version": File.WriteAllBytes(file, ReplayFormat.Encode(new Replay { GameVersion = "0.0.1-elsewhere", Frames = good.Frames })); break;
            case "save": File.WriteAllBytes(file, PersistenceManager.Encode(GameScene.StartingRecord(), SystemClock.Instance)); break;
            case "folder": Directory.CreateDirectory(file); break;
        }
        var run = Game.Run(["--headless", .. Replay(file, tmp.Path)]);
        Assert.Equal(2, run.ExitCode);
        // Cuts the error line to the length of the expected text before comparing. A shorter line
        // makes the range throw, which fails the test too.
        Assert.Equal($"zagmotor: {file} {message}", run.ErrorLines.Single()[..$"zagmotor: {file} {message}".Length]);
        Assert.Single(run.ErrorLines);
        Assert.False(File.Exists(tmp.File("save.dat")));
    }

    /// <summary>A run recorded by the autoplayer headless (with its continue offer), and the data folder it left.</summary>
    private static Replay Recorded(TempFolder tmp)
    {
        Assert.Equal(0, Game.Run(["--headless", "--autoplay", "--data-dir", tmp.Path, "--quit-after", "30"]).ExitCode);
        // Reads the best run, not the last, because the tests that call this replay the best-run
        // file and need its frames.
        return ReplayFiles.Read(tmp.File(ReplayKeeper.BEST_RUN_FILE)).Replay!;
    }

    /// <summary>
    /// A fingerprint of the folder, such as "a.dat=5F…|b=dir": sorted, as the listing order is not
    /// guaranteed, with a hash for each file and no look inside subfolders. A file added, removed
    /// or changed alters the string.
    /// </summary>
    private static string Folder(TempFolder tmp) => string.Join('|', Directory.GetFileSystemEntries(tmp.Path).Order()
        .Select(p => Path.GetFileName(p) + "=" + (File.Exists(p) ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p))) : "dir")));

    [Fact]
    public void Watching_a_replay_headless_writes_nothing_to_the_data_folder_nor_makes_a_missing_one()
    {
        using var tmp = new TempFolder();
        Recorded(tmp);
        // With the recording's own capture gone, one made during the replay would show as a new
        // entry.
        File.Delete(tmp.File("screenshot.png"));
        string before = Folder(tmp);
        var watched = Game.Run(["--headless", .. Replay(tmp.File(ReplayKeeper.BEST_RUN_FILE), tmp.Path)]);
        Assert.Equal(0, watched.ExitCode);
        Assert.EndsWith(", as recorded", watched.Output.Trim());
        Assert.Equal(before, Folder(tmp)); // no capture at the crash, no settings, no lock

        // The replay is read from the first folder while the data folder named does not exist;
        // Path.Exists below would notice a file or a folder of that name.
        string missing = tmp.File("not-yet");
        var elsewhere = Game.Run(["--headless", .. Replay(tmp.File(ReplayKeeper.BEST_RUN_FILE), missing)]);
        Assert.Equal(0, elsewhere.ExitCode);
        Assert.EndsWith(", as recorded", elsewhere.Output.Trim());
        Assert.False(Path.Exists(missing), "watching made the data folder");
    }

    public static TheoryData<string> Endless => new() { "last frame of 0 s", "frames cut in the middle", "all frames of 0 s" };

    [Theory]
    [MemberData(nameof(Endless))]
    public void A_replay_whose_frames_run_out_or_stop_time_ends_headless_with_exit_code_1(string craft)
    {
        using var tmp = new TempFolder();
        var run = Recorded(tmp);
        var frames = run.Frames.ToList();
        // Of 600 frames, the cut keeps 0 to 299 and so ends before the recorded finish; a zero
        // last frame changes only the final step; all zeros keep the game's time from advancing at
        // all, which the time limit below guards against.
        List<ReplayFrame> crafted = craft switch
        {
            "last frame of 0 s" => [.. frames[..^1], frames[^1] with { DeltaTime = 0f }],
            "frames cut in the middle" => frames[..(frames.Count / 2)],
            _ => frames.Select(f => f with { DeltaTime = 0f }).ToList(),
        };
        string file = tmp.File("crafted.replay");
        // Encoding anew gives the file a matching check sum, so it is played and not refused. The
        // start state and the recorded result are copied, so only the frames disagree with the
        // result.
        File.WriteAllBytes(file, ReplayFormat.Encode(new Replay
        {
            RunSeed = run.RunSeed, Vehicle = run.Vehicle, RepairKits = run.RepairKits, Coins = run.Coins, HighScore = run.HighScore,
            CoinSpins = run.CoinSpins, CarriedRoad = run.CarriedRoad, Frames = crafted,
            EndScore = run.EndScore, EndCoins = run.EndCoins, EndRepairKits = run.EndRepairKits,
        }));
        var watched = Game.Run(["--headless", .. Replay(file, tmp.Path)], timeoutSeconds: 60);
        Assert.Equal(1, watched.ExitCode);
        Assert.Contains("ran differently from its recording", watched.Output);
    }

    [Fact]
    public void A_path_and_a_version_text_with_control_characters_are_refused_on_one_clean_line()
    {
        using var tmp = new TempFolder();
        // A line feed and an escape character are legal in a Linux file name, so both can reach
        // the error message through the path.
        string folder = Path.Combine(tmp.Path, "line\nbreak\u001b[2J");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "x.replay");
        File.WriteAllBytes(file, ReplayFormat.Encode(new Replay { GameVersion = "9\n\u001b[31mred", Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)] }));
        var run = Game.Run(["--headless", .. Replay(file, tmp.Path)]);
        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.ErrorLines);
        Assert.DoesNotContain(line, char.IsControl);
        // Control characters come out as a backslash, x and two hex digits: the line feed as \x0A,
        // the escape as \x1B. The printable rest, "[2J", stays as it is.
        Assert.Contains("line\\x0Abreak\\x1B[2J", line);
        Assert.Contains("version 9\\x0A\\x1B[31mred of the game", line);
    }

    [InputFact]
    public void Watching_a_replay_in_the_window_writes_nothing_to_the_data_folder_not_even_a_mute()
    {
        using var tmp = new TempFolder();
        // The snapshot goes to a second folder, or it would itself change the fingerprint of the
        // data folder.
        using var shots = new TempFolder();
        var run = Recorded(tmp);
        File.Delete(tmp.File("screenshot.png"));
        string before = Folder(tmp);
        string playing = shots.File("playing.png");
        double end = 10 + run.Frames.Sum(f => f.DeltaTime);
        using (var game = new RunningGame(Replay(tmp.File(ReplayKeeper.BEST_RUN_FILE), tmp.Path, "--quit-after", FormattableString.Invariant($"{end:0.0}"),
                   "--size", "540x960", "--snapshot", "7=" + playing), 540, 960))
        {
            // Waiting for the snapshot makes the key arrive while the window is up, well after
            // start-up; pressed too early, it might mute nothing and prove nothing.
            game.WaitFor(playing);
            game.Xdo("key", "--window", game.Window, "m");
            var result = game.Finish(120);
            Assert.Equal(0, result.ExitCode);
            Assert.Contains(", as recorded", result.Output);
        }
        Assert.Equal(before, Folder(tmp)); // no settings.json for the mute, no capture at the crash
    }
}
