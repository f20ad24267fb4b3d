using System.Buffers.Binary;
using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Shop;

namespace Zagmotor.Persistence;

/// <summary>
/// Reads and writes the player record in the data folder. Layout (version 1, little-endian, 40 + N bytes):
/// version, totalScore, highScore, selectedVehicleId, coins, repairKits (int32 each), N (int32), N flag bytes
/// (1 owned, 0 not), gamePlayCount (int32), free repair kit time (int64, see <see cref="EncodeDate"/>).
/// <para>
/// A save never destroys the previous file halfway: the bytes go to a temporary file in the same folder, are
/// flushed to disk and then renamed over the save.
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

    public PersistenceManager(PlatformServices services)
    {
        _services = services;
    }

    public string Path => path;

    public void SetFileName(string fileName)
    {
        path = _services.DataPath(fileName);
        _mustNotReplace = false;
    }

    public bool DataExists() => path.Length > 0 && File.Exists(path);

    /// <summary>Writes the record; false (with a log line) when nothing was written.</summary>
    public bool Save(GameData gameData)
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
        string temp = path + ".tmp";
        try
        {
            byte[] bytes = Encode(gameData, _services.Clock);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            TryDelete(temp);
            _services.Log.Info($"Not saved ({e.Message}); {FileName} is unchanged.");
            return false;
        }
    }

    /// <summary>
    /// Reads the file into the record, all or nothing. True when the record now holds the file's contents; false
    /// when the file could not be read (the record is untouched). Never throws for what the file holds.
    /// </summary>
    public bool Load(GameData gameData)
    {
        if (!DataExists()) return false;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MAX_FILE_SIZE)
            {
                SetAside($"is {info.Length} bytes long, too long for a save", move: true);
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mustNotReplace = true;
            _services.Log.Info($"{FileName} could not be read ({e.Message}); starting from the initial record and not saving over it.");
            return false;
        }

        var status = TryDecode(bytes, _services.Clock, out var read, out string problem);
        if (status == Decoded.Unreadable)
        {
            SetAside(problem, move: true);
            return false;
        }

        bool extraFlags = gameData.vehiclesPurchaseData != null && read.vehiclesPurchaseData!.Length > gameData.vehiclesPurchaseData.Length;
        Apply(read, gameData);
        if (status == Decoded.NotCanonical || extraFlags)
            SetAside(extraFlags ? $"holds {read.vehiclesPurchaseData!.Length} vehicle flags, more than the game's {gameData.vehiclesPurchaseData!.Length}" : problem, move: false);
        return true;
    }

    private string FileName => System.IO.Path.GetFileName(path);

    // ---- keeping unreadable files ------------------------------------------------------------------------------

    /// <summary>Moves (unreadable) or copies (read, but not reproducible) the file to a new name beside it.</summary>
    private void SetAside(string problem, bool move)
    {
        var utc = _services.Clock.ToUniversal(_services.Clock.Now);
        string stamp = utc.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string stem = $"{path}.{(move ? "unreadable" : "kept")}-{stamp}";
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string target = attempt == 0 ? stem : $"{stem}-{attempt}";
            if (File.Exists(target)) continue;
            try
            {
                if (move) File.Move(path, target, overwrite: false);
                else File.Copy(path, target, overwrite: false);
                string kept = System.IO.Path.GetFileName(target);
                _services.Log.Info(move
                    ? $"{FileName} {problem}; it is kept as {kept} and the game starts from the initial record."
                    : $"{FileName} {problem}; it was read and a copy is kept as {kept}.");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _mustNotReplace = true;
                _services.Log.Info($"{FileName} {problem}; it could not be kept aside ({e.Message}), so it will not be saved over.");
                return;
            }
        }
        _mustNotReplace = true;
        _services.Log.Info($"{FileName} {problem}; no free name to keep it under, so it will not be saved over.");
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
        if (vehicle < ItemId.Sedan || vehicle > ItemId.MiniCooper) { problem = $"names {(int)vehicle} as the chosen vehicle, which is no vehicle"; return Decoded.Unreadable; }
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
