using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Screens;

/// <summary>
/// The splash (once per start), then the title. The title is where every return to the main menu passes: when it
/// accepts input the next run's vehicle, city and camera are reset (or, after a vehicle change, the shop's panels
/// are closed), and after a stay it leaves for the main menu.
/// </summary>
public sealed class TitleScreen : GameState
{
    public const int SPLASH_SCREEN = 0;
    public const int MAIN_UPDATING = 1;
    public const int CHANGE_VEHICLE = 2;

    /// <summary>Seconds the splash and the title stay once they accept input.</summary>
    public float pauseTime = 2.0f;
    public UIPanel splashPanel = null!;
    public UIPanel titlePanel = null!;
    /// <summary>The shop's panels, closed here after a vehicle change.</summary>
    public UIPanel? autoshopPanel;
    public UIPanel? itemInformationPanel;
    /// <summary>A still picture behind the splash and the first title, until the first city has been built.</summary>
    public GameObject? mockBackground;

    internal float _timeAccumulator;
    internal bool _startExitTimer;
    internal bool _intro;

    /// <summary>At creation (from the game manager's configuration): the first screen shown after start-up.</summary>
    public override void Init()
    {
        splashPanel.Init();
        titlePanel.Init();
        _intro = true;
        mockBackground?.SetActive(true);
    }

    public override void Enter()
    {
        titlePanel.SetActive(true);
        _state = MAIN_UPDATING;
    }

    public override void CustomUpdate()
    {
        switch (_state)
        {
            case SPLASH_SCREEN:
                UpdateSplash();
                break;
            case MAIN_UPDATING:
            case CHANGE_VEHICLE:
                UpdateTitle();
                break;
        }
    }

    public override void Exit() { }

    private void UpdateSplash()
    {
        if (splashPanel.IsFirstCall())
        {
            // The splash is the first picture shown after the start-up screen's hidden frames.
            Scene.Screen.HoldFrames = false;
            gameManager.FireGameEvent(GameEvent.SplashScreenStarted);
        }
        splashPanel.CustomUpdate();
        if (splashPanel.IsAcceptingInputs())
        {
            // Taps do nothing here: the splash leaves by time alone.
            if (_timeAccumulator >= pauseTime)
            {
                _timeAccumulator = 0f;
                splashPanel.Exit();
            }
            _timeAccumulator += Scene.Time.DeltaTime;
        }
        if (splashPanel.IsExitAnimationFinished())
        {
            splashPanel.SetActive(false);
            _state = MAIN_UPDATING;
        }
    }

    private void UpdateTitle()
    {
        if (titlePanel.IsFirstCall()) gameManager.FireGameEvent(GameEvent.TitleEnter);
        titlePanel.CustomUpdate();
        if (titlePanel.IsAcceptingInputs())
        {
            if (_startExitTimer)
            {
                if (_timeAccumulator >= pauseTime)
                {
                    _startExitTimer = false;
                    _timeAccumulator = 0f;
                    titlePanel.Exit();
                    gameManager.FireGameEvent(GameEvent.TitleExit);
                }
                _timeAccumulator += Scene.Time.DeltaTime;
            }
            else if (_state == CHANGE_VEHICLE)
            {
                // The shop has already put the new vehicle at its start; the city is the one reset before the menu.
                autoshopPanel?.SetActive(false);
                itemInformationPanel?.Reset();
                itemInformationPanel?.SetActive(false);
                _startExitTimer = true;
            }
            else
            {
                if (_intro)
                {
                    _intro = false;
                    mockBackground?.SetActive(false);
                }
                gameManager.Reset();
                _startExitTimer = true;
            }
        }
        if (titlePanel.IsExitAnimationFinished())
        {
            titlePanel.SetActive(false);
            gameManager.ChangeState(GameManager.MAINMENU_STATE);
        }
    }
}
