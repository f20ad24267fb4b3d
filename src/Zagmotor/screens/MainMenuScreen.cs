using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Shop;
using Zagmotor.UI;

namespace Zagmotor.Screens;

/// <summary>
/// Where the player waits between runs. Its prompt runs ready, get set, tap to play; from then on a touch outside
/// the menu's buttons starts a run. The buttons lead to the shop, the credits, the links, and to a free repair kit
/// for a rewarded video once the waiting time since the last one has passed.
/// </summary>
public sealed class MainMenuScreen : GameState
{
    // Button ids of the menu panel.
    public const int AUTOSHOP_BUTTON = 0;
    public const int FREEREPAIRKIT_BUTTON = 1;
    public const int FACEBOOK_BUTTON = 2;
    public const int TWITTER_BUTTON = 3;
    public const int CREDITS_BUTTON = 4;
    public const int RATE_US_BUTTON = 7;
    /// <summary>The small gear in the corner that opens the options.</summary>
    public const int OPTIONS_BUTTON = 8;
    /// <summary>The free repair kit panel's button that closes it.</summary>
    public const int FREEREPAIRKIT_CLOSE_BUTTON = 0;

    // Sub-states.
    public const int NORMAL_STATE = 1;
    public const int ADVERTISEMENT_IS_SHOWING = 2;
    public const int FREE_REPAIRKIT_PANEL_UPDATING = 3;

    public const string REWARDED_VIDEO_PLACEMENT = "rewardedVideo";
    public const string VIDEO_FAILED_LOG = "I swear this has never happened to me before";
    public const string VIDEO_SKIPPED_LOG = "Ad skipped. Son, I am dissapointed in you";
    public const string FREE_REPAIRKIT_HEADER = "Here's your free\nRepair Kit";
    /// <summary>Told when the video ends without a kit, so the player knows none was given.</summary>
    public const string VIDEO_SKIPPED_NOTICE = "Break skipped, so no repair kit";
    public const string VIDEO_FAILED_NOTICE = "No break could be shown, so no repair kit";
    public const float FREE_REPAIRKIT_SCALE = 0.3f;
    public const double TICKS_PER_MINUTE = 60.0 * 10_000_000.0;
    /// <summary>Seconds between refreshes of the free repair kit's countdown.</summary>
    public const float CHECK_INTERVAL = 1.0f;

    /// <summary>The menu and its buttons; only its presses and taps are used (no enter or exit animation).</summary>
    public UIPanel mainMenuPanel = null!;
    /// <summary>Presents the free repair kit; its button 0 closes it.</summary>
    public ItemPoppedOutPanel freeRepairKitPanel = null!;
    /// <summary>The pop effect of that panel's model.</summary>
    public PopUIAnimationEffect repairKitPopUp = null!;
    public TimerButton freeRepairKitButton = null!;
    public GameObject repairKitTemplate = null!;
    /// <summary>The repair kit icon of the on-screen counters: the kit flies there when its panel closes.</summary>
    public GameObject repairKitTransform = null!;
    public CameraController? cameraController;
    public ReadySetGo readySetGo = null!;
    /// <summary>The best score, shown with the counters while the menu is up; optional.</summary>
    public StrokedText? bestScoreText;

    /// <summary>The maker's page in a social network's app (a deep link of that app).</summary>
    public string facebookLink = "";
    /// <summary>The maker's profile on a microblogging service (a web link).</summary>
    public string twitterLink = "";
    /// <summary>The game's page in the device's app marketplace.</summary>
    public string rateUsLink = "";
    /// <summary>Tells the player when a link could not be opened; without it links open silently.</summary>
    public LinkNotice? linkNotice;
    /// <summary>Says so while progress is not being kept; optional.</summary>
    public SaveNotice? saveNotice;

    internal float _delay = 1.8f;
    internal float _timeAccumulator;
    internal bool _ready;
    internal float _checkInterval;

    public int State => _state;
    public bool IsReady => _ready;

    public override void Init()
    {
        mainMenuPanel.Init();
        freeRepairKitPanel.Init();
    }

    public override void Enter()
    {
        SetFreeRepairKitElapsedTime();
        gameManager.FireGameEvent(GameEvent.VehicleEngineStarted);
        mainMenuPanel.SetActive(true);
        freeRepairKitPanel.SetActive(false);
        bestScoreText?.SetText(gameManager.gameData.highScore.ToString(CultureInfo.InvariantCulture));
        saveNotice?.Show(gameManager.SaveProblem);
        _ready = false;
        _state = NORMAL_STATE;
        readySetGo.SetActive(true);
        readySetGo.Ready();
    }

    public override void CustomUpdate()
    {
        switch (_state)
        {
            case NORMAL_STATE: NormalUpdate(); break;
            case FREE_REPAIRKIT_PANEL_UPDATING: FreeRepairKitPanelUpdate(); break;
        }
    }

    public override void Exit()
    {
        saveNotice?.MenuLeft();
        mainMenuPanel.SetActive(false);
        readySetGo.SetActive(false);
    }

    /// <summary>
    /// The main key plays once the prompt says so (a tap in the middle of the screen, where no button is) and
    /// collects a free kit; both keys skip the video (a tap on it), as on every other screen that covers the menu;
    /// going back means nothing on the menu itself.
    /// </summary>
    public override Vec3? KeyTarget(ScreenKey key)
    {
        if (_state == ADVERTISEMENT_IS_SHOWING) return key is ScreenKey.Main or ScreenKey.Back ? GUICamera.Transform.Position : null;
        if (key == ScreenKey.Options) return _state == NORMAL_STATE ? mainMenuPanel.ButtonCentre(OPTIONS_BUTTON) : null;
        if (key != ScreenKey.Main) return null;
        return _state switch
        {
            NORMAL_STATE when _ready => GUICamera.Transform.Position,
            FREE_REPAIRKIT_PANEL_UPDATING => freeRepairKitPanel.ButtonCentre(FREEREPAIRKIT_CLOSE_BUTTON),
            _ => null,
        };
    }

    /// <summary>Focus keys besides the menu's button ids: the prompt (a tap where no button is), the pop-out's button.</summary>
    public const int PLAY_FOCUS = 100, FREEREPAIRKIT_CLOSE_FOCUS = 200;

    /// <summary>
    /// The prompt once it says tap to play, and every shown button of the menu; the pop-out's button while it
    /// takes taps. The focus starts on the prompt, so confirm plays as it always has.
    /// </summary>
    public override void FocusTargets(List<FocusTarget> into)
    {
        var ui = GUICamera;
        if (_state == FREE_REPAIRKIT_PANEL_UPDATING)
        {
            if (freeRepairKitPanel.IsAcceptingInputs())
                foreach (var b in freeRepairKitPanel.buttons)
                    if (b.IsActive()) into.Add(FocusTarget.Of(FREEREPAIRKIT_CLOSE_FOCUS + b.id, b, ui));
            return;
        }
        if (_state != NORMAL_STATE) return;
        if (_ready && readySetGo.GetComponent<SpriteRenderer>() is { } prompt)
            into.Add(FocusTarget.Of(PLAY_FOCUS, "TapToPlay", prompt.Bounds, ui));
        foreach (var b in mainMenuPanel.buttons)
            if (b.IsActive()) into.Add(FocusTarget.Of(b.id, b, ui));
    }

    /// <summary>Back from the shop, the credits or the options, the focus is on the button that led there.</summary>
    public override bool KeepsFocus => true;

    public override int? DefaultFocus => _state switch
    {
        NORMAL_STATE when _ready => PLAY_FOCUS,
        FREE_REPAIRKIT_PANEL_UPDATING => FREEREPAIRKIT_CLOSE_FOCUS + FREEREPAIRKIT_CLOSE_BUTTON,
        _ => null,
    };

    /// <summary>
    /// The free repair kit button counts the whole minutes since the last free kit. A last kit in the future was
    /// taken while the clock was wrong, or the clock has been set back since: the full wait starts now, and the
    /// record keeps now as the last kit's time, so the wait is never longer than the full one and setting the
    /// clock back gives no kit.
    /// </summary>
    public void SetFreeRepairKitElapsedTime()
    {
        var now = Scene.Services.Clock.Now;
        long elapsed = now.Ticks - gameManager.GetFreeRepairKitLastAvailTimeStamp().Ticks;
        if (elapsed < 0)
        {
            gameManager.SetFreeRepairKitLastAvailTimeStamp(now);
            elapsed = 0;
        }
        freeRepairKitButton.SetElapsedInMinutes((int)(elapsed / TICKS_PER_MINUTE));
    }

    private Camera GUICamera => gameManager.GUICamera!;

    private void OpenLink(string url)
    {
        if (linkNotice != null) linkNotice.Open(url);
        else Scene.Services.Links.Open(url);
    }

    private void NormalUpdate()
    {
        float dt = Scene.Time.DeltaTime;
        _checkInterval += dt;
        if (_checkInterval >= CHECK_INTERVAL)
        {
            _checkInterval = 0f;
            SetFreeRepairKitElapsedTime();
            saveNotice?.Show(gameManager.SaveProblem);
        }

        if (!_ready)
        {
            _timeAccumulator += dt;
            if (_timeAccumulator >= _delay * 0.5f)
            {
                _timeAccumulator = 0f;
                if (readySetGo.state == ReadySetGo.GET_SET)
                {
                    readySetGo.TapToPlay();
                    _ready = true;
                }
                else if (readySetGo.state == ReadySetGo.READY)
                {
                    readySetGo.GetSet();
                }
            }
        }

        var pointer = Scene.Input;
        if (pointer.WentDown)
        {
            var point = GUICamera.ScreenToWorldPoint(new Vec3(pointer.Position, 0f));
            if (!mainMenuPanel.Touched(point) && _ready)
            {
                gameManager.playerController!.state = PlayerController.MOVING;
                gameManager.ChangeState(GameManager.GAMEPLAY_STATE);
                return;
            }
        }

        if (pointer.WentUp && mainMenuPanel.Tap()) OnButtonTapped(mainMenuPanel.GetTappedButtonID());
    }

    private void OnButtonTapped(int id)
    {
        switch (id)
        {
            case AUTOSHOP_BUTTON:
                gameManager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
                break;
            case FREEREPAIRKIT_BUTTON:
                var video = Scene.Services.RewardedVideo;
                if (!video.IsReady(REWARDED_VIDEO_PLACEMENT)) break;
                mainMenuPanel.SetActive(false);
                _state = ADVERTISEMENT_IS_SHOWING;
                readySetGo.SetActive(false);
                video.Show(REWARDED_VIDEO_PLACEMENT, OnRewardedVideoResult);
                break;
            case FACEBOOK_BUTTON:
                OpenLink(facebookLink);
                break;
            case TWITTER_BUTTON:
                OpenLink(twitterLink);
                break;
            case RATE_US_BUTTON:
                OpenLink(rateUsLink);
                break;
            case CREDITS_BUTTON:
                gameManager.ChangeState(GameManager.CREDITS_STATE);
                break;
            case OPTIONS_BUTTON:
                gameManager.ChangeState(GameManager.OPTIONS_STATE);
                break;
        }
    }

    /// <summary>The rewarded video's one result, on the main thread.</summary>
    internal void OnRewardedVideoResult(ShowResult result)
    {
        // Only the show this menu is waiting for may grant a kit (a late or repeated answer changes nothing).
        if (_state != ADVERTISEMENT_IS_SHOWING) return;
        switch (result)
        {
            case ShowResult.Failed:
            case ShowResult.Skipped:
                mainMenuPanel.SetActive(true);
                readySetGo.SetActive(true);
                _state = NORMAL_STATE;
                Scene.Services.Log.Info(result == ShowResult.Failed ? VIDEO_FAILED_LOG : VIDEO_SKIPPED_LOG);
                linkNotice?.Show(result == ShowResult.Failed ? VIDEO_FAILED_NOTICE : VIDEO_SKIPPED_NOTICE);
                break;
            case ShowResult.Finished:
                gameManager.AddRepairKit(1);
                gameManager.SetFreeRepairKitLastAvailTimeStamp(Scene.Services.Clock.Now);
                gameManager.SaveGame();
                SetFreeRepairKitElapsedTime();
                freeRepairKitPanel.SetActive(true);
                freeRepairKitPanel.SetAvatar(repairKitTemplate, FREE_REPAIRKIT_SCALE, 0);
                freeRepairKitPanel.SetHeaderText(FREE_REPAIRKIT_HEADER);
                freeRepairKitPanel.SetTargetTransform(repairKitTransform);
                gameManager.FireGameEvent(GameEvent.ItemPoppedOut);
                _state = FREE_REPAIRKIT_PANEL_UPDATING;
                break;
        }
    }

    private void FreeRepairKitPanelUpdate()
    {
        var panel = freeRepairKitPanel;
        panel.CustomUpdate();
        if (panel.IsAcceptingInputs() && panel.HasInput() && panel.GetTappedButtonID() == FREEREPAIRKIT_CLOSE_BUTTON)
            panel.Exit();
        if (panel.IsExitAnimationFinished())
        {
            mainMenuPanel.SetActive(true);
            gameManager.UpdateRepairKitView();
            repairKitPopUp.Reset();
            panel.SetActive(false);
            readySetGo.SetActive(true);
            _state = NORMAL_STATE;
        }
    }
}
