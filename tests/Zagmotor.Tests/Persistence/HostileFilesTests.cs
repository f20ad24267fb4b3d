/*
 * Tests how PersistenceManager treats whatever it finds at the save's names, using real file
 * system objects in a temporary folder. A typical test puts something at save.dat, makes a manager
 * through NewManager, loads or saves, and then checks the returned value, the log lines and the
 * exact names and bytes left on disk. Each new manager stands for another start of the game, so
 * state passes between them only through the folder. Cases that need an immovable name or a full
 * disk mount a TinyDisk, and are skipped where mounting is not possible. A TinyDisk has to be
 * unmounted before the folder around it is deleted.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Persistence;
using Zagmotor.Platform;
using Zagmotor.Tests.Fixtures;

namespace Zagmotor.Tests.Persistence;

/// <summary>
/// What stands at the save's names is not always a file the game wrote: pipes, links, folders, huge files, a full
/// disk. None of it may stall the start, be written through, or lose the player's file.
/// </summary>
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no case sees another's
    /// folder or log. Assertions such as a single log line or an exact file list rely on that.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// SetFileName does more than store a name. By the time it returns, leftovers of killed saves
    /// are removed and Path is settled on save.dat or save-2.dat, as tests below check without a
    /// load or a save.
    /// </summary>
    private PersistenceManager NewManager()
    {
        var pm = new PersistenceManager(_world.Services);
        pm.SetFileName("save.dat");
        return pm;
    }

    /// <summary>
    /// Gives equal records for equal coins, so a test can call it again to get the expected content
    /// instead of keeping the first record.
    /// </summary>
    private static GameData Played(int coins = 300)
    {
        var d = GameScene.StartingRecord();
        d.coins = coins;
        d.gamePlayCount = 9;
        return d;
    }

    /// <summary>
    /// The bytes a save of this record should have. Encoding takes a clock, and the pinned one lets
    /// tests compare whole files byte for byte.
    /// </summary>
    private byte[] Encoded(GameData d) => PersistenceManager.Encode(d, _world.Services.Clock);

    /// <summary>
    /// Returns 0 on success; on failure it returns -1 and sets errno. A pipe made this way has a
    /// name in the folder, and opening it for reading blocks until something opens it for writing.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    private string Fifo(string name)
    {
        string path = Path.Combine(_world.Folder, name);
        // 0x1B6 is octal 666, read and write for everyone, from which the process's umask is taken
        // away.
        Assert.Equal(0, mkfifo(path, 0x1B6));
        return path;
    }

    /// <summary>
    /// Each string must match a case of the switch in the test below. A string without one would
    /// put nothing at save.dat.
    /// </summary>
    public static TheoryData<string> NotFiles => new()
    {
        "named pipe", "link to a named pipe", "folder", "huge sparse file", "link to itself", "link into a missing folder",
        "link to a missing file",
    };

    [Theory, MemberData(nameof(NotFiles))]
    public async Task What_is_not_a_save_file_is_moved_aside_at_once_and_the_game_saves_afresh(string what)
    {
        switch (what)
        {
            // A relative link target is resolved from the link's own folder, so this save.dat
            // leads back to itself and can never be resolved to a file.
            case "link to itself": File.CreateSymbolicLink(_world.SavePath, "save.dat"); break;
            case "link into a missing folder": File.CreateSymbolicLink(_world.SavePath, Path.Combine(_world.Folder, "gone", "save.dat")); break;
            case "link to a missing file": File.CreateSymbolicLink(_world.SavePath, Path.Combine(_world.Folder, "elsewhere.dat")); break;
            case "named pipe": Fifo("save.dat"); break;
            // The argument is evaluated first, so the pipe exists before the link to it. The pipe
            // stays under its own name when the link is moved aside.
            case "link to a named pipe": File.CreateSymbolicLink(_world.SavePath, Fifo("pipe")); break;
            // The file inside shows later that the folder was moved with its content.
            case "folder": Directory.CreateDirectory(_world.SavePath); File.WriteAllText(Path.Combine(_world.SavePath, "inside"), "mine"); break;
            case "huge sparse file":
                // The L matters: 4L << 30 is 4,294,967,296, while the same shift on an int drops
                // the bit and gives 0, an empty file.
                using (var fs = File.Create(_world.SavePath)) fs.SetLength(4L << 30); // reports 4 GiB, holds nothing
                break;
        }
        // Links are not followed, so a link counts as a link whatever it points to. The same
        // question is put to the moved entry below.
        var kindBefore = FileKinds.Of(_world.SavePath, followLinks: false);
        var record = GameScene.StartingRecord();
        string before = TestWorld.Describe(record);

        // A load that opened a pipe for reading, or read the whole huge file, would not come back.
        Assert.False(await Task.Run(() => NewManager().Load(record)).WaitAsync(TimeSpan.FromSeconds(60)));

        // A load that returns false must leave the caller's record as it was, because the game
        // goes on with it.
        Assert.Equal(before, TestWorld.Describe(record));
        string line = Assert.Single(_world.Log.Lines);
        Assert.Contains("it is kept as save.dat.unreadable-", line);
        // Lists entries of any kind, as the thing kept may be a folder or a broken link. Single
        // also fails if two copies were kept.
        var kept = Directory.GetFileSystemEntries(_world.Folder, "save.dat.unreadable-*").Single();
        Assert.Equal(kindBefore, FileKinds.Of(kept, followLinks: false)); // moved as it was, not read or copied
        if (what == "folder") Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "inside")));

        // Saves through a new manager, as after a restart, so success depends on the name being
        // free on disk and not on anything the first manager remembers.
        Assert.True(NewManager().Save(record));
        Assert.Equal(FileKind.Regular, FileKinds.Of(_world.SavePath, followLinks: false));
        // Nothing was created where a link pointed.
        Assert.False(File.Exists(Path.Combine(_world.Folder, "elsewhere.dat")));
    }

    [Fact]
    public void A_linked_save_is_replaced_next_to_its_target_and_the_link_keeps_working()
    {
        string elsewhere = Path.Combine(_world.Folder, "sync");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "zagmotor.dat");
        File.WriteAllBytes(target, Encoded(Played(coins: 1)));
        File.CreateSymbolicLink(_world.SavePath, target);

        var record = GameScene.StartingRecord();
        Assert.True(NewManager().Load(record));
        Assert.Equal(1, record.coins);
        record.coins = 2;
        Assert.True(NewManager().Save(record));

        // Renaming a new file onto save.dat itself would have put a regular file where the link
        // was, and the target would have kept the old coins.
        Assert.Equal(target, new FileInfo(_world.SavePath).LinkTarget);
        Assert.Equal(Encoded(record), File.ReadAllBytes(target));
        // The new file is written beside the target, so a temporary file left over would show up
        // here and not in the game's folder.
        Assert.Equal(["zagmotor.dat"], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
        Assert.Equal(["save.dat"], _world.FilesInFolder());
    }

    [Fact]
    public void Leftovers_of_killed_saves_beside_a_linked_saves_target_are_removed_and_nothing_else_there()
    {
        string elsewhere = Path.Combine(_world.Folder, "sync");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "zagmotor.dat");
        File.WriteAllBytes(target, Encoded(Played()));
        File.CreateSymbolicLink(_world.SavePath, target);
        // A leftover is the target's name, a dot, eight lower-case hex digits and .tmp.
        string[] leftovers = ["zagmotor.dat.0a1b2c3d.tmp", "zagmotor.dat.ffffffff.tmp"];
        // Each name but the last misses that pattern in one way: upper-case digits, no digits,
        // seven digits, another file's name, a letter in front, an ending behind. The last is the
        // save itself.
        string[] others =
        [
            "zagmotor.dat.0A1B2C3D.tmp", "zagmotor.dat.tmp", "zagmotor.dat.0a1b2c3.tmp", "notes.txt.0a1b2c3d.tmp",
            "xzagmotor.dat.0a1b2c3d.tmp", "zagmotor.dat.0a1b2c3d.tmp.bak", "zagmotor.dat",
        ];
        // The target is left out because it already holds the encoded save, which is compared at
        // the end.
        foreach (var name in leftovers.Concat(others).Where(n => n != "zagmotor.dat")) File.WriteAllText(Path.Combine(elsewhere, name), "x");
        // The name fits the pattern, but it is a folder, and that must stay.
        Directory.CreateDirectory(Path.Combine(elsewhere, "zagmotor.dat.deadbeef.tmp"));

        // No load or save follows: making the manager is what cleans up.
        NewManager();

        Assert.Equal([.. others.Append("zagmotor.dat.deadbeef.tmp").Order()], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName).Order());
        Assert.Equal(Encoded(Played()), File.ReadAllBytes(target));
    }

    [TinyDiskFact]
    public void What_cannot_be_moved_aside_is_left_and_the_game_saves_to_save_2_until_the_name_is_free_again()
    {
        // A mount point at save.dat: a folder that no rename can move.
        using (var mount = TinyDisk.TryMount(_world.SavePath, out string why))
        {
            Assert.True(mount != null, why);
            var manager = NewManager();
            var record = GameScene.StartingRecord();
            Assert.False(manager.Load(record));
            Assert.Matches("^save.dat is a folder, not a save; it could not be kept aside \\(.+\\), so it is left as it is and the game saves to save-2.dat instead.$",
                Assert.Single(_world.Log.Lines));
            record.coins = 77;
            Assert.True(manager.Save(record));
            Assert.Null(manager.SaveProblem);
            Assert.Equal(Encoded(record), File.ReadAllBytes(Path.Combine(_world.Folder, "save-2.dat")));

            // The next start reads save-2.dat first, while save.dat is still in the way.
            _world.Log.Lines.Clear();
            var next = NewManager();
            Assert.Equal(Path.Combine(_world.Folder, "save-2.dat"), next.Path);
            var again = GameScene.StartingRecord();
            Assert.True(next.Load(again));
            Assert.Equal(77, again.coins);
            Assert.Contains("reads and saves save-2.dat", Assert.Single(_world.Log.Lines));
        }
        // The mount is gone once the using block ends, which leaves the plain empty folder that
        // TryMount created. It must go too, or the name would still be taken.
        Directory.Delete(_world.SavePath);

        // The name is free: save-2.dat becomes save.dat again.
        var third = NewManager();
        // Path is checked before the load, so the renaming back is already done when the manager
        // is made.
        Assert.Equal(_world.SavePath, third.Path);
        var last = GameScene.StartingRecord();
        Assert.True(third.Load(last));
        Assert.Equal(77, last.coins);
        Assert.Equal(["save.dat"], _world.FilesInFolder());
    }

    [TinyDiskFact]
    public void When_neither_name_can_take_a_save_saves_are_refused_not_reported_as_saved_and_the_reason_is_given()
    {
        // Both mounts are released when the method returns, before Dispose deletes the folder
        // around them.
        using var first = TinyDisk.TryMount(_world.SavePath, out string why);
        using var second = TinyDisk.TryMount(Path.Combine(_world.Folder, "save-2.dat"), out why);
        Assert.True(first != null && second != null, why);
        var manager = NewManager();
        Assert.False(manager.Load(GameScene.StartingRecord()));

        // The refusal is known at once, and WaitForWrites must also return false, so a caller that
        // checks only the wait still learns that nothing was saved.
        Assert.False(manager.SaveInBackground(Played()));
        Assert.False(manager.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal("save-2.dat cannot be replaced", manager.SaveProblem);
        // Counts from the end of the log: the second last line comes from the load, the last from
        // the refused save.
        Assert.EndsWith("so it will not be saved over.", _world.Log.Lines[^2]);
        Assert.StartsWith("Not saved: save-2.dat could not be read or kept aside", _world.Log.Lines[^1]);
    }

    [Fact]
    public void Saves_never_write_through_a_link_left_at_a_temporary_name()
    {
        string victim = Path.Combine(_world.Folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        // The names a temporary file used to have, and one a new file could be given.
        File.CreateSymbolicLink(_world.SavePath + ".tmp", victim);
        string planted = Path.Combine(_world.Folder, "planted");
        File.CreateSymbolicLink(planted, victim);

        Assert.True(NewManager().Save(Played()));
        // CreateNew must refuse a name that is taken by a link, and not open what the link points
        // to.
        Assert.Throws<FileExistsException>(() => SafeFile.CreateNew(planted, [1, 2, 3]));

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(Encoded(Played()), File.ReadAllBytes(_world.SavePath));
        // The planted link is still there, and the save's own temporary file is not.
        Assert.Equal([_world.SavePath + ".tmp"], Directory.GetFiles(_world.Folder, "*.tmp"));
    }

    [Fact]
    public void A_save_that_cannot_be_placed_leaves_nothing_behind()
    {
        string folder = Path.Combine(_world.Folder, "a-folder");
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(_world.SavePath, folder);

        Assert.False(NewManager().Save(Played()));

        Assert.Contains("is a folder", Assert.Single(_world.Log.Lines));
        // A temporary file could have been left inside the folder or beside it, so both places are
        // checked.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.Equal(["save.dat"], Directory.GetFileSystemEntries(_world.Folder).Select(Path.GetFileName).Where(n => n != "a-folder"));
    }

    [TinyDiskFact]
    public void A_full_disk_loses_nothing_and_says_so()
    {
        using var disk = TinyDisk.TryMount(Path.Combine(_world.Folder, "disk"), out string why);
        Assert.True(disk != null, why);
        // The manager works on the small disk but shares the pinned clock and the log, so Encoded
        // and the log checks still apply.
        var services = new PlatformServices(disk.Path) { Clock = _world.Services.Clock, Log = _world.Log };
        PersistenceManager Manager() { var pm = new PersistenceManager(services); pm.SetFileName("save.dat"); return pm; }
        string save = Path.Combine(disk.Path, "save.dat");

        // A readable save that the next save would not reproduce, so a copy is to be kept; then no room left.
        byte[] odd = [.. Encoded(Played(coins: 5)), 0xEE];
        // Decodes to 5 coins despite the extra last byte, but encoding that record again would
        // drop the byte.
        File.WriteAllBytes(save, odd);
        disk.Fill();

        var record = GameScene.StartingRecord();
        Assert.True(Manager().Load(record));
        Assert.Equal(5, record.coins);
        Assert.Contains("could not be kept aside (the disk is full)", Assert.Single(_world.Log.Lines));
        Assert.Equal(["filler", "save.dat"], disk.Files()); // no empty kept copies
        Assert.False(Manager().Save(record)); // the only copy of the odd bytes is not saved over
        Assert.Equal(odd, File.ReadAllBytes(save));

        // A plain save on the full disk: refused with the cause, the previous file whole, nothing left behind.
        File.Delete(save);
        disk.Free();
        Assert.True(Manager().Save(Played(coins: 6)));
        // Filled only after the 6 coins are saved, so the next save finds a good file and no room
        // for a second one.
        disk.Fill();
        _world.Log.Lines.Clear();
        Assert.False(Manager().Save(Played(coins: 7)));
        Assert.Equal("Not saved (the disk is full); save.dat is unchanged.", Assert.Single(_world.Log.Lines));
        Assert.Equal(Encoded(Played(coins: 6)), File.ReadAllBytes(save));
        Assert.Equal(["filler", "save.dat"], disk.Files());
    }

    /// <summary>Skipped, with the reason, where this process may not mount a tmpfs.</summary>
    public sealed class TinyDiskFactAttribute : FactAttribute
    {
        /// <summary>
        /// A null Skip lets the test run; any text skips it and is shown as the reason.
        /// </summary>
        public TinyDiskFactAttribute() { Skip = TinyDisk.WhyNot(); }
    }

    public sealed class TinyDiskTheoryAttribute : TheoryAttribute
    {
        public TinyDiskTheoryAttribute() { Skip = TinyDisk.WhyNot(); }
    }

    /// <summary>A 64 KiB tmpfs of our own (needs the right to mount).</summary>
    internal sealed class TinyDisk : IDisposable
    {
        /// <summary>
        /// Private, so an instance comes only from a TryMount that succeeded.
        /// </summary>
        private TinyDisk(string path) { Path = path; }

        public string Path { get; }
        private string Filler => System.IO.Path.Combine(Path, "filler");

        /// <summary>
        /// Tries one real mount and keeps the answer for the whole process, however many attributes
        /// ask.
        /// </summary>
        private static readonly Lazy<string?> _whyNot = new(() =>
        {
            string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zagmotor-mount-probe-" + Guid.NewGuid().ToString("N"));
            string? skip = null;
            using (var disk = TryMount(probe, out string why))
                if (disk == null) skip = $"This needs a tiny tmpfs, and mounting one is not allowed here ({why}).";
            // The using block has unmounted the probe by now; a folder that is still a mount point
            // could not be deleted.
            try { Directory.Delete(probe); } catch (IOException) { }
            return skip;
        });

        /// <summary>Null where a tmpfs can be mounted, else why not (a test's reason to be skipped).</summary>
        public static string? WhyNot() => _whyNot.Value;

        /// <summary>Makes the disk read-only, or writable again.</summary>
        public void Remount(bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);

        /// <summary>
        /// Fails the test with the program's own error text unless it exits with 0.
        /// </summary>
        private static void Run(string program, params string[] args)
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a program blocked on a full error pipe would never
            // exit.
            string error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error}");
        }

        /// <summary>
        /// Returns null with the reason in why, or a mounted disk with why empty. The folder is
        /// created first in either case, and removing it is up to the caller.
        /// </summary>
        public static TinyDisk? TryMount(string path, out string why)
        {
            why = "";
            Directory.CreateDirectory(path);
            if (!OperatingSystem.IsLinux()) { why = "not Linux"; return null; }
            var psi = new ProcessStartInfo("mount") { RedirectStandardError = true, RedirectStandardOutput = true };
            // 64 KiB is 16 blocks of 4096 bytes, so filling it takes very little.
            foreach (var a in new[] { "-t", "tmpfs", "-o", "size=64k", "tmpfs", path }) psi.ArgumentList.Add(a);
            // Starting a program that does not exist throws Win32Exception, which becomes a reason
            // here and not a test failure.
            try
            {
                using var p = Process.Start(psi)!;
                string error = p.StandardError.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0) { why = $"mount said: {error.Trim()}"; return null; }
            }
            catch (System.ComponentModel.Win32Exception e) { why = e.Message; return null; }
            return new TinyDisk(path);
        }

        /// <summary>Takes every free block.</summary>
        public void Fill()
        {
            using var handle = File.OpenHandle(Filler, FileMode.OpenOrCreate, FileAccess.Write);
            // Starts at the filler's present end, so a second call adds to it and takes what has
            // become free since.
            long at = RandomAccess.GetLength(handle);
            // Whole blocks, then single bytes for what is left of the last one.
            foreach (int size in new[] { 4096, 1 })
            {
                var chunk = new byte[size];
                // Ends when a write fails for lack of room. The position moves only after a whole
                // write, so the single bytes go on from the last full block.
                try { while (true) { RandomAccess.Write(handle, chunk, at); at += size; } }
                catch (IOException) { }
            }
        }

        public void Free() => File.Delete(Filler);

        public string[] Files() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;

        public void Dispose()
        {
            // With -l the mount is detached from the folder at once, even if something on it is
            // still open.
            using var p = Process.Start(new ProcessStartInfo("umount") { ArgumentList = { "-l", Path }, RedirectStandardError = true })!;
            p.WaitForExit();
        }
    }
}
