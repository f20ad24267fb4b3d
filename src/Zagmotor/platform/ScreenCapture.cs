using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>Screen capture requests, served by the host at the end of the frame in which they were made.</summary>
public sealed class ScreenCapture
{
    private readonly List<string> _pending = new();

    public void Request(string path)
    {
        lock (_pending) _pending.Add(path);
    }

    public bool HasPending { get { lock (_pending) return _pending.Count > 0; } }

    /// <summary>The host takes the paths to write after drawing the frame.</summary>
    public void TakePending(List<string> into)
    {
        lock (_pending) { into.AddRange(_pending); _pending.Clear(); }
    }
}
