using Zagmotor.Core;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Persistence;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests.Release;

/// <summary>The unpacked Linux download run as a player's machine would: no .NET anywhere, a home of its own.</summary>
[Collection(ReleaseBuildCollection.Name), Trait("Category", "Release")]
public class LinuxDownloadTests(ReleaseBuild build)
{
    private string Program => Path.Combine(build.Folder, "zagmotor");

    [ReleaseFact]
    public void Prints_the_version_it_was_built_with()
    {
        using var home = new TempFolder();
        // The premise: no dotnet to be found, nor (as root) the installed one's folder.
        Assert.NotEqual(0, NoDotnet.Run("/bin/sh", ["-c", "command -v dotnet"], home.Path).ExitCode);
        if (NoDotnet.Hides) Assert.Equal("", NoDotnet.Run("/bin/ls", ["-A", NoDotnet.Folder!], home.Path).Output);

        var run = NoDotnet.Run(Program, ["--version"], home.Path);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(ReleaseBuild.Version, run.Output.Trim());
    }

    [ReleaseFact]
    public void A_headless_run_writes_a_save_the_game_reads_back_into_the_default_data_folder()
    {
        using var home = new TempFolder();

        var run = NoDotnet.Run(Program, ["--headless", "--autoplay", "--seed", "5", "--quit-after", "30"], home.Path);

        Assert.Equal(0, run.ExitCode);
        var folder = Path.Combine(home.Path, ".local", "share", "Zagmotor");
        // Nothing set aside as unreadable beside it (the crash's screenshot is there too).
        Assert.Equal(["save.dat"], Directory.GetFiles(folder, "save.dat*").Select(Path.GetFileName));
        var persistence = new PersistenceManager(new PlatformServices(folder));
        persistence.SetFileName("save.dat");
        var data = new GameData();
        Assert.True(persistence.Load(data));
        var bytes = File.ReadAllBytes(Path.Combine(folder, "save.dat"));
        Assert.Equal(PersistenceManager.VERSION, BitConverter.ToInt32(bytes, 0));
        Assert.True(data.gamePlayCount > 0, "the autoplayer's runs are counted in the save");
        // Nothing unpacked or cached anywhere else in the home.
        Assert.Equal([".local", ".local/share", ".local/share/Zagmotor"],
            Directory.GetDirectories(home.Path, "*", SearchOption.AllDirectories).Select(d => Path.GetRelativePath(home.Path, d)).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The download's runtime is trimmed to what the program reaches: every sandbox, the shop (a vehicle bought and
    /// chosen), the free repair kit, autoplayed runs to game over and their replay, headless and in a window, so a
    /// member the trimming took away cannot hide behind a screen the other tests do not open.
    /// </summary>
    [ReleaseFact(Window = true)]
    public void The_trimmed_program_plays_every_sandbox_the_shop_the_free_repair_kit_whole_runs_and_their_replay()
    {
        using var home = new TempFolder();
        RunResult Play(string data, params string[] args)
        {
            var run = NoDotnet.Run(Program, ["--headless", "--data-dir", home.File(data), .. args], home.Path);
            Assert.True(run.ExitCode == 0 && !run.Error.Contains("Exception", StringComparison.Ordinal),
                $"{string.Join(' ', args)}: exit code {run.ExitCode}\n{run.Error}");
            return run;
        }
        var bundle = File.ReadAllBytes(Program);
        Assert.Equal(-1, bundle.AsSpan().IndexOf("System.Net.Http.dll"u8));
        Assert.NotEqual(-1, bundle.AsSpan().IndexOf("System.Private.CoreLib.dll"u8));

        foreach (var sandbox in new[] { "backend", "city", "ui", "sound", "tone", "showroom" })
            Play("sandboxes", "--sandbox", sandbox, "--autoplay", "--quit-after", "5");
        Assert.Contains("2 vehicles owned", Play("shop", "--sandbox", "shop", "--autoplay", "--quit-after", "30").Output);
        Assert.Contains("2 repair kits", Play("menu", "--sandbox", "menu", "--autoplay", "--quit-after", "40").Output);
        var runs = Play("game", "--autoplay", "--seed", "5", "--quit-after", "60");
        Assert.Matches(@"autoplay: \d+ runs, [2-9]\d* game overs", runs.Output);
        var replay = home.File("game/last-run.replay");
        Assert.Matches(@"^replay: score \d+, .* as recorded\n$", Play("watch", "--replay", replay).Output);

        // The same replay in a window: the renderer's and the window's code too.
        var shot = home.File("replay.png");
        using var screen = VirtualScreen.Start();
        var window = NoDotnet.Run(Program, ["--replay", replay, "--size", "540x960", "--quit-after", "8", "--snapshot", $"6={shot}",
            "--data-dir", home.File("watch")], home.Path, display: screen.Name);
        Assert.True(window.ExitCode == 0, window.Error);
        var (_, h, pixels) = Png.Read(shot);
        Assert.Equal(960, h);
        Assert.True(pixels.Distinct().Count() > 50, "a replay's picture has the city's colours");
    }

    [ReleaseFact(Chroot = true)]
    public void On_Debian_11_a_window_start_says_in_one_line_that_the_C_library_is_too_old_and_headless_still_runs()
    {
        using var root = new ScratchRoot("bullseye");
        Assert.Equal(0, Processes.Run("cp", ["-a", build.Folder, root.Outside("/opt/zagmotor")]).ExitCode);

        var window = root.Run("/opt/zagmotor/zagmotor --quit-after 2");
        var headless = root.Run("/opt/zagmotor/zagmotor --headless --autoplay --quit-after 2");

        Assert.Equal(1, window.ExitCode);
        Assert.Equal("", window.Output);
        Assert.Equal("zagmotor: cannot open a window: this system's C library is glibc 2.31; the game needs glibc 2.35 or later "
            + "(Ubuntu 22.04, Debian 12, Fedora 36 or later)\n", window.Error);
        Assert.True(headless.ExitCode == 0, headless.Error);
        Assert.True(File.Exists(root.Outside("/root/.local/share/Zagmotor/save.dat")));
    }

    [ReleaseFact(Window = true)]
    public void A_window_run_shows_the_title()
    {
        using var home = new TempFolder();
        var shot = home.File("title.png");

        // A virtual screen of its own, so the window takes no other test's focus.
        using var screen = VirtualScreen.Start();
        var run = NoDotnet.Run(Program, ["--quit-after", "4", "--size", "540x960", "--snapshot", $"3.5={shot}", "--data-dir", home.File("data")],
            home.Path, display: screen.Name);

        Assert.True(run.ExitCode == 0, run.Error);
        var (w, h, pixels) = Png.Read(shot);
        Assert.Equal((540, 960), (w, h));
        // The title "ZAGMOTOR" is white letters outlined in the game's navy, across the upper fifth.
        int ink = 0, white = 0;
        for (int y = h * 15 / 100; y < h * 27 / 100; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = pixels[y * w + x];
                if (Math.Abs(p.r - 0x1B) < 25 && Math.Abs(p.g - 0x2A) < 25 && Math.Abs(p.b - 0x6B) < 30) ink++;
                if (p.r > 235 && p.g > 235 && p.b > 235) white++;
            }
        }
        Assert.True(ink > 5000 && white > 4000, $"title band: {ink} navy and {white} white pixels");
    }
}

/// <summary>
/// Runs a program with no .NET to be found: no dotnet on the PATH, no DOTNET_ variables, and, where the tests run
/// as root, the installed .NET itself hidden under an empty mount.
/// </summary>
internal static class NoDotnet
{
    private static readonly string? DotnetFolder = FindDotnetFolder();
    public static string? Folder => DotnetFolder;
    public static bool Hides => CanHide;
    private static readonly string? Unshare = Tools.Find("unshare");
    private static readonly string? Mount = Tools.Find("mount");
    private static readonly bool CanHide = DotnetFolder != null && Unshare != null && Mount != null
        && Environment.UserName == "root" && Processes.Run(Unshare, ["-m", "true"]).ExitCode == 0;

    public static RunResult Run(string program, IEnumerable<string> args, string home, string? display = null, int timeoutSeconds = 120)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(d => !File.Exists(Path.Combine(d, "dotnet")));
        var env = new Dictionary<string, string?> { ["PATH"] = string.Join(':', path), ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)) env[key] = null;
        env["DISPLAY"] = display;
        if (!CanHide) return Processes.Run(program, args, env, home, timeoutSeconds);
        // Tools by their full paths: the PATH may have lost the folder they share with dotnet.
        return Processes.Run(Unshare!, ["-m", "/bin/sh", "-c", $"{Mount} -t tmpfs none \"$0\" && exec \"$@\"", DotnetFolder!, program, .. args],
            env, home, timeoutSeconds);
    }

    private static string? FindDotnetFolder()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var exe = new FileInfo(Path.Combine(dir, "dotnet"));
            if (!exe.Exists) continue;
            var target = exe.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? exe.FullName;
            return Path.GetDirectoryName(target);
        }
        return null;
    }
}
