using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Services;
using Zagmotor.UI;

namespace Zagmotor.Screens;

/// <summary>
/// The end of a run: the score and the high score, a screenshot once the panel is fully shown, share and okay.
/// Okay leads back through the title (which resets the run) to the main menu.
/// </summary>
public sealed class GameOverScreen : GameState
{
    public const int OKAY_BUTTON = 0;
    public const int SHARE_BUTTON = 1;

    public const int NORMAL = 0;

    public SharingManager sharingManager = null!;
    public UIPanel gameOverPanel = null!;
    public StrokedText gameOverScoreStrokedText = null!;
    public StrokedText gameOverHighScoreStrokedText = null!;
    /// <summary>The slide effects of the two labels and the buttons; the panel runs them.</summary>
    public SlideUIAnimationEffect? score, highScore, button;
    /// <summary>Shown only after a run that beat the best score it started with (a tie is no new best); the panel runs its entrance.</summary>
    public GameObject? newBestBadge;

    internal bool _screenshotted;

    public override void Init() => gameOverPanel.Init();

    public override void Enter()
    {
        gameOverPanel.SetActive(true);
        gameOverScoreStrokedText.SetText(gameManager.score.ToString(CultureInfo.InvariantCulture));
        gameOverHighScoreStrokedText.SetText(gameManager.gameData.highScore.ToString(CultureInfo.InvariantCulture));
        newBestBadge?.SetActive(gameManager.IsNewBest);
        _state = NORMAL;
        _screenshotted = false;
    }

    public override void CustomUpdate()
    {
        if (_state != NORMAL) return;
        gameOverPanel.CustomUpdate();
        if (gameOverPanel.IsAcceptingInputs())
        {
            if (!_screenshotted)
            {
                // The first frame the panel is fully shown: the picture carries the scores.
                sharingManager.CaptureScreenshot();
                _screenshotted = true;
            }
            if (gameOverPanel.HasInput())
            {
                switch (gameOverPanel.GetTappedButtonID())
                {
                    case SHARE_BUTTON:
                        sharingManager.Share(SharingManager.SHARE_TEXT, "", "");
                        break;
                    case OKAY_BUTTON:
                        gameOverPanel.Exit();
                        break;
                }
            }
        }
        if (gameOverPanel.IsExitAnimationFinished()) gameManager.ChangeState(GameManager.TITLE_STATE);
    }

    public override void Exit() => gameOverPanel.SetActive(false);

    /// <summary>Leaves as okay does, once the panel takes input; false while it does not.</summary>
    public bool Leave()
    {
        if (_state != NORMAL || !gameOverPanel.IsAcceptingInputs()) return false;
        gameOverPanel.Exit();
        return true;
    }

    /// <summary>Both keys press OK.</summary>
    public override Vec3? KeyTarget(ScreenKey key) => key is ScreenKey.Main or ScreenKey.Back ? gameOverPanel.ButtonCentre(OKAY_BUTTON) : null;

    /// <summary>OK and SHARE, once the panel takes taps; the focus starts on OK.</summary>
    public override void FocusTargets(List<FocusTarget> into)
    {
        if (_state != NORMAL || !gameOverPanel.IsAcceptingInputs() || gameManager.GUICamera is not { } ui) return;
        foreach (var b in gameOverPanel.buttons)
            if (b.IsActive()) into.Add(FocusTarget.Of(b.id, b, ui));
    }

    public override int? DefaultFocus => OKAY_BUTTON;
}
