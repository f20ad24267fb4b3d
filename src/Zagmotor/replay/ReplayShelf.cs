using System.Globalization;
using Zagmotor.Persistence;
using Zagmotor.Platform;

namespace Zagmotor.Replays;

/// <summary>
/// The data folder's two replay files: the last run, and the best one. Both are written as the save is, by a writer
/// thread, to a new file renamed over the old, but never through a link: what stands at either name and is not a
/// replay file of the game's (a link, a folder, a pipe, a file it may not read) is moved aside as it is, as
/// "&lt;name&gt;.unplayable-&lt;UTC time&gt;", and never followed, so no file outside the data folder is ever created or
/// changed. A best run that cannot be read, or is of another version, is moved aside the same way.
/// </summary>
/// <remarks>
/// The best score moves only once its file is on disk. A best run that could not be written is kept and tried
/// again after the next run (unless that one is better still). Whatever kept a replay from its file is told in the
/// log, and once, in a few words, on the main menu (<see cref="TakeNotice"/>).
/// </remarks>
public sealed class ReplayShelf
{
    public const string LAST_RUN_FILE = "last-run.replay";
    public const string BEST_RUN_FILE = "best-run.replay";
    public const string NOTICE_HEADER = "Replays are not being kept";
    public const string MOVED_HEADER = "A replay file was in the way";

    private readonly PlatformServices _services;
    private readonly SaveWriter _last, _best;
    /// <summary>The score of the best run on disk; −1 for none; null until the file has been looked at.</summary>
    private int? _bestScore;
    /// <summary>The best run handed to the writer and not yet known to be on disk.</summary>
    private (int score, byte[] bytes)? _bestPosted;
    /// <summary>A best run whose write failed: tried again after the next run.</summary>
    private (int score, byte[] bytes)? _bestUnwritten;
    private bool _lastPosted;
    private (string header, string reason)? _notice;
    private readonly object _gate = new();

    public ReplayShelf(PlatformServices services)
    {
        _services = services;
        _last = new SaveWriter(services.DataPath(LAST_RUN_FILE), services.Log, followLinks: false);
        _best = new SaveWriter(services.DataPath(BEST_RUN_FILE), services.Log, followLinks: false);
    }

    /// <summary>The best score kept on disk (−1 for none), as far as this game knows.</summary>
    public int BestScore
    {
        get
        {
            Settle();
            return _bestScore ?? LookAtBest();
        }
    }

    /// <summary>Hands the run to the writers: always as the last run, and as the best run when it beat the kept one.</summary>
    public void Keep(Replay run)
    {
        var bytes = ReplayFormat.Encode(run);
        if (bytes.Length > ReplayFormat.MAX_FILE_SIZE)
        {
            _services.Log.Info($"The run is too long to keep as a replay ({bytes.Length} bytes).");
            return;
        }
        Settle();
        if (FreeName(LAST_RUN_FILE))
        {
            _last.Post(bytes);
            _lastPosted = true;
        }

        // A best run still on its way to the disk counts: a lesser one must not be written over it.
        int best = Math.Max(_bestScore ?? LookAtBest(), _bestPosted?.score ?? -1);
        // The better of this run and one that could not be written before; a tie keeps the older.
        (int score, byte[] bytes) candidate = _bestUnwritten is { } waiting && waiting.score >= run.EndScore ? waiting : (run.EndScore, bytes);
        _bestUnwritten = null;
        if (candidate.score <= best) return;
        if (!FreeName(BEST_RUN_FILE))
        {
            _bestUnwritten = candidate;
            return;
        }
        _best.Post(candidate.bytes);
        _bestPosted = candidate;
    }

    /// <summary>What the writers finished since the last look: the best score moves, a failed best waits for the next run.</summary>
    private void Settle()
    {
        if (_lastPosted && _last.LastWrite is { } lastOk)
        {
            _lastPosted = false;
            if (!lastOk) Tell(NOTICE_HEADER, CannotWrite(LAST_RUN_FILE, _last.Failure));
        }
        if (_bestPosted is not { } posted || _best.LastWrite is not { } ok) return;
        _bestPosted = null;
        if (ok) _bestScore = posted.score;
        else
        {
            _bestUnwritten = posted;
            _services.Log.Info("The best run is written again after the next run.");
            Tell(NOTICE_HEADER, CannotWrite(BEST_RUN_FILE, _best.Failure));
        }
    }

    /// <summary>The score of the best run in its file; a file there that this game cannot play is moved aside.</summary>
    private int LookAtBest()
    {
        var path = _services.DataPath(BEST_RUN_FILE);
        _bestScore = -1;
        if (FileKinds.Of(path, followLinks: false) != FileKind.Regular) return -1;
        var read = ReplayFiles.Read(path);
        if (read.Replay != null) return (_bestScore = read.Replay.EndScore).Value;
        // Not replaced in silence: kept aside (or, when it cannot be, left alone and not written over).
        MoveAside(BEST_RUN_FILE, ReplayFiles.Describe(read), "unplayable");
        return -1;
    }

    /// <summary>
    /// Makes sure that a write to <paramref name="name"/> replaces nothing but a file: a link (never followed), a
    /// folder, a pipe or anything else there is moved aside as it is. False when it could not be.
    /// </summary>
    private bool FreeName(string name)
    {
        var kind = FileKinds.Of(_services.DataPath(name), followLinks: false);
        return kind is FileKind.Missing or FileKind.Regular || MoveAside(name, FileKinds.Describe(kind), FileKinds.Describe(kind));
    }

    /// <summary>Moves what stands at <paramref name="name"/> to a new name beside it; false (said once) when it cannot.</summary>
    /// <param name="what">What it is, for the log; <paramref name="shortly"/> in a word or two, for the menu.</param>
    private bool MoveAside(string name, string what, string shortly)
    {
        var path = _services.DataPath(name);
        var utc = _services.Clock.ToUniversal(_services.Clock.Now);
        string stem = $"{path}.unplayable-{utc.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)}";
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = attempt == 0 ? stem : $"{stem}-{attempt}";
            if (FileKinds.Of(target, followLinks: false) != FileKind.Missing) continue;
            try
            {
                SafeFile.MoveNew(path, target);
                string kept = Path.GetFileName(target);
                _services.Log.Info(PrintableText.Of($"{name} was {what}; it is kept as {kept}, and replays are written in its place."));
                Tell(MOVED_HEADER, $"{name} was {shortly}; kept aside");
                return true;
            }
            catch (FileExistsException)
            {
                // Taken in the meantime: the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                string why = $"{name} is {what} that cannot be moved aside ({SafeFile.Cause(e)})";
                _services.Log.Info(PrintableText.Of($"{why}; it is left as it is and not written over."));
                Tell(NOTICE_HEADER, $"{name} cannot be moved aside");
                return false;
            }
        }
        _services.Log.Info(PrintableText.Of($"{name} is {what} and there is no free name to keep it under; it is left as it is."));
        Tell(NOTICE_HEADER, $"{name} cannot be moved aside");
        return false;
    }

    /// <summary>Short enough for the menu's notice: the cause when it is a few words ("the disk is full").</summary>
    private static string CannotWrite(string name, Exception? e) =>
        e != null && SafeFile.Cause(e) is { Length: <= 24 } cause ? $"{name}: {cause}" : $"{name} cannot be written";

    private void Tell(string header, string reason)
    {
        lock (_gate) _notice = (header, PrintableText.Of(reason));
    }

    /// <summary>What the player has not been told yet about the replay files, once; null when nothing.</summary>
    public (string header, string reason)? TakeNotice()
    {
        Settle();
        lock (_gate)
        {
            var n = _notice;
            _notice = null;
            return n;
        }
    }

    /// <summary>Waits until the replays handed to the writers are on disk; true when the last ones were written.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _last.WaitForWrites(timeout) & _best.WaitForWrites(timeout);
}
