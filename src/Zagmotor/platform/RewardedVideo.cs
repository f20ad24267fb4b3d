
namespace Zagmotor.Platform;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>A rewarded video placement: is-ready, and show with exactly one result, delivered on the main thread.</summary>
public interface IRewardedVideo
{
    bool IsReady(string placement);
    void Show(string placement, Action<ShowResult> onResult);
}

/// <summary>For tests: always ready (unless told otherwise) and answers each show with the next scripted result.</summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    public bool Ready = true;
    public ShowResult NextResult = ShowResult.Finished;
    public readonly List<string> Shown = new();
    private readonly List<(Action<ShowResult> cb, ShowResult r)> _pending = new();

    public bool IsReady(string placement) => Ready;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        Shown.Add(placement);
        _pending.Add((onResult, Ready ? NextResult : ShowResult.Failed));
    }

    /// <summary>Delivers the pending results (the headless host calls this once per frame).</summary>
    public void Deliver()
    {
        if (_pending.Count == 0) return;
        var list = _pending.ToArray();
        _pending.Clear();
        foreach (var (cb, r) in list) cb(r);
    }
}
