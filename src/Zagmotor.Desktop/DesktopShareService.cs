using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>Desktop stand-in for the share sheet: logs the request and opens the picture, if it is one of the game's files.</summary>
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
        if (Uri.TryCreate(request.FileUri, UriKind.Absolute, out var u) && u.IsFile && !u.IsUnc)
            _opener.OpenFile(u.LocalPath, _dataFolder);
        else
            _log.Info($"Not opened (not a file link): {request.FileUri}");
    }
}
