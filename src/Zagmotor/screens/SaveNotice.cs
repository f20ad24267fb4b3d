using Zagmotor.Platform;

namespace Zagmotor.Screens;

/// <summary>
/// Tells the player on the main menu that progress is not being kept, and why, for as long as that lasts: a
/// session whose progress vanishes must not look like one that is saved. What kept a replay from its file is told
/// the same way, once: on the next visit of the menu (progress not being kept goes first).
/// </summary>
public sealed class SaveNotice : Component
{
    public const string HEADER = "Progress will not be kept";

    /// <summary>The notice (a pill with the text), hidden while saves reach the disk.</summary>
    public GameObject notice = null!;
    public TextLabel text = null!;

    private string? _replays;
    private bool _replaysShown;

    /// <summary>The reason shown, or null.</summary>
    public string? Reason { get; private set; }

    public bool IsShowing => notice.ActiveSelf;

    /// <summary>The replay notice waiting to be seen or being shown; null when none.</summary>
    public string? ReplayText => _replays;

    /// <summary>Shows <paramref name="reason"/> ("the disk is full"), or hides the notice for null.</summary>
    public void Show(string? reason)
    {
        Reason = reason;
        string? shown = reason != null ? $"{HEADER}:\n{reason}" : _replays;
        if (reason == null && _replays != null) _replaysShown = true;
        if (shown != null) text.Text = shown;
        if (notice.ActiveSelf != (shown != null)) notice.SetActive(shown != null);
    }

    /// <summary>Tells on the menu's next visit (or now, if it is showing) what happened to a replay file.</summary>
    public void ShowReplays(string header, string reason)
    {
        _replays = $"{header}:\n{reason}";
        _replaysShown = false;
        if (GameObject.ActiveInHierarchy) Show(Reason);
    }

    /// <summary>The menu was left: a replay notice it showed has been told.</summary>
    public void MenuLeft()
    {
        if (!_replaysShown) return;
        _replays = null;
        _replaysShown = false;
        Show(Reason);
    }
}
