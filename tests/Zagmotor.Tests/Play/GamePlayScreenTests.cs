/*
 * Plays whole runs in a GameWorld and checks the score, coins, repair kits, high score, events and
 * current screen after each stage. A test builds its own world, changes the saved record through
 * the constructor's callback where it needs to, and calls StartRun before it drives or crashes. A
 * crash leads either to the repair kit panel, with the play screen still current, or to the game
 * over screen. From the panel a tap continues through a countdown back to GAMEPLAY_STATE, or
 * declines and ends the run. The waits with RunUntil keep that order, since panel and countdown
 * take several frames.
 */
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;

namespace Zagmotor.Tests.Play;

[Collection(CitySceneCollection.NAME)]
public sealed class GamePlayScreenTests
{
    private static GameWorld WithKits(int kits) => new(m => m.gameData.repairKits = kits);

    [Fact]
    public void Entering_a_run_resets_the_score_hands_the_vehicle_over_and_counts_the_run()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        // A score other than zero, so that the zero asserted after StartRun proves a reset.
        w.Manager.SetScore(9);
        int runs = w.Manager.GetGamePlayCount();
        w.Events.Clear();

        w.StartRun();

        Assert.Equal(0, w.Manager.score);
        Assert.Equal("0", w.Manager.scoreText!.text);
        Assert.True(w.Manager.scoreText.GameObject.ActiveSelf);
        Assert.Equal(runs + 1, w.Manager.GetGamePlayCount());
        Assert.Same(w.Vehicle, w.Play.cityGenerationManager.playerController);
        Assert.Same(w.Vehicle.GameObject, w.Play.cameraController.target);
        // Compares just the last two events, in order, so whatever StartRun raised before them
        // does not matter.
        Assert.Equal([GameEvent.GameStarted, GameEvent.VehicleStartedMoving], w.Events.Skip(w.Events.Count - 2).Select(e => e.gameEvent));
    }

    /// <summary>
    /// The time left over after a point has to carry into the next interval. With 0.03 s frames, a
    /// timer restarted from zero would need 34 frames, 1.02 s, for each point and reach 9 points in
    /// 10.1 s instead of 10. In the last row 4.1 s hold 8 intervals of 0.5 s, and 8 * 3 = 24.
    /// </summary>
    [Theory]
    // A little over the whole seconds, so that float rounding of the frame times does not decide the last point.
    [InlineData(1.0f, 1, 1f / 60f, 10.1, 10)]
    [InlineData(1.0f, 1, 1f / 45f, 10.1, 10)]
    [InlineData(1.0f, 1, 0.03f, 10.1, 10)]  // an interval is not a whole number of frames
    [InlineData(0.5f, 3, 1f / 60f, 4.1, 24)]
    public void The_score_grows_by_its_points_once_per_interval_at_any_frame_rate(float interval, int points, float frameTime, double seconds, int expected)
    {
        // The total starts at 100 to show that the run adds to it: 24 points must give 124, not
        // 24.
        using var w = new GameWorld(m => m.gameData.totalScore = 100, frameTime: frameTime);
        w.Play.scoringInterval = interval;
        w.Play.scorePerInterval = points;
        w.StartRun();

        w.Drive(seconds);

        Assert.Same(w.Play, w.Current);
        Assert.Equal(expected, w.Manager.score);
        Assert.Equal(expected.ToString(), w.Manager.scoreText!.text);
        Assert.Equal(100 + expected, w.Manager.gameData.totalScore);
    }

    [Fact]
    public void A_frame_longer_than_the_interval_still_adds_one_intervals_points()
    {
        using var w = new GameWorld();
        w.StartRun();
        // A second host on the same scene runs one frame of 2.5 s. The score of 1 shows that
        // points are added at most once in a frame, however long it is.
        new HeadlessHost(w.Scene, 2.5f).Frame(false, w.Middle);
        Assert.Equal(1, w.Manager.score);
    }

    [Fact]
    public void Coins_under_the_front_corners_are_picked_up_one_per_frame()
    {
        using var w = new GameWorld();
        w.StartRun();
        int coins = w.Manager.GetCoins(), picked = 0;

        // The callback is the drive's stop condition. It returns false, so the drive lasts the
        // full 30 seconds while the coin count is compared with that of the previous call.
        w.Drive(30, () =>
        {
            int now = w.Manager.GetCoins();
            Assert.InRange(now - coins, 0, 1);
            if (now > coins)
            {
                picked++;
                Assert.Equal(now.ToString(), w.Manager.coinsText!.text);
                // The coin's event must be the newest one when the count has risen, and it carries
                // no number.
                Assert.Equal((GameEvent.CoinCollected, (int?)null), w.Events[^1]);
            }
            coins = now;
            return false;
        });

        Assert.Same(w.Play, w.Current);
        // Without this floor, a run that met no coins would pass the checks in the callback.
        Assert.True(picked >= 2, $"{picked} coins picked up");
        Assert.Equal(picked, w.Count(GameEvent.CoinCollected));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void A_crash_asks_to_continue_only_with_a_repair_kit(int kits, bool asks)
    {
        using var w = WithKits(kits);
        w.StartRun();
        w.Drive(1.5);
        string screenshot = Path.Combine(w.Folder, "screenshot.png");
        // The file must be absent before the crash, or finding it afterwards would not show that
        // the crash wrote it.
        Assert.False(File.Exists(screenshot));

        w.Crash();

        Assert.Equal(1, w.Count(GameEvent.VehicleCollided));
        Assert.True(File.Exists(screenshot));
        Assert.Equal(asks, w.Current == w.Play);
        Assert.Equal(asks, w.Play.useRepairKitToContinuePanel.GameObject.ActiveSelf);
        // Being asked costs nothing: the number of kits is the same after the crash, whether or
        // not the panel opened.
        Assert.Equal(kits, w.Manager.GetRepairKit());
        if (asks) Assert.Equal(GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING, w.Play._state);
        else Assert.Same(w.GameOver, w.Current);
    }

    [Fact]
    public void A_crash_off_every_road_tile_ends_the_run_even_with_kits()
    {
        using var w = WithKits(5);
        var city = w.Play.cityGenerationManager;
        w.StartRun();
        w.Drive(1.5);
        // A place off every road tile where the vehicle's leading corner, heading right, touches an off-road
        // collider, now and after one frame of sliding.
        var v = w.Vehicle;
        // Init puts the vehicle at the origin facing right, so the corner's world position read
        // next is also its offset from the vehicle. Adding it to a candidate place p gives the
        // corner for a vehicle standing at p.
        v.Init();
        var corner = v.rightPointCollider!.Transform.Position;
        bool Hits(Vec3 p, float dx) => city.Collides(VehicleDirection.RIGHT, p + corner + new Vec3(dx, 0, 0));
        // Searches a grid in steps of 0.1, x from -3.5 to 3.5 and z from 0 to 19.9. A negative Y
        // from ClosestRoadTile means that no tile was found. Both conditions are also tested 0.05
        // further right, because the vehicle moves during the frame that detects the crash. First
        // throws if no place fits.
        var spot = (from ix in Enumerable.Range(-35, 71)
                    from iz in Enumerable.Range(0, 200)
                    let p = new Vec3(ix * 0.1f, 0f, iz * 0.1f)
                    where city.ClosestRoadTile(p).Y < 0f && city.ClosestRoadTile(p + new Vec3(0.05f, 0, 0)).Y < 0f && Hits(p, 0f) && Hits(p, 0.05f)
                    select p).First();
        v.Transform.Position = spot;

        w.Step(false);

        Assert.Same(w.GameOver, w.Current);
        Assert.Equal(5, w.Manager.GetRepairKit());
    }

    [Fact]
    public void Continuing_spends_one_kit_counts_down_and_puts_the_vehicle_on_the_tile_centre_in_the_roads_heading()
    {
        using var w = WithKits(2);
        var city = w.Play.cityGenerationManager;
        var panel = w.Play.useRepairKitToContinuePanel;
        var label = w.Play.timesLeftText;
        w.StartRun();
        w.Drive(2);
        w.Crash();
        // X and Z of the result are the vehicle's offsets from the tile centre, and Y is the
        // road's direction. The values are kept from before the tap, since continuing uses them
        // up: X moves the vehicle, Z moves the city.
        var r = city.ClosestRoadTile(w.Vehicle.Transform.Position);
        float x = w.Vehicle.Transform.Position.X;
        int score = w.Manager.score;
        float cameraX = w.Play.cameraController.Transform.Position.X;
        Assert.True(r.Y >= 0f);

        w.RunUntil(panel.IsAcceptingInputs);
        w.TapButton(panel, GamePlayScreen.USE_REPAIR_KIT_BUTTON);
        // The tap counts the use at once, but the record still holds both kits until the dialog
        // has closed.
        Assert.Equal((1, 2), (w.Play._repairKitUseCount, w.Manager.GetRepairKit()));
        int tapped = w.Events.Count;

        // The kit leaves the record when the dialog has closed.
        w.RunUntil(() => w.Play._state == GamePlayScreen.COUNTDOWN_TO_CONTINUE_UPDATING);
        Assert.Equal((1, "1"), (w.Manager.GetRepairKit(), w.Manager.repairKitsText!.text));
        Assert.False(panel.GameObject.ActiveSelf);
        // And is saved at once, so that quitting in the countdown does not give it back.
        Assert.True(w.Manager.WaitForSaves(TimeSpan.FromSeconds(30)));
        Assert.Equal(Zagmotor.Persistence.PersistenceManager.Decoded.Canonical,
            Zagmotor.Persistence.PersistenceManager.TryDecode(File.ReadAllBytes(Path.Combine(w.Folder, "save.dat")), w.Scene.Services.Clock, out var saved, out _));
        Assert.Equal(1, saved.repairKits);
        // The sideways offset is taken off the vehicle in one go, while the offset along the road
        // is eased away by moving the city during the countdown.
        Assert.Equal(x - r.X, w.Vehicle.Transform.Position.X);
        Assert.Equal((int)r.Y, w.Vehicle.direction);

        // The first countdown frame eases the city by 5 % of the distance (a negative one is applied whole).
        float z = city.frontChunk!.Transform.Position.Z;
        var shown = new List<(string text, Rgba fill)>();
        w.Step(false);
        // An offset of 0.2 moves the city by 0.01 in this frame, while one of -0.1 moves it by the
        // full -0.1.
        Assert.Equal(r.Z >= 0.001f ? r.Z * 0.05f : r.Z, city.frontChunk.Transform.Position.Z - z, 5);
        while (w.Play._state == GamePlayScreen.COUNTDOWN_TO_CONTINUE_UPDATING)
        {
            shown.Add((label.text, label.fillColor));
            Assert.True(label.GameObject.ActiveSelf);
            w.Step(false);
        }

        // Folds consecutive frames with the same text into one entry with a frame count: "3", "3",
        // "2" become ("3", 2) and ("2", 1). The fill kept is that of the last frame in the group.
        var runs = shown.Chunk(1).Select(c => c[0]).Aggregate(new List<(string text, Rgba fill, int frames)>(), (acc, s) =>
        {
            if (acc.Count > 0 && acc[^1].text == s.text) acc[^1] = (s.text, s.fill, acc[^1].frames + 1);
            else acc.Add((s.text, s.fill, 1));
            return acc;
        });
        Assert.Equal([("3", GamePlayScreen.CountdownRed), ("2", GamePlayScreen.CountdownYellow), ("1", GamePlayScreen.CountdownGreen)],
            runs.Select(s => (s.text, s.fill)));
        Assert.All(runs, s => Assert.InRange(s.frames, 59, 62));
        Assert.False(label.GameObject.ActiveSelf);
        // The order matters here: the engine starts before the 3 is announced, and the vehicle
        // starts moving before the 0. Button clicks are left out, as the tap may add them to the
        // list.
        Assert.Equal([(GameEvent.VehicleEngineStarted, null), (GameEvent.Countdown, 3), (GameEvent.Countdown, 2), (GameEvent.Countdown, 1),
            (GameEvent.VehicleStartedMoving, null), (GameEvent.Countdown, 0)], w.Events.Skip(tapped).Where(e => e.gameEvent != GameEvent.ButtonClicked));

        // Nothing drove meanwhile; now the vehicle stands on the tile centre, turned into the road's heading.
        Assert.Equal(score, w.Manager.score);
        Assert.Equal(cameraX, w.Play.cameraController.Transform.Position.X);
        var onTile = city.ClosestRoadTile(w.Vehicle.Transform.Position);
        Assert.Equal((r.Y, 0f, 0f), (onTile.Y, MathF.Round(onTile.X, 3), MathF.Round(onTile.Z, 3)));
        float yaw = Rotation.ToEuler(w.Vehicle.Transform.Rotation).Y;
        // Yaws above 180 are folded to negative ones, so 315 becomes -45 and can be compared with
        // the left diagonal.
        Assert.InRange((yaw > 180f ? yaw - 360f : yaw) - (r.Y == 1f ? 45f : -45f), -0.05f, 0.05f);

        // Two more seconds of driving show that the run really resumes and does not crash again on
        // the spot.
        w.Drive(2);
        Assert.Equal(GamePlayScreen.GAMEPLAY_STATE, w.Play._state);
        Assert.Same(w.Play, w.Current);
    }

    /// <summary>
    /// One continue is allowed in a run. Of 5 kits the first crash spends one, and the second crash
    /// goes straight to game over with 4 left.
    /// </summary>
    [Fact]
    public void A_second_crash_in_a_run_ends_it_whatever_the_kits()
    {
        using var w = WithKits(5);
        w.StartRun();
        w.Drive(1.5);
        w.Crash();
        w.RunUntil(w.Play.useRepairKitToContinuePanel.IsAcceptingInputs);
        w.TapButton(w.Play.useRepairKitToContinuePanel, GamePlayScreen.USE_REPAIR_KIT_BUTTON);
        w.RunUntil(() => w.Play._state == GamePlayScreen.GAMEPLAY_STATE);

        w.Crash();

        Assert.Same(w.GameOver, w.Current);
        Assert.Equal(4, w.Manager.GetRepairKit());
        Assert.Equal(2, w.Count(GameEvent.VehicleCollided));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1000, false)]
    public void Declining_raises_the_high_score_only_when_the_run_beat_it_before_game_over_shows_it(int highScore, bool raised)
    {
        using var w = new GameWorld(m => m.gameData.highScore = highScore);
        w.StartRun();
        w.Drive(2.5);
        w.Crash();
        int score = w.Manager.score;
        // With a score of zero, the row whose high score is 0 could not tell a raised high score
        // from an untouched one.
        Assert.True(score > 0);
        w.RunUntil(w.Play.useRepairKitToContinuePanel.IsAcceptingInputs);

        w.TapButton(w.Play.useRepairKitToContinuePanel, GamePlayScreen.DECLINE_BUTTON);
        // Checked right after the tap, before game over is current, because that screen shows the
        // stored high score.
        Assert.Equal(raised ? score : highScore, w.Manager.gameData.highScore);

        w.RunUntil(() => w.Current == w.GameOver);
        // The record starts with one kit here, and declining leaves it unspent.
        Assert.Equal(1, w.Manager.GetRepairKit());
        Assert.Equal((score.ToString(), (raised ? score : highScore).ToString()),
            (w.GameOver.gameOverScoreStrokedText.text, w.GameOver.gameOverHighScoreStrokedText.text));
    }
}
