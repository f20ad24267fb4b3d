/*
 * Checks that a daily run's road depends only on the UTC date, and that its result is kept for the
 * day it started on and shown in the menu. Each test builds a GameWorld with a clock it controls,
 * starts the run through DailyRuns or the DAILY button, crashes it and follows the screens to the
 * game over and, where needed, back to the menu. Cities are compared as text made by Layout, which
 * has to be taken right after the run starts, before driving moves the chunks on.
 */
using System.Globalization;
using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Daily;
using Zagmotor.Road;
using Zagmotor.Tests.Fixtures;

namespace Zagmotor.Tests.Daily;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other.
/// </summary>
[Collection(CitySceneCollection.NAME)]
public sealed class DailyRoadTests
{
    private static readonly DateTime Noon = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Looks the component up by its scene object's name, so renaming that object breaks every test
    /// that goes through here.
    /// </summary>
    internal static DailyRuns Daily(GameWorld w) => w.Scene.Find("Daily")!.GetComponent<DailyRuns>()!;

    /// <summary>
    /// The chunks as laid out: every road row and block, and the built chunks' colliders, coins and mesh, to the
    /// last bit (the back chunk is built only once the run reaches it).
    /// </summary>
    internal static string Layout(CityGenerationManager city)
    {
        var parts = new List<string> { string.Join(',', city._roadsPosition) };
        foreach (var chunk in new[] { city.frontChunk!, city.middleChunk!, city.backChunk! })
        {
            // Blocks belong to the generator and are numbered across chunks; a chunk's own start
            // at its index offset.
            for (int i = 0; i < chunk.cityBlockingsCount; i++)
            {
                var b = city.Generator.GetCityBlockings(chunk.cityBlockingsIndexOffset + i);
                parts.Add($"{b.position}/{b.col}/{b.row}/{b.cols}/{b.rows}");
            }
            if (chunk == city.backChunk) continue;
            // Each collider takes four floats, so a count of 3 compares the first 12. Entries
            // beyond the count are left out, as they are not part of this layout.
            parts.Add(string.Join(',', chunk.leftColliders.Take(4 * chunk.lCount).Concat(chunk.rightColliders.Take(4 * chunk.rCount)).Select(Bits)));
            parts.Add(string.Join(',', chunk._coinsPositions.Take(chunk._coinCount).Select(p => Bits(p.X) + ":" + Bits(p.Z))));
            var mesh = chunk.GetComponent<Zagmotor.Platform.MeshFilter>()!.Mesh!;
            // Folds each vertex into one number to keep the text short. The weights make swapped
            // coordinates show up, but different points can still share a sum: (3, 0, 0) and (0,
            // 1, 0) both give 3.
            parts.Add(mesh.VertexCount.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(',', mesh.Positions.ToArray().Select(p => Bits(p.X + 3 * p.Y + 7 * p.Z))));
        }
        return string.Join(' ', parts);
    }

    /// <summary>
    /// The raw bits as eight hex digits, such as 3f800000 for 1. Comparing them allows no rounding
    /// tolerance and tells 0 from -0.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>A daily run's city right after it was laid out, after <paramref name="runsBefore"/> ordinary runs.</summary>
    private static string DailyCity(DateTime utc, int seed, int runsBefore)
    {
        // The world's own seed is set apart from the date, so equal cities from different seeds
        // show that the daily road does not draw on it.
        using var w = new GameWorld(seed: seed, utcNow: () => utc, configure: m => m.gameData.repairKits = 0);
        for (int i = 0; i < runsBefore; i++)
        {
            // Far enough for the worker to walk on into the first chunk's rows.
            w.StartRun();
            w.Drive(25);
            w.Crash();
            w.RunUntil(() => w.Current == w.GameOver);
            // Leave is called again until it returns true, because the game over screen may not
            // accept it at once.
            w.RunUntil(() => w.GameOver.Leave(), 10);
            w.ToMainMenu();
        }
        w.StartRun(() => Daily(w).StartDaily());
        // Checked before the layout, so a wrong seed is reported as such and not as a long
        // difference between two cities.
        Assert.Equal(DailyRoad.SeedOf(DateOnly.FromDateTime(utc)), w.Manager.RunSeed);
        return Layout(w.Manager.cityGenerationManager!);
    }

    [Fact]
    public void Two_data_folders_on_the_same_date_get_the_same_city_whatever_was_played_before_and_other_dates_other_cities()
    {
        // The reference city comes from a world with no earlier runs. The second one is at 23:54
        // UTC, 11.9 hours after noon and still the same date, while a whole day either way must
        // change the city.
        string first = DailyCity(Noon, seed: 3, runsBefore: 0);
        // Another player, another machine's seeds, two runs on cities of their own first, late in the same UTC day.
        Assert.Equal(first, DailyCity(Noon.AddHours(11.9), seed: 77, runsBefore: 2));
        Assert.NotEqual(first, DailyCity(Noon.AddDays(1), seed: 3, runsBefore: 0));
        Assert.NotEqual(first, DailyCity(Noon.AddDays(-1), seed: 3, runsBefore: 0));
    }

    [Fact]
    public void Neighbouring_days_have_different_seeds_and_a_seed_names_its_day()
    {
        var today = DateOnly.FromDateTime(Noon);
        // Covers 400 days either side of today, 801 in all, and requires every pair to differ, not
        // just neighbours.
        var seeds = Enumerable.Range(-400, 801).Select(d => DailyRoad.SeedOf(today.AddDays(d))).ToList();
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        // The seed is turned back into a day relative to today. A number that belongs to no day it
        // recognises gives null, as the next check shows.
        Assert.Equal(today.AddDays(-3), DailyRoad.DayOfSeed(DailyRoad.SeedOf(today.AddDays(-3)), today));
        Assert.Null(DailyRoad.DayOfSeed(12345, today));
    }

    [Fact]
    public void A_run_started_a_second_before_midnight_keeps_its_road_and_counts_for_its_own_day()
    {
        // The world's clock reads this variable at each call, so assigning to it later moves the
        // time in the running game.
        var now = new DateTime(2027, 1, 4, 23, 59, 59, DateTimeKind.Utc);
        using var w = new GameWorld(seed: 5, utcNow: () => now, configure: m => m.gameData.repairKits = 0);
        var daily = Daily(w);
        // Taken before the clock moves on, so it stays 4 January while the game's date becomes the
        // 5th.
        var day = DateOnly.FromDateTime(now);
        w.StartRun(() => daily.StartDaily());
        var city = w.Manager.cityGenerationManager!;
        int rotations = city.RotationCount;
        now = now.AddSeconds(2); // midnight passes a second into the run
        w.Drive(40);
        // Guards the test itself: at least two chunk changes must follow midnight, or the road
        // would not have been extended under the new date.
        Assert.True(city.RotationCount > rotations + 1, "the run did not drive far enough to build new chunks");
        w.Crash();
        w.RunUntil(() => w.Current == w.GameOver);

        Assert.Equal(DailyRoad.SeedOf(day), w.Manager.RunSeed);
        Assert.True(daily.newBestMark!.ActiveSelf, "the game over does not say the run is the day's best");
        var best = Assert.Single(daily.Book!.Days);
        Assert.Equal(day, best.Day);
        Assert.Equal(w.Manager.score, best.Score);
        // The run's own replay plays back on that road to the same end.
        var keeper = w.Scene.Find("Replays")!.GetComponent<Zagmotor.Replays.ReplayKeeper>()!;
        // The bytes in the book must equal a fresh encoding of the last run held by the replay
        // keeper, so both hold the same replay.
        Assert.Equal(best.ReplayBytes, Zagmotor.Replays.ReplayFormat.Encode(keeper.LastRun!));
        // The menu now shows the new day's best: none yet.
        w.RunUntil(() => w.GameOver.Leave(), 10);
        w.ToMainMenu();
        // Gives the menu time to refresh its text before it is read.
        w.Host.RunFrames(90);
        Assert.Equal("BEST -", daily.bestText!.text);
        Assert.Null(daily.Book.BestOf(day.AddDays(1)));
    }

    [Fact]
    public void A_daily_run_that_scores_nothing_is_kept_for_its_day_but_not_called_the_days_best()
    {
        using var w = new GameWorld(seed: 5, utcNow: () => Noon, configure: m => m.gameData.repairKits = 0);
        var daily = Daily(w);
        w.StartRun(() => daily.StartDaily());
        // Crashes without driving, so the score stays 0. The day then holds a best of 0, which
        // differs from holding none, yet the mark for a new best stays hidden.
        w.Crash();
        w.RunUntil(() => w.Current == w.GameOver);
        Assert.Equal(0, w.Manager.score);
        Assert.False(daily.newBestMark!.ActiveSelf, "a run of no points is announced as the day's best");
        Assert.Equal(0, daily.Book!.BestOf(DateOnly.FromDateTime(Noon))!.Score);
    }

    /// <summary>A sprite's box on the screen, in pixels.</summary>
    private static (Vector2 min, Vector2 max) OnScreen(GameWorld w, SpriteRenderer sprite)
    {
        var b = sprite.Bounds;
        var lo = w.GuiCamera.WorldToScreenPoint(b.Min);
        var hi = w.GuiCamera.WorldToScreenPoint(b.Max);
        // Projection may swap which corner is lower or further left, so each axis is sorted again;
        // the overlap checks rely on min not exceeding max.
        return (new Vector2(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y)), new Vector2(MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y)));
    }

    /// <summary>
    /// Three sizes are 9:16 at different resolutions; 540x1260 and 1080x2340 are taller, which
    /// changes where things anchored to the screen's edges fall.
    /// </summary>
    [Theory]
    [InlineData(270, 480)]
    [InlineData(540, 960)]
    [InlineData(540, 1260)]
    [InlineData(1440, 2560)]
    [InlineData(1080, 2340)]
    public void DAILY_covers_none_of_the_menus_buttons_or_counters_and_its_key_starts_the_days_run_whose_best_it_shows(int width, int height)
    {
        using var w = new GameWorld(seed: 2, utcNow: () => Noon, configure: m => m.gameData.repairKits = 0);
        var muted = Zagmotor.Content.MutedMark.Create(w.Scene);
        w.Scene.ResizeScreen(width, height);
        w.ToMainMenu();
        w.Host.RunFrames(5);
        var menu = (Zagmotor.Screens.MainMenuScreen)w.MainMenu;
        // Single fails if the menu has no button with this id or more than one.
        var daily = menu.mainMenuPanel.buttons.Single(b => b.id == Zagmotor.Screens.MainMenuScreen.DAILY_BUTTON);
        var box = OnScreen(w, daily.GetComponent<SpriteRenderer>()!);
        Assert.True(box.min.X >= 0 && box.max.X <= width && box.min.Y >= 0 && box.max.Y <= height, $"DAILY lies at {box} off a {width}x{height} screen");
        var others = menu.mainMenuPanel.buttons.Where(b => b != daily && b.IsActive()).Select(b => (b.GameObject.Name, b.GetComponent<SpriteRenderer>()!))
            .Concat(new[] { "Coins", "RepairKits", "BestScore" }.Select(n => (n, w.Scene.Find(n)!.GetComponent<SpriteRenderer>()!)))
            .Append(("Prompt", menu.readySetGo.GetComponent<SpriteRenderer>()!));
        foreach (var (name, sprite) in others)
        {
            var o = OnScreen(w, sprite);
            // Two boxes are apart once one ends before the other begins on either axis. Touching
            // counts as apart: x from 10 to 50 beside x from 50 to 90 passes.
            bool apart = box.max.X <= o.min.X || o.max.X <= box.min.X || box.max.Y <= o.min.Y || o.max.Y <= box.min.Y;
            Assert.True(apart, $"DAILY {box} covers {name} {o} on a {width}x{height} screen");
        }
        // Nor the MUTED mark, drawn by a camera of its own.
        muted.Show(true);
        var mutedCamera = muted.GameObject.GetComponentInChildren<Camera>()!;
        foreach (var label in muted.GameObject.GetComponentsInChildren<TextLabel>(false, new List<TextLabel>()))
        {
            var a = mutedCamera.WorldToScreenPoint(label.Bounds.Min);
            var c = mutedCamera.WorldToScreenPoint(label.Bounds.Max);
            // The opposite test: there is overlap only if the ranges cross on both axes. The
            // label's corners are sorted in place for the same reason as in OnScreen.
            Assert.False(box.min.X < MathF.Max(a.X, c.X) && MathF.Min(a.X, c.X) < box.max.X && box.min.Y < MathF.Max(a.Y, c.Y) && MathF.Min(a.Y, c.Y) < box.max.Y,
                $"DAILY {box} is under the MUTED mark {a} {c} on a {width}x{height} screen");
        }
        muted.Show(false);

        // D (the daily action) taps DAILY: the day's run.
        w.Host.Act(GameAction.Daily);
        w.RunUntil(() => w.Current == w.Play, 1);
        Assert.True(Daily(w).runMark!.ActiveSelf, "no DAILY ROAD during the daily run");
        Assert.Equal(DailyRoad.SeedOf(DateOnly.FromDateTime(Noon)), w.Manager.RunSeed);
        w.Crash();
        w.RunUntil(() => w.Current == w.GameOver);
        Assert.False(Daily(w).runMark!.ActiveSelf);
        int score = w.Manager.score;
        w.RunUntil(() => w.GameOver.Leave(), 10);
        w.ToMainMenu();
        // This is the day's only run in this world, so its score is the best whatever it is. Even
        // a score of 0 must read as a number, not as the dash shown for a day without runs.
        Assert.Equal($"BEST {score}", Daily(w).bestText!.text);
    }
}
