using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>Desktop stand-in for the share sheet: logs the request and opens the picture.</summary>
public sealed class DesktopShareService : IShareService
{
    private readonly ILinkOpener _links;
    private readonly ILog _log;
    public readonly List<ShareRequest> Requests = new();

    public DesktopShareService(ILinkOpener links, ILog log) { _links = links; _log = log; }

    public void Share(ShareRequest request)
    {
        Requests.Add(request);
        _log.Info($"Share \"{request.Text}\" ({request.Type}): {request.FileUri}");
        _links.Open(request.FileUri);
    }
}
