/*
 * Fills a GameData with known values and compares its fields, turned to text, before and after a
 * save, a copy and a replay. Fields drives both Fill and Describe, so a new field is filled and
 * compared with no edit here, unless Fill has no case for its type. Assertions compare the two
 * texts, so a failure shows the values that differ.
 */
using System.Globalization;
using System.Reflection;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Persistence;
using Zagmotor.Play;
using Zagmotor.Replays;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Persistence;

/// <summary>
/// Every field of the player record, found by reflection, survives a save and a replay: a field added to the record
/// and missed by its one list of fields fails here.
/// </summary>
[Collection(CitySceneCollection.NAME)]
public sealed class PlayerRecordTests
{
    private static IEnumerable<FieldInfo> Fields => typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>A distinct value in every field (the version is the one the file has a layout for).</summary>
    private static void Fill(GameData d)
    {
        int next = 1000;
        foreach (var f in Fields)
        {
            // Ints count up from 1111 by 111 (1111, 1222, 1333), so two int fields swapped by the
            // save would show. The flags repeat 0, 1, 0, one for each vehicle, so a shifted or
            // shortened array shows too. A type without a case throws instead of leaving the field
            // at its default, where a lost value could pass unseen.
            object value = f.Name == nameof(GameData.version) ? PersistenceManager.VERSION
                : f.FieldType == typeof(int) ? next += 111
                : f.FieldType == typeof(ItemId) ? ItemId.SchoolBus
                : f.FieldType == typeof(bool[]) ? Enumerable.Range(0, Catalogue.VehicleCount).Select(i => i % 3 == 1).ToArray()
                : f.FieldType == typeof(DateTime) ? new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local)
                : throw new InvalidOperationException($"GameData.{f.Name} is of a kind this test does not fill: add it here and to the record's field list.");
            f.SetValue(d, value);
        }
    }

    /// <summary>
    /// Arrays are spelled out flag by flag, because Convert.ToString would give only the type's
    /// name and two different arrays would look equal. Ticks and Kind keep what a formatted date
    /// could drop: fractions of a second, and local against UTC.
    /// </summary>
    private static string Describe(GameData d) => string.Join(' ', Fields.Select(f => f.GetValue(d) switch
    {
        bool[] flags => string.Concat(flags.Select(x => x ? '1' : '0')),
        DateTime t => t.Ticks.ToString(CultureInfo.InvariantCulture) + t.Kind,
        var v => Convert.ToString(v, CultureInfo.InvariantCulture),
    }));

    [Fact]
    public void Every_field_survives_a_save_round_trip_and_a_copy()
    {
        var filled = GameScene.StartingRecord();
        Fill(filled);
        using var world = new TestWorld();
        var pm = new PersistenceManager(world.Services);
        pm.SetFileName(GameManager.SAVE_FILE_NAME);
        Assert.True(pm.Save(filled));
        // Loading into a second record means that the filled values can reach it only through the
        // file.
        var back = GameScene.StartingRecord();
        Assert.True(pm.Load(back));
        Assert.Equal(Describe(filled), Describe(back));
        Assert.Equal(Describe(filled), Describe(filled.Copy()));
        // Equal text does not rule out a shared array, through which a purchase in one record
        // would appear in the other.
        Assert.NotSame(filled.vehiclesPurchaseData, filled.Copy().vehiclesPurchaseData);
    }

    [Fact]
    public void Every_field_is_the_players_own_again_after_a_replay()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 1, seed: 19);
        var keeper = w.Scene.Find(ReplayKeeper.OBJECT_NAME)!.GetComponent<ReplayKeeper>()!;
        Replay? run = null;
        keeper.RunRecorded += r => run = r;
        w.StartRun();
        w.Drive(3);
        w.Crash();
        // A crash can stop at the offer to continue. The test takes it, once the panel accepts
        // inputs, and a second crash then ends the run, so that RunRecorded delivers it.
        if (w.Play._state == GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING)
        {
            w.RunUntil(() => w.Play.useRepairKitToContinuePanel.IsAcceptingInputs(), 10);
            w.TapButton(w.Play.useRepairKitToContinuePanel, GamePlayScreen.USE_REPAIR_KIT_BUTTON);
            w.RunUntil(() => w.Play._state == GamePlayScreen.GAMEPLAY_STATE, 10);
            w.Crash();
        }
        w.RunUntil(() => w.GameOver.Leave(), 10);
        w.ToMainMenu();
        Assert.NotNull(run);

        // Filled only after the recording, so the player's values differ from the counters the
        // replay brings along.
        Fill(w.Manager.gameData);
        string own = Describe(w.Manager.gameData);
        Assert.True(keeper.Play(run));
        w.RunUntil(() => !keeper.IsPlaying, 60);
        Assert.True(keeper.LastResult!.AsRecorded, keeper.LastResult.Summary);
        // The game over of a playback still shows the recorded counters, so the comparison has to
        // wait until that screen is left.
        w.RunUntil(() => w.GameOver.Leave(), 10);
        w.ToMainMenu();
        Assert.Equal(own, Describe(w.Manager.gameData));
    }
}
