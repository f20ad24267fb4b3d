using Zagmotor.Platform;

namespace Zagmotor.Screens;

/// <summary>
/// Tells the player on the main menu that progress is not being kept, and why, for as long as that lasts: a
/// session whose progress vanishes must not look like one that is saved.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string HEADER = "Progress will not be kept";

    /// <summary>The notice (a pill with the text), hidden while saves reach the disk.</summary>
    public GameObject notice = null!;
    public TextLabel text = null!;

    /// <summary>The reason shown, or null.</summary>
    public string? Reason { get; private set; }

    public bool IsShowing => notice.ActiveSelf;

    /// <summary>Shows <paramref name="reason"/> ("the disk is full"), or hides the notice for null.</summary>
    public void Show(string? reason)
    {
        Reason = reason;
        if (reason != null) text.Text = $"{HEADER}:\n{reason}";
        if (notice.ActiveSelf != (reason != null)) notice.SetActive(reason != null);
    }
}
