using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// SIGHUP (the terminal closed), SIGINT (Ctrl+C) and SIGTERM ask the main loop to finish its frame and quit as if
/// the window were closed, with the quit's save.
/// </summary>
/// <remarks>
/// The handlers run on a thread of their own and never touch the record: only the main thread may encode it. They
/// set <see cref="Requested"/> and give the main loop <see cref="Grace"/> to see it. A main thread that is stuck
/// past that (a frame that never ends) cannot save what changed since the last save moment; the handler then waits
/// for the game's saves (<see cref="FlushSaves"/>) to put the last encoded record on disk, and ends the process
/// itself.
/// </remarks>
internal sealed class StopSignal : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ManualResetEventSlim _finished = new();
    private readonly TimeSpan _grace;
    private readonly Action<int> _exit;
    private int _raised;
    private volatile bool _requested;

    public StopSignal() : this(Grace, Environment.Exit) { }

    /// <summary>For tests: another grace time and another way to end the process.</summary>
    internal StopSignal(TimeSpan grace, Action<int> exit)
    {
        _grace = grace;
        _exit = exit;
        foreach (var signal in new[] { PosixSignal.SIGHUP, PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, c =>
                {
                    c.Cancel = true;
                    Raise(signal);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>
    /// Read by the main loop at the top of each frame. Once it has seen the request the main thread is out of its
    /// frames and quits by itself, however long its save takes on a loaded machine: the watch then leaves it alone.
    /// </summary>
    public bool Requested
    {
        get
        {
            if (!_requested) return false;
            _finished.Set();
            return true;
        }
    }

    /// <summary>The running game's wait for its saves, once there is a game; called from the handler's thread.</summary>
    public Func<TimeSpan, bool>? FlushSaves { get => Volatile.Read(ref _flushSaves); set => Volatile.Write(ref _flushSaves, value); }
    private Func<TimeSpan, bool>? _flushSaves;

    /// <summary>For tests: set when the watch that follows a signal has ended (with or without ending the process).</summary>
    internal readonly ManualResetEventSlim WatchEnded = new();

    /// <summary>The main loop has quit (its save included): a pending signal needs nothing more.</summary>
    public void Finished() => _finished.Set();

    internal void Raise(PosixSignal signal)
    {
        _requested = true;
        if (Interlocked.Exchange(ref _raised, 1) != 0) return;
        var thread = new Thread(() => Watch(signal)) { IsBackground = true, Name = "Stop watch" };
        thread.Start();
    }

    private void Watch(PosixSignal signal)
    {
        try
        {
            if (_finished.Wait(_grace)) return;
            FlushSaves?.Invoke(TimeSpan.FromSeconds(5));
            Console.Error.WriteLine("zagmotor: the game did not finish its frame in time; quitting with the last save.");
            _exit(128 + SignalNumber(signal));
        }
        finally
        {
            WatchEnded.Set();
        }
    }

    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
