/*
 * Plays headless sessions, as the player's user, against data folders whose save.dat or
 * permissions were spoiled beforehand. Each test makes a temporary folder, puts files and modes in
 * place, and judges the game by its exit code, its log lines and the files it leaves. Modes are
 * set once the files exist, and a folder made read-only is made writable again before TempFolder
 * removes it.
 */
namespace Zagmotor.Desktop.Tests;

/// <summary>
/// Whatever stands at save.dat, a session's progress is kept where the next session finds it, or the game says
/// that it is not kept; a game over is reported as saved only when it is on disk. Played as a player without
/// special rights, to whom a file of mode 000 is unreadable.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class BlockedSaveTests
{
    /// <summary>
    /// The tests that use this need at least one game over within the 40, since they assert that
    /// the list of "Game over" lines is not empty.
    /// </summary>
    private static readonly string[] Autoplay = ["--headless", "--autoplay", "--quit-after", "40"];

    /// <summary>
    /// The third column is matched as a substring of one log line, so it may start in mid-sentence
    /// and stop at "unreadable-", before the rest of the file name.
    /// </summary>
    public static TheoryData<string, string, string> Blocked => new()
    {
        // what stands at save.dat, the file the progress is kept in, what the log says about it
        { "link to itself", "save.dat", "could not be read (Too many levels of symbolic links); it is kept as save.dat.unreadable-" },
        { "link into a missing folder", "save.dat", "does not exist); it is kept as save.dat.unreadable-" },
        { "file the player may not read", "save.dat", "could not be read (Permission denied); it is kept as save.dat.unreadable-" },
        { "file of another user in a shared folder", "save-2.dat", "so it is left as it is and the game saves to save-2.dat instead." },
    };

    [Theory, MemberData(nameof(Blocked))]
    public void What_cannot_be_read_at_save_dat_never_switches_saving_off(string what, string keptIn, string said)
    {
        // Fails the test with the reason as its message, instead of skipping it, when the game
        // cannot be run as the player.
        Assert.True(Player.WhyNot == null, Player.WhyNot);
        // Only root can leave a file of another user in a folder.
        if (what == "file of another user in a shared folder" && !Player.IsRoot) return;
        using var tmp = new TempFolder();
        string data = tmp.File("data"), save = Path.Combine(data, "save.dat");
        Directory.CreateDirectory(data);
        switch (what)
        {
            // A relative target is resolved from the link's own folder, so this link leads back to
            // itself and opening it ends in the "too many levels" error.
            case "link to itself": File.CreateSymbolicLink(save, "save.dat"); break;
            case "link into a missing folder": File.CreateSymbolicLink(save, Path.Combine(data, "gone", "save.dat")); break;
            case "file the player may not read":
                File.WriteAllBytes(save, [1, 2, 3]);
                Player.Own(save);
                // The mode is cleared last: with no permission bits set, an owner other than root
                // could no longer open the file to write its content.
                File.SetUnixFileMode(save, UnixFileMode.None);
                break;
            case "file of another user in a shared folder":
                // A folder everyone may write but only owners may rename in, like /tmp; the file is root's.
                File.WriteAllBytes(save, [1, 2, 3]);
                File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                // 0x3FF is octal 1777: read, write and enter for everyone, plus the sticky bit.
                // The player can create save-2.dat here but cannot rename root's save.dat out of
                // the way.
                File.SetUnixFileMode(data, (UnixFileMode)0x3FF | UnixFileMode.StickyBit);
                break;
        }
        // The shared folder stays root's, because the sticky bit still lets a folder's owner
        // rename other users' files in it, and the case would then not arise.
        if (what != "file of another user in a shared folder") Player.Own(data);
        if (what.StartsWith("link", StringComparison.Ordinal)) Player.Own(save);

        var first = Game.Run([.. Autoplay, "--data-dir", data], timeoutSeconds: 120, asPlayer: true);

        Assert.True(first.ExitCode == 0, first.Error);
        Assert.Contains(first.ErrorLines, l => l.Contains(said, StringComparison.Ordinal));
        var overs = first.ErrorLines.Where(l => l.StartsWith("Game over ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(overs);
        Assert.All(overs, l => Assert.EndsWith(", saved.", l));
        int runs = Runs(first);
        // The blocked file adds nothing to the count, so the save holds exactly the runs of this
        // session.
        Assert.Equal(runs, SaveFile.Read(Path.Combine(data, keptIn)).gamePlayCount);

        // The next session goes on from there.
        var second = Game.Run([.. Autoplay, "--data-dir", data], timeoutSeconds: 120, asPlayer: true);
        Assert.True(second.ExitCode == 0, second.Error);
        string over = second.ErrorLines.First(l => l.StartsWith("Game over 1:", StringComparison.Ordinal));
        // Shows that the progress was loaded, not restarted: after 3 runs in the first session,
        // the first game over of the second must report 4, and the save must end at 3 plus the
        // second session's own runs.
        Assert.Equal(runs + 1, SaveFile.RunsPlayed(over));
        Assert.Equal(runs + Runs(second), SaveFile.Read(Path.Combine(data, keptIn)).gamePlayCount);
    }

    [Fact]
    public void A_read_only_data_folder_is_named_as_such_and_played_without_saving()
    {
        Assert.True(Player.WhyNot == null, Player.WhyNot);
        using var tmp = new TempFolder();
        string data = tmp.File("data"), save = Path.Combine(data, "save.dat");
        Directory.CreateDirectory(data);
        Player.Own(data);
        // A short run while the folder is still writable leaves a real save.dat and save.lock
        // behind, which the read-only session must then leave untouched.
        Assert.Equal(0, Game.Run(["--headless", "--quit-after", "0.5", "--data-dir", data], asPlayer: true).ExitCode);
        Assert.True(File.Exists(Path.Combine(data, "save.lock")));
        byte[] saved = File.ReadAllBytes(save);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // Sorted because the file system promises no order, and this list is compared with a later
        // one.
        string[] before = Directory.GetFileSystemEntries(data).Order().ToArray();

        var run = Game.Run([.. Autoplay, "--data-dir", data], timeoutSeconds: 120, asPlayer: true);
        // Comes before the assertions, so that a failing one does not leave a folder that cannot
        // be emptied.
        File.SetUnixFileMode(data, (UnixFileMode)0x1ED); // rwxr-xr-x again, so that the folder can be removed

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal($"zagmotor: the data folder {data} is read-only; playing without saving", run.ErrorLines[0]);
        // A lock that cannot be taken for lack of write permission must not be reported as a
        // second running game.
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("another copy", StringComparison.Ordinal));
        var overs = run.ErrorLines.Where(l => l.StartsWith("Game over ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(overs);
        Assert.All(overs, l => Assert.EndsWith(", not saved.", l));
        Assert.Equal(saved, File.ReadAllBytes(save));
        Assert.Equal(before, Directory.GetFileSystemEntries(data).Order());
    }

    [Fact]
    public void In_a_read_only_folder_a_lock_file_that_cannot_be_written_still_keeps_a_second_copy_out()
    {
        Assert.True(Player.WhyNot == null, Player.WhyNot);
        using var tmp = new TempFolder();
        string data = tmp.File("data"), lockFile = Path.Combine(data, "save.lock");
        Directory.CreateDirectory(data);
        Player.Own(data);
        // Creates save.lock, which could not be made once the folder is read-only.
        Assert.Equal(0, Game.Run(["--headless", "--quit-after", "0.5", "--data-dir", data], asPlayer: true).ExitCode);
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(lockFile, readOnly);
        // The execute bits let the player enter the folder and reach the files in it; read
        // permission alone would not.
        File.SetUnixFileMode(data, readOnly | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        try
        {
            using var first = new BackgroundGame(["--headless", "--data-dir", data], asPlayer: true);
            // The second copy starts only after this line has appeared, so that the first is past
            // its check of the folder and the two do not race at start-up.
            Assert.NotNull(first.WaitForLine(l => l.EndsWith("is read-only; playing without saving", StringComparison.Ordinal), TimeSpan.FromSeconds(30)));

            var second = Game.Run(["--headless", "--quit-after", "0.5", "--data-dir", data], asPlayer: true);

            Assert.Equal(1, second.ExitCode);
            Assert.Equal($"zagmotor: another copy of the game is already using the data folder {data}", Assert.Single(second.ErrorLines));
            // 15 is SIGTERM; the first copy must answer it with an orderly exit, code 0, and not
            // die from the signal.
            first.Signal(15);
            Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            // Runs after the first copy is disposed and before the temporary folder is removed,
            // even when an assertion fails. 0x1ED is octal 755, rwxr-xr-x.
            File.SetUnixFileMode(data, (UnixFileMode)0x1ED);
        }
    }

    /// <summary>
    /// Takes the second word of the line that starts with "autoplay: ", so "autoplay: 5 ..." gives
    /// 5. Single throws if that line is missing or appears twice.
    /// </summary>
    private static int Runs(RunResult run)
    {
        var summary = run.Output.Split('\n').Single(l => l.StartsWith("autoplay: ", StringComparison.Ordinal));
        return int.Parse(summary.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
