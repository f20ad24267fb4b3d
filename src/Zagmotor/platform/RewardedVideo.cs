
namespace Zagmotor.Platform;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// A rewarded video placement: is-ready, and show with exactly one result, delivered on the main thread through the
/// scene's main-thread queue (so at the start of a frame, as any other posted action).
/// </summary>
public interface IRewardedVideo
{
    /// <summary>The scene whose queue delivers the results; the scene calls this when it is made.</summary>
    void Attach(Scene scene);
    bool IsReady(string placement);
    void Show(string placement, Action<ShowResult> onResult);
}

/// <summary>For tests: always ready (unless told otherwise) and answers each show with the next scripted result.</summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    public bool Ready = true;
    public ShowResult NextResult = ShowResult.Finished;
    public readonly List<string> Shown = new();
    private Scene? _scene;

    public void Attach(Scene scene) => _scene = scene;

    public bool IsReady(string placement) => Ready;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        var scene = _scene ?? throw new InvalidOperationException("The scripted video has no scene yet.");
        Shown.Add(placement);
        var result = Ready ? NextResult : ShowResult.Failed;
        scene.Post(() => onResult(result));
    }
}
