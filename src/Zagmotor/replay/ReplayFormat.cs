using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using Zagmotor.Platform;
using Zagmotor.Shop;

namespace Zagmotor.Replays;

/// <summary>Why a file is no replay this game can play.</summary>
public enum ReplayRefusal
{
    None,
    /// <summary>Not a replay file at all.</summary>
    NotAReplay,
    /// <summary>A file the game may not read (its permissions, an error of the disk).</summary>
    Unreadable,
    /// <summary>Cut short, changed or otherwise not what the game wrote.</summary>
    Damaged,
    /// <summary>Intact, but made by another version of the game.</summary>
    OtherVersion,
    /// <summary>Made by this version's name, but in a layout this build does not play (an older build of it).</summary>
    OtherLayout,
}

/// <summary>
/// The replay file, little-endian throughout:
/// <code>
/// 0      8  "ZAGREPLY"
/// 8      2  uint16  layout version, 2
/// 10     1  n: length of the game's version text
/// 11     n  the game's version (UTF-8, for example "0.1.0")
/// h=11+n 4  int32   run seed
/// h+4    4  int32   vehicle id
/// h+8    4  int32   repair kits at the start
/// h+12   4  int32   coins at the start
/// h+16   4  int32   high score at the start
/// h+20  24  6 x float32  the coins' spin angles at the start
/// h+44  26  the road table's rows 0..25 of the first chunk at the start, a byte each: column | road type &lt;&lt; 4
/// h+70   4  int32   frames F
/// h+74   4  int32   score at the end
/// h+78   4  int32   coins at the end
/// h+82   4  int32   repair kits at the end
/// h+86   4  int32   L: bytes of frame data
/// h+90   L  F frames
/// end-4  4  uint32  CRC-32 (as zip and PNG use it) of every byte before it
/// </code>
/// A frame is a marks byte (<see cref="FrameMarks"/>; bit 0: the frame time changed), then, when bit 0 is set, the
/// change of the frame time's float32 bit pattern from the frame before (the first frame's "before" is 1/60 s) as a
/// zig-zag LEB128 varint, then, with <see cref="FrameMarks.OnButton"/>, the button's id as a LEB128 varint. Frames at
/// a steady frame time take one byte each.
/// </summary>
public static class ReplayFormat
{
    public const int LAYOUT_VERSION = 2;
    /// <summary>Rows of the road table a run starts with from the game before (<see cref="Replay.CarriedRoad"/>).</summary>
    public const int CARRIED_ROWS = Road.CityGenerationManager.CARRIED_ENTRIES / 2;
    /// <summary>Longer files are not read; an hour at 144 frames a second takes about 2.6 MB.</summary>
    public const int MAX_FILE_SIZE = 16 << 20;
    private const byte TIME_CHANGED = 1;
    private const byte KNOWN_MARKS = TIME_CHANGED | 2 | 4 | 8 | 16 | 32;
    private const int ROAD_AT = 44;
    private const int FRAMES_AT = ROAD_AT + CARRIED_ROWS;
    private const int FIXED_AFTER_VERSION = FRAMES_AT + 20;
    private const int MAX_COLUMN = 6, MAX_ROAD_TYPE = 3;
    private static readonly byte[] Magic = "ZAGREPLY"u8.ToArray();
    private static readonly uint FirstTimeBits = BitConverter.SingleToUInt32Bits(1f / 60f);

    /// <summary>This build's version, as --version prints it.</summary>
    public static readonly string CurrentGameVersion =
        typeof(ReplayFormat).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public static byte[] Encode(Replay r)
    {
        var version = Encoding.UTF8.GetBytes(r.GameVersion);
        if (version.Length > 255) throw new ArgumentException("The version text is too long.");
        var frames = new MemoryStream();
        uint before = FirstTimeBits;
        foreach (var f in r.Frames)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f.DeltaTime);
            byte marks = (byte)(f.Marks & ~FrameMarks.OnButton);
            if (f.Has(FrameMarks.OnButton) && f.Button >= 0) marks |= (byte)FrameMarks.OnButton;
            if (bits != before) marks |= TIME_CHANGED;
            frames.WriteByte(marks);
            if (bits != before) WriteVarint(frames, ZigZag(unchecked((int)(bits - before))));
            if ((marks & (byte)FrameMarks.OnButton) != 0) WriteVarint(frames, (uint)f.Button);
            before = bits;
        }

        var b = new MemoryStream();
        b.Write(Magic);
        var n = new byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(n, LAYOUT_VERSION);
        b.Write(n, 0, 2);
        b.WriteByte((byte)version.Length);
        b.Write(version);
        void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(n, v); b.Write(n); }
        Int(r.RunSeed);
        Int((int)r.Vehicle);
        Int(r.RepairKits);
        Int(r.Coins);
        Int(r.HighScore);
        for (int i = 0; i < 6; i++) Int(BitConverter.SingleToInt32Bits(i < r.CoinSpins.Length ? r.CoinSpins[i] : 0f));
        for (int row = 0; row < CARRIED_ROWS; row++)
        {
            int column = 2 * row < r.CarriedRoad.Length ? r.CarriedRoad[2 * row] : 0;
            int type = 2 * row + 1 < r.CarriedRoad.Length ? r.CarriedRoad[2 * row + 1] : 0;
            if (column is < 0 or > MAX_COLUMN || type is < 0 or > MAX_ROAD_TYPE) throw new ArgumentException($"Row {row} of the carried road is no road ({column}, {type}).");
            b.WriteByte((byte)(column | type << 4));
        }
        Int(r.Frames.Count);
        Int(r.EndScore);
        Int(r.EndCoins);
        Int(r.EndRepairKits);
        Int((int)frames.Length);
        frames.WriteTo(b);
        uint crc = Png.Crc32(b.GetBuffer().AsSpan(0, (int)b.Length));
        BinaryPrimitives.WriteUInt32LittleEndian(n, crc);
        b.Write(n);
        return b.ToArray();
    }

    /// <summary>
    /// Reads a whole file. Returns the replay, or null with the refusal and a few words on it ("the file is cut
    /// short", "version 0.2.0").
    /// </summary>
    public static Replay? TryDecode(ReadOnlySpan<byte> b, out ReplayRefusal refusal, out string problem)
    {
        refusal = ReplayRefusal.Damaged;
        problem = "";
        if (b.Length < Magic.Length || !b[..Magic.Length].SequenceEqual(Magic))
        {
            refusal = ReplayRefusal.NotAReplay;
            problem = "it does not start as a replay does";
            return null;
        }
        if (b.Length < Magic.Length + 3 + 4) { problem = "it is cut short"; return null; }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(b[^4..]);
        if (Png.Crc32(b[..^4]) != stored) { problem = "its check sum does not match"; return null; }
        int layout = BinaryPrimitives.ReadUInt16LittleEndian(b[8..]);
        int n = b[10];
        if (b.Length < 11 + n + 4) { problem = "it is cut short"; return null; }
        string version;
        try
        {
            version = new UTF8Encoding(false, true).GetString(b.Slice(11, n));
        }
        catch (ArgumentException)
        {
            problem = "its version text is not text";
            return null;
        }
        if (version != CurrentGameVersion)
        {
            refusal = ReplayRefusal.OtherVersion;
            problem = $"version {(version.Length == 0 ? "?" : version)}";
            return null;
        }
        if (layout != LAYOUT_VERSION)
        {
            refusal = ReplayRefusal.OtherLayout;
            problem = $"layout {layout}";
            return null;
        }
        var body = b[(11 + n)..^4];
        if (body.Length < FIXED_AFTER_VERSION) { problem = "it is cut short"; return null; }
        var vehicle = (ItemId)I(body, 4);
        if (!Content.Catalogue.IsVehicle(vehicle)) { problem = $"it names {(int)vehicle} as the vehicle, which is no vehicle"; return null; }
        int kits = I(body, 8), coins = I(body, 12), high = I(body, 16);
        var spins = new float[6];
        for (int i = 0; i < 6; i++)
        {
            spins[i] = BitConverter.Int32BitsToSingle(I(body, 20 + 4 * i));
            if (!float.IsFinite(spins[i])) { problem = "it holds a coin angle that is no number"; return null; }
        }
        var road = new int[2 * CARRIED_ROWS];
        for (int row = 0; row < CARRIED_ROWS; row++)
        {
            byte x = body[ROAD_AT + row];
            (road[2 * row], road[2 * row + 1]) = (x & 0x0F, x >> 4);
            if (road[2 * row] > MAX_COLUMN || road[2 * row + 1] > MAX_ROAD_TYPE) { problem = $"row {row} of its road is no road"; return null; }
        }
        int count = I(body, FRAMES_AT), length = I(body, FRAMES_AT + 16);
        int endScore = I(body, FRAMES_AT + 4), endCoins = I(body, FRAMES_AT + 8), endKits = I(body, FRAMES_AT + 12);
        if (kits < 0 || coins < 0 || high < 0 || count < 1 || endScore < 0 || endCoins < 0 || endKits < 0) { problem = "it holds a count below zero"; return null; }
        if (length != body.Length - FIXED_AFTER_VERSION) { problem = "its frame data are not as long as it says"; return null; }
        // Every frame takes at least a byte: a count beyond the data is refused before anything is made for it.
        if (count > length) { problem = "it claims more frames than it holds"; return null; }

        var frames = new ReplayFrame[count];
        var data = body[FIXED_AFTER_VERSION..];
        int at = 0;
        uint before = FirstTimeBits;
        for (int i = 0; i < count; i++)
        {
            if (at >= data.Length) { problem = "its frames end early"; return null; }
            byte marks = data[at++];
            if ((marks & ~KNOWN_MARKS) != 0) { problem = $"frame {i + 1} has marks this game does not know"; return null; }
            uint bits = before;
            if ((marks & TIME_CHANGED) != 0)
            {
                if (!TryReadVarint(data, ref at, out uint z)) { problem = "its frames end early"; return null; }
                bits = unchecked(before + (uint)UnZigZag(z));
                if (bits == before) { problem = $"frame {i + 1} marks a change of frame time that is none"; return null; }
            }
            float dt = BitConverter.UInt32BitsToSingle(bits);
            if (!(dt >= 0f && dt <= 1f)) { problem = FormattableString.Invariant($"frame {i + 1} lasts {dt} s, not between 0 and 1"); return null; }
            int button = -1;
            if ((marks & (byte)FrameMarks.OnButton) != 0)
            {
                if (!TryReadVarint(data, ref at, out uint id) || id > int.MaxValue) { problem = "its frames end early"; return null; }
                button = (int)id;
            }
            frames[i] = new ReplayFrame(dt, (FrameMarks)(marks & ~TIME_CHANGED), button);
            before = bits;
        }
        if (at != data.Length) { problem = "bytes follow its last frame"; return null; }

        refusal = ReplayRefusal.None;
        return new Replay
        {
            GameVersion = version,
            RunSeed = I(body, 0),
            Vehicle = vehicle,
            RepairKits = kits,
            Coins = coins,
            HighScore = high,
            CoinSpins = spins,
            CarriedRoad = road,
            Frames = frames,
            EndScore = endScore,
            EndCoins = endCoins,
            EndRepairKits = endKits,
        };
    }

    private static int I(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt32LittleEndian(s[at..]);

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));
    private static int UnZigZag(uint z) => (int)(z >> 1) ^ -(int)(z & 1);

    private static void WriteVarint(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    /// <summary>At most five bytes, the shortest form only (so every value has one encoding).</summary>
    private static bool TryReadVarint(ReadOnlySpan<byte> data, ref int at, out uint value)
    {
        value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= data.Length) return false;
            byte x = data[at++];
            if (shift == 28 && x > 0x0F) return false;
            value |= (uint)(x & 0x7F) << shift;
            if ((x & 0x80) == 0) return shift == 0 || x != 0;
        }
        return false;
    }
}
