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

    private readonly PlatformServices _services;
    private string path = "";
    /// <summary>The file at <see cref="path"/> could be neither read nor kept aside: saves must not replace it.</summary>
    private bool _mustNotReplace;
    private SaveWriter? _writer;

    public PersistenceManager(PlatformServices services)
    {
        _services = services;
    }

    public string Path => path;

    public void SetFileName(string fileName)
    {
        path = _services.DataPath(fileName);
        _mustNotReplace = false;
        if (_writer?.Path != path)
        {
            _writer = new SaveWriter(path, _services.Log);
            RemoveLeftovers();
        }
    }

    /// <summary>
    /// Deletes the temporary files of writes cut short by a kill or a power cut (saves, screenshots). Only one game
    /// uses a data folder (<see cref="SaveLock"/>) and this manager's writer has not started, so none of them is
    /// being written.
    /// </summary>
    private void RemoveLeftovers() => SafeFile.RemoveLeftovers(System.IO.Path.GetDirectoryName(path)!);

    /// <summary>Whether anything stands at <see cref="Path"/> (a file, or a pipe, folder or link the loader refuses).</summary>
    public bool DataExists() => path.Length > 0 && FileKinds.Of(path, followLinks: false) != FileKind.Missing;

    /// <summary>Saves completed on disk since <see cref="SetFileName"/>.</summary>
    public long SavesWritten => _writer?.Written ?? 0;

    /// <summary>Writes the record and waits until it is on disk; false (with a log line) when nothing was written.</summary>
    public bool Save(GameData gameData) =>
        SaveInBackground(gameData) && _writer!.WaitForWrites(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// Encodes the record now (on the calling thread, which owns it) and leaves the writing to the save writer, so
    /// the frame goes on at once. False (with a log line) when the record will not be written.
    /// </summary>
    public bool SaveInBackground(GameData gameData)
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

    /// <summary>Waits until every save handed to the writer is on disk; true when the last one succeeded.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer?.WaitForWrites(timeout) ?? true;

    /// <summary>
    /// Reads the file into the record, all or nothing. True when the record now holds the file's contents; false
    /// when the file could not be read (the record is untouched). Never throws for what the file holds.
    /// </summary>
    public bool Load(GameData gameData)
    {
        if (!DataExists()) return false;
        var read = SafeFile.ReadBounded(path, MAX_FILE_SIZE);
        if (read.Kind == FileKind.Missing) return false; // a link to nothing: the next save creates its target
        if (read.Error != null)
        {
            _mustNotReplace = true;
            _services.Log.Info($"{FileName} could not be read ({read.Error}); starting from the initial record and not saving over it.");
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
                _mustNotReplace = true;
                _services.Log.Info($"{FileName} {problem}; it could not be kept aside ({SafeFile.Cause(e)}), so it will not be saved over.");
                return;
            }
        }
        _mustNotReplace = true;
        _services.Log.Info($"{FileName} {problem}; no free name to keep it under, so it will not be saved over.");
    }

    // ---- layout ------------------------------------------------------------------------------------------------

    internal enum Decoded { Canonical, NotCanonical, Unreadable }

    internal static byte[] Encode(GameData d, IClock clock)
    {
        var flags = d.vehiclesPurchaseData ?? [];
        int n = flags.Length;
        var b = new byte[FIXED_SIZE + n];
        var s = b.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(s[0..], d.version);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], d.totalScore);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], d.highScore);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], (int)d.selectedVehicleId);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], d.coins);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], d.repairKits);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], n);
        for (int i = 0; i < n; i++) b[28 + i] = flags[i] ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(s[(28 + n)..], d.gamePlayCount);
        BinaryPrimitives.WriteInt64LittleEndian(s[(32 + n)..], EncodeDate(d.freeRepairKitLastAvailTimeStamp, clock));
        return b;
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
        int version = BinaryPrimitives.ReadInt32LittleEndian(b);
        if (version != VERSION) { problem = $"is of version {version}, not {VERSION}"; return Decoded.Unreadable; }
        int n = BinaryPrimitives.ReadInt32LittleEndian(b[24..]);
        if (n < 0 || n > b.Length - FIXED_SIZE) { problem = $"claims {n} vehicle flags, which do not fit its {b.Length} bytes"; return Decoded.Unreadable; }
        var vehicle = (ItemId)BinaryPrimitives.ReadInt32LittleEndian(b[12..]);
        if (!Catalogue.IsVehicle(vehicle)) { problem = $"names {(int)vehicle} as the chosen vehicle, which is no vehicle"; return Decoded.Unreadable; }
        long date = BinaryPrimitives.ReadInt64LittleEndian(b[(32 + n)..]);
        if ((date & TICKS_MASK) > DateTime.MaxValue.Ticks) { problem = "holds a free repair kit time out of range"; return Decoded.Unreadable; }

        data.version = version;
        data.totalScore = BinaryPrimitives.ReadInt32LittleEndian(b[4..]);
        data.highScore = BinaryPrimitives.ReadInt32LittleEndian(b[8..]);
        data.selectedVehicleId = vehicle;
        data.coins = BinaryPrimitives.ReadInt32LittleEndian(b[16..]);
        data.repairKits = BinaryPrimitives.ReadInt32LittleEndian(b[20..]);
        var flags = new bool[n];
        for (int i = 0; i < n; i++) flags[i] = b[28 + i] != 0;
        data.vehiclesPurchaseData = flags;
        data.gamePlayCount = BinaryPrimitives.ReadInt32LittleEndian(b[(28 + n)..]);
        try
        {
            data.freeRepairKitLastAvailTimeStamp = DecodeDate(date, clock);
            if (b.Length == FIXED_SIZE + n && b.SequenceEqual(Encode(data, clock))) return Decoded.Canonical;
        }
        catch (ArgumentException)
        {
            problem = "holds a free repair kit time out of range";
            return Decoded.Unreadable;
        }
        problem = b.Length > FIXED_SIZE + n ? $"has {b.Length - FIXED_SIZE - n} bytes after the save" : "holds bytes a save would write differently";
        return Decoded.NotCanonical;
    }

    /// <summary>
    /// Copies a parsed record into the game's record. Flags go into the record's own array, which keeps its length:
    /// flags the file lacks keep their values, flags the record has no room for are dropped.
    /// </summary>
    private static void Apply(GameData from, GameData to)
    {
        to.totalScore = from.totalScore;
        to.highScore = from.highScore;
        to.selectedVehicleId = from.selectedVehicleId;
        to.coins = from.coins;
        to.repairKits = from.repairKits;
        var read = from.vehiclesPurchaseData!;
        if (to.vehiclesPurchaseData == null) to.vehiclesPurchaseData = read;
        else Array.Copy(read, to.vehiclesPurchaseData, Math.Min(read.Length, to.vehiclesPurchaseData.Length));
        to.gamePlayCount = from.gamePlayCount;
        to.freeRepairKitLastAvailTimeStamp = from.freeRepairKitLastAvailTimeStamp;
    }
}
