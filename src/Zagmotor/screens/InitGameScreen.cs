using Zagmotor.Core;
using Zagmotor.UI;

namespace Zagmotor.Screens;

/// <summary>
/// The start-up screen: spreads the set-up over four frames (activate the panels, anchor the UI, initialise the
/// game, deactivate the panels and go to the title's splash). It has no screen id; it is only ever the first screen.
/// </summary>
public sealed class InitGameScreen : GameState
{
    public const int ACTIVATE_ALL_UIPANELS = 0;
    public const int ANCHOR_ALL_UI_ELEMENTS = 1;
    public const int INITIALIZE_GAME = 2;
    public const int DEACTIVATE_ALL_UIPANELS = 3;

    public UIManager? uiManager;
    /// <summary>Not switched here: the splash and the title are active as the scene places them.</summary>
    public UIPanel? titlePanel;
    // The panels this screen switches, in this order. A panel the scene does not have (yet) is skipped.
    public UIPanel? mainMenuPanel;
    public UIPanel? freeRepairKitPanel;
    public UIPanel? useRepairKitToContinuePanel;
    public UIPanel? autoshopPanel;
    public UIPanel? autoshopItemInformationPanel;
    public UIPanel? creditsPanel;
    public UIPanel? gameOverPanel;

    public override void Init() { }

    public override void Enter()
    {
        _state = ACTIVATE_ALL_UIPANELS;
        // Every panel is shown while it is anchored: none of these frames may reach the screen. The title's splash
        // lets them through again.
        Scene.Screen.HoldFrames = true;
    }

    public override void CustomUpdate()
    {
        switch (_state)
        {
            case ACTIVATE_ALL_UIPANELS:
                SetListedPanelsActive(true);
                _state = ANCHOR_ALL_UI_ELEMENTS;
                break;
            case ANCHOR_ALL_UI_ELEMENTS:
                // The panels are active, so the anchoring reaches the elements inside them.
                uiManager?.AnchorAllUIElements();
                _state = INITIALIZE_GAME;
                break;
            case INITIALIZE_GAME:
                // The UI manager's Init, called from here, finds every panel active too.
                gameManager.Init();
                _state = DEACTIVATE_ALL_UIPANELS;
                break;
            case DEACTIVATE_ALL_UIPANELS:
                SetListedPanelsActive(false);
                gameManager.ChangeState(GameManager.TITLE_STATE, TitleScreen.SPLASH_SCREEN);
                break;
        }
    }

    public override void Exit() { }

    private void SetListedPanelsActive(bool active)
    {
        mainMenuPanel?.SetActive(active);
        freeRepairKitPanel?.SetActive(active);
        useRepairKitToContinuePanel?.SetActive(active);
        autoshopPanel?.SetActive(active);
        autoshopItemInformationPanel?.SetActive(active);
        creditsPanel?.SetActive(active);
        gameOverPanel?.SetActive(active);
    }
}
