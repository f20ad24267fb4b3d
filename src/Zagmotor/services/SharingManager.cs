using Zagmotor.Platform;

namespace Zagmotor.Services;

/// <summary>
/// Takes screenshots into one fixed file in the data folder and hands that file, with a text, to the platform's
/// share sheet. The game goes on without waiting for the sheet and learns nothing of its outcome.
/// </summary>
public class SharingManager : Component
{
    /// <summary>What the share sheet is asked to do: send one item.</summary>
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string IMAGE_TYPE = "image/png";
    /// <summary>The text shared with every screenshot.</summary>
    public const string SHARE_TEXT = "#Zagmotor";

    /// <summary>File name of the screenshot in the data folder.</summary>
    public string ScreenshotName = "screenshot.png";

    /// <summary>Where a share while a replay is watched captures the screen: the player's own picture stays.</summary>
    public const string WATCHED_SCREENSHOT_NAME = "replay-screenshot.png";

    /// <summary>
    /// True while a replay is watched: nothing is captured by itself then, and a share captures the screen into
    /// <see cref="WATCHED_SCREENSHOT_NAME"/> and shares it in the next frame, once it is written.
    /// </summary>
    public Func<bool>? watching;

    /// <summary>Full path of the last requested screenshot; empty until the first capture.</summary>
    internal string _screenshotPath = "";

    private (string text, string url, string subject)? _shareNext;

    private bool Watching => watching?.Invoke() == true;

    /// <summary>
    /// Asks for a capture of the screen into the screenshot file. It is written at the end of this frame and
    /// replaces the previous one, so sharing in the same frame would hand over the previous picture.
    /// </summary>
    public void CaptureScreenshot()
    {
        if (Watching) return;
        _screenshotPath = Scene.Services.DataPath(ScreenshotName);
        Scene.Capture.Request(_screenshotPath);
    }

    /// <summary>Shares the last screenshot; the screens use this one, so only this class knows the file.</summary>
    public void Share(string shareText, string url, string subject)
    {
        if (!Watching)
        {
            Share(shareText, _screenshotPath, url, subject);
            return;
        }
        _screenshotPath = Scene.Services.DataPath(WATCHED_SCREENSHOT_NAME);
        Scene.Capture.Request(_screenshotPath);
        _shareNext = (shareText, url, subject);
    }

    protected internal override void OnFrame()
    {
        if (_shareNext is not { } next) return;
        _shareNext = null;
        Share(next.text, _screenshotPath, next.url, next.subject);
    }

    /// <summary>
    /// Opens the share sheet with the picture at <paramref name="imagePath"/> and the text; the subject is the sheet's
    /// title. <paramref name="url"/> is accepted and not used (in both overloads it is the argument after the picture,
    /// which the three-argument one takes from the last capture).
    /// </summary>
    public void Share(string shareText, string imagePath, string url, string subject)
    {
        Scene.Services.Share.Share(new ShareRequest(ACTION_SEND, IMAGE_TYPE, FileUri(imagePath), shareText, subject, subject));
    }

    /// <summary>
    /// "file://" and the absolute path, percent-escaped where a path character would break the link (a space, "#",
    /// "%", "?"); a plain path reads as "file://" + path.
    /// </summary>
    internal static string FileUri(string path) =>
        path.Length == 0 ? "file://" : new Uri(Path.GetFullPath(path)).AbsoluteUri;
}
