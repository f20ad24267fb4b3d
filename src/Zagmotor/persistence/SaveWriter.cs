using Zagmotor.Platform;

namespace Zagmotor.Persistence;

/// <summary>
/// The one thread that writes the save file, so that a save never stalls a frame.
/// </summary>
/// <remarks>
/// Who owns what. The record (<c>GameData</c>) belongs to the main thread alone: it is encoded there, at each save
/// moment, into a fresh byte array, and only that array crosses to this thread (<see cref="Post"/>). This thread
/// alone touches the save file. Each array holds the whole record, so the newest one wins: an array still waiting
/// when a newer one arrives is dropped, and what reaches the disk is always a record as it stood at one save moment.
/// <para>
/// <see cref="WaitForWrites"/> may be called from any thread. A signal handler uses it when the main thread cannot
/// finish in time: the last posted record is then written, and a record changed since the last save moment is not
/// (it is never read from another thread). The thread is a background
/// thread that ends when idle for a while and starts again with the next save.
/// </para>
/// </remarks>
internal sealed class SaveWriter
{
    private static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(5);

    private readonly string _path;
    private readonly ILog _log;
    private readonly bool _followLinks;
    private readonly object _gate = new();
    private byte[]? _pending;
    private long _posted, _done;
    private bool _lastOk = true;
    private bool _running;
    private volatile Exception? _failure;

    /// <param name="followLinks">A link at the path keeps pointing at its target, which is replaced; without, a
    /// link, folder or anything but a file there is never written through or replaced.</param>
    public SaveWriter(string path, ILog log, bool followLinks = true)
    {
        _path = path;
        _log = log;
        _followLinks = followLinks;
    }

    public string Path => _path;

    /// <summary>Saves completed on disk since creation (for tests and the kill test's log).</summary>
    public long Written { get { lock (_gate) return _done; } }

    /// <summary>Whether the last write posted succeeded; null while it is still on its way (any thread).</summary>
    public bool? LastWrite { get { lock (_gate) return _done < _posted ? null : _lastOk; } }

    /// <summary>Why the last write failed; null once a write succeeds (any thread may read it).</summary>
    public Exception? Failure
    {
        get => _failure;
        set => _failure = value;
    }

    /// <summary>Hands the encoded record to the writer thread; returns at once.</summary>
    public void Post(byte[] bytes)
    {
        lock (_gate)
        {
            _pending = bytes;
            _posted++;
            if (_running) { Monitor.PulseAll(_gate); return; }
            _running = true;
        }
        Threads.Start(Run, "Save writer");
    }

    /// <summary>
    /// Waits until everything posted so far is on disk or failed; true when the last write succeeded. False also
    /// when <paramref name="timeout"/> ran out.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        bool forever = timeout == Timeout.InfiniteTimeSpan;
        var end = forever ? DateTime.MaxValue : DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_done < _posted)
            {
                if (forever) { Monitor.Wait(_gate); continue; }
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return false;
            }
            return _lastOk;
        }
    }

    private void Run()
    {
        while (true)
        {
            byte[] bytes;
            long sequence;
            lock (_gate)
            {
                if (_pending == null && !Monitor.Wait(_gate, IdleEnd) && _pending == null)
                {
                    _running = false;
                    return;
                }
                if (_pending == null) continue;
                bytes = _pending;
                _pending = null;
                sequence = _posted;
            }
            bool ok = Write(bytes);
            lock (_gate)
            {
                _done = sequence;
                _lastOk = ok;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Write(byte[] bytes)
    {
        try
        {
            SafeFile.Replace(_path, bytes, _followLinks);
            _failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _failure = e;
            _log.Info($"Not saved ({SafeFile.Cause(e)}); {System.IO.Path.GetFileName(_path)} is unchanged.");
            return false;
        }
    }
}
