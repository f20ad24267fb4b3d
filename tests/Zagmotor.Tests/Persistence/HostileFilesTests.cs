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
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private PersistenceManager NewManager()
    {
        var pm = new PersistenceManager(_world.Services);
        pm.SetFileName("save.dat");
        return pm;
    }

    private static GameData Played(int coins = 300)
    {
        var d = GameScene.StartingRecord();
        d.coins = coins;
        d.gamePlayCount = 9;
        return d;
    }

    private byte[] Encoded(GameData d) => PersistenceManager.Encode(d, _world.Services.Clock);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    private string Fifo(string name)
    {
        string path = Path.Combine(_world.Folder, name);
        Assert.Equal(0, mkfifo(path, 0x1B6));
        return path;
    }

    public static TheoryData<string> NotFiles => new() { "named pipe", "link to a named pipe", "folder", "huge sparse file" };

    [Theory, MemberData(nameof(NotFiles))]
    public async Task What_is_not_a_save_file_is_moved_aside_at_once_and_the_game_saves_afresh(string what)
    {
        switch (what)
        {
            case "named pipe": Fifo("save.dat"); break;
            case "link to a named pipe": File.CreateSymbolicLink(_world.SavePath, Fifo("pipe")); break;
            case "folder": Directory.CreateDirectory(_world.SavePath); File.WriteAllText(Path.Combine(_world.SavePath, "inside"), "mine"); break;
            case "huge sparse file":
                using (var fs = File.Create(_world.SavePath)) fs.SetLength(4L << 30); // reports 4 GiB, holds nothing
                break;
        }
        var kindBefore = FileKinds.Of(_world.SavePath, followLinks: false);
        var record = GameScene.StartingRecord();
        string before = TestWorld.Describe(record);

        // A load that opened a pipe for reading, or read the whole huge file, would not come back.
        Assert.False(await Task.Run(() => NewManager().Load(record)).WaitAsync(TimeSpan.FromSeconds(60)));

        Assert.Equal(before, TestWorld.Describe(record));
        string line = Assert.Single(_world.Log.Lines);
        Assert.Contains("it is kept as save.dat.unreadable-", line);
        var kept = Directory.GetFileSystemEntries(_world.Folder, "save.dat.unreadable-*").Single();
        Assert.Equal(kindBefore, FileKinds.Of(kept, followLinks: false)); // moved as it was, not read or copied
        if (what == "folder") Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "inside")));

        Assert.True(NewManager().Save(record));
        Assert.Equal(FileKind.Regular, FileKinds.Of(_world.SavePath, followLinks: false));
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

        Assert.Equal(target, new FileInfo(_world.SavePath).LinkTarget);
        Assert.Equal(Encoded(record), File.ReadAllBytes(target));
        Assert.Equal(["zagmotor.dat"], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
        Assert.Equal(["save.dat"], _world.FilesInFolder());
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
        Assert.Throws<FileExistsException>(() => SafeFile.CreateNew(planted, [1, 2, 3]));

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(Encoded(Played()), File.ReadAllBytes(_world.SavePath));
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
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.Equal(["save.dat"], Directory.GetFileSystemEntries(_world.Folder).Select(Path.GetFileName).Where(n => n != "a-folder"));
    }

    [TinyDiskFact]
    public void A_full_disk_loses_nothing_and_says_so()
    {
        using var disk = TinyDisk.TryMount(Path.Combine(_world.Folder, "disk"), out string why);
        Assert.True(disk != null, why);
        var services = new PlatformServices(disk.Path) { Clock = _world.Services.Clock, Log = _world.Log };
        PersistenceManager Manager() { var pm = new PersistenceManager(services); pm.SetFileName("save.dat"); return pm; }
        string save = Path.Combine(disk.Path, "save.dat");

        // A readable save that the next save would not reproduce, so a copy is to be kept; then no room left.
        byte[] odd = [.. Encoded(Played(coins: 5)), 0xEE];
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
        public TinyDiskFactAttribute()
        {
            string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zagmotor-mount-probe-" + Guid.NewGuid().ToString("N"));
            using (var disk = TinyDisk.TryMount(probe, out string why))
                if (disk == null) Skip = $"A full disk needs a tiny tmpfs, and mounting one is not allowed here ({why}).";
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    }

    /// <summary>A 64 KiB tmpfs of our own (needs the right to mount).</summary>
    internal sealed class TinyDisk : IDisposable
    {
        private TinyDisk(string path) { Path = path; }

        public string Path { get; }
        private string Filler => System.IO.Path.Combine(Path, "filler");

        public static TinyDisk? TryMount(string path, out string why)
        {
            why = "";
            Directory.CreateDirectory(path);
            if (!OperatingSystem.IsLinux()) { why = "not Linux"; return null; }
            var psi = new ProcessStartInfo("mount") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-t", "tmpfs", "-o", "size=64k", "tmpfs", path }) psi.ArgumentList.Add(a);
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
            long at = RandomAccess.GetLength(handle);
            // Whole blocks, then single bytes for what is left of the last one.
            foreach (int size in new[] { 4096, 1 })
            {
                var chunk = new byte[size];
                try { while (true) { RandomAccess.Write(handle, chunk, at); at += size; } }
                catch (IOException) { }
            }
        }

        public void Free() => File.Delete(Filler);

        public string[] Files() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;

        public void Dispose()
        {
            using var p = Process.Start(new ProcessStartInfo("umount") { ArgumentList = { "-l", Path }, RedirectStandardError = true })!;
            p.WaitForExit();
        }
    }
}
