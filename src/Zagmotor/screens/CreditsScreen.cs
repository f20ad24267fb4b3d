using Zagmotor.Core;
using Zagmotor.UI;

namespace Zagmotor.Screens;

/// <summary>The creator's credits with three links; okay returns to the main menu.</summary>
public sealed class CreditsScreen : GameState
{
    /// <summary>
    /// Must match the IDs the panel reports for its buttons; an ID not listed here is ignored.
    /// </summary>
    public const int OKAY_BUTTON = 0;
    public const int CREATOR01_FACEBOOK_BUTTON = 1;
    public const int CREATOR01_TWITTER_BUTTON = 2;
    public const int WWW_BUTTON = 3;

    public const int NORMAL = 0;

    public UIPanel creditsPanel = null!;
    /// <summary>Targets of the three link buttons.</summary>
    public string creator01FacebookUrl = "";
    public string creator01TwitterUrl = "";
    public string wwwUrl = "";
    /// <summary>Tells the player when a link could not be opened; without it links open silently.</summary>
    public LinkNotice? linkNotice;
    /// <summary>Where that notice shows while the credits are up, clear of their buttons; null: its own place.</summary>
    public Vec3? linkNoticePlace;

    public override void Init() => creditsPanel.Init();

    public override void Enter()
    {
        creditsPanel.SetActive(true);
        linkNotice?.Place(linkNoticePlace);
        _state = NORMAL;
    }

    public override void CustomUpdate()
    {
        if (_state != NORMAL) return;
        creditsPanel.CustomUpdate();
        if (creditsPanel.IsAcceptingInputs() && creditsPanel.HasInput())
        {
            switch (creditsPanel.GetTappedButtonID())
            {
                case OKAY_BUTTON:
                    // Starts the exit only; changing state here would cut the animation short.
                    creditsPanel.Exit();
                    break;
                case CREATOR01_FACEBOOK_BUTTON:
                    OpenLink(creator01FacebookUrl);
                    break;
                case CREATOR01_TWITTER_BUTTON:
                    OpenLink(creator01TwitterUrl);
                    break;
                case WWW_BUTTON:
                    OpenLink(wwwUrl);
                    break;
            }
        }
        // Stands outside the input check, so the end of the animation is noticed even when the
        // panel takes no input.
        if (creditsPanel.IsExitAnimationFinished()) gameManager.ChangeState(GameManager.MAINMENU_STATE);
    }

    public override void Exit()
    {
        creditsPanel.SetActive(false);
        linkNotice?.Place(null);
    }

    /// <summary>Both keys close the credits.</summary>
    public override Vec3? KeyTarget(ScreenKey key) => key is ScreenKey.Main or ScreenKey.Back ? creditsPanel.ButtonCentre(OKAY_BUTTON) : null;

    /// <summary>Okay and the three links, once the panel takes taps; the focus starts on okay.</summary>
    public override void FocusTargets(List<FocusTarget> into)
    {
        if (_state != NORMAL || !creditsPanel.IsAcceptingInputs() || gameManager.GUICamera is not { } ui) return;
        foreach (var b in creditsPanel.buttons)
            if (b.IsActive()) into.Add(FocusTarget.Of(b.id, b, ui));
    }

    public override int? DefaultFocus => OKAY_BUTTON;

    private void OpenLink(string url)
    {
        if (linkNotice != null) linkNotice.Open(url);
        else Scene.Services.Links.Open(url);
    }
}
