using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>Screen capture requests, served by the host at the end of the frame in which they were made.</summary>
/// <remarks>
/// The host takes the requests after drawing the frame and may write them later, in the background: a capture
/// counts as pending from its request until the host has reported what became of it.
/// </remarks>
public sealed class ScreenCapture
{
    private readonly List<string> _pending = new();
    /// <summary>Taken by the host and not yet reported: being written. Guarded by <see cref="_pending"/>.</summary>
    private readonly List<string> _writing = new();

    public void Request(string path)
    {
        lock (_pending) _pending.Add(path);
    }

    public bool HasPending { get { lock (_pending) return _pending.Count > 0; } }

    /// <summary>
    /// A capture asked for at <paramref name="path"/> (or the same file by another name) is still to be written: not
    /// yet taken by the host, or taken and its outcome not yet reported.
    /// </summary>
    public bool IsPending(string path)
    {
        string full = Path.GetFullPath(path);
        lock (_pending) return _pending.Exists(p => Path.GetFullPath(p) == full) || _writing.Exists(p => Path.GetFullPath(p) == full);
    }

    /// <summary>
    /// Each capture the host has served: its path and, when it could not be written, why not in a few words ("the
    /// disk is full"); null when it was written. Raised on the thread that serves the captures.
    /// </summary>
    public event Action<string, string?>? Served;

    /// <summary>The host tells what became of a capture it took from <see cref="TakePending"/>.</summary>
    public void Report(string path, string? failure)
    {
        lock (_pending) _writing.Remove(path);
        Served?.Invoke(path, failure);
    }

    /// <summary>Why a capture could not be written, in a few words for the player.</summary>
    public static string WhyNotWritten(Exception e)
    {
        string cause = SafeFile.Cause(e);
        if (cause == "the disk is full") return cause;
        for (var x = e; x != null; x = x.InnerException)
        {
            bool readOnly = x is UnauthorizedAccessException
                || (OperatingSystem.IsWindows() ? (x.HResult & 0xFFFF) is 5 or 19 : x is IOException && x.HResult == EROFS);
            if (readOnly) return "the folder is read-only";
        }
        return "the file could not be written";
    }

    private const int EROFS = 30; // Linux and macOS

    /// <summary>The host takes the paths to write after drawing the frame, and reports each (<see cref="Report"/>).</summary>
    public void TakePending(List<string> into)
    {
        lock (_pending)
        {
            into.AddRange(_pending);
            _writing.AddRange(_pending);
            _pending.Clear();
        }
    }

    /// <summary>Drops the requests of a frame that nobody shows or writes.</summary>
    public void DiscardPending()
    {
        lock (_pending) _pending.Clear();
    }
}
