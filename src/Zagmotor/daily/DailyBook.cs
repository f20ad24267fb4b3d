using System.Buffers.Binary;
using System.Globalization;
using Zagmotor.Persistence;
using Zagmotor.Platform;
using Zagmotor.Replays;

namespace Zagmotor.Daily;

/// <summary>The best run of one day's road: its score and its replay (as the replay file holds it).</summary>
public sealed record DailyBest(DateOnly Day, int Score, byte[] ReplayBytes)
{
    private Replay? _replay;
    private bool _decoded;

    /// <summary>The replay (read once), or null when this version cannot play it (another version's run, say).</summary>
    public Replay? Replay
    {
        get
        {
            if (!_decoded) (_replay, _decoded) = (ReplayFormat.TryDecode(ReplayBytes, out _, out _), true);
            return _replay;
        }
    }
}

/// <summary>
/// The daily bests, kept beside the save in "daily.dat" (the save's own layout stays as it is): for each of the last
/// few days the best score and the replay of that run. Written as the save is, by a writer thread of its own: a new
/// file, flushed and renamed over the old one. A file the game cannot read is moved aside, as the save's are, as
/// "daily.dat.unreadable-&lt;UTC time&gt;", and the bests start afresh; one that cannot be moved is never written over.
/// </summary>
/// <remarks>
/// The file, little-endian throughout:
/// <code>
/// 0    8  "ZAGDAILY"
/// 8    2  uint16 layout version, 1
/// 10   2  uint16 E: days kept (at most KEEP_DAYS)
/// 12   …  E entries, newest day first: int32 day (days since 0001-01-01, UTC date), int32 best score,
///         int32 R: length of the replay, R bytes: the run's replay file
/// end-4 4 uint32 CRC-32 (as zip and PNG) of every byte before it
/// </code>
/// </remarks>
public sealed class DailyBook
{
    public const string FILE_NAME = "daily.dat";
    public const int LAYOUT_VERSION = 1;
    /// <summary>Days kept; older days are dropped when a newer one is written.</summary>
    public const int KEEP_DAYS = 7;
    public const int MAX_FILE_SIZE = 32 << 20;
    private static readonly byte[] Magic = "ZAGDAILY"u8.ToArray();

    private readonly PlatformServices _services;
    private readonly List<DailyBest> _days = new();
    private SaveWriter? _writer;
    private bool _mustNotWrite;

    public DailyBook(PlatformServices services) => _services = services;

    public string Path => _services.DataPath(FILE_NAME);

    /// <summary>The days kept, newest first.</summary>
    public IReadOnlyList<DailyBest> Days => _days;

    public DailyBest? BestOf(DateOnly day) => _days.FirstOrDefault(d => d.Day == day);

    /// <summary>Reads the file; a missing one is an empty book, one that cannot be read is moved aside.</summary>
    public void Load()
    {
        _days.Clear();
        string path = Path;
        var read = SafeFile.ReadBounded(path, MAX_FILE_SIZE);
        if (read.Kind == FileKind.Missing) return;
        string? problem = read.Error != null ? $"could not be read ({read.Error})"
            : read.Kind != FileKind.Regular ? $"is {FileKinds.Describe(read.Kind)}, not a file of daily bests"
            : read.TooLong ? $"is over {MAX_FILE_SIZE} bytes long"
            : null;
        if (problem == null)
        {
            var days = TryDecode(read.Bytes!, out problem);
            if (days != null)
            {
                _days.AddRange(days);
                return;
            }
        }
        SetAside(problem!);
    }

    /// <summary>
    /// A daily run has ended: kept when it beat the day's best (a tie keeps the older run). True when it became the
    /// day's best.
    /// </summary>
    public bool Offer(DateOnly day, Replay run)
    {
        var best = BestOf(day);
        if (best != null && run.EndScore <= best.Score) return false;
        var bytes = ReplayFormat.Encode(run);
        if (bytes.Length > ReplayFormat.MAX_FILE_SIZE) return false;
        if (best != null) _days.Remove(best);
        _days.Add(new DailyBest(day, run.EndScore, bytes));
        _days.Sort((a, b) => b.Day.CompareTo(a.Day));
        if (_days.Count > KEEP_DAYS) _days.RemoveRange(KEEP_DAYS, _days.Count - KEEP_DAYS);
        if (_mustNotWrite) return true;
        (_writer ??= new SaveWriter(Path, _services.Log)).Post(Encode(_days));
        return true;
    }

    /// <summary>Waits until what was handed to the writer is on disk; true when the last write succeeded.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer?.WaitForWrites(timeout) ?? true;

    private void SetAside(string problem)
    {
        var utc = _services.Clock.ToUniversal(_services.Clock.Now);
        string stem = $"{Path}.unreadable-{utc.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)}";
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string target = attempt == 0 ? stem : $"{stem}-{attempt}";
            if (FileKinds.Of(target, followLinks: false) != FileKind.Missing) continue;
            try
            {
                SafeFile.MoveNew(Path, target);
                _services.Log.Info($"{FILE_NAME} {problem}; it is kept as {System.IO.Path.GetFileName(target)} and the daily bests start afresh.");
                return;
            }
            catch (FileExistsException)
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _mustNotWrite = true;
                _services.Log.Info($"{FILE_NAME} {problem}; it could not be kept aside ({SafeFile.Cause(e)}), so daily bests will not be kept.");
                return;
            }
        }
        _mustNotWrite = true;
        _services.Log.Info($"{FILE_NAME} {problem}; there is no free name to keep it under, so daily bests will not be kept.");
    }

    // ---- layout ------------------------------------------------------------------------------------------------

    internal static byte[] Encode(IReadOnlyList<DailyBest> days)
    {
        var b = new MemoryStream();
        var n = new byte[4];
        b.Write(Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(n, LAYOUT_VERSION);
        b.Write(n, 0, 2);
        BinaryPrimitives.WriteUInt16LittleEndian(n, (ushort)days.Count);
        b.Write(n, 0, 2);
        void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(n, v); b.Write(n); }
        foreach (var d in days)
        {
            Int(d.Day.DayNumber);
            Int(d.Score);
            Int(d.ReplayBytes.Length);
            b.Write(d.ReplayBytes);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(n, Png.Crc32(b.GetBuffer().AsSpan(0, (int)b.Length)));
        b.Write(n);
        return b.ToArray();
    }

    /// <summary>The days in the file, or null with a few words on why it cannot be read.</summary>
    internal static List<DailyBest>? TryDecode(ReadOnlySpan<byte> b, out string problem)
    {
        problem = "";
        if (b.Length < Magic.Length || !b[..Magic.Length].SequenceEqual(Magic)) { problem = "is no file of daily bests"; return null; }
        if (b.Length < Magic.Length + 4 + 4) { problem = "is cut short"; return null; }
        if (Png.Crc32(b[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(b[^4..])) { problem = "is damaged: its check sum does not match"; return null; }
        int layout = BinaryPrimitives.ReadUInt16LittleEndian(b[8..]);
        if (layout != LAYOUT_VERSION) { problem = $"has layout {layout}, which this version does not know"; return null; }
        int count = BinaryPrimitives.ReadUInt16LittleEndian(b[10..]);
        var body = b[12..^4];
        var days = new List<DailyBest>();
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            if (body.Length - at < 12) { problem = "is cut short"; return null; }
            int day = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
            int score = BinaryPrimitives.ReadInt32LittleEndian(body[(at + 4)..]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(body[(at + 8)..]);
            at += 12;
            if (day < DateOnly.MinValue.DayNumber || day > DateOnly.MaxValue.DayNumber) { problem = $"names day {day}, which is no day"; return null; }
            if (score < 0 || length < 0 || length > body.Length - at) { problem = "holds a day that does not add up"; return null; }
            days.Add(new DailyBest(DateOnly.FromDayNumber(day), score, body.Slice(at, length).ToArray()));
            at += length;
        }
        if (at != body.Length) { problem = "has bytes after its last day"; return null; }
        if (days.Count > KEEP_DAYS || days.Select(d => d.Day).Distinct().Count() != days.Count) { problem = "holds a day twice or too many days"; return null; }
        return days;
    }
}
