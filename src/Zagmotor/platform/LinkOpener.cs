
namespace Zagmotor.Platform;

public interface ILinkOpener
{
    /// <summary>Opens a link with the desktop's opener; false when it could not be started.</summary>
    bool Open(string url);
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}
