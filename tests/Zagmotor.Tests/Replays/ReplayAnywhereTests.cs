using Zagmotor.Core;
using Zagmotor.Play;
using Zagmotor.Replays;

namespace Zagmotor.Tests.Replays;

/// <summary>
/// A replay plays as recorded in any game, not only in the session that recorded it, and a playback always ends.
/// </summary>
[Collection(CitySceneCollection.NAME)]
public sealed class ReplayAnywhereTests
{
    private static ReplayKeeper Keeper(GameWorld w) => w.Scene.Find(ReplayKeeper.OBJECT_NAME)!.GetComponent<ReplayKeeper>()!;

    /// <summary>Frames before the one tap of a run (then no tap until the crash): early crashes, a turn taken, a later crash.</summary>
    private static readonly int[] TapMoments = [3, 30, 75];

    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 12).Select(s => s * 101));

    /// <summary>
    /// Each session plays a run first, so the road table keeps its road; the runs that follow are recorded and
    /// played back in a fresh game (the first one) and after another replay's game (the others).
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Runs_recorded_after_an_earlier_run_play_back_as_recorded_in_a_fresh_game(int seed)
    {
        var recorded = new List<Replay>();
        using (var w = new GameWorld(m => m.gameData.repairKits = 3, seed: seed))
        {
            Keeper(w).RunRecorded += recorded.Add;
            w.StartRun();
            w.Drive(40);
            EndRun(w);
            foreach (int tap in TapMoments)
            {
                w.StartRun();
                for (int i = 0; i < tap && w.Current == w.Play; i++) w.Step(false);
                if (w.Current == w.Play) w.Step(true);
                EndRun(w);
            }
        }
        Assert.Equal(1 + TapMoments.Length, recorded.Count);
        Assert.Contains(recorded.Skip(1), r => r.CarriedRoad.Any(x => x != 0));

        using var fresh = new GameWorld(seed: seed + 1);
        var keeper = Keeper(fresh);
        fresh.ToMainMenu();
        foreach (var run in recorded.Skip(1))
        {
            Assert.True(keeper.Play(ReplayFormat.TryDecode(ReplayFormat.Encode(run), out _, out _)!));
            fresh.RunUntil(() => !keeper.IsPlaying, 60);
            Assert.True(keeper.LastResult!.AsRecorded, keeper.LastResult.Summary);
            fresh.RunUntil(() => fresh.GameOver.Leave(), 10);
            fresh.ToMainMenu();
        }
    }

    /// <summary>Crashes, declines the continue offer if there is one, and leaves the game over for the main menu.</summary>
    private static void EndRun(GameWorld w)
    {
        w.Crash();
        if (w.Current == w.Play && w.Play._state == GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING)
        {
            w.RunUntil(() => w.Play.useRepairKitToContinuePanel.IsAcceptingInputs(), 10);
            w.TapButton(w.Play.useRepairKitToContinuePanel, GamePlayScreen.DECLINE_BUTTON);
        }
        w.RunUntil(() => w.Current == w.GameOver, 10);
        w.RunUntil(() => w.GameOver.Leave(), 10);
        w.ToMainMenu();
    }

    /// <summary>A real run with a continue offer (declined), from which the crafted replays are cut.</summary>
    private static Replay RecordOfferedRun()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 2, seed: 77);
        Replay? run = null;
        Keeper(w).RunRecorded += r => run = r;
        w.StartRun();
        w.Drive(1.5);
        EndRun(w);
        Assert.Contains(run!.Frames, f => f.Has(FrameMarks.OnButton));
        return run;
    }

    private static Replay With(Replay r, IReadOnlyList<ReplayFrame> frames) => new()
    {
        RunSeed = r.RunSeed, Vehicle = r.Vehicle, RepairKits = r.RepairKits, Coins = r.Coins, HighScore = r.HighScore,
        CoinSpins = r.CoinSpins, CarriedRoad = r.CarriedRoad, Frames = frames,
        EndScore = r.EndScore, EndCoins = r.EndCoins, EndRepairKits = r.EndRepairKits,
    };

    public static TheoryData<string> Hangs() => new(["last frame of 0 s", "last frame of -0 s", "last frame a denormal", "all frames of 0 s",
        "cut before the continue press", "cut while the dialog opens", "frames of a tenth of a frame"]);

    /// <summary>Crafted from a real run, each with a valid check sum: these used to keep a playback going for ever.</summary>
    [Theory]
    [MemberData(nameof(Hangs))]
    public void A_replay_whose_frames_run_out_or_stop_time_ends_as_ran_differently_within_its_frames(string craft)
    {
        var run = RecordOfferedRun();
        var frames = run.Frames.ToList();
        int press = frames.FindIndex(f => f.Has(FrameMarks.OnButton));
        List<ReplayFrame> crafted = craft switch
        {
            "last frame of 0 s" => [.. frames[..^1], frames[^1] with { DeltaTime = 0f }],
            "last frame of -0 s" => [.. frames[..10], frames[10] with { DeltaTime = -0f }],
            "last frame a denormal" => [.. frames[..10], frames[10] with { DeltaTime = float.Epsilon }],
            "all frames of 0 s" => frames.Select(f => f with { DeltaTime = 0f }).ToList(),
            "cut before the continue press" => frames[..press],
            "cut while the dialog opens" => frames[..(press - 20)],
            "frames of a tenth of a frame" => frames.Select(f => f with { DeltaTime = f.DeltaTime / 10f }).ToList(),
            _ => throw new ArgumentException(craft),
        };
        var replay = ReplayFormat.TryDecode(ReplayFormat.Encode(With(run, crafted)), out _, out string problem);
        Assert.True(replay != null, problem);

        using var w = new GameWorld(seed: 5);
        var keeper = Keeper(w);
        w.ToMainMenu();
        Assert.True(keeper.Play(replay));
        // The wait for the menu, then one step for every frame of the file and one to end.
        int steps = 0;
        while (keeper.IsPlaying && steps < 600 + replay.Frames.Count + 2) { w.Step(false); steps++; }
        Assert.False(keeper.IsPlaying, "the playback did not end");
        Assert.False(keeper.LastResult!.AsRecorded);
        Assert.Contains("ran differently", keeper.LastResult.Summary);
        // Back to the menu, with the player's own record.
        w.RunUntil(() => w.Manager.IsOnMainMenu, 20);
        Assert.False(Keeper(w).IsWatching);
    }
}
