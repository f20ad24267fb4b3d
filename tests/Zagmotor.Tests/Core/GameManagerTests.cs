/*
 * Checks the game manager through whole runs of the game: start-up with and without a save, saving
 * on pause, resume and quit, vehicle changes and counters. Most tests call StartGame, which builds
 * the real scene, lets the test adjust the manager and hands the scene to a headless host.
 * Start-up work falls in the third frame, so tests run three frames before relying on the save or
 * the player's vehicle. ReadSave then decodes what reached the disk. Scenes started within one
 * test share _world, which is how a second start finds the first one's save.
 */
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Persistence;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Core;

// The game scene builds a city, which shares the process-wide mesh builder.
[Collection(CitySceneCollection.NAME)]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case begins with a world of
    /// its own and no save from another.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the game scene and applies configure before a frame has run, so it changes the record
    /// the scene carries. Without a save on disk that record becomes the first save; with one, the
    /// saved values take its place during the third frame.
    /// </summary>
    private (Scene scene, HeadlessHost host, GameManager manager) StartGame(Action<GameManager>? configure = null)
    {
        var scene = _world.NewScene();
        GameScene.Build(scene);
        var manager = scene.Find("GameManager")!.GetComponent<GameManager>()!;
        configure?.Invoke(manager);
        return (scene, new HeadlessHost(scene), manager);
    }

    /// <summary>
    /// Decodes the save file as it stands now and fails the test unless the result is Canonical.
    /// Since saves can still be pending after a pause, callers wait with WaitForSaves or quit the
    /// host first.
    /// </summary>
    private GameData ReadSave()
    {
        var record = new GameData();
        Assert.Equal(PersistenceManager.Decoded.Canonical,
            PersistenceManager.TryDecode(File.ReadAllBytes(_world.SavePath), _world.Services.Clock, out record, out _));
        return record;
    }

    [Fact]
    public void Replay_reloads_into_the_main_menu_and_saves_through_the_same_writer()
    {
        var (_, host, manager) = StartGame();
        host.RunFrames(3);
        manager.AddCoin(7);
        manager.SaveGame();
        Assert.True(manager.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, manager.SavesWritten); // the first start's and this one

        // The same manager is questioned after the reload. Its count of saves goes on from 2 to 3
        // rather than starting again, and its balance still holds the 7 coins saved before.
        manager.Replay();
        Assert.IsType<MainMenuScreen>(manager.StateManager!.Current);
        Assert.Equal(GameScene.StartingRecord().coins + 7, manager.GetCoins());
        manager.SaveGame();
        Assert.True(manager.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(3, manager.SavesWritten);
        host.Quit();
    }

    [Fact]
    public void First_start_inits_on_the_third_frame_and_writes_the_starting_record()
    {
        var (scene, host, manager) = StartGame();
        Assert.IsType<InitGameScreen>(manager.StateManager!.Current);

        host.RunFrames(2);
        Assert.False(File.Exists(_world.SavePath));
        // Held on to so that the next frame can be shown to destroy this vehicle and put the Sedan
        // in its place.
        var placeholder = manager.playerController!;

        host.Frame();
        Assert.True(placeholder.GameObject.IsDestroyed);
        // The file is a fixed part followed by one byte for each vehicle, so adding a vehicle to
        // the catalogue lengthens it by one.
        Assert.Equal(PersistenceManager.FIXED_SIZE + Catalogue.VehicleCount, new FileInfo(_world.SavePath).Length);
        Assert.Equal(TestWorld.Describe(GameScene.StartingRecord()), TestWorld.Describe(ReadSave()));
        Assert.Equal("Sedan", manager.playerController!.GameObject.Name);
        Assert.Same(manager, manager.playerController.gameManager);
        manager.playerController.Init();
        // The corner must belong to the new copy itself; a reference still pointing at the
        // template's child would leave the corner behind when the vehicle moves.
        var corner = manager.playerController.rightPointCollider!;
        Assert.Same(manager.playerController.GameObject, corner.Transform.Parent!.GameObject);
        Assert.Equal(corner.Transform.Position, manager.playerController.GetPointCollider());

        // Frame 4 goes to the title.
        host.Frame();
        Assert.IsType<TitleScreen>(manager.StateManager.Current);
        host.Quit();
        Assert.Equal(1, ReadSave().version);
        Assert.Empty(_world.Log.Lines);
    }

    [Fact]
    public void Second_start_reads_the_save_and_writes_nothing()
    {
        var (_, host, _) = StartGame();
        host.RunFrames(3);
        // An old, known write time exposes a rewrite even if it would put the very same bytes
        // back.
        var written = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(_world.SavePath, written);
        byte[] bytes = File.ReadAllBytes(_world.SavePath);

        // The 999 coins exist only in the scene's record, so finding the starting balance
        // afterwards proves that the record came from the file.
        var (_, host2, manager2) = StartGame(m => m.gameData.coins = 999);
        host2.RunFrames(4);

        Assert.Equal(GameScene.StartingRecord().coins, manager2.GetCoins());
        Assert.Equal(written, File.GetLastWriteTimeUtc(_world.SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(_world.SavePath));
    }

    [Fact]
    public void Unreadable_save_at_start_up_is_kept_and_the_game_goes_on()
    {
        File.WriteAllBytes(_world.SavePath, [2, 0, 0, 0, 1]);
        var (_, host, manager) = StartGame();
        host.RunFrames(4);

        // Start-up falls back to the starting record, still gets a vehicle and logs exactly one
        // line about the file.
        Assert.Equal(TestWorld.Describe(GameScene.StartingRecord()), TestWorld.Describe(manager.gameData));
        Assert.NotNull(manager.playerController);
        Assert.Single(_world.Log.Lines);
        // The original is kept beside a fresh save of the starting record, written at once.
        Assert.Equal(2, _world.FilesInFolder().Length);
        Assert.Equal(TestWorld.Describe(GameScene.StartingRecord()), TestWorld.Describe(ReadSave()));
    }

    [Fact]
    public void A_record_of_another_version_is_written_back_at_once_in_the_current_one()
    {
        var (_, host, _) = StartGame(m => m.gameData.coins = 77);
        host.RunFrames(3);

        // The file already holds 77 coins from the first start, while this scene's record carries
        // version 0. After init the manager must have both the saved coins and version 1.
        var (_, host2, manager2) = StartGame(m => m.gameData.version = 0);
        host2.RunFrames(3);

        Assert.Equal(1, manager2.gameData.version);
        Assert.Equal(77, manager2.GetCoins());
        Assert.Equal((1, 77), (ReadSave().version, ReadSave().coins));
    }

    [Fact]
    public void Counters_at_the_largest_value_stay_there_and_are_saved_so()
    {
        // Coins, plays and kits begin at the limit and the total score one below it, so adding 5
        // to the total must stop at int.MaxValue instead of wrapping to a negative number.
        var (_, host, manager) = StartGame(m =>
        {
            m.gameData.coins = int.MaxValue;
            m.gameData.totalScore = int.MaxValue - 1;
            m.gameData.gamePlayCount = int.MaxValue;
            m.gameData.repairKits = int.MaxValue;
        });
        host.RunFrames(3);

        manager.AddCoin(1);
        manager.AddScore(5);
        manager.AddGamePlayCount();
        manager.AddRepairKit(10);
        // In wrapping 32-bit arithmetic int.MaxValue minus int.MinValue comes out as -1, so the
        // subtraction has to be limited as well.
        manager.SubtractCoins(int.MinValue); // a caller bug must not wrap the balance either
        host.Quit();

        var saved = ReadSave();
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue),
            (saved.coins, saved.totalScore, saved.gamePlayCount, saved.repairKits));
        // The score of the run is counted apart from the total: it began at 0 and takes the full
        // 5.
        Assert.Equal(5, manager.score);
    }

    public enum AppEvent { Pause, Resume, Quit }

    /// <summary>
    /// The high score starts at 100 in each case, so a run of 120 replaces it while runs of 100 and
    /// 40 leave it at 100.
    /// </summary>
    [Theory]
    [InlineData(AppEvent.Pause, 120, 120)]
    [InlineData(AppEvent.Resume, 120, 120)]
    [InlineData(AppEvent.Quit, 120, 120)]
    [InlineData(AppEvent.Pause, 100, 100)] // equal to the high score: unchanged
    [InlineData(AppEvent.Quit, 40, 100)]
    public void Pause_resume_and_quit_save_after_the_high_score_rule(AppEvent appEvent, int runScore, int savedHighScore)
    {
        var (_, host, manager) = StartGame(m => m.gameData.highScore = 100);
        host.RunFrames(3);
        manager.AddScore(runScore);
        manager.AddCoin(7);

        // Passing false to Pause sends the resume event, which must save just as pausing does,
        // even with no pause before it.
        if (appEvent == AppEvent.Quit) host.Quit(); else host.Pause(appEvent == AppEvent.Pause);
        Assert.True(manager.WaitForSaves(TimeSpan.FromSeconds(10)));

        var saved = ReadSave();
        Assert.Equal(savedHighScore, saved.highScore);
        Assert.Equal(savedHighScore, manager.gameData.highScore);
        Assert.Equal(GameScene.StartingRecord().coins + 7, saved.coins);
        Assert.Equal(runScore, saved.totalScore);
    }

    /// <summary>
    /// Init comes in the third frame, so 0 and 2 frames are the two ends of the time before it. A
    /// save made then could overwrite a player's file with a record that was never loaded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Pause_and_quit_before_init_write_nothing(int frames)
    {
        var (_, host, _) = StartGame(m => m.score = 5);
        host.RunFrames(frames);
        host.Pause(true);
        host.Quit();
        Assert.Empty(_world.FilesInFolder());
    }

    // ---- vehicles ------------------------------------------------------------------------------------------

    [Fact]
    public void ChangeVehicle_replaces_the_vehicle_only_for_another_id()
    {
        var (scene, host, manager) = StartGame();
        host.RunFrames(3);
        var sedan = manager.playerController!;

        // Asking for the vehicle already selected must keep the same instance, not swap in an
        // equal copy.
        manager.ChangeVehicle(ItemId.Sedan);
        Assert.Same(sedan, manager.playerController);

        manager.ChangeVehicle(ItemId.MiniCooper);
        // The old vehicle is checked only after a frame, so the test holds whether it is destroyed
        // at once or when the frame ends.
        host.Frame();
        Assert.True(sedan.GameObject.IsDestroyed);
        Assert.Equal("MiniCooper", manager.playerController!.GameObject.Name);
        Assert.Same(manager, manager.playerController.gameManager);
        Assert.Equal(ItemId.MiniCooper, manager.GetSelectedVehicleId());
        Assert.Single(scene.RootObjects, o => o.GetComponent<PlayerController>() != null);
    }

    /// <summary>
    /// Each case makes loading fail for a different reason: nothing registered, a resource of the
    /// wrong type, a template lacking PlayerController, and an item that is no vehicle. The action
    /// registers what the case needs; the text names the case.
    /// </summary>
    public static TheoryData<string, ItemId, Action<Scene>> BrokenVehicles => new()
    {
        { "no template at the path", ItemId.SUV, _ => { } },
        { "resource is not a scene object", ItemId.SUV, s => s.Resources.Register("Character/SUV", new Mesh()) },
        { "template without a vehicle", ItemId.SUV, s => s.Resources.Register("Character/SUV", s.CreateTemplate("SUV")) },
        { "id without a vehicle", ItemId.RepairKit, _ => { } },
    };

    /// <summary>
    /// Builds a minimal scene instead of calling StartGame, because the real one registers working
    /// templates for the vehicles.
    /// </summary>
    [Theory, MemberData(nameof(BrokenVehicles))]
    public void A_broken_vehicle_stops_loading_and_changes_nothing(string name, ItemId id, Action<Scene> resources)
    {
        // Only the Sedan is a real template here.
        var scene = _world.NewScene();
        var sedan = scene.CreateTemplate("Sedan");
        sedan.AddComponent<PlayerController>();
        scene.Resources.Register("Character/Sedan", sedan);
        resources(scene);
        scene.BeginLoad();
        var game = scene.CreateObject("GameManager");
        var manager = game.AddComponent<GameManager>();
        manager.gameData = GameScene.StartingRecord();
        game.AddComponent<InitGameScreen>();
        scene.EndLoad();
        new HeadlessHost(scene).RunFrames(3);
        var before = manager.playerController;
        // Counted before the failing call, so a copy that was created and then left behind would
        // show as a higher number.
        int objects = scene.ObjectCount;

        Assert.Throws<ResourceException>(() => manager.ChangeVehicle(id));

        Assert.Same(before, manager.playerController);
        Assert.False(before!.GameObject.IsDestroyed, name);
        Assert.Equal(ItemId.Sedan, manager.GetSelectedVehicleId());
        Assert.Equal(objects, scene.ObjectCount);
    }

    // ---- counters ------------------------------------------------------------------------------------------

    [Fact]
    public void Counters_add_without_clamping_and_share_the_records_flags()
    {
        // No frame runs here, so the counters act directly on the scene's own record. Two points
        // lift the run's score from 0 to 2 and the total from 10 to 12; SetScore then resets only
        // the former.
        var (_, _, manager) = StartGame(m => m.gameData.totalScore = 10);
        manager.AddScore(1);
        manager.AddScore(1);
        Assert.Equal((2, 12), (manager.score, manager.gameData.totalScore));
        manager.SetScore(0);
        Assert.Equal((0, 12), (manager.score, manager.gameData.totalScore));

        // Subtraction has no floor at zero: 3 coins less 5 give -2, and taking 2 kits from the
        // starting 1 gives -1. Callers must check the balance before they spend.
        manager.SetCoins(3);
        manager.SubtractCoins(5);
        manager.SubtractRepairKit(2);
        Assert.Equal((-2, -1), (manager.GetCoins(), manager.GetRepairKit()));

        // Writing through the returned array changes the record itself, so callers can mark a
        // purchase without a setter.
        manager.GetVehiclesPurchaseData()[5] = true;
        Assert.True(manager.gameData.vehiclesPurchaseData![5]);
        // DateTime equality ignores Kind, so the ticks and the kind are checked separately.
        Assert.Equal(0, manager.GetFreeRepairKitLastAvailTimeStamp().Ticks);
        Assert.Equal(DateTimeKind.Unspecified, manager.GetFreeRepairKitLastAvailTimeStamp().Kind);
    }
}
