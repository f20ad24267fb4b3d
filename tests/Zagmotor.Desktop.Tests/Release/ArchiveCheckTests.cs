using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Tests.Release;

/// <summary>release/check: what it finds in the real download, and what it reports missing from broken ones.</summary>
[Collection(ReleaseBuildCollection.Name), Trait("Category", "Release")]
public class ArchiveCheckTests(ReleaseBuild build)
{
    [ReleaseFact]
    public void The_build_lists_the_linux_archive_and_finds_everything_a_player_needs()
    {
        foreach (var entry in new[] { "zagmotor", "libraylib.so", "zagmotor.desktop", "install.sh", "uninstall.sh", "README.txt",
                     "LICENSE.txt", "OFL-Quicksand.txt", "THIRD-PARTY-NOTICES.txt", "icons/hicolor/48x48/apps/zagmotor.png" })
            Assert.Contains($"{ReleaseBuild.Name}/{entry}\n", build.BuildOutput);
        Assert.Contains($"{ReleaseBuild.DebName}:\n", build.BuildOutput);
        Assert.Contains("SHA256SUMS:\n", build.BuildOutput);
        Assert.DoesNotContain("MISSING", build.BuildOutput);
        Assert.Contains("All downloads hold what a player needs.", build.BuildOutput);
        // The metadata passed AppStream 1.0's validator (the host's, or the Debian 13 root's).
        Assert.Matches(@"\n  appstreamcli [1-9]\d*\.\d+", build.BuildOutput);
        // A third of what the whole runtime made them (27 to 38 MB).
        foreach (var file in new[] { build.Archive, build.Deb })
            Assert.True(new FileInfo(file).Length <= 15_000_000, $"{Path.GetFileName(file)} is {new FileInfo(file).Length} bytes");
        // Checksums of exactly what was built, which the files match.
        var sums = File.ReadAllLines(Path.Combine(build.Out, "SHA256SUMS"));
        Assert.Equal([ReleaseBuild.Name + ".tar.gz", ReleaseBuild.DebName], sums.Select(l => l[66..]).Order(StringComparer.Ordinal));
        Assert.Equal(0, Processes.Run("sha256sum", ["--quiet", "-c", "SHA256SUMS"], workingDirectory: build.Out).ExitCode);
    }

    [ReleaseFact]
    public void The_notices_hold_every_bundled_component_with_its_licence_and_the_font_its_reserved_name()
    {
        var notices = File.ReadAllText(Path.Combine(build.Folder, "THIRD-PARTY-NOTICES.txt"));
        var components = notices.Split('\n').Where(l => l.StartsWith("Component: ", StringComparison.Ordinal)).Select(l => l[11..].Split(' ')[0]);
        Assert.Equal(["Raylib-cs", "StbTrueTypeSharp", "System.CommandLine", "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64", "Quicksand"],
            components);
        // The runtime's own notices, the window library's parts, each package's licence.
        foreach (var text in new[] { "Copyright (c) .NET Foundation and Contributors", "License notice for zlib-ng", "Camilla Löwy",
                     "Ramon Santamaria", "Johannes Kuhlmann", "Permission is hereby granted", "public domain",
                     "with Reserved Font Name “Quicksand”", "SIL OPEN FONT LICENSE Version 1.1" })
            Assert.Contains(text, notices);
        Assert.Contains("MIT License", File.ReadAllText(Path.Combine(build.Folder, "LICENSE.txt")));
    }

    /// <summary>What a distribution packager reads: one maintainer, every component's licence, every option's page.</summary>
    [ReleaseFact]
    public void The_Debian_package_has_one_maintainer_a_copyright_file_of_every_component_and_a_man_page_of_every_option()
    {
        using var tmp = new TempFolder();
        Assert.Equal(0, Processes.Run("dpkg-deb", ["-x", build.Deb, tmp.Path]).ExitCode);
        var doc = Path.Combine(tmp.Path, "usr", "share", "doc", "zagmotor");
        var maintainer = Processes.Run("dpkg-deb", ["--field", build.Deb, "Maintainer"]).Output.Trim();
        var changelog = Processes.Run("zcat", [Path.Combine(doc, "changelog.gz")]).Output;
        Assert.Contains($" -- {maintainer}  ", changelog);
        var copyright = File.ReadAllText(Path.Combine(doc, "copyright"));
        Assert.Contains($"Upstream-Contact: {maintainer}\n", copyright);

        // Each component and part named with its licence, and a full text for every licence named.
        foreach (var part in new[] { "the .NET runtime", "System.CommandLine", "Raylib-cs", "StbTrueTypeSharp", "Quicksand Bold", "GLFW",
                     "cgltf", "tinyobj_loader_c", "par_shapes", "m3d", "vox_loader", "qoi and qoa", "glad", "stb_vorbis", "miniaudio", "jar_xm" })
            Assert.Contains(part, copyright);
        var lines = copyright.Split('\n');
        var named = lines.Where(l => l.StartsWith("License: ", StringComparison.Ordinal)).Select(l => l[9..]).ToList();
        // A licence's own paragraph starts with its License line; a Files paragraph's comes after its Copyright.
        var texts = lines.Where((l, i) => l.StartsWith("License: ", StringComparison.Ordinal) && i > 0 && lines[i - 1] == "").Select(l => l[9..]).ToList();
        foreach (var licence in named.SelectMany(l => l.Split(" and ")).Distinct())
            Assert.True(texts.Contains(licence), $"no text for the licence {licence}");
        Assert.Equal(texts.Distinct().Count(), texts.Count);
        foreach (var text in new[] { " Permission is hereby granted, free of charge", " SIL OPEN FONT LICENSE Version 1.1", " This software is provided 'as-is'" })
            Assert.Contains(text, copyright);

        // Every option --help lists, and every control, is on the man page; the data folder's files too.
        var man = Processes.Run("zcat", [Path.Combine(tmp.Path, "usr", "share", "man", "man6", "zagmotor.6.gz")]).Output.Replace("\\-", "-");
        var help = NoDotnet.Run(Path.Combine(build.Folder, "zagmotor"), ["--help"], tmp.Path).Output;
        var options = System.Text.RegularExpressions.Regex.Matches(help, @"--[a-z-]+").Select(m => m.Value).Distinct().ToList();
        Assert.True(options.Count >= 16, string.Join(' ', options));
        foreach (var option in options.Append("--write-icons")) Assert.Contains(option, man);
        foreach (var control in new[] { "Escape", "mouse wheel", "F11, Alt+Enter", ".B M", ".B P", ".B R", "save.dat", "settings.json",
                     "last-run.replay", "best-run.replay", "screenshot.png", "save.lock", ".SH FILES", ".SH EXIT STATUS" })
            Assert.Contains(control, man);
        var lint = Processes.Run("man", ["--warnings", "-l", "-Tutf8", "-Z", Path.Combine(tmp.Path, "usr", "share", "man", "man6", "zagmotor.6.gz")]);
        Assert.True(lint.Error.Trim() == "", lint.Error);
    }

    [ReleaseFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Missing_pieces_a_program_of_the_wrong_kind_and_lost_execute_bits_are_reported()
    {
        using var tmp = new TempFolder();
        // A Linux folder with a text file for a program (which names a package, as a program's dependency list does)
        // and notices without that package, no README, no licence, no window library, a font licence without its
        // reserved name, a menu entry only its owner may read; a Mac folder whose program lost its execute bit, without
        // notices and library.
        var program = "not a program {\n    \"Some.Package/1.2.3\": {\n      \"type\": \"package\",\n";
        var linux = Folder(tmp, "zagmotor-1.0.0-linux-x64", ("zagmotor", program, "755"), ("OFL-Quicksand.txt", "licence", "644"),
            ("THIRD-PARTY-NOTICES.txt", "Component: Quicksand Bold 3.000\n", "644"),
            ("zagmotor.desktop", "[Desktop Entry]", "600"), ("install.sh", "", "755"), ("uninstall.sh", "", "644"));
        var mac = Folder(tmp, "zagmotor-1.0.0-osx-arm64", ("Zagmotor.app/Contents/MacOS/zagmotor", "\xcf\xfa\xed\xfe", "644"),
            ("Zagmotor.app/Contents/Info.plist", "<plist/>", "644"), ("README.txt", "read me", "644"), ("LICENSE.txt", "MIT", "644"),
            ("OFL-Quicksand.txt", "with Reserved Font Name", "644"));
        Assert.Equal(0, Processes.Run("tar", ["-C", tmp.Path, "-czf", tmp.File(linux + ".tar.gz"), linux]).ExitCode);
        Assert.Equal(0, Processes.Run("zip", ["-q", "-r", tmp.File(mac + ".zip"), mac], workingDirectory: tmp.Path).ExitCode);
        // Checksums that no longer match an archive.
        File.WriteAllText(tmp.File("SHA256SUMS"), new string('0', 64) + "  " + linux + ".tar.gz\n");

        var check = Processes.Run(Path.Combine(Repository.Root, "release", "check"),
            [tmp.File(linux + ".tar.gz"), tmp.File(mac + ".zip"), tmp.File("SHA256SUMS")]);

        Assert.Equal(1, check.ExitCode);
        var missing = check.Output.Split('\n').Where(l => l.Contains("MISSING: ")).Select(l => l.Trim()["MISSING: ".Length..]).ToList();
        Assert.Equal(
        [
            $"the mode 755 or 644 on {linux}/zagmotor.desktop (-rw-------)",
            $"{linux}/README.txt",
            $"{linux}/LICENSE.txt",
            $"a linux-x64 program in {linux}/zagmotor",
            $"{linux}/libraylib.so",
            $"the execute bit on {linux}/uninstall.sh",
            .. new[] { 16, 32, 48, 64, 128, 256, 512 }.Select(s => $"{linux}/icons/hicolor/{s}x{s}/apps/zagmotor.png"),
            $"a notice for Some.Package 1.2.3 in {linux}/THIRD-PARTY-NOTICES.txt",
            $"the Reserved Font Name line in {linux}/OFL-Quicksand.txt",
            $"{mac}/THIRD-PARTY-NOTICES.txt",
            $"the execute bit on {mac}/Zagmotor.app/Contents/MacOS/zagmotor",
            $"{mac}/Zagmotor.app/Contents/MacOS/libraylib.dylib",
            $"{mac}/Zagmotor.app/Contents/Resources/zagmotor.icns",
            "checksums that match the files",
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
