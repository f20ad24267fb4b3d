
namespace Zagmotor.Platform;

/// <summary>What a share sheet receives: action, content type, the file link, the text and the chooser title.</summary>
public sealed record ShareRequest(string Action, string Type, string FileUri, string Text, string Subject, string ChooserTitle);

public interface IShareService
{
    void Share(ShareRequest request);
}

public sealed class RecordingShareService : IShareService
{
    public readonly List<ShareRequest> Requests = new();
    public void Share(ShareRequest request) => Requests.Add(request);
}
