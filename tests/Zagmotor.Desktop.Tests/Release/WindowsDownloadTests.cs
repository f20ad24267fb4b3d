using System.Text;
using Zagmotor.Desktop.Rendering;

namespace Zagmotor.Desktop.Tests.Release;

/// <summary>The Windows download, built by the release script and unpacked, for the tests that run it under wine.</summary>
public sealed class WindowsBuild : IDisposable
{
    public const string Name = "zagmotor-" + ReleaseBuild.Version + "-win-x64";
    private readonly TempFolder _temp = new();

    public WindowsBuild()
    {
        var out_ = _temp.File("out");
        var build = Processes.Run(Path.Combine(Repository.Root, "release", "build"), ["--out", out_, ReleaseBuild.Version, "win-x64"],
            timeoutSeconds: 900);
        if (build.ExitCode != 0) throw new InvalidOperationException("release/build failed:\n" + build.Output + build.Error);
        Zip = Path.Combine(out_, Name + ".zip");
        var unzip = Processes.Run("unzip", ["-q", Zip, "-d", _temp.File("unpacked")]);
        if (unzip.ExitCode != 0) throw new InvalidOperationException("unzip failed: " + unzip.Error);
        Folder = Path.Combine(_temp.File("unpacked"), Name);
    }

    public string Folder { get; }
    public string Zip { get; }
    public string Program => Path.Combine(Folder, "Zagmotor.exe");

    public void Dispose() => _temp.Dispose();
}

/// <summary>The Windows download: its version resource and manifest, and the program run under wine.</summary>
[Trait("Category", "Release")]
public class WindowsDownloadTests(WindowsBuild build) : IClassFixture<WindowsBuild>
{
    [ReleaseFact]
    public void The_program_names_the_game_its_makers_and_copyright_and_declares_Windows_10_and_per_monitor_DPI_awareness()
    {
        var bytes = File.ReadAllBytes(build.Program);
        var wide = Encoding.Unicode.GetString(bytes);
        // Version resource strings are UTF-16 key, padding, value.
        foreach (var (key, value) in new[] { ("ProductName", "Zagmotor"), ("FileDescription", "Zagmotor"),
                     ("CompanyName", "The Zagmotor developers"), ("LegalCopyright", "Copyright (c) 2026 The Zagmotor developers"),
                     ("ProductVersion", ReleaseBuild.Version), ("OriginalFilename", "Zagmotor.exe"), ("InternalName", "Zagmotor") })
            Assert.Matches($"{key}\0+{System.Text.RegularExpressions.Regex.Escape(value)}\0", wide);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("<supportedOS Id=\"{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}\"/>", text);
        Assert.Contains(">PerMonitorV2, PerMonitor</dpiAwareness>", text);
        Assert.True(File.Exists(Path.Combine(build.Folder, "raylib.dll")), "the window library beside the program");
        // The runtime trimmed, without its debugging files: a third of the whole runtime's 38 MB.
        Assert.True(new FileInfo(build.Zip).Length <= 15_000_000, $"the zip is {new FileInfo(build.Zip).Length} bytes");
        foreach (var left in new[] { "createdump.exe", "mscordbi.dll", "mscordaccore.dll", "msquic.dll", "System.Net.Http.dll", "Microsoft.VisualBasic.dll" })
            Assert.False(File.Exists(Path.Combine(build.Folder, left)), $"{left} is in the download");
    }

    [ReleaseFact(Wine = true)]
    public void Under_wine_it_prints_its_version_and_a_headless_run_writes_the_save_into_the_roaming_app_data_folder()
    {
        using var prefix = new TempFolder();
        // Wine lacks what the runtime's write-xor-execute needs, headless too (now and then "Internal CLR error").
        var env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = prefix.File("wine"), ["WINEDEBUG"] = "-all", ["DISPLAY"] = null, ["DOTNET_EnableWriteXorExecute"] = "0",
        };

        // The first start makes the wine prefix, so it has the longer time-out.
        var version = Processes.Run("wine", [build.Program, "--version"], env, build.Folder, timeoutSeconds: 300);
        var run = Processes.Run("wine", [build.Program, "--headless", "--autoplay", "--seed", "5", "--quit-after", "20"], env, build.Folder,
            timeoutSeconds: 300);

        Assert.True(version.ExitCode == 0, version.Error);
        Assert.Equal(ReleaseBuild.Version, version.Output.Trim());
        Assert.True(run.ExitCode == 0, run.Error);
        var users = Path.Combine(prefix.File("wine"), "drive_c", "users");
        var saves = Directory.GetFiles(users, "save.dat", SearchOption.AllDirectories);
        var save = Assert.Single(saves);
        Assert.EndsWith(Path.Combine("AppData", "Roaming", "Zagmotor", "save.dat"), save);
        Assert.True(new FileInfo(save).Length > 0);
    }

    /// <summary>
    /// A windowed run under wine past the first run's prompts (their pictures are painted when the run starts): it
    /// ends by itself, writes its save and shows a picture of the game, not an empty window.
    /// </summary>
    [ReleaseFact(Wine = true, Window = true)]
    public void Under_wine_a_windowed_autoplay_run_ends_by_itself_with_its_save_and_a_snapshot()
    {
        using var temp = new TempFolder();
        using var screen = VirtualScreen.Start();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        var shot = temp.File("shot.png");
        var env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = temp.File("wine"), ["WINEDEBUG"] = "-all", ["DISPLAY"] = screen.Name,
            // Wine does not give the runtime's write-xor-execute double mapping of code what it needs ("Internal CLR
            // error" in the first seconds); Windows does, so only the runs under wine turn it off.
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };

        // The first start makes the wine prefix, so the time-out is long.
        var run = Processes.Run("wine", [build.Program, "--data-dir", Wine(data), "--autoplay", "--seed", "1", "--quit-after", "12",
            "--snapshot", $"8={Wine(shot)}"], env, build.Folder, timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Assert.Contains("autoplay: 1 runs", run.Output);
        Assert.True(new FileInfo(Path.Combine(data, "save.dat")).Length > 0, "no save written");
        var (w, h, pixels) = Zagmotor.Platform.Png.Read(shot);
        Assert.True(w >= 200 && h >= 300, $"a snapshot of {w}x{h}");
        // Samples across the picture: a drawn menu over the city has many colours, an empty or black frame one.
        var samples = (from i in Enumerable.Range(1, 7) from j in Enumerable.Range(1, 7) select pixels[h * j / 8 * w + w * i / 8]).ToList();
        Assert.True(samples.Distinct().Count() >= 8, $"{samples.Distinct().Count()} colours among 49 samples: {string.Join(' ', samples.Distinct())}");
        Assert.True(samples.Count(p => p.r + p.g + p.b < 30) < 10, "a mostly black picture");
    }

    /// <summary>
    /// Under wine on a screen without GLX (no OpenGL at all): the start stops with the one line and exit code 1, not
    /// a crash inside the window library, and the player gets the same line in a message box, closed with Enter.
    /// </summary>
    [ReleaseFact(Wine = true, Window = true)]
    public void Under_wine_without_OpenGL_a_message_box_says_so_and_it_exits_with_1()
    {
        using var temp = new TempFolder();
        using var screen = VirtualScreen.Start(800, 600, "-extension", "GLX");
        var psi = Processes.StartInfo("wine", [build.Program, "--data-dir", Wine(Directory.CreateDirectory(temp.File("data")).FullName),
            "--quit-after", "5"], new Dictionary<string, string?>
        {
            // wine's message box traces its text.
            ["WINEPREFIX"] = temp.File("wine"), ["WINEDEBUG"] = "-all,+msgbox", ["DISPLAY"] = screen.Name, ["DOTNET_EnableWriteXorExecute"] = "0",
        }, build.Folder);
        using var wine = System.Diagnostics.Process.Start(psi)!;
        var error = new System.Collections.Concurrent.ConcurrentQueue<string>();
        wine.ErrorDataReceived += (_, e) => { if (e.Data != null) error.Enqueue(e.Data); };
        wine.BeginErrorReadLine();
        var output = wine.StandardOutput.ReadToEndAsync();
        try
        {
            // The first start makes the wine prefix: a long wait.
            var end = DateTime.UtcNow.AddSeconds(240);
            while (!error.Any(l => l.Contains("trace:msgbox:", StringComparison.Ordinal)))
            {
                Assert.False(wine.HasExited, $"ended with {(wine.HasExited ? wine.ExitCode : 0)} without a message box: {string.Join('\n', error)}");
                Assert.True(DateTime.UtcNow < end, "no message box: " + string.Join('\n', error));
                Thread.Sleep(100);
            }
            var box = screen.Xdo("search", "--sync", "--name", "^Zagmotor$").Split('\n')[0];
            screen.Xdo("windowfocus", "--sync", box);
            screen.Xdo("key", "Return");
            Assert.True(wine.WaitForExit(60_000), "the message box did not close on Enter");
        }
        finally
        {
            if (!wine.HasExited) wine.Kill(entireProcessTree: true);
        }
        wine.WaitForExit();
        const string Line = "cannot open a window: the graphics driver gives no OpenGL 3.3 context; the game needs OpenGL 3.3 "
            + "(a graphics driver from the last ten years, or Mesa)";
        Assert.Equal(1, wine.ExitCode);
        Assert.Contains("zagmotor: " + Line, error);
        Assert.Contains(error, l => l.Contains("trace:msgbox:MSGBOX_OnInit L\"C" + Line[1..] + "\"", StringComparison.Ordinal));
        Assert.Equal("", output.Result);
    }

    /// <summary>The path as the Windows program sees it: wine's drive Z: is the root of the file system.</summary>
    private static string Wine(string path) => "Z:" + path.Replace('/', '\\');
}
