using System.Globalization;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Replays;
using Zagmotor.Sandboxes;
using Zagmotor.Screens;

namespace Zagmotor.Tests.Replays;

[Collection(CitySceneCollection.NAME)]
public sealed class ReplayPlaybackTests
{
    /// <summary>Where a run ended: the counters, the frame, and the vehicle, the city and its coins to the last bit.</summary>
    private static string EndState(GameManager game, int frame) =>
        EndState(game, game.score, game.gameData.coins, game.gameData.repairKits, frame);

    /// <summary>The same after a playback, whose counters the player's own record has replaced again.</summary>
    private static string EndState(GameManager game, ReplayResult r) => EndState(game, r.Score, r.Coins, r.RepairKits, r.CrashFrame);

    private static string EndState(GameManager game, int score, int coins, int kits, int frame)
    {
        var v = game.playerController!.Transform;
        var city = game.cityGenerationManager!;
        float[] z = [city.frontChunk!.Transform.Position.Z, city.middleChunk!.Transform.Position.Z, city.backChunk!.Transform.Position.Z];
        return string.Join(' ', score, coins, kits, frame,
            BitConverter.SingleToInt32Bits(v.Position.X).ToString("x8", CultureInfo.InvariantCulture),
            v.Rotation.ToString(), string.Join(',', z.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture))),
            // The coins' spin: it runs only while a chunk is not being built, so it shows every hand-over's frame.
            string.Join(',', city.CoinSpins.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture))));
    }

    private static ReplayKeeper Keeper(GameWorld w) => w.Scene.Find(ReplayKeeper.OBJECT_NAME)!.GetComponent<ReplayKeeper>()!;

    /// <summary>
    /// Frame times for a run: steady 1/60 s as headless runs have them, or uneven as a window's are (from 1/144 s
    /// to a stall of 0.1 s); with RealWorker the city's worker hands over whenever it is done,
    /// as in a window.
    /// </summary>
    private sealed record Pace(bool Uneven, bool RealWorker);

    [Fact]
    public void A_hundred_recorded_autoplay_runs_play_back_to_the_same_end_in_a_new_game()
    {
        const int RUNS = 100;
        Pace[] paces = [new(false, false), new(true, false), new(true, true)];
        var recorded = new List<(Replay replay, string end)>();

        using (var w = new GameWorld(m => m.gameData.repairKits = 1000, seed: 23, autoplay: true))
        {
            var auto = w.Scene.Find("Autoplay")!.GetComponent<GameAutoplay>()!;
            (auto.driveBeforeCrash, auto.driveAfterContinue, auto.menuWait, auto.dialogWait, auto.gameOverWait) = (2.5f, 1.5f, 0.1f, 0.3f, 0.1f);
            var keeper = Keeper(w);
            // Taken once the frame of the crash has run to its end, where a playback ends too.
            Replay? ended = null;
            keeper.RunRecorded += r => ended = r;
            var jitter = new Random(5);
            double end = w.Scene.Time.Time + RUNS * 60;
            while (recorded.Count < RUNS)
            {
                Assert.True(w.Scene.Time.Time < end, $"only {recorded.Count} runs were played");
                var pace = paces[recorded.Count % paces.Length];
                w.Scene.WaitsForWorkers = !pace.RealWorker;
                w.Scene.Step(pace.Uneven ? (jitter.Next(8) == 0 ? 0.1f : (float)(1 / 144.0 + jitter.NextDouble() * (1 / 30.0 - 1 / 144.0))) : 1f / 60f);
                if (ended == null) continue;
                recorded.Add((ended, EndState(w.Manager, ended.Frames.Count)));
                ended = null;
            }
            Assert.True(w.Manager.WaitForSaves(TimeSpan.FromSeconds(10)) && keeper.WaitForWrites(TimeSpan.FromSeconds(10)));
        }
        Assert.Contains(recorded, r => r.replay.Frames.Any(f => f.Has(FrameMarks.OnButton)));
        Assert.Contains(recorded, r => r.replay.Frames.Any(f => f.Has(FrameMarks.HandOver)));

        using var watch = new GameWorld(seed: 99);
        var player = Keeper(watch);
        var ends = new List<string>();
        player.PlaybackEnded += result =>
        {
            Assert.True(result.AsRecorded, result.Summary);
            ends.Add(EndState(watch.Manager, result));
        };
        foreach (var (replay, _) in recorded)
        {
            // Through the bytes of the file, as a replay is shared.
            Assert.True(player.Play(ReplayFormat.TryDecode(ReplayFormat.Encode(replay), out _, out _)!));
            watch.RunUntil(() => !player.IsPlaying, 120);
            watch.RunUntil(() => watch.GameOver.Leave(), 10);
        }
        Assert.Equal(recorded.Select(r => r.end), ends);
        Assert.Equal(0, watch.Manager.SavesWritten - 1); // the first start's save only
    }

    [Fact]
    public void Watching_the_run_just_ended_replays_it_without_changing_the_record_or_the_save()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 2, seed: 41, autoplay: true);
        var auto = w.Scene.Find("Autoplay")!.GetComponent<GameAutoplay>()!;
        var keeper = Keeper(w);
        string? originalEnd = null;
        Replay? ended = null;
        keeper.RunRecorded += r => ended = r;
        // The end as it stands once the frame of the crash has run to its end, where a playback ends too.
        w.RunUntil(() => (originalEnd ??= ended == null ? null : EndState(w.Manager, ended.Frames.Count)) != null, 120);
        w.RunUntil(() => w.GameOver.gameOverPanel.IsAcceptingInputs(), 20);
        Assert.True(w.Manager.WaitForSaves(TimeSpan.FromSeconds(10)) && keeper.WaitForWrites(TimeSpan.FromSeconds(10)));
        // The player watches instead of playing on.
        auto.GameObject.SetActive(false);

        string record = TestWorld.Describe(w.Manager.gameData);
        byte[] save = File.ReadAllBytes(Path.Combine(w.Folder, GameManager.SAVE_FILE_NAME));
        byte[] last = File.ReadAllBytes(Path.Combine(w.Folder, ReplayKeeper.LAST_RUN_FILE));
        long saves = w.Manager.SavesWritten;
        Assert.Equal(last, File.ReadAllBytes(Path.Combine(w.Folder, ReplayKeeper.BEST_RUN_FILE)));

        for (int time = 0; time < 2; time++)
        {
            Assert.True(keeper.WatchLastRun());
            string? end = null;
            w.RunUntil(() => keeper.Player?.IsRunning == true, 20);
            // A pause and a resume while it plays, and presses that must steer nothing.
            w.Host.Pause(true);
            w.Host.Pause(false);
            for (int i = 0; i < 30; i++) w.Step(i % 2 == 0);
            keeper.PlaybackEnded += Capture;
            w.RunUntil(() => !keeper.IsPlaying, 120);
            keeper.PlaybackEnded -= Capture;
            Assert.True(keeper.LastResult!.AsRecorded, keeper.LastResult.Summary);
            Assert.Equal(originalEnd, end);
            Assert.Same(w.GameOver, w.Current);
            // Its game over shows the recorded counters, as the run it replays did.
            Assert.Equal((ended!.EndCoins, ended.EndRepairKits, ended.EndScore), (w.Manager.gameData.coins, w.Manager.gameData.repairKits, w.Manager.score));
            w.RunUntil(() => w.GameOver.gameOverPanel.IsAcceptingInputs(), 10);

            void Capture(ReplayResult r) => end = EndState(w.Manager, r);
        }

        // The player's own record from the next screen on.
        Assert.True(w.GameOver.Leave());
        w.RunUntil(() => w.Manager.IsOnMainMenu, 20);
        Assert.Equal(record, TestWorld.Describe(w.Manager.gameData));
        Assert.True(w.Manager.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(saves, w.Manager.SavesWritten);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(w.Folder, GameManager.SAVE_FILE_NAME)));
        Assert.Equal(last, File.ReadAllBytes(Path.Combine(w.Folder, ReplayKeeper.LAST_RUN_FILE)));
    }

    /// <summary>A run of the autoplayer with a continue, recorded in a game of its own.</summary>
    private static Replay RecordedRun(int seed)
    {
        using var w = new GameWorld(m => (m.gameData.repairKits, m.gameData.coins) = (4, 321), seed: seed, autoplay: true);
        Replay? run = null;
        Keeper(w).RunRecorded += r => run = r;
        w.RunUntil(() => run != null, 120);
        return run!;
    }

    [Fact]
    public void A_watched_replay_shows_its_recorded_counters_from_its_title_to_its_game_over()
    {
        var run = RecordedRun(seed: 12);
        using var w = new GameWorld(m => ReplayHost.Of(m.Scene)!.WatchOnly(run), seed: 3);
        var m = w.Manager;
        string Counters() => $"{m.coinsText!.text} {m.repairKitsText!.text} {m.gameData.highScore}";
        w.RunUntil(() => w.Current == w.Title, 20);
        Assert.Equal($"{run.Coins} {run.RepairKits} {run.HighScore}", Counters());
        var keeper = Keeper(w);
        w.RunUntil(() => keeper.LastResult != null, 120);
        Assert.True(keeper.LastResult!.AsRecorded, keeper.LastResult.Summary);
        w.RunUntil(() => w.GameOver.gameOverPanel.IsAcceptingInputs(), 10);
        Assert.Equal($"{run.EndCoins} {run.EndRepairKits} {Math.Max(run.HighScore, run.EndScore)}", Counters());
        Assert.Equal(run.EndScore.ToString(CultureInfo.InvariantCulture), w.GameOver.gameOverScoreStrokedText.text);
        // Nothing was captured over the player's picture, and a share captures into a name of its own.
        Assert.False(File.Exists(Path.Combine(w.Folder, "screenshot.png")));
        w.TapButton(w.GameOver.gameOverPanel, GameOverScreen.SHARE_BUTTON);
        w.Step(false);
        Assert.EndsWith(Zagmotor.Services.SharingManager.WATCHED_SCREENSHOT_NAME, Assert.Single(w.Share.Requests).FileUri);
        Assert.True(File.Exists(Path.Combine(w.Folder, Zagmotor.Services.SharingManager.WATCHED_SCREENSHOT_NAME)));
        Assert.False(File.Exists(Path.Combine(w.Folder, "screenshot.png")));
    }

    [Fact]
    public void A_replay_file_kept_from_its_name_is_told_on_the_next_main_menu_once()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 0, seed: 8);
        Directory.CreateDirectory(Path.Combine(w.Folder, ReplayKeeper.LAST_RUN_FILE));
        var notice = ((MainMenuScreen)w.MainMenu).saveNotice!;
        w.StartRun();
        w.Crash();
        w.RunUntil(() => w.GameOver.Leave(), 10);
        w.ToMainMenu();
        Assert.True(notice.IsShowing);
        Assert.Contains(ReplayShelf.MOVED_HEADER, notice.text.Text);
        Assert.Contains($"{ReplayKeeper.LAST_RUN_FILE} was a folder", notice.text.Text);
        // Told once: the next visit of the menu shows nothing.
        w.StartRun();
        w.Crash();
        w.RunUntil(() => w.GameOver.Leave(), 10);
        w.ToMainMenu();
        Assert.False(notice.IsShowing);
    }
}
