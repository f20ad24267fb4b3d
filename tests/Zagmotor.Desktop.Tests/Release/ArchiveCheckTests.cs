namespace Zagmotor.Desktop.Tests.Release;

/// <summary>release/check: what it finds in the real download, and what it reports missing from broken ones.</summary>
[Collection(ReleaseBuildCollection.Name), Trait("Category", "Release")]
public class ArchiveCheckTests(ReleaseBuild build)
{
    [ReleaseFact]
    public void The_build_lists_the_linux_archive_and_finds_everything_a_player_needs()
    {
        foreach (var entry in new[] { "zagmotor", "zagmotor.desktop", "install.sh", "uninstall.sh", "README.txt", "OFL-Quicksand.txt",
                     "icons/hicolor/48x48/apps/zagmotor.png" })
            Assert.Contains($"{ReleaseBuild.Name}/{entry}\n", build.BuildOutput);
        Assert.DoesNotContain("MISSING", build.BuildOutput);
        Assert.Contains("All archives hold what a player needs.", build.BuildOutput);
    }

    [ReleaseFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Missing_pieces_a_program_of_the_wrong_kind_and_lost_execute_bits_are_reported()
    {
        using var tmp = new TempFolder();
        // A Linux folder with a text file for a program and no README; a Mac folder whose program lost its execute bit.
        var linux = Folder(tmp, "zagmotor-1.0.0-linux-x64", ("zagmotor", "not a program", "755"), ("OFL-Quicksand.txt", "licence", "644"),
            ("zagmotor.desktop", "[Desktop Entry]", "644"), ("install.sh", "", "755"), ("uninstall.sh", "", "644"));
        var mac = Folder(tmp, "zagmotor-1.0.0-osx-arm64", ("Zagmotor.app/Contents/MacOS/zagmotor", "\xcf\xfa\xed\xfe", "644"),
            ("Zagmotor.app/Contents/Info.plist", "<plist/>", "644"), ("README.txt", "read me", "644"), ("OFL-Quicksand.txt", "licence", "644"));
        Assert.Equal(0, Processes.Run("tar", ["-C", tmp.Path, "-czf", tmp.File(linux + ".tar.gz"), linux]).ExitCode);
        Assert.Equal(0, Processes.Run("zip", ["-q", "-r", tmp.File(mac + ".zip"), mac], workingDirectory: tmp.Path).ExitCode);

        var check = Processes.Run(Path.Combine(Repository.Root, "release", "check"), [tmp.File(linux + ".tar.gz"), tmp.File(mac + ".zip")]);

        Assert.Equal(1, check.ExitCode);
        var missing = check.Output.Split('\n').Where(l => l.Contains("MISSING: ")).Select(l => l.Trim()["MISSING: ".Length..]).ToList();
        Assert.Equal(
        [
            $"{linux}/README.txt",
            $"a linux-x64 program in {linux}/zagmotor",
            $"libraylib.so bundled in {linux}/zagmotor",
            $"the execute bit on {linux}/uninstall.sh",
            .. new[] { 16, 32, 48, 64, 128, 256, 512 }.Select(s => $"{linux}/icons/hicolor/{s}x{s}/apps/zagmotor.png"),
            $"the execute bit on {mac}/Zagmotor.app/Contents/MacOS/zagmotor",
            $"{mac}/Zagmotor.app/Contents/Resources/zagmotor.icns",
        ], missing);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string Folder(TempFolder tmp, string name, params (string path, string text, string mode)[] files)
    {
        foreach (var (path, text, mode) in files)
        {
            var file = Path.Combine(tmp.Path, name, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, text.Select(c => (byte)c).ToArray());
            File.SetUnixFileMode(file, (UnixFileMode)Convert.ToInt32(mode, 8));
        }
        return name;
    }
}
