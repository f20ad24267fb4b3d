using Zagmotor.Platform;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// Desktop stand-in for the share sheet: logs the request and tells the player where the picture is (a notice
/// with OPEN FOLDER, see <see cref="Shared"/>), if it is one of the game's files; the player shares it from there.
/// </summary>
public sealed class DesktopShareService : IShareService
{
    private readonly SystemLinkOpener _opener;
    private readonly ILog _log;
    private readonly string _dataFolder;
    public readonly List<ShareRequest> Requests = new();

    public DesktopShareService(SystemLinkOpener opener, ILog log, string dataFolder)
    {
        _opener = opener;
        _log = log;
        _dataFolder = dataFolder;
    }

    public void Share(ShareRequest request)
    {
        Requests.Add(request);
        _log.Info($"Share \"{request.Text}\" ({request.Type}): {request.FileUri}");
        if (Uri.TryCreate(request.FileUri, UriKind.Absolute, out var u) && u.IsFile && !u.IsUnc
            && SystemLinkOpener.IsFileInside(u.LocalPath, _dataFolder))
            Shared?.Invoke(u.LocalPath);
        else
            _log.Info($"Not shown (not one of the game's files): {request.FileUri}");
    }

    /// <summary>A picture of the game's was shared: its path, for telling the player where it is.</summary>
    internal event Action<string>? Shared;

    /// <summary>Opens the data folder, where the pictures are, with the system's file viewer.</summary>
    public bool OpenFolder() => _opener.OpenFolder(_dataFolder);
}
