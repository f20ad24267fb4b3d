using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Road;
using Zagmotor.Services;
using Zagmotor.UI;

namespace Zagmotor.Play;

/// <summary>
/// A run. While driving: the score timer, the vehicle, the city, coins under the two front corners, the crash test
/// with the leading corner, the camera. After a crash the player may spend one repair kit per run: the vehicle is
/// put back on the middle of the road tile under it, turned into the road's direction, and released after 3-2-1.
/// </summary>
public sealed class GamePlayScreen : GameState, IReplayDoor
{
    public const int GAMEPLAY_STATE = 0;
    public const int USE_REPAIR_KIT_TO_CONTINUE_UPDATING = 1;
    public const int COUNTDOWN_TO_CONTINUE_UPDATING = 2;

    /// <summary>Button ids of the continue dialog.</summary>
    public const int USE_REPAIR_KIT_BUTTON = 0;
    public const int DECLINE_BUTTON = 1;

    private const float EASING = 0.05f;
    private const float EASING_END = 0.001f;

    public static readonly Rgba CountdownRed = new(1f, 0f, 0f, 1f);
    public static readonly Rgba CountdownYellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Rgba CountdownGreen = new(0f, 1f, 0f, 1f);

    public SharingManager sharingManager = null!;
    public CityGenerationManager cityGenerationManager = null!;
    /// <summary>The continue dialog: button 0 uses a repair kit, button 1 declines.</summary>
    public UIPanel useRepairKitToContinuePanel = null!;
    /// <summary>The countdown number.</summary>
    public StrokedText timesLeftText = null!;
    /// <summary>In the scene beside this screen; not driven here.</summary>
    public StrokedText? coinsStrokedText;
    public CameraController cameraController = null!;
    /// <summary>The dialog's repair kit; on accepting, its exit flight is aimed at the vehicle.</summary>
    public DoublePopUIAnimationEffect continueDialogRepairKit = null!;
    /// <summary>The dialog's other effects; the panel runs them.</summary>
    public SlideUIAnimationEffect? continueDialogHeader, continueDialogOkButton, continueDialogCancelButton;
    public Camera guiCamera = null!;
    /// <summary>Coin pops and the crash's shake and smoke; optional, and it changes nothing of the run.</summary>
    public RunFeedback? feedback;

    public int scorePerInterval = 1;
    public float scoringInterval = 1.0f;
    public float scoringIntervalTimer;
    /// <summary>First number of the countdown, in seconds.</summary>
    public float count = 3f;

    internal bool _continue;
    internal int _repairKitUseCount;
    internal float _timesLeft;
    internal float _timeAccumulator;
    internal float _deltaZ;
    internal float _ddZ;

    private PlayerController Vehicle => gameManager.playerController!;

    public override void Init() => useRepairKitToContinuePanel.Init();

    public override void Enter()
    {
        _repairKitUseCount = 0;
        gameManager.highScoreBeforeRun = gameManager.gameData.highScore;
        scoringIntervalTimer = scoringInterval;
        gameManager.ShowScoreText();
        gameManager.SetScore(0);
        _state = GAMEPLAY_STATE;
        var vehicle = gameManager.playerController;
        cityGenerationManager.playerController = vehicle;
        cameraController.target = vehicle?.GameObject;
        gameManager.FireGameEvent(GameEvent.GameStarted);
        gameManager.FireGameEvent(GameEvent.VehicleStartedMoving);
        gameManager.AddGamePlayCount();
    }

    public override void CustomUpdate()
    {
        switch (_state)
        {
            case GAMEPLAY_STATE:
                UpdateDriving();
                break;
            case USE_REPAIR_KIT_TO_CONTINUE_UPDATING:
                UpdateContinueDialog();
                break;
            case COUNTDOWN_TO_CONTINUE_UPDATING:
                UpdateCountdown();
                break;
        }
    }

    public override void Exit()
    {
        gameManager.HideScoreText();
        gameManager.FireGameEvent(GameEvent.GameOver);
        useRepairKitToContinuePanel.SetActive(false);
        // A run only ever leaves into game over, whose high score was settled just before.
        gameManager.SaveGame();
    }

    /// <summary>
    /// While driving the main key steers (a tap anywhere); in the continue offer going back declines it. Nothing
    /// else: the offer's kit is spent only by a deliberate tap.
    /// </summary>
    public override Vec3? KeyTarget(ScreenKey key) => (_state, key) switch
    {
        (GAMEPLAY_STATE, ScreenKey.Main) => guiCamera.Transform.Position,
        (USE_REPAIR_KIT_TO_CONTINUE_UPDATING, ScreenKey.Back) => useRepairKitToContinuePanel.ButtonCentre(DECLINE_BUTTON),
        _ => null,
    };

    /// <summary>
    /// The continue offer's two buttons once it takes taps. Nothing has the focus at first: the kit is spent only
    /// by a deliberate choice, never by a confirm meant to steer.
    /// </summary>
    public override void FocusTargets(List<FocusTarget> into)
    {
        if (_state != USE_REPAIR_KIT_TO_CONTINUE_UPDATING || !useRepairKitToContinuePanel.IsAcceptingInputs()) return;
        foreach (var b in useRepairKitToContinuePanel.buttons)
            if (b.IsActive()) into.Add(FocusTarget.Of(b.id, b, guiCamera));
    }

    private void UpdateDriving()
    {
        scoringIntervalTimer -= Scene.Time.DeltaTime;
        if (scoringIntervalTimer <= 0f)
        {
            // The overshoot counts towards the next interval, so that the points per second of driving do not
            // depend on the frame rate; still one interval's points per frame at most, and a lag longer than an
            // interval is not caught up.
            scoringIntervalTimer += scoringInterval;
            if (scoringIntervalTimer <= 0f) scoringIntervalTimer = scoringInterval;
            gameManager.AddScore(scorePerInterval);
        }

        var vehicle = Vehicle;
        vehicle.MyUpdate();
        cityGenerationManager.MyUpdate();
        cityGenerationManager.MyLateUpdate();

        if (cityGenerationManager.CoinCollides(vehicle.leftPointCollider!.Transform.Position, vehicle.rightPointCollider!.Transform.Position))
        {
            gameManager.AddCoin(1);
            gameManager.UpdateCoinsView();
            gameManager.FireGameEvent(GameEvent.CoinCollected);
            feedback?.CoinCollected(cityGenerationManager.LastCoinPosition);
        }

        if (cityGenerationManager.Collides(vehicle.direction, vehicle.GetPointCollider()))
        {
            gameManager.FireGameEvent(GameEvent.VehicleCollided);
            feedback?.Crashed(vehicle.Transform.Position);
            var r = cityGenerationManager.ClosestRoadTile(vehicle.Transform.Position);
            sharingManager.CaptureScreenshot();
            if (r.Y >= 0f && _repairKitUseCount == 0 && gameManager.GetRepairKit() >= 1)
            {
                useRepairKitToContinuePanel.SetActive(true);
                _state = USE_REPAIR_KIT_TO_CONTINUE_UPDATING;
            }
            else
            {
                RaiseHighScore();
                gameManager.ChangeState(GameManager.GAMEOVER_STATE);
            }
        }

        cameraController.CustomUpdate();
    }

    private void UpdateContinueDialog()
    {
        var panel = useRepairKitToContinuePanel;
        panel.CustomUpdate();
        if (panel.IsAcceptingInputs() && panel.HasInput())
        {
            switch (panel.GetTappedButtonID())
            {
                case DECLINE_BUTTON:
                    RaiseHighScore();
                    _continue = false;
                    panel.Exit();
                    break;
                case USE_REPAIR_KIT_BUTTON:
                    // The kit flies from the dialog down to where the vehicle stands.
                    var ui = guiCamera.Transform.Position;
                    continueDialogRepairKit.SetTarget(new Vec3(ui.X + Vehicle.Transform.Position.X, ui.Y, ui.Z));
                    _repairKitUseCount++;
                    _continue = true;
                    panel.Exit();
                    break;
            }
        }
        if (!panel.IsExitAnimationFinished()) return;

        if (!_continue)
        {
            gameManager.ChangeState(GameManager.GAMEOVER_STATE);
            return;
        }
        continueDialogRepairKit.Reset();
        var vehicle = Vehicle;
        var r = cityGenerationManager.ClosestRoadTile(vehicle.Transform.Position);
        vehicle.IntegrateDeltaToXPosition(r.X);
        vehicle.SetDirection((int)r.Y);
        _deltaZ = r.Z;
        panel.SetActive(false);
        timesLeftText.SetActive(true);
        _timesLeft = count;
        timesLeftText.SetText(count.ToString(CultureInfo.InvariantCulture));
        _timeAccumulator = 0f;
        gameManager.FireGameEvent(GameEvent.VehicleEngineStarted);
        timesLeftText.SetFillColor(CountdownRed);
        gameManager.FireGameEvent(GameEvent.Countdown, 3);
        // The kit leaves the record only now that the dialog has closed.
        gameManager.SubtractRepairKit(1);
        gameManager.UpdateRepairKitView();
        gameManager.SaveGame();
        _state = COUNTDOWN_TO_CONTINUE_UPDATING;
    }

    private void UpdateCountdown()
    {
        // Ease the road tile under the vehicle; a negative remainder is applied whole.
        if (_deltaZ >= EASING_END)
        {
            _ddZ = _deltaZ * EASING;
            _deltaZ -= _ddZ;
        }
        else
        {
            _ddZ = _deltaZ;
            _deltaZ = 0f;
        }
        cityGenerationManager.IntegrateDeltaToZPosition(_ddZ);
        Vehicle.AnimateChangeDirection();

        if (_timeAccumulator >= 1.0f)
        {
            _timesLeft -= 1f;
            timesLeftText.SetText(_timesLeft.ToString(CultureInfo.InvariantCulture));
            if (_timesLeft == 2f)
            {
                timesLeftText.SetFillColor(CountdownYellow);
                gameManager.FireGameEvent(GameEvent.Countdown, 2);
            }
            else if (_timesLeft == 1f)
            {
                timesLeftText.SetFillColor(CountdownGreen);
                gameManager.FireGameEvent(GameEvent.Countdown, 1);
            }
            _timeAccumulator = 0f;
        }
        _timeAccumulator += Scene.Time.DeltaTime;

        if (_timesLeft <= 0f)
        {
            timesLeftText.SetActive(false);
            gameManager.FireGameEvent(GameEvent.VehicleStartedMoving);
            gameManager.FireGameEvent(GameEvent.Countdown, 0);
            _state = GAMEPLAY_STATE;
        }
    }

    // ---- the door for replays ---------------------------------------------------------------------------------

    bool IReplayDoor.IsRunning => gameManager.IsRunInProgress;

    bool IReplayDoor.IsAskingToContinue => gameManager.IsRunInProgress && _state == USE_REPAIR_KIT_TO_CONTINUE_UPDATING;

    int IReplayDoor.ContinueButtonAt(Vec2 screenPoint) =>
        useRepairKitToContinuePanel.ButtonAt(guiCamera.ScreenToWorldPoint(new Vec3(screenPoint, 0f)));

    Vec2? IReplayDoor.ContinueButtonCentre(int button)
    {
        if (useRepairKitToContinuePanel.ButtonCentre(button) is not { } centre) return null;
        var s = guiCamera.WorldToScreenPoint(centre);
        return new Vec2(s.X, s.Y);
    }

    void IReplayDoor.StartRun()
    {
        Vehicle.state = PlayerController.MOVING;
        gameManager.ChangeState(GameManager.GAMEPLAY_STATE);
    }

    void IReplayDoor.LeaveRun()
    {
        if (gameManager.IsRunInProgress) gameManager.ChangeState(GameManager.TITLE_STATE);
    }

    /// <summary>The high score rule: only a run that beat it raises it.</summary>
    private void RaiseHighScore()
    {
        if (gameManager.score > gameManager.gameData.highScore) gameManager.SetHighScore(gameManager.score);
    }
}
