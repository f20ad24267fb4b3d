using Zagmotor.Core;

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

    /// <summary>The title screen's first sub-state: its splash.</summary>
    private const int TITLE_SPLASH_SCREEN = 0;

    // The UI manager (uiManager) and the panels join here with the UI: titlePanel, and the list this screen
    // switches, in order: mainMenuPanel, freeRepairKitPanel, useRepairKitToContinuePanel, autoshopPanel,
    // autoshopItemInformationPanel, creditsPanel, gameOverPanel.

    public override void Init() { }

    public override void Enter() => _state = ACTIVATE_ALL_UIPANELS;

    public override void CustomUpdate()
    {
        switch (_state)
        {
            case ACTIVATE_ALL_UIPANELS:
                SetListedPanelsActive(true);
                _state = ANCHOR_ALL_UI_ELEMENTS;
                break;
            case ANCHOR_ALL_UI_ELEMENTS:
                // uiManager.AnchorAllUIElements() here once the UI lands; the panels are active so it reaches them.
                _state = INITIALIZE_GAME;
                break;
            case INITIALIZE_GAME:
                gameManager.Init();
                _state = DEACTIVATE_ALL_UIPANELS;
                break;
            case DEACTIVATE_ALL_UIPANELS:
                SetListedPanelsActive(false);
                gameManager.ChangeState(GameManager.TITLE_STATE, TITLE_SPLASH_SCREEN);
                break;
        }
    }

    public override void Exit() { }

    private void SetListedPanelsActive(bool active)
    {
        // Each listed panel's SetActive(active), in list order, once the panels land.
    }
}
