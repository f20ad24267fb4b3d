/*
 * Checks what the program accepts on its command line, by two routes. The refusal tests start the
 * program through Game.Run and read its exit code and error lines: a refused argument must end it
 * with code 2 and a single line. The others call CommandLine.Parse and DataFolder.Default inside
 * the test process, where the parsed options, the exit code and the printed text can be looked at
 * directly. The cases with exact messages come from BadValues and PathValues, and the latter also
 * need a folder prepared by their test before the program starts.
 */
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows differ in which argument is at fault: an unknown option, a value of the wrong form
    /// or range, or a stray word. In the last two rows the arguments before the fault are good
    /// ones, so the refusal must come from what follows them. Folders cannot be created under
    /// /proc, whatever rights the test runs with, so the last row fails on any Linux machine.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "twelve")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--snapshot", "2")]
    [InlineData("--snapshot", "x=shot.png")]
    [InlineData("--snapshot", "2=")]
    [InlineData("--sandbox", "nowhere")]
    [InlineData("--edge-smoothing", "sometimes")]
    [InlineData("--headless", "--quit-after", "1", "extra")]
    [InlineData("--headless", "--quit-after", "1", "--data-dir", "/proc/zagmotor/cannot/be/here")]
    public void A_bad_argument_gets_one_line_and_exit_code_2(params string[] args)
    {
        var run = Game.Run(args);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("zagmotor: ", line);
        // The complaint goes to the error stream only; a script reading the normal output gets
        // nothing.
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// Pairs of arguments and the whole line expected for them. This is a method because two of the
    /// paths are worked out when it runs, and the expected text has to repeat them letter for
    /// letter.
    /// </summary>
    public static TheoryData<string[], string> BadValues()
    {
        // The fresh GUID makes sure that no such folder exists.
        string missing = Path.Combine(Path.GetTempPath(), "zagmotor-missing-" + Guid.NewGuid().ToString("N"));
        // GetTempPath ends in a slash on Unix; it is cut off so that the path in the expected
        // message reads as a plain folder name.
        string folder = Path.GetTempPath().TrimEnd('/');
        return new()
        {
            { ["--headless", "--data-dir", ""], "zagmotor: --data-dir wants a folder, not \"\" (see --help)" },
            { ["--seed", "--headless"], "zagmotor: --seed wants a value (see --help)" },
            { ["--headless", "--data-dir"], "zagmotor: --data-dir wants a value (see --help)" },
            { ["--snapshot", $"1={missing}/shot.png"], $"zagmotor: --snapshot 1={missing}/shot.png: the folder {missing} does not exist (see --help)" },
            { ["--snapshot", $"1={folder}"], $"zagmotor: --snapshot 1={folder}: {folder} is a folder, not a file (see --help)" },
            // Refused from what the path is, before anything is written.
            { ["--snapshot", "1=/"], "zagmotor: --snapshot 1=/: / is a folder, not a file (see --help)" },
            { ["-headless"], "zagmotor: unknown option -headless; long options take two dashes: --headless (see --help)" },
            { ["--seed=", "--headless"], "zagmotor: --seed wants a whole number, not \"\" (see --help)" },
            { ["--headless", "--data-dir="], "zagmotor: --data-dir wants a folder, not \"\" (see --help)" },
            { ["--headless="], "zagmotor: --headless takes no value (see --help)" },
            { ["--quit-after", "@5"], "zagmotor: --quit-after wants a number of seconds ≥ 0, not \"@5\" (see --help)" },
            { ["@arguments.txt"], "zagmotor: Unrecognized command or argument '@arguments.txt' (see --help)" },
            { ["--headless", "--frame-time", "0.1"], "zagmotor: --frame-time sets the window's frame time; --headless always runs 1/60 s frames (see --help)" },
        };
    }

    /// <summary>
    /// Path options given what is no folder, or a folder the player may not write ("{D}" is a folder of the test's
    /// own): one line and exit code 2, before anything is written. Run as a player without special rights.
    /// </summary>
    public static TheoryData<string[], string> PathValues => new()
    {
        { ["--write-icons", ""], "zagmotor: --write-icons wants a folder, not \"\" (see --help)" },
        { ["--write-icons", "{D}/file"], "zagmotor: --write-icons {D}/file: {D}/file is a file, not a folder (see --help)" },
        { ["--write-icons", "{D}/pipe"], "zagmotor: --write-icons {D}/pipe: {D}/pipe is a named pipe, not a folder (see --help)" },
        { ["--write-icons", "{D}/loop"], "zagmotor: --write-icons {D}/loop: {D}/loop is nothing that can be opened, not a folder (see --help)" },
        { ["--write-icons", "{D}/locked"], "zagmotor: --write-icons {D}/locked: the folder cannot be written (permission denied) (see --help)" },
        { ["--write-icons", "{D}/locked/icons"], "zagmotor: the icons cannot be written to {D}/locked/icons: permission denied" },
        { ["--headless", "--data-dir", "{D}/file"], "zagmotor: --data-dir {D}/file: {D}/file is a file, not a folder (see --help)" },
        { ["--headless", "--data-dir", "{D}/pipe"], "zagmotor: --data-dir {D}/pipe: {D}/pipe is a named pipe, not a folder (see --help)" },
        { ["--headless", "--data-dir", "{D}/dangling"], "zagmotor: --data-dir {D}/dangling: {D}/dangling is a link to nothing, not a folder (see --help)" },
        { ["--headless", "--data-dir", "{D}/locked/data"], "zagmotor: the data folder {D}/locked/data cannot be made: permission denied" },
        // A path as given, control characters and all: shown escaped, on one line.
        { ["--headless", "--data-dir", "{D}/pipe\n\u001b[2J"], "zagmotor: --data-dir {D}/pipe\\x0A\\x1B[2J: {D}/pipe\\x0A\\x1B[2J is a named pipe, not a folder (see --help)" },
        { ["--headless", "--data-dir", "{D}/locked/da\nta\u001b[31m"], "zagmotor: the data folder {D}/locked/da\\x0Ata\\x1B[31m cannot be made: permission denied" },
        { ["--snapshot", "1={D}/locked/shot.png"], "zagmotor: --snapshot 1={D}/locked/shot.png: the folder {D}/locked cannot be written (permission denied) (see --help)" },
        { ["--snapshot", "1={D}/pipe"], "zagmotor: --snapshot 1={D}/pipe: {D}/pipe is a named pipe, not a file (see --help)" },
    };

    [Theory, MemberData(nameof(PathValues))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_path_option_that_names_no_usable_folder_gets_one_line_and_exit_code_2(string[] args, string line)
    {
        // Running as an ordinary player has to be possible here; if it is not, the test fails with
        // WhyNot as its message instead of going on.
        Assert.True(Player.WhyNot == null, Player.WhyNot);
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("file"), "mine");
        FileFacts.MakePipe(tmp.File("pipe"));
        // The pipe's name really holds a newline and an escape character, to match the row whose
        // message must show them as \x0A and \x1B and still fit on one line.
        FileFacts.MakePipe(tmp.File("pipe\n\u001b[2J"));
        // The link's target is relative to its own folder, so it points at itself and can never be
        // resolved.
        File.CreateSymbolicLink(tmp.File("loop"), "loop");
        // Nothing named "gone" is created, so this link leads nowhere.
        File.CreateSymbolicLink(tmp.File("dangling"), tmp.File("gone"));
        Directory.CreateDirectory(tmp.File("locked"));
        // Owner and others may list and enter the folder but not write in it. This stops only a
        // user without special rights, since root passes over permission bits, hence asPlayer
        // below.
        File.SetUnixFileMode(tmp.File("locked"), UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // Sorted, because the order in which a folder's entries are listed is not guaranteed; the
        // same listing is taken after the run.
        string[] before = Directory.GetFileSystemEntries(tmp.Path).Order().ToArray();

        // The rows are made before this folder exists, so {D} is replaced here in the arguments
        // and below in the expected line.
        var run = Game.Run(args.Select(a => a.Replace("{D}", tmp.Path, StringComparison.Ordinal)), asPlayer: true);
        // 0x1ED is octal 755, which gives the owner writing back. It comes before the asserts, so
        // a failing one does not leave the folder locked.
        File.SetUnixFileMode(tmp.File("locked"), (UnixFileMode)0x1ED);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(line.Replace("{D}", tmp.Path, StringComparison.Ordinal), Assert.Single(run.ErrorLines));
        // A refusal must leave no trace: the same entries in the folder, nothing inside the locked
        // one, and the file's text unchanged.
        Assert.Equal(before, Directory.GetFileSystemEntries(tmp.Path).Order());
        Assert.Empty(Directory.GetFileSystemEntries(tmp.File("locked")));
        Assert.Equal("mine", File.ReadAllText(tmp.File("file")));
    }

    /// <summary>
    /// Compares the entire line, so a change to the wording of a message in the program must be
    /// made in BadValues too.
    /// </summary>
    [Theory, MemberData(nameof(BadValues))]
    public void A_bad_value_is_named_with_its_own_option(string[] args, string line)
    {
        var run = Game.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(line, Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_ignored()
    {
        // Environment variables belong to the whole test process, so the old value is put back in
        // the finally block even when an assert fails; a null value removes the variable again.
        string? before = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        try
        {
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/share");
            // A relative value counts as unset and gives the usual folder under the home folder;
            // the absolute one below is used, with Zagmotor added.
            Assert.Equal(Path.Combine(home, ".local", "share", "Zagmotor"), DataFolder.Default());
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/somewhere/share");
            Assert.Equal("/somewhere/share/Zagmotor", DataFolder.Default());
        }
        finally
        {
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void Options_are_read_with_their_defaults_and_snapshots_in_time_order()
    {
        // Each value differs from its default, and the later snapshot is given first, so that
        // neither a default nor the order of the arguments can pass for a right result.
        var o = CommandLine.Parse(
            ["--size", "720x1280", "--seed", "-7", "--snapshot", "2.5=b.png", "--snapshot", "0.5=a.png", "--sandbox", "backend", "--autoplay"],
            TextWriter.Null, TextWriter.Null, out int code)!;

        Assert.Equal(0, code);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        // The leading dash must be read as part of the number, not as the start of another option.
        Assert.Equal(-7, o.Seed);
        Assert.Equal([0.5, 2.5], o.Snapshots.Select(s => s.Time));
        // A relative snapshot path is made absolute against the current folder.
        Assert.Equal(Path.GetFullPath("a.png"), o.Snapshots[0].Path);
        Assert.Equal("backend", o.Sandbox);
        Assert.True(o.Autoplay);
        Assert.False(o.Headless);
        Assert.Null(o.QuitAfter);

        // With no arguments, the defaults stand alone.
        var d = CommandLine.Parse([], TextWriter.Null, TextWriter.Null, out _)!;
        Assert.Equal((540, 960), (d.Width, d.Height));
        Assert.Equal(DataFolder.Default(), d.DataDir);
        Assert.Null(d.Seed);
        Assert.Empty(d.Snapshots);
    }

    [Fact]
    public void Sandbox_list_names_every_sandbox_on_a_line_of_its_own_and_runs_nothing()
    {
        var output = new StringWriter();
        var o = CommandLine.Parse(["--sandbox", "list"], output, TextWriter.Null, out int code);

        // No options together with code 0 means there is nothing to run and yet no error, unlike a
        // refusal, which ends with 2.
        Assert.Null(o);
        Assert.Equal(0, code);
        // Only the word before the first space on each line is the name; the empty piece after the
        // last newline is dropped.
        var names = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[0]);
        // Order counts: the table's names as they stand there, then EmptyWindow.
        Assert.Equal([.. Zagmotor.Sandboxes.SandboxTable.Names, CommandLine.EmptyWindow], names);
        Assert.All(Zagmotor.Sandboxes.SandboxTable.Names, n => Assert.NotNull(Zagmotor.Sandboxes.SandboxTable.Create(n)));
    }
}
