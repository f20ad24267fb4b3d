using System.Runtime.InteropServices;
using Zagmotor.Platform;
using Zagmotor.Replays;

namespace Zagmotor.Tests.Replays;

/// <summary>
/// What stands at the two replay names is not always a replay the game wrote. Nothing outside the data folder may
/// change, the best run must survive, and the player is told.
/// </summary>
public sealed class ReplayShelfTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "zagmotor-tests", "outside-" + Guid.NewGuid().ToString("N"));

    public ReplayShelfTests() => Directory.CreateDirectory(_outside);

    public void Dispose()
    {
        _world.Dispose();
        try { Directory.Delete(_outside, recursive: true); } catch (IOException) { }
    }

    private static Replay Run(int score, int seed = 1) => new()
    {
        RunSeed = seed, Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)], EndScore = score,
    };

    private string In(string name) => Path.Combine(_world.Folder, name);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Every name and content under the folder outside.</summary>
    private string Outside() => string.Join('|', Directory.GetFileSystemEntries(_outside, "*", SearchOption.AllDirectories).Order()
        .Select(p => Path.GetFileName(p) + "=" + (File.Exists(p) ? Convert.ToHexString(File.ReadAllBytes(p)) : "dir")));

    public static TheoryData<string, string> Hostile()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { ReplayShelf.LAST_RUN_FILE, ReplayShelf.BEST_RUN_FILE })
            foreach (var what in new[] { "link to a file outside", "link to a missing file outside", "folder", "pipe", "mode 000" })
                data.Add(name, what);
        return data;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void What_is_at_a_replay_name_is_never_written_through_and_the_best_run_survives(string name, string what)
    {
        // An earlier best run of 50 points, at its name or (for the best name's own case) in the hostile file.
        var earlierBest = ReplayFormat.Encode(Run(50, seed: 9));
        File.WriteAllBytes(Path.Combine(_outside, "victim"), [1, 2, 3]);
        if (name == ReplayShelf.LAST_RUN_FILE) File.WriteAllBytes(In(ReplayShelf.BEST_RUN_FILE), earlierBest);
        string path = In(name);
        switch (what)
        {
            case "link to a file outside": File.CreateSymbolicLink(path, Path.Combine(_outside, "victim")); break;
            case "link to a missing file outside": File.CreateSymbolicLink(path, Path.Combine(_outside, "created")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": Assert.Equal(0, mkfifo(path, 0x1B6)); break;
            case "mode 000":
                File.WriteAllBytes(path, earlierBest);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
        var kind = FileKinds.Of(path, followLinks: false);
        string outside = Outside();
        bool readable = what == "mode 000" && ReplayFiles.Read(path).Replay != null; // as root

        var shelf = new ReplayShelf(_world.Services);
        shelf.Keep(Run(20));
        Assert.True(shelf.WaitForWrites(TimeSpan.FromSeconds(10)));

        Assert.Equal(outside, Outside());
        Assert.Equal(20, ReplayFiles.Read(In(ReplayShelf.LAST_RUN_FILE)).Replay!.EndScore);
        var aside = Directory.GetFileSystemEntries(_world.Folder, name + ".unplayable-*");
        if (what == "mode 000" && (readable || name == ReplayShelf.LAST_RUN_FILE))
        {
            // A file is simply replaced as the last run; as the best one it is read, and it stays the best.
            Assert.Empty(aside);
        }
        else
        {
            Assert.Equal(kind, FileKinds.Of(Assert.Single(aside), followLinks: false));
            Assert.Contains(name, shelf.TakeNotice()!.Value.reason);
        }
        // The best run is the earlier one of 50 wherever that was kept, else this one.
        int best = ReplayFiles.Read(In(ReplayShelf.BEST_RUN_FILE)).Replay!.EndScore;
        Assert.Equal(name == ReplayShelf.LAST_RUN_FILE || readable ? 50 : 20, best);
        Assert.Null(shelf.TakeNotice());
    }

    [Fact]
    public void A_best_run_that_cannot_be_written_is_tried_again_after_the_next_run_and_a_tie_keeps_the_older()
    {
        // A folder at the best name that cannot be moved aside: every name it would be kept under is taken.
        string best = In(ReplayShelf.BEST_RUN_FILE);
        Directory.CreateDirectory(best);
        string stamp = $"{best}.unplayable-{_world.Services.Clock.ToUniversal(_world.Services.Clock.Now):yyyyMMdd'T'HHmmssfff'Z'}";
        for (int i = 0; i < 100; i++) File.WriteAllText(i == 0 ? stamp : $"{stamp}-{i}", "taken");

        var shelf = new ReplayShelf(_world.Services);
        shelf.Keep(Run(30));
        Assert.True(shelf.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.True(Directory.Exists(best));
        Assert.Equal(-1, shelf.BestScore);
        var told = shelf.TakeNotice()!.Value;
        Assert.Equal(ReplayShelf.NOTICE_HEADER, told.header);
        Assert.Contains(ReplayShelf.BEST_RUN_FILE, told.reason);

        // The name is free again: the next, lesser run is the last one, and the unwritten best is written now.
        Directory.Delete(best);
        shelf.Keep(Run(10));
        Assert.True(shelf.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(30, ReplayFiles.Read(best).Replay!.EndScore);
        Assert.Equal(10, ReplayFiles.Read(In(ReplayShelf.LAST_RUN_FILE)).Replay!.EndScore);
        Assert.Equal(30, shelf.BestScore);

        // A tie keeps the older best run.
        var before = File.ReadAllBytes(best);
        shelf.Keep(Run(30, seed: 2));
        Assert.True(shelf.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(before, File.ReadAllBytes(best));
        Assert.Null(shelf.TakeNotice());
    }

    [Fact]
    public void A_failed_write_raises_no_best_score_is_told_and_the_best_run_is_written_after_the_next_run()
    {
        var shelf = new ReplayShelf(_world.Services);
        Assert.Equal(-1, shelf.BestScore);
        // The folder goes away under the game: both writes fail.
        Directory.Delete(_world.Folder, recursive: true);
        shelf.Keep(Run(40));
        Assert.False(shelf.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(-1, shelf.BestScore);
        var told = shelf.TakeNotice()!.Value;
        Assert.Equal(ReplayShelf.NOTICE_HEADER, told.header);
        Assert.Contains(ReplayShelf.BEST_RUN_FILE, told.reason);

        Directory.CreateDirectory(_world.Folder);
        shelf.Keep(Run(15));
        Assert.True(shelf.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(40, ReplayFiles.Read(In(ReplayShelf.BEST_RUN_FILE)).Replay!.EndScore);
        Assert.Equal(15, ReplayFiles.Read(In(ReplayShelf.LAST_RUN_FILE)).Replay!.EndScore);
        Assert.Equal(40, shelf.BestScore);
        Assert.Null(shelf.TakeNotice());
    }

    [Fact]
    public void A_best_run_of_another_layout_is_moved_aside_not_replaced_in_silence()
    {
        var old = ReplayFormat.Encode(Run(500));
        old[8] = 1;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(old.AsSpan(^4), Png.Crc32(old.AsSpan(0, old.Length - 4)));
        File.WriteAllBytes(In(ReplayShelf.BEST_RUN_FILE), old);

        var shelf = new ReplayShelf(_world.Services);
        shelf.Keep(Run(5));
        Assert.True(shelf.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(old, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_world.Folder, ReplayShelf.BEST_RUN_FILE + ".unplayable-*"))));
        Assert.Equal(5, ReplayFiles.Read(In(ReplayShelf.BEST_RUN_FILE)).Replay!.EndScore);
        Assert.Contains(ReplayShelf.BEST_RUN_FILE, shelf.TakeNotice()!.Value.reason);
        Assert.Contains(_world.Log.Lines, l => l.Contains("a replay of layout 1", StringComparison.Ordinal));
    }
}
