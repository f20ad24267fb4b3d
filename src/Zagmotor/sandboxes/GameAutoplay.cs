using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;
using Zagmotor.UI;

namespace Zagmotor.Sandboxes;

/// <summary>
/// Plays the game through the pointer, as a player would, for unattended runs: at the main menu it taps where no
/// button is; in a run it taps at the turns for a while and then misses one; it takes the continue dialog's repair
/// kit when it has one; at game over it taps okay. Its frame runs before the game manager's, so the UI and the
/// vehicle read its pointer in the same frame.
/// </summary>
[HostFacing]
public sealed class GameAutoplay : Component
{
    public GameManager gameManager = null!;

    /// <summary>A driver for the game scene's assembly: the autoplayer, created before everything else.</summary>
    public static Action<GameManager> Create(Scene scene)
    {
        var autoplay = scene.CreateObject("Autoplay").AddComponent<GameAutoplay>();
        return manager => autoplay.gameManager = manager;
    }

    /// <summary>The game played by the autoplayer, whose summary is the game's exit line.</summary>
    public static GameHost BuildGame(Scene scene)
    {
        var manager = GameScene.Build(scene, Create);
        var autoplay = scene.Find("Autoplay")!.GetComponent<GameAutoplay>()!;
        return new GameHost(manager, () => autoplay.Summary);
    }
    /// <summary>Seconds of good driving before the first miss of a run, and after a continue.</summary>
    public float driveBeforeCrash = 6.5f;
    public float driveAfterContinue = 4f;
    /// <summary>Seconds a screen or dialog is looked at before the tap.</summary>
    public float menuWait = 1f;
    public float dialogWait = 1.2f;
    public float gameOverWait = 2.5f;

    private CityAutoDriver? _driver;
    private int _runs = -1;
    private bool _holding;
    private Vec2 _holdAt;
    private GameState? _screen;
    private float _onScreen;
    private float _driving;
    private bool _continued;
    private bool _tapped;
    private readonly List<Button> _buttons = new();

    public int Taps { get; private set; }
    public int Runs { get; private set; }
    public int GameOvers { get; private set; }
    private long _scores;

    /// <summary>What the runs came to, for the exit line.</summary>
    public string Summary => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"autoplay: {Runs} runs, {GameOvers} game overs, {Taps} taps, {_scores} points, {gameManager.GetCoins()} coins, {gameManager.GetRepairKit()} repair kits");

    protected internal override void OnFrame()
    {
        bool released = false;
        if (_holding)
        {
            // The release of last frame's press; nothing is pressed in the same frame.
            Scene.Input.Set(false, true, false, _holdAt);
            _holding = false;
            released = true;
        }

        var current = gameManager.StateManager?.Current;
        float dt = Scene.Time.DeltaTime;
        if (current != _screen)
        {
            _screen = current;
            _onScreen = 0f;
            _tapped = false;
            if (current is GameOverScreen) GameOver();
        }
        _onScreen += dt;

        if (current == null || released) return;
        if (gameManager.IsOnMainMenu) AtMainMenu();
        else if (current is GamePlayScreen play) InRun(play, dt);
        else if (current is GameOverScreen over) AtGameOver(over);
    }

    /// <summary>Taps beside the buttons every <see cref="menuWait"/> seconds until a run starts.</summary>
    private void AtMainMenu()
    {
        if (_onScreen < menuWait || gameManager.GUICamera == null) return;
        _onScreen = 0f;
        // Given a ghost to race (--ghost), it races it: the daily road's button.
        if (Scene.Find("Daily")?.GetComponent<Daily.DailyRuns>() is { IsRacing: true }
            && gameManager.StateManager?.Current is MainMenuScreen menu && TapButton(menu.mainMenuPanel, MainMenuScreen.DAILY_BUTTON)) return;
        if (FreeSpot() is { } spot) Press(spot);
    }

    private void InRun(GamePlayScreen play, float dt)
    {
        if (gameManager.GetGamePlayCount() != _runs)
        {
            // A new run: a new vehicle and a new city.
            _runs = gameManager.GetGamePlayCount();
            Runs++;
            _driver = new CityAutoDriver(Scene, gameManager.playerController!, play.cityGenerationManager);
            _driver.Reset();
            _driving = 0f;
            _continued = false;
        }
        switch (play._state)
        {
            case GamePlayScreen.GAMEPLAY_STATE:
                _driving += dt;
                // Good driving until the time is up, then no more taps: the next turn is missed.
                if (_driving < (_continued ? driveAfterContinue : driveBeforeCrash) && _driver!.ShouldTap())
                    Press(new Vec2(Scene.Screen.Width * 0.5f, Scene.Screen.Height * 0.5f));
                break;
            case GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING:
                var panel = play.useRepairKitToContinuePanel;
                if (!panel.IsAcceptingInputs()) { _onScreen = 0f; break; }
                if (_onScreen >= dialogWait) TapButton(panel, GamePlayScreen.USE_REPAIR_KIT_BUTTON);
                break;
            case GamePlayScreen.COUNTDOWN_TO_CONTINUE_UPDATING:
                _continued = true;
                _driving = 0f;
                _onScreen = 0f;
                break;
        }
    }

    /// <summary>
    /// One line per game over, written once its save (and a daily run's best) is on disk: a run killed after the
    /// line must find at least this game in the save.
    /// </summary>
    private void GameOver()
    {
        GameOvers++;
        _scores += gameManager.score;
        bool saved = gameManager.WaitForSaves(TimeSpan.FromSeconds(10))
            & (Scene.Find("Daily")?.GetComponent<Daily.DailyRuns>()?.WaitForWrites(TimeSpan.FromSeconds(10)) ?? true);
        Scene.Services.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Game over {GameOvers}: score {gameManager.score}, runs played {gameManager.GetGamePlayCount()}{(saved ? ", saved" : ", not saved")}."));
    }

    private void AtGameOver(GameOverScreen over)
    {
        if (_tapped || !over.gameOverPanel.IsAcceptingInputs() || _onScreen < gameOverWait) return;
        if (TapButton(over.gameOverPanel, GameOverScreen.OKAY_BUTTON)) _tapped = true;
    }

    /// <summary>Presses the panel's button with the id (released in the next frame); false if it has none showing.</summary>
    private bool TapButton(UIPanel panel, int id)
    {
        foreach (var b in panel.buttons)
        {
            if (b.id != id || !b.IsActive()) continue;
            var at = gameManager.GUICamera!.WorldToScreenPoint(b.Transform.Position);
            Press(new Vec2(at.X, at.Y));
            return true;
        }
        return false;
    }

    private void Press(Vec2 at)
    {
        Scene.Input.Set(true, false, true, at);
        _holding = true;
        _holdAt = at;
        Taps++;
    }

    /// <summary>A point on the screen, near the middle, that no showing button covers.</summary>
    private Vec2? FreeSpot()
    {
        var camera = gameManager.GUICamera!;
        _buttons.Clear();
        gameManager.uiManager?.GameObject.GetComponentsInChildren(false, _buttons);
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        foreach (var (fx, fy) in Candidates)
        {
            var spot = new Vec2(w * fx, h * fy);
            var world = camera.ScreenToWorldPoint(new Vec3(spot, 0f));
            bool covered = false;
            foreach (var b in _buttons)
            {
                var sr = b.GetComponent<SpriteRenderer>();
                if (sr == null) continue;
                var bounds = sr.Bounds;
                if (MathF.Abs(bounds.Center.X - world.X) <= bounds.Extents.X && MathF.Abs(bounds.Center.Y - world.Y) <= bounds.Extents.Y)
                {
                    covered = true;
                    break;
                }
            }
            if (!covered) return spot;
        }
        return null;
    }

    private static readonly (float, float)[] Candidates =
        [(0.5f, 0.55f), (0.5f, 0.4f), (0.5f, 0.7f), (0.25f, 0.5f), (0.75f, 0.5f), (0.5f, 0.25f)];
}
