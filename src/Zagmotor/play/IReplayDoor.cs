using Zagmotor.Platform;

namespace Zagmotor.Play;

/// <summary>
/// What recording and playing back a run may see and do of it, offered by the play screen: whether a run is on,
/// whether its continue dialog is asking, which of the dialog's buttons lies under a point of the screen and where
/// each one is, starting a run as the main menu's tap does, and leaving one that cannot end by itself.
/// </summary>
public interface IReplayDoor
{
    /// <summary>A run is in progress: driving, the continue dialog or the countdown.</summary>
    bool IsRunning { get; }

    /// <summary>The continue dialog is up, waiting for its answer.</summary>
    bool IsAskingToContinue { get; }

    /// <summary>The id of the continue dialog's button under <paramref name="screenPoint"/> (pixels), or −1.</summary>
    int ContinueButtonAt(Vec2 screenPoint);

    /// <summary>The centre (pixels) of the continue dialog's button <paramref name="button"/>; null for no such button.</summary>
    Vec2? ContinueButtonCentre(int button);

    /// <summary>Starts a run from the main menu, as the menu's tap does.</summary>
    void StartRun();

    /// <summary>Leaves the run in progress without a game over: back through the title to the main menu.</summary>
    void LeaveRun();
}
