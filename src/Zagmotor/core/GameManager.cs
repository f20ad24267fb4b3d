using System.Collections.ObjectModel;
using System.Globalization;
using Zagmotor.Content;
using Zagmotor.Persistence;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Road;
using Zagmotor.Screens;
using Zagmotor.Services;
using Zagmotor.Shop;
using Zagmotor.UI;

namespace Zagmotor.Core;

/// <summary>
/// The component the engine drives. It configures the game at creation, runs the UI input, the current screen and
/// the city's global step once per frame, loads the player record and the chosen vehicle, fans game events out,
/// and saves the record.
/// </summary>
/// <remarks>
/// Saves happen at the moments that change what a player would hate to lose: after every game over, purchase,
/// vehicle choice and repair kit gained or spent (<see cref="SaveGame"/>, the record as it stands), and on pause,
/// resume and quit (after the high score rule). Each save encodes the record here, on the main thread, and leaves
/// the writing to the save writer; quitting waits for it.
/// </remarks>
public sealed class GameManager : Component
{
    // Screen ids.
    public const int TITLE_STATE = 0;
    public const int MAINMENU_STATE = 1;
    public const int CHARACTER_SELECTION_STATE = 2;
    public const int CREDITS_STATE = 3;
    public const int GAMEPLAY_STATE = 4;
    public const int GAMEOVER_STATE = 5;
    /// <summary>The options, opened from the main menu.</summary>
    public const int OPTIONS_STATE = 6;

    public const string SAVE_FILE_NAME = "save.dat";
    public const string VEHICLE_RESOURCE_FOLDER = "Character/";

    // ---- set in the scene ----------------------------------------------------------------------------------

    /// <summary>Save-format version this build writes.</summary>
    public int saveVersion = PersistenceManager.VERSION;
    /// <summary>The UI root.</summary>
    public UIManager? uiManager;
    /// <summary>The UI camera: touch positions become UI world points through it.</summary>
    public Camera? GUICamera;
    /// <summary>Hears every game event.</summary>
    public SoundManager? soundManager;
    /// <summary>Moves the focus between a screen's buttons and presses them for keys and pads; optional.</summary>
    public FocusNavigator? focus;
    /// <summary>The current vehicle; replaced by every vehicle load.</summary>
    public PlayerController? playerController;
    public CityGenerationManager? cityGenerationManager;
    public CameraController? cameraController;
    /// <summary>Score label shown during a run.</summary>
    public StrokedText? scoreText;
    public StrokedText? coinsText;
    public StrokedText? repairKitsText;
    /// <summary>The player record: its starting contents come from the scene, <see cref="Init"/> loads the save over them.</summary>
    public GameData gameData = new();
    /// <summary>False for a game that only watches a replay: the save is neither read nor written.</summary>
    public bool keepsRecord = true;

    // ---- set by code ---------------------------------------------------------------------------------------

    /// <summary>Score of the run in progress (not saved).</summary>
    public int score;

    /// <summary>The high score when the current or last run started (not saved).</summary>
    public int highScoreBeforeRun;

    /// <summary>The run beat the best score it started with; a tie is no new best.</summary>
    public bool IsNewBest => score > highScoreBeforeRun;

    /// <summary>The seed the city of the current or next run was laid out from (<see cref="Reset()"/>).</summary>
    public int RunSeed { get; private set; }

    /// <summary>
    /// While true (a replay playing) nothing is saved: not at pause, resume or quit, not after the run. The record
    /// the replay changes is put back by the replay when it ends.
    /// </summary>
    public bool SavesHeld { get; set; }

    private GameStateManager? _stateManager;
    private PersistenceManager? _persistenceManager;

    // The screens on this object: the game's seven and the options. They are held as GameState: the manager only
    // initialises, enters and exits them. A screen that is not on the object stays null and its id changes nothing.
    internal InitGameScreen? _initGameScreen;
    internal GameState? _titleScreen;
    internal GameState? _mainMenuScreen;
    internal GameState? _autoShopScreen;
    internal GameState? _creditsScreen;
    internal GameState? _gamePlayScreen;
    internal GameState? _gameOverScreen;
    internal GameState? _optionsScreen;

    public GameManager()
    {
        var table = new Dictionary<ItemId, string>();
        foreach (var id in Catalogue.VehicleIds) table.Add(id, id.ToString());
        VehicleIdToFileName = new ReadOnlyDictionary<ItemId, string>(table);
    }

    /// <summary>Vehicle id → name of its template under "Character/".</summary>
    public IReadOnlyDictionary<ItemId, string> VehicleIdToFileName { get; }

    public GameStateManager? StateManager => _stateManager;

    /// <summary>A run is in progress: the gameplay screen is current (driving, the continue offer or the countdown).</summary>
    public bool IsRunInProgress => _gamePlayScreen != null && _stateManager?.Current == _gamePlayScreen;

    /// <summary>The play screen's door for replays; null in a scene without one.</summary>
    public IReplayDoor? ReplayDoor => _gamePlayScreen as IReplayDoor;

    /// <summary>The main menu is the current screen.</summary>
    public bool IsOnMainMenu => _mainMenuScreen != null && _stateManager?.Current == _mainMenuScreen;

    /// <summary>The game-over screen is the current screen.</summary>
    public bool IsOnGameOver => _gameOverScreen != null && _stateManager?.Current == _gameOverScreen;

    /// <summary>Where on the screen (pixels) a tap does what the key means on the current screen, or null.</summary>
    public Vec2? KeyTapPosition(ScreenKey key)
    {
        if (GUICamera == null || _stateManager?.Current?.KeyTarget(key) is not Vec3 target) return null;
        var s = GUICamera.WorldToScreenPoint(target);
        return new Vec2(s.X, s.Y);
    }

    // ---- engine callbacks ----------------------------------------------------------------------------------

    protected internal override void OnCreate() => Configure();

    protected internal override void OnFrame()
    {
        // Input first, so that every panel and screen reads the pointer sampled in this frame.
        uiManager?.CustomUpdate();
        _stateManager?.Update();
        cityGenerationManager?.GlobalUpdate();
    }

    /// <summary>Paused or resumed: the high score rule, then a save (once the record has been loaded).</summary>
    protected internal override void OnPause(bool paused) => SaveWithHighScore();

    protected internal override void OnQuit()
    {
        SaveWithHighScore();
        WaitForSaves(QuitSaveWait);
    }

    /// <summary>How long quitting waits for the last save to reach the disk.</summary>
    private static readonly TimeSpan QuitSaveWait = TimeSpan.FromSeconds(10);

    private void SaveWithHighScore()
    {
        if (_persistenceManager == null || SavesHeld) return;
        if (score > gameData.highScore) SetHighScore(score);
        SaveGame();
    }

    // ---- start-up ------------------------------------------------------------------------------------------

    /// <summary>At creation: the camera, the screens, the state machine in the start-up screen, the title's panels.</summary>
    public void Configure()
    {
        cameraController?.Configure();
        LookUpScreens();
        foreach (var screen in Screens()) screen.gameManager = this;
        _stateManager = new GameStateManager();
        if (_initGameScreen != null) _stateManager.SetInitialState(_initGameScreen);
        _titleScreen?.Init();
    }

    private void LookUpScreens()
    {
        _initGameScreen = GetComponent<InitGameScreen>();
        _titleScreen = GetComponent<TitleScreen>();
        _mainMenuScreen = GetComponent<MainMenuScreen>();
        _autoShopScreen = GetComponent<AutoShopScreen>();
        _creditsScreen = GetComponent<CreditsScreen>();
        _gamePlayScreen = GetComponent<GamePlayScreen>();
        _gameOverScreen = GetComponent<GameOverScreen>();
        _optionsScreen = GetComponent<OptionsScreen>();
    }

    private IEnumerable<GameState> Screens()
    {
        foreach (var s in new[] { _initGameScreen, _titleScreen, _mainMenuScreen, _autoShopScreen, _creditsScreen, _gamePlayScreen, _gameOverScreen, _optionsScreen })
            if (s != null) yield return s;
    }

    /// <summary>
    /// The start-up screen's third frame: loads "save.dat" (or writes it on the first start; neither in a game that
    /// only watches a replay), shows the counters, loads the chosen vehicle and initialises the screens.
    /// </summary>
    public void Init()
    {
        if (keepsRecord) LoadRecord();

        SetCoins(gameData.coins);
        UpdateCoinsView();
        SetRepairKit(gameData.repairKits);
        UpdateRepairKitView();

        LoadVehicle(gameData.selectedVehicleId);

        uiManager?.Init(this);

        _initGameScreen?.Init();
        _mainMenuScreen?.Init();
        _autoShopScreen?.Init();
        _creditsScreen?.Init();
        _gamePlayScreen?.Init();
        _gameOverScreen?.Init();
        _optionsScreen?.Init();
    }

    /// <summary>Loads "save.dat" into the record, or writes the record as the first save.</summary>
    private void LoadRecord()
    {
        // Start-up again (Replay) keeps the manager, and with it the one save writer.
        _persistenceManager ??= new PersistenceManager(Scene.Services);
        _persistenceManager.SetFileName(SAVE_FILE_NAME);
        bool saved = true;
        if (_persistenceManager.DataExists())
        {
            bool read = _persistenceManager.Load(gameData);
            if (gameData.version != saveVersion || (!read && !_persistenceManager.DataExists()))
            {
                // A changed version is written back at once; so is the starting record when an unreadable file
                // was moved aside, so that a save exists again from the first start on.
                gameData.version = saveVersion;
                _persistenceManager.Save(gameData);
            }
            else saved = false;
        }
        else
        {
            _persistenceManager.Save(gameData);
        }
        // A start that only reads still finds out whether progress can be kept (a read-only folder, a full disk).
        if (!saved) _persistenceManager.CheckCanSave();
    }

    /// <summary>A new run: vehicle, city and camera back to their start, in this order; the city from a new seed.</summary>
    public void Reset() => Reset(RandomSeed.Next());

    /// <summary>A new run whose city is laid out from <paramref name="runSeed"/> (a replay repeats its run's seed).</summary>
    public void Reset(int runSeed)
    {
        RunSeed = runSeed;
        playerController?.Init();
        cityGenerationManager?.Init(runSeed);
        cameraController?.Init();
    }

    /// <summary>Start-up again, into the main menu.</summary>
    public void Replay()
    {
        Init();
        ChangeState(MAINMENU_STATE);
    }

    // ---- vehicles ------------------------------------------------------------------------------------------

    /// <summary>Makes another vehicle the current one, at its start, and saves the choice.</summary>
    public void ChangeVehicle(ItemId selectedVehicleId)
    {
        if (selectedVehicleId == gameData.selectedVehicleId) return;
        // Loaded first: a vehicle that cannot be loaded must not become the saved choice.
        LoadVehicle(selectedVehicleId);
        gameData.selectedVehicleId = selectedVehicleId;
        playerController!.Init();
        SaveGame();
    }

    /// <summary>
    /// Replaces the current vehicle by a copy of its template. A vehicle id without a template, or a template that
    /// is not a vehicle, throws <see cref="ResourceException"/> before anything changes.
    /// </summary>
    private void LoadVehicle(ItemId id)
    {
        if (!VehicleIdToFileName.TryGetValue(id, out var name))
            throw new ResourceException($"{(int)id} ({id}) is not a vehicle.");
        string path = VEHICLE_RESOURCE_FOLDER + name;
        var template = Scene.Resources.LoadTemplate(path);
        if (template.GetComponent<PlayerController>() == null)
            throw new ResourceException($"Resource \"{path}\" has no {nameof(PlayerController)}.");

        var vehicle = Scene.Instantiate(template);
        if (playerController != null && !playerController.GameObject.IsDestroyed)
            Scene.Destroy(playerController.GameObject);
        playerController = vehicle.GetComponent<PlayerController>()!;
        playerController.gameManager = this;
    }

    // ---- screens -------------------------------------------------------------------------------------------

    public void ChangeState(int state)
    {
        var screen = ScreenOf(state);
        if (screen != null) _stateManager?.ChangeState(screen);
    }

    /// <summary>Changes screen, then sets the new screen's sub-state over the one its <c>Enter</c> chose.</summary>
    public void ChangeState(int state, int stateOfState)
    {
        var screen = ScreenOf(state);
        if (screen == null || _stateManager == null) return;
        _stateManager.ChangeState(screen);
        screen.SetState(stateOfState);
    }

    private GameState? ScreenOf(int state) => state switch
    {
        TITLE_STATE => _titleScreen,
        MAINMENU_STATE => _mainMenuScreen,
        CHARACTER_SELECTION_STATE => _autoShopScreen,
        CREDITS_STATE => _creditsScreen,
        GAMEPLAY_STATE => _gamePlayScreen,
        GAMEOVER_STATE => _gameOverScreen,
        OPTIONS_STATE => _optionsScreen,
        _ => null,
    };

    // ---- events and saving ---------------------------------------------------------------------------------

    /// <summary>
    /// Hears every game event as it is fired, with its argument if it has one, before the sound manager does.
    /// For whatever watches the game from outside it: tests, and the sandboxes that count clicks.
    /// </summary>
    internal event Action<GameEvent, int?>? EventFired;

    /// <summary>Every game event goes through here to the sound manager.</summary>
    public void FireGameEvent(GameEvent gameEvent)
    {
        EventFired?.Invoke(gameEvent, null);
        soundManager?.OnGameEvent(gameEvent);
    }

    public void FireGameEvent(GameEvent gameEvent, int arg)
    {
        EventFired?.Invoke(gameEvent, arg);
        soundManager?.OnGameEvent(gameEvent, arg);
    }

    /// <summary>Saves the record as it stands (no high score rule), without waiting for the disk.</summary>
    public void SaveGame()
    {
        if (!SavesHeld) _persistenceManager?.SaveInBackground(gameData);
    }

    /// <summary>Waits until the saves made so far are on disk; true when the last one succeeded.</summary>
    public bool WaitForSaves(TimeSpan timeout) => _persistenceManager?.WaitForWrites(timeout) ?? true;

    /// <summary>Why progress is not being kept, in a few words for the main menu; null while saves reach the disk.</summary>
    public string? SaveProblem => _persistenceManager?.SaveProblem;

    /// <summary>Saves on disk since start-up.</summary>
    public long SavesWritten => _persistenceManager?.SavesWritten ?? 0;

    // ---- counters ------------------------------------------------------------------------------------------
    // Counters stop at the int32 limits instead of wrapping round (the stored layout is unchanged); otherwise they
    // never clamp, and callers check before subtracting. The score label follows every score change; the
    // coin and repair kit labels follow only their Update…View calls. Labels show plain decimal digits.

    public void SetScore(int value)
    {
        score = value;
        scoreText?.SetText(Digits(score));
    }

    public void AddScore(int additional)
    {
        score = Saturating.Add(score, additional);
        gameData.totalScore = Saturating.Add(gameData.totalScore, additional);
        scoreText?.SetText(Digits(score));
    }

    public void ShowScoreText() => scoreText?.SetActive(true);
    public void HideScoreText() => scoreText?.SetActive(false);

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    public int GetCoins() => gameData.coins;
    public void SetCoins(int value) => gameData.coins = value;
    public void AddCoin(int additional) => gameData.coins = Saturating.Add(gameData.coins, additional);
    public void SubtractCoins(int subtraction) => gameData.coins = Saturating.Subtract(gameData.coins, subtraction);
    public void UpdateCoinsView() => coinsText?.SetText(Digits(gameData.coins));
    public void ShowCoinsText() => coinsText?.SetActive(true);
    public void HideCoinsText() => coinsText?.SetActive(false);

    public int GetRepairKit() => gameData.repairKits;
    public void SetRepairKit(int value) => gameData.repairKits = value;
    public void AddRepairKit(int additional) => gameData.repairKits = Saturating.Add(gameData.repairKits, additional);
    public void SubtractRepairKit(int subtraction) => gameData.repairKits = Saturating.Subtract(gameData.repairKits, subtraction);
    public void UpdateRepairKitView() => repairKitsText?.SetText(Digits(gameData.repairKits));

    /// <summary>Unconditional: callers first check that the run's score is strictly higher.</summary>
    public void SetHighScore(int value) => gameData.highScore = value;

    public void AddGamePlayCount() => gameData.gamePlayCount = Saturating.Add(gameData.gamePlayCount, 1);
    public int GetGamePlayCount() => gameData.gamePlayCount;

    public void SetFreeRepairKitLastAvailTimeStamp(DateTime time) => gameData.freeRepairKitLastAvailTimeStamp = time;
    public DateTime GetFreeRepairKitLastAvailTimeStamp() => gameData.freeRepairKitLastAvailTimeStamp;

    /// <summary>The record's own array (not a copy); empty when the record has none.</summary>
    public bool[] GetVehiclesPurchaseData() => gameData.vehiclesPurchaseData ?? [];

    public void SaveVehiclesPurchaseData(bool[] data) => gameData.vehiclesPurchaseData = data;

    public ItemId GetSelectedVehicleId() => gameData.selectedVehicleId;
}
