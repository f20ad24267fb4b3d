/*
 * Checks that the shell scripts in the unpacked Linux download add and remove the right files.
 * Each test makes a temporary home, runs the install script through Script with HOME pointing
 * there, inspects or starts what was installed, then runs the uninstall script and compares what
 * is left using Tree. The download comes from the ReleaseBuild fixture, which the whole test
 * collection shares, so a test that needs to destroy it works on a copy.
 */
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests.Release;

/// <summary>The Linux download's install.sh and uninstall.sh, into a home folder of the test's own.</summary>
[Collection(ReleaseBuildCollection.Name), Trait("Category", "Release")]
public class InstallScriptTests(ReleaseBuild build)
{
    [ReleaseFact]
    public void Install_puts_a_valid_menu_entry_the_icons_and_the_program_in_place_and_uninstall_takes_exactly_those_away()
    {
        using var tmp = new TempFolder();
        // A space and a dollar in the home's name: the menu entry must quote and escape the program's path.
        var home = tmp.File("a $home");
        Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));                      // exists, empty: must stay
        Directory.CreateDirectory(Path.Combine(home, ".local", "share", "applications"));
        File.WriteAllText(Path.Combine(home, ".local", "share", "applications", "other.desktop"), "[Desktop Entry]\n");
        // Taken before the first install, since the last assertion compares against it. An entry
        // looks like ".local/share/applications/other.desktop 16", so a changed length shows up
        // but an edit of equal length does not.
        var before = Tree(home);

        var install = Script(InDownload("install.sh"), home);
        Assert.True(install.ExitCode == 0, install.Output + install.Error);
        // The second install must succeed over existing files, and the single uninstall below must
        // still undo both.
        Assert.Equal(0, Script(InDownload("install.sh"), home).ExitCode); // again, over the first

        var share = Path.Combine(home, ".local", "share");
        var entry = Path.Combine(share, "applications", "zagmotor.desktop");
        // ReleaseFact does not require this tool, so without it only the text checks below cover
        // the entry.
        if (Tools.Has("desktop-file-validate"))
        {
            var validate = Processes.Run("desktop-file-validate", [entry]);
            // Output must be empty as well, so a warning that leaves the exit code at 0 still
            // fails.
            Assert.True(validate.ExitCode == 0 && validate.Output.Trim() == "", validate.Output + validate.Error);
        }
        var program = Path.Combine(home, ".local", "bin", "zagmotor");
        // The C# literal yields two backslashes before the dollar: "a $home" is written as "a
        // \\$home". A desktop entry is unescaped twice, first as a string value (\\ to \), then as
        // a quoted argument (\$ to $).
        Assert.Contains("Exec=\"" + program.Replace("$", "\\\\$") + "\"\n", File.ReadAllText(entry));
        Assert.Contains("Icon=zagmotor\n", File.ReadAllText(entry));
        // The link on the PATH runs the installed program, which finds its window library beside it, writing
        // nothing into the home.
        Assert.Equal(Path.Combine(home, ".local", "lib", "zagmotor", "zagmotor"), new FileInfo(program).LinkTarget);
        Assert.Equal(ReleaseBuild.Version, NoDotnet.Run(program, ["--version"], home).Output.Trim());
        Assert.True(File.Exists(Path.Combine(home, ".local", "lib", "zagmotor", "libraylib.so")));
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var (w, h, _) = Png.Read(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "zagmotor.png"));
            // Compares the image's real pixel size with the folder it sits in.
            Assert.Equal((size, size), (w, h));
        }

        var uninstall = Script(InDownload("uninstall.sh"), home);
        Assert.True(uninstall.ExitCode == 0, uninstall.Output + uninstall.Error);
        // Also proves that the second install and the --version run left nothing behind, and that
        // the empty .local/bin survived.
        Assert.Equal(before, Tree(home));
    }

    [ReleaseFact]
    public void The_installed_uninstaller_removes_the_game_after_the_player_deleted_the_save_folder_and_the_download()
    {
        using var tmp = new TempFolder();
        var home = tmp.File("home");
        Directory.CreateDirectory(home);
        var download = tmp.File("download");
        // A copy, because this test deletes its download and the fixture's folder serves the other
        // tests.
        Assert.Equal(0, Processes.Run("cp", ["-a", build.Folder, download]).ExitCode);
        Assert.Equal(0, Script(Path.Combine(download, "install.sh"), home).ExitCode);
        var program = Path.Combine(home, ".local", "bin", "zagmotor");
        // This run has to create the save folder: deleting it below throws if it is missing.
        Assert.Equal(0, NoDotnet.Run(program, ["--headless", "--autoplay", "--quit-after", "2"], home).ExitCode);

        // "Delete the save folder to start afresh", and the download is gone too.
        Directory.Delete(Path.Combine(home, ".local", "share", "Zagmotor"), recursive: true);
        Directory.Delete(download, recursive: true);
        // The script runs from inside the folder it has to remove.
        var uninstall = Script(Path.Combine(home, ".local", "lib", "zagmotor", "uninstall.sh"), home);

        Assert.True(uninstall.ExitCode == 0, uninstall.Output + uninstall.Error);
        // The home started empty, so even .local and the uninstaller itself must be gone.
        Assert.Empty(Tree(home));
    }

    [ReleaseFact]
    public void With_XDG_DATA_HOME_set_the_entry_and_icons_go_there_and_a_save_folder_in_use_is_kept()
    {
        using var tmp = new TempFolder();
        var home = tmp.File("home");
        var data = tmp.File("xdg");
        Directory.CreateDirectory(home);

        Assert.Equal(0, Script(InDownload("install.sh"), home, data).ExitCode);
        Assert.True(File.Exists(Path.Combine(data, "applications", "zagmotor.desktop")));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "64x64", "apps", "zagmotor.png")));
        // With the data folder elsewhere, the default one must not even be created.
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "share")));
        Assert.False(Directory.Exists(Path.Combine(data, "Zagmotor")), "the install record is kept with the program, not in the save folder");
        // Made only after the install, as a game's first save would be.
        Directory.CreateDirectory(Path.Combine(data, "Zagmotor"));
        File.WriteAllText(Path.Combine(data, "Zagmotor", "save.dat"), "progress");

        Assert.Equal(0, Script(InDownload("uninstall.sh"), home, data).ExitCode);
        // "progress" is 8 bytes, hence "save.dat 8". The tree is read from the parent folder so
        // that "xdg/" itself is listed, and the filter drops the home's entries.
        Assert.Equal(["xdg/", "xdg/Zagmotor/", "xdg/Zagmotor/save.dat 8"], Tree(tmp.Path).Where(p => p.StartsWith("xdg")));
        Assert.Empty(Tree(home));
    }

    private string InDownload(string name) => Path.Combine(build.Folder, name);

    /// <summary>Runs an install or uninstall script in the home, with XDG_DATA_HOME as given (unset by default).</summary>
    private static RunResult Script(string path, string home, string? dataHome = null) =>
        Processes.Run("/bin/sh", [path], new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome }, workingDirectory: home);

    /// <summary>Every path under the folder with its kind and, for files, their length.</summary>
    private static List<string> Tree(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p) + (File.Exists(p) ? " " + new FileInfo(p).Length : "/"))
            .Order(StringComparer.Ordinal).ToList();
}
