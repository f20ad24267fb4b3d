/*
 * Checks the bytes of replay files: what ReplayFormat.Encode writes must decode to the same
 * values, and damaged or foreign bytes must give null, a ReplayRefusal and a text. Sample supplies
 * the run, and the damage is done at offsets counted from the end of the version text, whose
 * length varies. Resealed renews the check sum after a change so that the content itself is
 * judged, while Flip leaves it stale. The later tests write real files and go through ReplayFiles
 * and ReplayHost, to check what is opened and how a refusal is worded.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Zagmotor.Platform;
using Zagmotor.Replays;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Replays;

public sealed class ReplayFormatTests
{
    /// <summary>A run as a window records it: uneven frame times, a stall, presses held over frames, a button, hand-overs.</summary>
    internal static Replay Sample(string? version = null) => new()
    {
        GameVersion = version ?? ReplayFormat.CurrentGameVersion,
        RunSeed = -123456789,
        Vehicle = ItemId.F1,
        RepairKits = 3,
        Coins = 120,
        HighScore = 44,
        CoinSpins = [0f, -17f, -34f, 12.5f, 359.75f, -1e6f],
        CarriedRoad = Enumerable.Range(0, 2 * ReplayFormat.CARRIED_ROWS).Select(i => i % 2 == 0 ? i / 2 % 7 : i / 2 % 4).ToArray(),
        Frames =
        [
            new(1f / 60f, FrameMarks.None),
            new(1f / 60f, FrameMarks.WentDown | FrameMarks.IsDown),
            new(0.0069444445f, FrameMarks.IsDown | FrameMarks.HandOver),
            new(0.1f, FrameMarks.WentUp),
            new(0f, FrameMarks.WentDown | FrameMarks.WentUp | FrameMarks.OnButton, 1),
            new(0.03333f, FrameMarks.WentDown | FrameMarks.OnButton, 300),
            new(1f, FrameMarks.None),
        ],
        EndScore = 9,
        EndCoins = 122,
        EndRepairKits = 2,
    };

    [Fact]
    public void A_replay_reads_back_as_it_was_written_and_a_steady_frame_takes_one_byte()
    {
        var r = Sample();
        var back = ReplayFormat.TryDecode(ReplayFormat.Encode(r), out var refusal, out string problem);
        Assert.True(back != null, problem);
        Assert.Equal(ReplayRefusal.None, refusal);
        Assert.Equal((r.GameVersion, r.RunSeed, r.Vehicle, r.RepairKits, r.Coins, r.HighScore, r.EndScore, r.EndCoins, r.EndRepairKits),
            (back.GameVersion, back.RunSeed, back.Vehicle, back.RepairKits, back.Coins, back.HighScore, back.EndScore, back.EndCoins, back.EndRepairKits));
        // The collections are compared on their own, since equality inside a tuple would go by
        // reference for arrays, while Assert.Equal compares element by element.
        Assert.Equal(r.CoinSpins, back.CoinSpins);
        Assert.Equal(r.CarriedRoad, back.CarriedRoad);
        Assert.Equal(r.Frames, back.Frames);

        var steady = new Replay { Frames = Enumerable.Repeat(new ReplayFrame(1f / 60f, FrameMarks.None), 1000).ToArray() };
        // The length of a one-frame file less one byte is the size without frames, provided that a
        // steady frame takes one byte. At k bytes a frame the files would be F + k and F + 1000k
        // long, and the assertion F + k - 1 + 1000 = F + 1000k holds only for k = 1.
        int fixedPart = ReplayFormat.Encode(new Replay { Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)] }).Length - 1;
        Assert.Equal(fixedPart + 1000, ReplayFormat.Encode(steady).Length);
    }

    /// <summary>Offset of the fields after the version text.</summary>
    private static int Fields(byte[] b) => 11 + b[10];

    /// <summary>Changes bytes and seals the file again with a correct check sum: only the content is wrong.</summary>
    private static byte[] Resealed(byte[] b, Action<byte[]> change)
    {
        // The change is made in the caller's array, which is also returned. The check sum is a
        // little-endian CRC-32 in the last four bytes and covers all bytes before them, so it has
        // to be computed after the change.
        change(b);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), Png.Crc32(b.AsSpan(0, b.Length - 4)));
        return b;
    }

    /// <summary>
    /// Builds a new array with the extra bytes in front of index at, so every later offset moves up
    /// by their number.
    /// </summary>
    private static byte[] Insert(byte[] b, int at, params byte[] extra) => [.. b[..at], .. extra, .. b[at..]];

    /// <summary>
    /// Each name must have an arm in the switch of the test below, which throws ArgumentException
    /// for a name it does not know.
    /// </summary>
    public static TheoryData<string, ReplayRefusal> Refused => new()
    {
        { "empty", ReplayRefusal.NotAReplay },
        { "a save file", ReplayRefusal.NotAReplay },
        { "cut short", ReplayRefusal.Damaged },
        { "a byte changed", ReplayRefusal.Damaged },
        { "the last byte gone", ReplayRefusal.Damaged },
        { "another version of the game", ReplayRefusal.OtherVersion },
        { "another layout", ReplayRefusal.OtherLayout },
        { "a road that is no road", ReplayRefusal.Damaged },
        { "no vehicle", ReplayRefusal.Damaged },
        { "fewer frames than counted", ReplayRefusal.Damaged },
        { "more frames than bytes", ReplayRefusal.Damaged },
        { "a byte after the last frame", ReplayRefusal.Damaged },
        { "unknown marks", ReplayRefusal.Damaged },
        { "a frame of two seconds", ReplayRefusal.Damaged },
        { "a negative count", ReplayRefusal.Damaged },
        { "no frames", ReplayRefusal.Damaged },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Damaged_and_foreign_replays_are_refused_with_a_reason(string damage, ReplayRefusal expected)
    {
        var good = ReplayFormat.Encode(Sample());
        // These offsets fit the bytes Sample encodes to. After a change to the layout or to
        // Sample's lists they must be counted again: a case could otherwise damage some other
        // field, still be refused as Damaged, and no longer test what its name says.
        int f = Fields(good), frames = f + 90;
        // Flip and the cuts leave a wrong check sum or length, while the Resealed arms have a
        // correct sum and must fail on their content. Sample has 7 frames, so a count of 8 is one
        // too many. The byte after the last frame goes in before the check sum, and the number at
        // f + 86 is raised by one to match it. A frame of 2 s and an empty frame list come
        // straight from Encode, so it is the decoder that refuses them; Sample's frame of 1 s is
        // accepted.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "a save file" => Zagmotor.Persistence.PersistenceManager.Encode(Zagmotor.Content.GameScene.StartingRecord(), SystemClock.Instance),
            "cut short" => good[..(good.Length / 2)],
            "a byte changed" => Flip(good, frames + 2),
            "the last byte gone" => good[..^1],
            "another version of the game" => ReplayFormat.Encode(Sample("0.0.1-elsewhere")),
            "another layout" => Resealed(good, b => b[8] = 1),
            "a road that is no road" => Resealed(good, b => b[f + 44 + 3] = 0x47),
            "no vehicle" => Resealed(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(f + 4), 99)),
            "fewer frames than counted" => Resealed(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(f + 70), 8)),
            "more frames than bytes" => Resealed(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(f + 70), int.MaxValue)),
            "a byte after the last frame" => Resealed(Insert(good, good.Length - 4, 0), b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(f + 86), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(f + 86)) + 1)),
            "unknown marks" => Resealed(good, b => b[frames] = 0x40),
            "a frame of two seconds" => ReplayFormat.Encode(new Replay { Frames = [new ReplayFrame(2f, FrameMarks.None)] }),
            "a negative count" => Resealed(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(f + 12), -1)),
            "no frames" => ReplayFormat.Encode(new Replay()),
            _ => throw new ArgumentException(damage),
        };
        var replay = ReplayFormat.TryDecode(bytes, out var refusal, out string problem);
        Assert.Null(replay);
        Assert.Equal(expected, refusal);
        Assert.NotEqual("", problem);
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a clone, so the caller's bytes stay as they were. XOR with 0x10 turns one bit
        // over, so the byte differs whatever its value was.
        var c = (byte[])b.Clone();
        c[at] ^= 0x10;
        return c;
    }

    /// <summary>
    /// The library is looked up at the first call, not when the class loads, so the other tests
    /// here run on systems without it as long as the call stays behind the Linux check.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void Only_a_regular_file_is_read_as_a_replay()
    {
        using var world = new Fixtures.TestWorld();
        string file = Path.Combine(world.Folder, "a.replay"), pipe = Path.Combine(world.Folder, "pipe.replay");
        File.WriteAllBytes(file, ReplayFormat.Encode(Sample()));
        Assert.NotNull(ReplayFiles.Read(file).Replay);
        // A folder and a missing file must come back as a refusal too, not as an exception.
        Assert.Equal(ReplayRefusal.NotAReplay, ReplayFiles.Read(world.Folder).Refusal);
        Assert.Equal(ReplayRefusal.NotAReplay, ReplayFiles.Read(Path.Combine(world.Folder, "missing.replay")).Refusal);
        if (OperatingSystem.IsLinux())
        {
            // 0x1B6 is octal 666, read and write for everyone before the umask applies. A result
            // of 0 means that the pipe was made, without which the read below would only meet a
            // missing file.
            Assert.Equal(0, mkfifo(pipe, 0x1B6));
            var read = ReplayFiles.Read(pipe); // no writer: a blocking open would hang here
            Assert.Null(read.Replay);
            Assert.Contains("pipe", read.Problem);
        }
    }

    /// <summary>Nothing a terminal acts on: no control character at all, and the line breaks shown as escapes.</summary>
    private static void AssertOneCleanLine(string line)
    {
        // char.IsControl covers line feed, escape and U+0085, but not the line and paragraph
        // separators or the right-to-left override, which belong to other Unicode categories and
        // are therefore named here.
        Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202E');
    }

    [Fact]
    public void A_version_text_and_a_path_with_control_characters_give_one_clean_line()
    {
        using var world = new Fixtures.TestWorld();
        // Both the folder and the file name carry control characters, so every part of the path
        // has to be cleaned, not just its last one.
        string folder = Path.Combine(world.Folder, "a\nb\u001b[31m");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "x\u001b]0;title\u0007.replay");
        File.WriteAllBytes(path, ReplayFormat.Encode(Sample("0.9\n\u001b[2J\u001b[H\u202Eevil\u0085")));
        Assert.Null(ReplayHost.Read(path, out string refusal));
        AssertOneCleanLine(refusal);
        Assert.Contains("a\\x0Ab\\x1B[31m", refusal);
        Assert.Contains("version 0.9\\x0A\\x1B[2J\\x1B[H\\u{202E}evil\\x85 of the game", refusal);

        // A damaged file in that folder: the path alone, cleaned.
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Null(ReplayHost.Read(path, out refusal));
        AssertOneCleanLine(refusal);
    }

    [Fact]
    public void An_older_layout_of_this_version_names_the_layout_not_the_version_twice()
    {
        using var world = new Fixtures.TestWorld();
        string path = Path.Combine(world.Folder, "old.replay");
        var good = ReplayFormat.Encode(Sample());
        // Only the layout byte changes and the sum is renewed, so the file still names the current
        // game version and the layout is the one reason to refuse it.
        File.WriteAllBytes(path, Resealed(good, b => b[8] = 1));
        Assert.Null(ReplayHost.Read(path, out string refusal));
        Assert.Contains("layout 1", refusal);
        Assert.Contains($"layout {ReplayFormat.LAYOUT_VERSION}", refusal);
        // Single demands exactly one mention of the version. Regex.Escape is needed because a dot
        // in the version text would otherwise match any character.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(refusal, System.Text.RegularExpressions.Regex.Escape(ReplayFormat.CurrentGameVersion)));
    }
}
