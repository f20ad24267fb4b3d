using Zagmotor.Daily;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Replays;
using Zagmotor.Tests.Fixtures;

namespace Zagmotor.Tests.Daily;

[Collection(CitySceneCollection.NAME)]
public sealed class GhostTests
{
    private static readonly DateTime Noon = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    private static DailyRuns Daily(GameWorld w) => DailyRoadTests.Daily(w);

    /// <summary>Ghosts' games made so far in this process.</summary>
    private static int GhostScenes => GhostRace.Made;
    private static ReplayKeeper Keeper(GameWorld w) => w.Scene.Find("Replays")!.GetComponent<ReplayKeeper>()!;

    /// <summary>Where the vehicle is after a frame of a run: its place and turn, and how far the city has moved, to the bit.</summary>
    private static string Where(Vec3 position, System.Numerics.Quaternion rotation, double travelled) =>
        $"{BitConverter.SingleToInt32Bits(position.X):x8} {BitConverter.SingleToInt32Bits(position.Y):x8} {rotation} {BitConverter.DoubleToInt64Bits(travelled):x16}";

    private static string Where(GameWorld w) =>
        Where(w.Vehicle.Transform.Position, w.Vehicle.Transform.Rotation, w.Manager.cityGenerationManager!.Travelled);

    /// <summary>
    /// A daily run with a crash, a repair kit taken on the continue dialog, a countdown and a last crash; returns
    /// where the vehicle was after every frame of it, and leaves its best in the world's daily.dat.
    /// </summary>
    private static List<string> RecordedDailyRun(GameWorld w)
    {
        var seen = new List<string>();
        w.StartRun(() => Daily(w).StartDaily());
        void Frame(bool down = false, Vec2? at = null)
        {
            bool inRun = w.Current == w.Play;
            w.Step(down, at);
            if (inRun) seen.Add(Where(w));
        }
        w.Drive(6, () => { seen.Add(Where(w)); return false; });
        while (w.Play._state == GamePlayScreen.GAMEPLAY_STATE) Frame();
        while (!w.Play.useRepairKitToContinuePanel.IsAcceptingInputs()) Frame();
        var ok = w.OnScreen(w.Play.useRepairKitToContinuePanel.buttons.Single(b => b.id == 0).GameObject);
        Frame(true, ok);
        Frame(false, ok);
        while (w.Play._state != GamePlayScreen.GAMEPLAY_STATE) Frame();
        w.Drive(4, () => { seen.Add(Where(w)); return false; });
        while (w.Current == w.Play) Frame();
        Assert.Equal(Keeper(w).LastRun!.Frames.Count, seen.Count);
        Assert.True(Daily(w).WaitForWrites(TimeSpan.FromSeconds(10)));
        return seen;
    }

    private static void CopyBests(GameWorld from, GameWorld to) =>
        File.Copy(Path.Combine(from.Folder, DailyBook.FILE_NAME), Path.Combine(to.Folder, DailyBook.FILE_NAME));

    [Fact]
    public void The_ghost_drives_exactly_as_its_run_did_beside_another_run_and_goes_after_its_last_crash()
    {
        List<string> recorded;
        using var a = new GameWorld(seed: 11, utcNow: () => Noon, configure: m => m.gameData.repairKits = 1);
        recorded = RecordedDailyRun(a);

        // Another player on the same day, another vehicle's seeds, driving on well past the ghost's end.
        using var b = new GameWorld(seed: 99, utcNow: () => Noon, configure: m => m.gameData.repairKits = 0);
        CopyBests(a, b);
        b.StartRun(() => Daily(b).StartDaily());
        var ghost = Daily(b).Ghost!;
        Assert.NotNull(ghost);
        int frames = 0;
        bool seenShown = false;
        int outOfView = 0;
        b.Drive(recorded.Count / 60.0 + 3, () =>
        {
            frames++;
            if (!ghost.Ended)
            {
                Assert.Equal(frames, ghost.FramesPlayed);
                var (position, rotation, travelled) = ghost.Vehicle;
                Assert.Equal(recorded[frames - 1], Where(position, rotation, travelled));
                seenShown |= ghost.Model!.ActiveSelf;
                // Drawn only where the main camera sees it.
                var seen = b.Manager.cityGenerationManager!.mainCamera!.WorldToScreenPoint(ghost.Model.Transform.Position);
                bool inView = seen.X > -0.2f * b.Scene.Screen.Height && seen.X < b.Scene.Screen.Width + 0.2f * b.Scene.Screen.Height
                    && seen.Y > -0.2f * b.Scene.Screen.Height && seen.Y < 1.2f * b.Scene.Screen.Height;
                if (!inView)
                {
                    Assert.False(ghost.Model.ActiveSelf);
                    outOfView++;
                }
                // Shown on the player's road where it stands on its own.
                Assert.Equal((float)(travelled - b.Manager.cityGenerationManager!.Travelled), ghost.Model.Transform.Position.Z, 4);
            }
            else Assert.False(ghost.Model!.ActiveSelf);
            return false;
        });
        Assert.True(ghost.Ended);
        Assert.Equal(recorded.Count, ghost.FramesPlayed);
        Assert.True(seenShown);
        Assert.True(outOfView > 0, "the ghost never left the view");
        Assert.Same(b.Play, b.Current);
    }

    /// <summary>A daily run driven the same way (well for a while, then off the road), as it is recorded.</summary>
    private static byte[] DrivenRun(Action<GameWorld> before, out bool raced)
    {
        using var w = new GameWorld(seed: 31, utcNow: () => Noon, configure: m => m.gameData.repairKits = 0);
        before(w);
        w.ToMainMenu();
        int objects = GhostScenes;
        w.StartRun(() => Daily(w).StartDaily());
        raced = Daily(w).Ghost != null;
        // The ghost's game was made on the menu, not at the run's start.
        Assert.Equal(objects, GhostScenes);
        w.Drive(12);
        w.Crash();
        w.RunUntil(() => w.Current == w.GameOver);
        return ReplayFormat.Encode(Keeper(w).LastRun!);
    }

    [Fact]
    public void A_runs_own_replay_is_the_same_to_the_byte_with_a_ghost_without_one_and_with_ghosts_turned_off()
    {
        using var a = new GameWorld(seed: 11, utcNow: () => Noon, configure: m => m.gameData.repairKits = 1);
        RecordedDailyRun(a);

        var alone = DrivenRun(_ => { }, out bool racedAlone);
        var beside = DrivenRun(w => CopyBests(a, w), out bool racedBeside);
        var off = DrivenRun(w =>
        {
            CopyBests(a, w);
            w.Scene.Services.Options.Apply(w.Scene.Services.Options.Current with { Ghosts = false });
        }, out bool racedOff);

        Assert.False(racedAlone);
        Assert.True(racedBeside);
        Assert.False(racedOff);
        Assert.Equal(alone, beside);
        Assert.Equal(alone, off);
    }

    [Fact]
    public void Race_this_after_watching_a_daily_run_races_it_at_once_and_is_not_offered_for_other_runs()
    {
        using var w = new GameWorld(seed: 11, utcNow: () => Noon, configure: m => m.gameData.repairKits = 0);
        var keeper = Keeper(w);
        var race = w.GameOver.raceButton!;
        // An ordinary run, watched: nothing to race.
        w.StartRun();
        Assert.False(Daily(w).runMark!.ActiveSelf);
        w.Drive(3);
        w.Crash();
        w.RunUntil(() => w.GameOver.gameOverPanel.IsAcceptingInputs());
        Assert.False(race.IsActive());
        Assert.False(Daily(w).newBestMark!.ActiveSelf); // an ordinary run is no day's best
        Assert.True(keeper.WatchLastRun());
        w.RunUntil(() => !keeper.IsPlaying && w.GameOver.gameOverPanel.IsAcceptingInputs(), 60);
        Assert.False(race.IsActive());
        w.RunUntil(() => w.GameOver.Leave(), 10);
        w.ToMainMenu();

        // A daily run, watched: RACE THIS, and the next run is a daily one racing it.
        w.StartRun(() => Daily(w).StartDaily());
        w.Drive(4);
        w.Crash();
        w.RunUntil(() => w.GameOver.gameOverPanel.IsAcceptingInputs());
        var daily = keeper.LastRun!;
        Assert.False(race.IsActive());
        Assert.True(keeper.WatchLastRun());
        w.RunUntil(() => !keeper.IsPlaying && w.GameOver.gameOverPanel.IsAcceptingInputs(), 60);
        Assert.True(race.IsActive());
        w.TapButton(w.GameOver.gameOverPanel, Zagmotor.Screens.GameOverScreen.RACE_BUTTON);
        w.RunUntil(() => w.Current == w.Play, 20);
        Assert.Same(daily, Daily(w).Ghost!.Replay);
        Assert.Equal(DailyRoad.SeedOf(DateOnly.FromDateTime(Noon)), w.Manager.RunSeed);
    }
}
