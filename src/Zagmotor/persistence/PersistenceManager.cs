using System.Buffers.Binary;
using System.Globalization;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Shop;

namespace Zagmotor.Persistence;

/// <summary>
/// Reads and writes the player record in the data folder. Layout (version 1, little-endian, 40 + N bytes):
/// version, totalScore, highScore, selectedVehicleId, coins, repairKits (int32 each), N (int32), N flag bytes
/// (1 owned, 0 not), gamePlayCount (int32), free repair kit time (int64, see <see cref="EncodeDate"/>).
/// <para>
/// A save never destroys the previous file halfway: the record is encoded on the main thread and the bytes are
/// written by the one <see cref="SaveWriter"/> thread to a new, uniquely named file beside the save, flushed to disk
/// and renamed over it (over a linked save's target, so the link keeps working). Nothing else writes the file.
/// </para>
/// <para>
/// A file that cannot be read (too short, a flag count that does not fit, a version other than 1, a time out of
/// range, a chosen vehicle that is not a vehicle) is moved aside as "&lt;name&gt;.unreadable-&lt;UTC time&gt;" and the
/// record keeps what it holds. So a file of another version is never overwritten in place: it survives beside
/// the save, and the next save writes a fresh version-1 file. A readable file that the next save would not
/// reproduce byte for byte (more flags than the record has, bytes after the date, flag bytes other than 0 and 1)
/// is read and a copy kept as "&lt;name&gt;.kept-&lt;UTC time&gt;". Kept files are never overwritten. Each case logs one line.
/// </para>
/// <para>
/// Whatever cannot be kept aside (a name the folder does not let this user rename) is left alone, and the record
/// is saved as "save-2.dat" instead, which later starts read first. Saves that cannot reach the disk at all are
/// reported by <see cref="SaveProblem"/>, for the window.
/// </para>
/// </summary>
public sealed class PersistenceManager
{
    public const int VERSION = 1;
    /// <summary>Bytes of the version-1 layout without the vehicle flags.</summary>
    public const int FIXED_SIZE = 40;
    /// <summary>Larger files are not read at all; a real save is a few dozen bytes.</summary>
    private const int MAX_FILE_SIZE = 1 << 20;
    private const long KIND_UTC = 1L << 62;
    private const long KIND_LOCAL = unchecked((long)(1UL << 63));
    private const long TICKS_MASK = KIND_UTC - 1;

    /// <summary>Added to the save's name for the file saved instead when the save's own name is blocked.</summary>
    public const string ALTERNATE_MARK = "-2";

    private readonly PlatformServices _services;
    private string path = "";
    /// <summary>"save-2.dat" beside "save.dat": where the record goes while "save.dat" cannot be replaced.</summary>
    private string _alternate = "";
    /// <summary>The file at <see cref="path"/> could be neither read nor kept aside: saves must not replace it.</summary>
    private bool _mustNotReplace;
    /// <summary>The last save was refused before reaching the writer.</summary>
    private bool _lastRefused;
    private SaveWriter? _writer;

    public PersistenceManager(PlatformServices services)
    {
        _services = services;
    }

    /// <summary>The file the record is read from and saved to: the name given, or its alternate.</summary>
    public string Path => path;

    /// <summary>
    /// Points the manager at the file. When the alternate file exists, an earlier run could not replace the file
    /// and saved there instead: the alternate takes the file's name again once that name is free, and is used
    /// otherwise (the blocked file is left as it is).
    /// </summary>
    public void SetFileName(string fileName)
    {
        path = _services.DataPath(fileName);
        string ext = System.IO.Path.GetExtension(fileName);
        _alternate = _services.DataPath(fileName[..^ext.Length] + ALTERNATE_MARK + ext);
        _mustNotReplace = false;
        _lastRefused = false;
        if (FileKinds.Of(_alternate, followLinks: false) != FileKind.Missing)
        {
            string main = FileName, alternate = System.IO.Path.GetFileName(_alternate);
            if (FileKinds.Of(path, followLinks: false) == FileKind.Missing && TryMove(_alternate, path))
            {
                _services.Log.Info($"{alternate} was saved while {main} was blocked; {main} is free again, so {alternate} is {main} once more.");
            }
            else
            {
                path = _alternate;
                _services.Log.Info($"{main} could not be replaced in an earlier run and is left as it is; the game reads and saves {alternate}.");
            }
        }
        UseWriter();
    }

    private static bool TryMove(string from, string to)
    {
        try
        {
            SafeFile.MoveNew(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void UseWriter()
    {
        if (_writer?.Path == path) return;
        // Saves still on their way finish first: their temporary files must not be taken for leftovers.
        _writer?.WaitForWrites(TimeSpan.FromSeconds(10));
        _writer = new SaveWriter(path, _services.Log);
        RemoveLeftovers();
    }

    /// <summary>
    /// Deletes the temporary files of writes cut short by a kill or a power cut (saves, screenshots), in the data
    /// folder and beside a linked save's target. Only one game uses a data folder (<see cref="SaveLock"/>) and this
    /// manager's writer has not started, so none of them is being written.
    /// </summary>
    private void RemoveLeftovers()
    {
        SafeFile.RemoveLeftovers(System.IO.Path.GetDirectoryName(path)!);
        SafeFile.RemoveLeftoversOf(path);
    }

    /// <summary>Whether anything stands at <see cref="Path"/> (a file, or a pipe, folder or link the loader refuses).</summary>
    public bool DataExists() => path.Length > 0 && FileKinds.Of(path, followLinks: false) != FileKind.Missing;

    /// <summary>Saves completed on disk since <see cref="SetFileName"/>.</summary>
    public long SavesWritten => _writer?.Written ?? 0;

    /// <summary>
    /// Why the record is not being kept on disk, in a few words for the window ("the disk is full"); null while
    /// saves reach the disk. Set by a failed save or <see cref="CheckCanSave"/>, cleared by the next good save.
    /// </summary>
    public string? SaveProblem =>
        _mustNotReplace ? $"{FileName} cannot be replaced" : _writer?.Failure is { } e ? Reason(e) : null;

    /// <summary>
    /// Finds out, without writing the save, whether a save could be written now (a start that reads the save
    /// writes nothing, and a read-only folder must show at once). False, with a log line, when it could not.
    /// </summary>
    public bool CheckCanSave()
    {
        if (_writer == null || _mustNotReplace) return !_mustNotReplace;
        if (SafeFile.CheckReplaceable(path, followLinks: true) is not { } e) return true;
        _writer.Failure = e;
        _services.Log.Info($"{FileName} cannot be written ({Reason(e)}); progress will not be kept.");
        return false;
    }

    private string Reason(Exception e)
    {
        string cause = SafeFile.Cause(e);
        if (cause == "the disk is full") return cause;
        for (var x = e; x != null; x = x.InnerException)
        {
            bool readOnly = x is UnauthorizedAccessException
                || (OperatingSystem.IsWindows() ? (x.HResult & 0xFFFF) is 5 or 19 : x is IOException && x.HResult == EROFS);
            if (!readOnly) continue;
            bool inDataFolder = FileKinds.Of(path, followLinks: false) != FileKind.Link
                && System.IO.Path.GetDirectoryName(path) == System.IO.Path.GetFullPath(_services.DataFolder).TrimEnd(System.IO.Path.DirectorySeparatorChar);
            return inDataFolder ? "the data folder is read-only" : "the save's folder is read-only";
        }
        return $"{FileName} cannot be written";
    }

    private const int EROFS = 30; // Linux and macOS

    /// <summary>Writes the record and waits until it is on disk; false (with a log line) when nothing was written.</summary>
    public bool Save(GameData gameData) =>
        SaveInBackground(gameData) && _writer!.WaitForWrites(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// Encodes the record now (on the calling thread, which owns it) and leaves the writing to the save writer, so
    /// the frame goes on at once. False (with a log line) when the record will not be written.
    /// </summary>
    public bool SaveInBackground(GameData gameData)
    {
        _lastRefused = !Post(gameData);
        return !_lastRefused;
    }

    private bool Post(GameData gameData)
    {
        if (gameData.version != VERSION)
        {
            // Writing nothing keeps the last good file; an empty file would lose everything.
            _services.Log.Info($"Not saved: a record of version {gameData.version} has no file layout.");
            return false;
        }
        if (_mustNotReplace)
        {
            _services.Log.Info($"Not saved: {FileName} could not be read or kept aside, so it is left as it is.");
            return false;
        }
        if (_writer == null) return false;
        _writer.Post(Encode(gameData, _services.Clock));
        return true;
    }

    /// <summary>
    /// Waits until every save handed to the writer is on disk; true when the last save asked for is on disk (false
    /// when it was refused or failed).
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout) => (_writer?.WaitForWrites(timeout) ?? true) && !_lastRefused;

    /// <summary>
    /// Reads the file into the record, all or nothing. True when the record now holds the file's contents; false
    /// when the file could not be read (the record is untouched). Never throws for what the file holds.
    /// </summary>
    public bool Load(GameData gameData)
    {
        if (!DataExists()) return false;
        var read = SafeFile.ReadBounded(path, MAX_FILE_SIZE);
        if (read.Kind == FileKind.Missing)
        {
            // A link to nothing: a save through it would create a file wherever it points, so it is moved aside.
            string why;
            try
            {
                SafeFile.Target(path, followLinks: true);
                why = "is a link to a file that does not exist";
            }
            catch (IOException e)
            {
                why = $"is a link no save can be written through ({e.Message})";
            }
            SetAside(why, move: true, null);
            return false;
        }
        if (read.Error != null)
        {
            // Moved as it is (a link stays a link): whatever it holds is kept, and the name is free for saves.
            SetAside($"could not be read ({read.Error})", move: true, null);
            return false;
        }
        if (read.Kind != FileKind.Regular)
        {
            // Nothing is read from a pipe, a device or a folder; the name is freed for the saves to come.
            SetAside($"is {FileKinds.Describe(read.Kind)}, not a save", move: true, null);
            return false;
        }
        if (read.TooLong)
        {
            SetAside($"is over {MAX_FILE_SIZE} bytes long, too long for a save", move: true, null);
            return false;
        }
        byte[] bytes = read.Bytes!;

        var status = TryDecode(bytes, _services.Clock, out var decoded, out string problem);
        if (status == Decoded.Unreadable)
        {
            SetAside(problem, move: true, null);
            return false;
        }

        bool extraFlags = gameData.vehiclesPurchaseData != null && decoded.vehiclesPurchaseData!.Length > gameData.vehiclesPurchaseData.Length;
        Apply(decoded, gameData);
        if (status == Decoded.NotCanonical || extraFlags)
            SetAside(extraFlags ? $"holds {decoded.vehiclesPurchaseData!.Length} vehicle flags, more than the game's {gameData.vehiclesPurchaseData!.Length}" : problem, move: false, bytes);
        return true;
    }

    private string FileName => System.IO.Path.GetFileName(path);

    // ---- keeping unreadable files ------------------------------------------------------------------------------

    /// <summary>
    /// Moves (unreadable) the file, or writes a copy of the <paramref name="bytes"/> read from it (read, but not
    /// reproducible), to a new name beside it. A copy is created exclusively and a failed one leaves nothing behind.
    /// </summary>
    private void SetAside(string problem, bool move, byte[]? bytes)
    {
        var utc = _services.Clock.ToUniversal(_services.Clock.Now);
        string stamp = utc.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string stem = $"{path}.{(move ? "unreadable" : "kept")}-{stamp}";
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string target = attempt == 0 ? stem : $"{stem}-{attempt}";
            if (FileKinds.Of(target, followLinks: false) != FileKind.Missing) continue;
            try
            {
                if (move) SafeFile.MoveNew(path, target);
                else SafeFile.CreateNew(target, bytes!);
                string kept = System.IO.Path.GetFileName(target);
                _services.Log.Info(move
                    ? $"{FileName} {problem}; it is kept as {kept} and the game starts from the initial record."
                    : $"{FileName} {problem}; it was read and a copy is kept as {kept}.");
                return;
            }
            catch (FileExistsException)
            {
                // Taken in the meantime (a failed copy of ours leaves nothing behind): try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveElsewhere($"{FileName} {problem}; it could not be kept aside ({SafeFile.Cause(e)})");
                return;
            }
        }
        SaveElsewhere($"{FileName} {problem}; there is no free name to keep it under");
    }

    /// <summary>The file at <see cref="path"/> must not be saved over: saves go to the alternate file, if there is one to go to.</summary>
    private void SaveElsewhere(string why)
    {
        if (path == _alternate)
        {
            _mustNotReplace = true;
            _services.Log.Info($"{why}, so it will not be saved over.");
            return;
        }
        path = _alternate;
        UseWriter();
        _services.Log.Info($"{why}, so it is left as it is and the game saves to {FileName} instead.");
    }

    // ---- layout ------------------------------------------------------------------------------------------------

    internal enum Decoded { Canonical, NotCanonical, Unreadable }

    internal static byte[] Encode(GameData d, IClock clock)
    {
        var writer = new RecordWriter(FIXED_SIZE + (d.vehiclesPurchaseData?.Length ?? 0), clock);
        d.Exchange(writer);
        return writer.Bytes;
    }

    /// <summary>Writes each field of the record in turn: int32s, the flag count and a byte per flag, the date as int64.</summary>
    private sealed class RecordWriter(int size, IClock clock) : IRecordFields
    {
        public readonly byte[] Bytes = new byte[size];
        private int _at;

        public void Number(ref int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(Bytes.AsSpan(_at), value);
            _at += 4;
        }

        public void Vehicle(ref ItemId value)
        {
            int id = (int)value;
            Number(ref id);
        }

        public void Flags(ref bool[]? value)
        {
            var flags = value ?? [];
            int n = flags.Length;
            Number(ref n);
            foreach (bool f in flags) Bytes[_at++] = f ? (byte)1 : (byte)0;
        }

        public void Time(ref DateTime value)
        {
            BinaryPrimitives.WriteInt64LittleEndian(Bytes.AsSpan(_at), EncodeDate(value, clock));
            _at += 8;
        }
    }

    /// <summary>
    /// The low 62 bits hold the ticks; the top two the kind: 00 unspecified, 01 UTC, 1x a local time stored as its
    /// UTC ticks (converted back to the device's local time on reading).
    /// </summary>
    internal static long EncodeDate(DateTime t, IClock clock) => t.Kind switch
    {
        DateTimeKind.Local => clock.ToUniversal(t).Ticks | KIND_LOCAL,
        DateTimeKind.Utc => t.Ticks | KIND_UTC,
        _ => t.Ticks,
    };

    internal static DateTime DecodeDate(long value, IClock clock)
    {
        long ticks = value & TICKS_MASK;
        if (value < 0) return clock.ToLocal(new DateTime(ticks, DateTimeKind.Utc));
        return (value & KIND_UTC) != 0 ? new DateTime(ticks, DateTimeKind.Utc) : new DateTime(ticks, DateTimeKind.Unspecified);
    }

    /// <summary>Parses a whole file into a new record with exactly the file's flags.</summary>
    internal static Decoded TryDecode(ReadOnlySpan<byte> b, IClock clock, out GameData data, out string problem)
    {
        data = new GameData();
        problem = "";
        if (b.Length < FIXED_SIZE) { problem = $"is {b.Length} bytes long, shorter than a save"; return Decoded.Unreadable; }
        var reader = new RecordReader(b.ToArray(), clock);
        data.Exchange(reader);
        if (reader.Problem != null) { problem = reader.Problem; return Decoded.Unreadable; }
        if (b.Length == reader.End && b.SequenceEqual(Encode(data, clock))) return Decoded.Canonical;
        problem = b.Length > reader.End ? $"has {b.Length - reader.End} bytes after the save" : "holds bytes a save would write differently";
        return Decoded.NotCanonical;
    }

    /// <summary>
    /// Reads each field of the record in turn from a file of at least <see cref="FIXED_SIZE"/> bytes; the first
    /// field it cannot take sets <see cref="Problem"/>, and the fields after it are left as they are.
    /// </summary>
    private sealed class RecordReader(byte[] bytes, IClock clock) : IRecordFields
    {
        private int _at;
        public string? Problem;

        /// <summary>Where the record ended in the file.</summary>
        public int End => _at;

        public void Number(ref int value)
        {
            if (Problem != null) return;
            int v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(_at));
            if (_at == 0 && v != VERSION) { Problem = $"is of version {v}, not {VERSION}"; return; }
            value = v;
            _at += 4;
        }

        public void Vehicle(ref ItemId value)
        {
            if (Problem != null) return;
            var id = (ItemId)BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(_at));
            if (!Catalogue.IsVehicle(id)) { Problem = $"names {(int)id} as the chosen vehicle, which is no vehicle"; return; }
            value = id;
            _at += 4;
        }

        public void Flags(ref bool[]? value)
        {
            if (Problem != null) return;
            int n = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(_at));
            if (n < 0 || n > bytes.Length - FIXED_SIZE) { Problem = $"claims {n} vehicle flags, which do not fit its {bytes.Length} bytes"; return; }
            _at += 4;
            var flags = new bool[n];
            for (int i = 0; i < n; i++) flags[i] = bytes[_at++] != 0;
            value = flags;
        }

        public void Time(ref DateTime value)
        {
            if (Problem != null) return;
            long date = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(_at));
            try
            {
                if ((date & TICKS_MASK) > DateTime.MaxValue.Ticks) throw new ArgumentOutOfRangeException(nameof(value));
                value = DecodeDate(date, clock);
            }
            catch (ArgumentException)
            {
                Problem = "holds a free repair kit time out of range";
                return;
            }
            _at += 8;
        }
    }

    /// <summary>
    /// Copies a parsed record into the game's record. Flags go into the record's own array, which keeps its length:
    /// flags the file lacks keep their values, flags the record has no room for are dropped.
    /// </summary>
    private static void Apply(GameData from, GameData to)
    {
        int version = to.version;
        var own = to.vehiclesPurchaseData;
        to.CopyFrom(from);
        to.version = version;
        var read = from.vehiclesPurchaseData!;
        if (own == null || own.Length == read.Length) return;
        Array.Copy(read, own, Math.Min(read.Length, own.Length));
        to.vehiclesPurchaseData = own;
    }
}
