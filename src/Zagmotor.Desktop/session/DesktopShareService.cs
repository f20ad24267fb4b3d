using Zagmotor.Platform;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// Desktop stand-in for the share sheet: logs the request and tells the player where the picture is (a notice
/// with OPEN FOLDER, see <see cref="Shared"/>), if it is one of the game's files and this run's capture of it was
/// written; otherwise why not (<see cref="NotSaved"/>), so that an older picture left there is never offered as
/// this one. A capture still to be written when the share comes is waited for.
/// </summary>
public sealed class DesktopShareService : IShareService
{
    private readonly SystemLinkOpener _opener;
    private readonly ILog _log;
    private readonly string _dataFolder;
    /// <summary>What became of this run's captures, by full path: null when written, else why not.</summary>
    private readonly Dictionary<string, string?> _captures = new();
    private ScreenCapture? _capture;
    private string? _waiting;
    public readonly List<ShareRequest> Requests = new();

    public DesktopShareService(SystemLinkOpener opener, ILog log, string dataFolder)
    {
        _opener = opener;
        _log = log;
        _dataFolder = dataFolder;
    }

    /// <summary>The scene's captures, whose outcomes say whether a shared picture is this run's.</summary>
    public void Follow(ScreenCapture capture)
    {
        _capture = capture;
        capture.Served += CaptureServed;
    }

    public void Share(ShareRequest request)
    {
        Requests.Add(request);
        _log.Info($"Share \"{request.Text}\" ({request.Type}): {request.FileUri}");
        if (!Uri.TryCreate(request.FileUri, UriKind.Absolute, out var u) || !u.IsFile || u.IsUnc || !IsInDataFolder(u.LocalPath))
        {
            _log.Info($"Not shown (not one of the game's files): {request.FileUri}");
            return;
        }
        string path = Path.GetFullPath(u.LocalPath);
        if (_capture?.IsPending(path) == true) _waiting = path;
        else Tell(path);
    }

    private void CaptureServed(string path, string? failure)
    {
        string full = Path.GetFullPath(path);
        _captures[full] = failure;
        // A share waits for the last capture of its picture asked for before it.
        if (_waiting != full || _capture?.IsPending(full) == true) return;
        _waiting = null;
        Tell(full);
    }

    private void Tell(string path)
    {
        // Without the scene's captures to follow, a picture of the game's that is there is taken as this one.
        if (!_captures.TryGetValue(path, out var failure) && _capture != null) failure = Zagmotor.Content.ShareNotice.NO_PICTURE;
        if (failure == null && !SystemLinkOpener.IsFileInside(path, _dataFolder)) failure = "the file is gone";
        if (failure == null) Shared?.Invoke(path);
        else
        {
            _log.Info($"Not shared ({failure}): {path}");
            NotSaved?.Invoke(failure);
        }
    }

    /// <summary>Directly in the data folder, by name (the file itself may be missing: a capture that failed).</summary>
    private bool IsInDataFolder(string path) =>
        path.Length > 0 && string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)),
            Path.GetFullPath(_dataFolder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    /// <summary>A picture of the game's was shared: its path, for telling the player where it is.</summary>
    internal event Action<string>? Shared;

    /// <summary>The picture asked for was not written this run: why not, for telling the player.</summary>
    internal event Action<string>? NotSaved;

    /// <summary>
    /// Opens the data folder, where the pictures are, with the system's file viewer; <paramref name="failed"/> is
    /// called (at once, or later from another thread) when it could not be opened.
    /// </summary>
    public void OpenFolder(Action failed)
    {
        if (!_opener.OpenFolder(_dataFolder, failed)) failed();
    }
}
