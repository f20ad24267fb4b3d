using Zagmotor.Core;
using Zagmotor.Persistence;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Replays;
using Zagmotor.Screens;
using Zagmotor.Services;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>Assembles the game's scene: every object, reference and tuning value an editor would have set.</summary>
public static class GameScene
{
    /// <summary>
    /// Builds the scene. A <paramref name="driver"/> (an in-game player for unattended runs) is created first, so
    /// that its frame sets the pointer before the game manager's frame reads it; the action it returns is given the
    /// game manager once that exists.
    /// </summary>
    /// <param name="ghost">A ghost's game, played beside another in the same process: it has no daily runs of its
    /// own.</param>
    public static GameManager Build(Scene scene, Func<Scene, Action<GameManager>>? driver = null, bool ghost = false)
    {
        VehicleTemplates.Register(scene);
        CityContent.SetLighting(scene);

        scene.BeginLoad();

        // Components get their frames in the order they were created: the driver first, the replay keeper, then
        // everything the game manager refers to, then the game manager.
        var connectDriver = driver?.Invoke(scene);
        // The focus for keys and pads next: it turns confirm into the pointer's press, which the keeper records.
        var focus = scene.CreateObject("Focus").AddComponent<UI.FocusNavigator>();
        focus.mark = FocusMark.Create(scene);
        scene.CreateObject("Options").AddComponent<OptionsFollower>();
        // The replay keeper next: it records the frame's time and pointer as the driver left them.
        var replays = scene.CreateObject(ReplayKeeper.OBJECT_NAME).AddComponent<ReplayKeeper>();

        // Everything the game manager refers to is created before its object, so that their creation callbacks
        // (the city's part library among them) have run when its Configure does.
        var mainCamera = CityContent.CreateMainCamera(scene);
        mainCamera.GetComponent<Camera>()!.CullingMask = Layers.Everything & ~Layers.Mask(Layers.UI);
        var placeholderVehicle = CityContent.CreateStandInVehicle(scene);
        var city = CityContent.CreateCity(scene, placeholderVehicle, mainCamera.GetComponent<Camera>()!);
        // Every game builds its chunks in a buffer of its own: a ghost's city, or games side by side in one process,
        // would otherwise fill the one buffer from two workers at once.
        city.meshBuilder = new Scenery.MeshBuilder();
        var sound = SoundSetup.Create(scene);
        var sharing = scene.CreateObject("SharingManager").AddComponent<SharingManager>();
        var ui = RunContent.Create(scene);

        // The seven screens sit on the game manager's object, added before it so that their creation callbacks
        // have run when its Configure enters the start-up screen.
        var game = scene.CreateObject("GameManager");

        var init = game.AddComponent<InitGameScreen>();
        init.uiManager = ui.UIManager;
        init.titlePanel = ui.Title;
        init.useRepairKitToContinuePanel = ui.Continue;
        init.creditsPanel = ui.Credits;
        init.gameOverPanel = ui.GameOver;

        var title = game.AddComponent<TitleScreen>();
        title.pauseTime = 2f;
        title.splashPanel = ui.Splash;
        title.titlePanel = ui.Title;
        title.mockBackground = ui.MockBackground;

        var menu = MenuContent.Build(scene, ui.Root.Transform, game, ui.RepairKitIcon, mainCamera);
        var shop = ShopContent.Build(scene, ui.Root.Transform, game, ui.UIManager.halfWidth, ui.Counters, ui.RepairKitIcon,
            sharing, menu.FreeRepairKitPanel);
        init.mainMenuPanel = menu.MainMenuPanel;
        init.freeRepairKitPanel = menu.FreeRepairKitPanel;
        init.autoshopPanel = shop.ShopPanel;
        init.autoshopItemInformationPanel = shop.InformationPanel;
        title.autoshopPanel = shop.ShopPanel;
        title.itemInformationPanel = shop.InformationPanel;

        var credits = game.AddComponent<CreditsScreen>();
        credits.creditsPanel = ui.Credits;
        credits.creator01FacebookUrl = RunContent.CREDITS_SOCIAL_URL;
        credits.creator01TwitterUrl = RunContent.CREDITS_MICROBLOG_URL;
        credits.wwwUrl = RunContent.CREDITS_WEB_URL;
        credits.linkNotice = menu.LinkNotice;
        credits.linkNoticePlace = RunContent.CREDITS_NOTICE_PLACE;

        var play = game.AddComponent<GamePlayScreen>();
        play.sharingManager = sharing;
        play.cityGenerationManager = city;
        play.useRepairKitToContinuePanel = ui.Continue;
        play.timesLeftText = ui.Countdown;
        play.coinsStrokedText = ui.Coins;
        play.cameraController = mainCamera;
        play.continueDialogRepairKit = ui.ContinueRepairKit;
        play.continueDialogHeader = ui.ContinueHeader;
        play.continueDialogOkButton = ui.ContinueOkButton;
        play.continueDialogCancelButton = ui.ContinueCancelButton;
        play.guiCamera = ui.Camera;
        play.feedback = FeedbackContent.Build(scene, ui, mainCamera);
        play.scorePerInterval = 1;
        play.scoringInterval = 1f;
        play.count = 3f;

        var over = game.AddComponent<GameOverScreen>();
        over.sharingManager = sharing;
        over.gameOverPanel = ui.GameOver;
        over.gameOverScoreStrokedText = ui.GameOverScore;
        over.gameOverHighScoreStrokedText = ui.GameOverHighScore;
        over.score = ui.GameOverScoreSlide;
        over.highScore = ui.GameOverHighScoreSlide;
        over.button = ui.GameOverButtonsSlide;
        over.newBestBadge = ui.GameOverNewBest;

        OptionsContent.Build(scene, ui.Root.Transform, game);

        var manager = game.AddComponent<GameManager>();
        manager.saveVersion = PersistenceManager.VERSION;
        manager.gameData = StartingRecord();
        manager.uiManager = ui.UIManager;
        manager.GUICamera = ui.Camera;
        manager.soundManager = sound;
        manager.playerController = placeholderVehicle;
        manager.cityGenerationManager = city;
        manager.cameraController = mainCamera;
        manager.scoreText = ui.Score;
        manager.coinsText = ui.Coins;
        manager.repairKitsText = ui.RepairKits;

        replays.gameManager = manager;
        focus.gameManager = manager;
        manager.focus = focus;
        replays.notice = menu.Screen.saveNotice;
        sharing.watching = () => replays.IsWatching;
        ReplayContent.Build(scene, ui.Root.Transform, replays);
        connectDriver?.Invoke(manager);
        // After the game manager: a ghost plays the frame the run has just played.
        if (!ghost) DailyContent.Build(scene, ui.Root.Transform, menu, over, manager, replays);

        scene.EndLoad();
        return manager;
    }

    /// <summary>What a first start begins with: a Sedan, owned, some coins and one repair kit.</summary>
    public static GameData StartingRecord()
    {
        var owned = new bool[Catalogue.VehicleCount];
        owned[0] = true; // the Sedan is the first entry of the shop's vehicle list
        return new GameData
        {
            version = PersistenceManager.VERSION,
            selectedVehicleId = ItemId.Sedan,
            coins = 50,
            repairKits = 1,
            vehiclesPurchaseData = owned,
        };
    }
}
