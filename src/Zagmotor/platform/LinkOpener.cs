
namespace Zagmotor.Platform;

public interface ILinkOpener
{
    /// <summary>
    /// Opens a link with the desktop's opener; false when it could not be started. When the opener fails after it
    /// started, <paramref name="failed"/> runs once, on any thread.
    /// </summary>
    bool Open(string url, Action? failed = null);
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> Opened = new();
    /// <summary>Refuse every link at once, or report every link as failed after it started.</summary>
    public bool Refuses, FailsLater;
    public bool Open(string url, Action? failed = null)
    {
        Opened.Add(url);
        if (FailsLater) failed?.Invoke();
        return !Refuses;
    }
}
