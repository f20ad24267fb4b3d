/*
 * Checks that the book of daily bests keeps the right run for each day and survives a damaged file
 * or an interrupted write. The tests offer made-up runs to a DailyBook in a temporary world's
 * folder, wait for its writes to finish, then load a second book from the same folder and compare.
 * That order matters: without the wait, the second book could read the file before the offer
 * reached it. Damaged files are made by encoding a good two-day book and altering its bytes at
 * fixed offsets, so those helpers depend on the file's layout.
 */
using Zagmotor.Daily;
using Zagmotor.Platform;
using Zagmotor.Replays;
using Zagmotor.Tests.Fixtures;

namespace Zagmotor.Tests.Daily;

public sealed class DailyBookTests
{
    private static readonly DateOnly Today = new(2027, 1, 4);

    /// <summary>
    /// The frame count grows with the score (Run(3) has 13 frames, Run(4) has 14), so runs of
    /// different scores also differ in the length of their replays. The seed marks which of two
    /// runs with equal scores was kept.
    /// </summary>
    private static Replay Run(int score, int seed = 5, string? version = null) => new()
    {
        GameVersion = version ?? ReplayFormat.CurrentGameVersion,
        RunSeed = seed,
        Frames = Enumerable.Repeat(new ReplayFrame(1f / 60f, FrameMarks.None), 10 + score).ToArray(),
        EndScore = score,
    };

    /// <summary>
    /// A new book over the same services knows only what is on disk, so checks on it test the file
    /// and not the first book's memory.
    /// </summary>
    private static DailyBook Reopened(TestWorld w)
    {
        var book = new DailyBook(w.Services);
        book.Load();
        return book;
    }

    [Fact]
    public void The_best_of_each_day_is_kept_with_its_replay_for_the_last_days_and_a_tie_keeps_the_older_run()
    {
        using var w = new TestWorld();
        var book = new DailyBook(w.Services);
        book.Load();
        // Offers two days more than the book keeps, newest first, with scores 10, 11, 12 and so on
        // into the past. An offer for a day that later drops out is still accepted here.
        for (int d = 0; d < DailyBook.KEEP_DAYS + 2; d++) Assert.True(book.Offer(Today.AddDays(-d), Run(10 + d)));
        // Today already holds 10 points from seed 5. An equal score from seed 99 must be refused,
        // which the seed check after reopening confirms.
        Assert.False(book.Offer(Today, Run(10, seed: 99)));
        Assert.False(book.Offer(Today, Run(9)));
        Assert.True(book.Offer(Today.AddDays(-1), Run(40)));
        Assert.True(book.WaitForWrites(TimeSpan.FromSeconds(10)));

        var again = Reopened(w);
        Assert.Equal(Enumerable.Range(0, DailyBook.KEEP_DAYS).Select(d => Today.AddDays(-d)), again.Days.Select(d => d.Day));
        Assert.Equal(10, again.BestOf(Today)!.Score);
        Assert.Equal(5, again.BestOf(Today)!.Replay!.RunSeed);
        Assert.Equal(40, again.BestOf(Today.AddDays(-1))!.Replay!.EndScore);
        Assert.Null(again.BestOf(Today.AddDays(-DailyBook.KEEP_DAYS)));
        // Only the book and nothing left half-written beside it; the save is not touched.
        Assert.Equal([DailyBook.FILE_NAME], w.FilesInFolder());
    }

    /// <summary>What stands at daily.dat, made from a good file of two days; null: a folder.</summary>
    public static TheoryData<string, Func<byte[], byte[]?>> BadFiles => new()
    {
        { "another game's file", _ => "PNG and so on, not ours"u8.ToArray() },
        { "a flipped byte", good => Flip(good, 20) },
        { "cut short", good => good[..(good.Length / 2)] },
        { "a layout of a later version", good => Recrc(Patch(good, 8, 2)) },
        { "a day held twice", good => Recrc(DuplicateDay(good)) },
        { "a folder", _ => null },
    };

    /// <summary>
    /// Works on a clone, leaving the good bytes alone, and turns over a single bit. The checksum is
    /// not renewed, so it no longer matches the content.
    /// </summary>
    private static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x40; return c; }
    private static byte[] Patch(byte[] b, int at, byte value) { var c = (byte[])b.Clone(); c[at] = value; return c; }

    /// <summary>
    /// The last four bytes hold the CRC-32 of everything before them, little-endian. Renewing it
    /// after an edit gets the file past the checksum, so the book has to refuse it for the edited
    /// content itself.
    /// </summary>
    private static byte[] Recrc(byte[] b)
    {
        var c = (byte[])b.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(c.Length - 4), Png.Crc32(c.AsSpan(0, c.Length - 4)));
        return c;
    }

    /// <summary>The second day's entry given the first one's day.</summary>
    private static byte[] DuplicateDay(byte[] good)
    {
        var c = (byte[])good.Clone();
        // Entries start at byte 12, each with a 4-byte day, 4 more bytes, a 4-byte replay length
        // and then the replay. The first length is therefore at byte 20, and with a length of 100
        // the second entry's day is at byte 124.
        int firstLength = BitConverter.ToInt32(c, 12 + 8);
        Array.Copy(c, 12, c, 12 + 12 + firstLength, 4);
        return c;
    }

    [Theory, MemberData(nameof(BadFiles))]
    public void A_bad_or_foreign_file_is_moved_aside_whole_and_the_bests_start_afresh(string what, Func<byte[], byte[]?> make)
    {
        using var w = new TestWorld();
        var good = DailyBook.Encode([new DailyBest(Today, 3, ReplayFormat.Encode(Run(3))), new DailyBest(Today.AddDays(-1), 4, ReplayFormat.Encode(Run(4)))]);
        string path = Path.Combine(w.Folder, DailyBook.FILE_NAME);
        var bad = make(good);
        // A folder under the book's name cannot be read as a file. The text inside shows later
        // that it was moved with its contents, not emptied or replaced.
        if (bad == null)
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside"), "kept");
        }
        else File.WriteAllBytes(path, bad);

        var book = Reopened(w);
        Assert.Empty(book.Days);
        var names = Directory.GetFileSystemEntries(w.Folder).Select(Path.GetFileName).ToList();
        // The name set aside has a varying ending, so it is found by its prefix. Single also fails
        // if more than one such entry was made.
        string aside = Assert.Single(names, f => f!.StartsWith(DailyBook.FILE_NAME + ".unreadable-", StringComparison.Ordinal))!;
        if (bad != null) Assert.Equal(bad, File.ReadAllBytes(Path.Combine(w.Folder, aside)));
        else Assert.Equal("kept", File.ReadAllText(Path.Combine(w.Folder, aside, "inside")));
        Assert.Contains(w.Log.Lines, l => l.StartsWith(DailyBook.FILE_NAME + " ", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));

        // The name is free again: the next best is kept there.
        Assert.True(book.Offer(Today, Run(7)), what);
        Assert.True(book.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(7, Reopened(w).BestOf(Today)!.Score);
    }

    [Fact]
    public void A_write_killed_halfway_leaves_the_last_bests_readable_and_its_leftover_goes_at_the_next_start()
    {
        using var w = new TestWorld();
        var book = new DailyBook(w.Services);
        book.Load();
        Assert.True(book.Offer(Today, Run(12)));
        Assert.True(book.WaitForWrites(TimeSpan.FromSeconds(10)));
        // What a kill in the middle of the next write leaves: its new file, half-written, beside the book.
        string half = Path.Combine(w.Folder, DailyBook.FILE_NAME + ".0badc0de.tmp");
        // The slice needs a book of at least 30 bytes. It cuts off inside the first entry's
        // replay, since the header and that entry's fixed fields take 24.
        File.WriteAllBytes(half, File.ReadAllBytes(Path.Combine(w.Folder, DailyBook.FILE_NAME))[..30]);

        Assert.Equal(12, Reopened(w).BestOf(Today)!.Score);
        SafeFile.RemoveLeftovers(w.Folder); // as the save does at every start, for every file of the folder
        Assert.False(File.Exists(half));
    }
}
