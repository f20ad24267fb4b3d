using Zagmotor.Desktop.Rendering;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// A virtual screen of its own for one window test. A window that loses the focus freezes the game, and every new
/// window takes the focus, so window tests never share a screen. With a window manager (openbox) on it, windows
/// can also be minimised.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Child _server;
    private Child? _windowManager;

    private VirtualScreen(Child server, string name, Dictionary<string, string>? environment = null, string? runtimeDir = null)
    {
        _server = server;
        Name = name;
        Environment = environment ?? new();
        _runtimeDir = runtimeDir;
    }

    private readonly string? _runtimeDir;

    /// <summary>What a program on this screen needs in its environment besides DISPLAY (a Wayland desktop's socket).</summary>
    public Dictionary<string, string> Environment { get; }

    public static bool CanStartWayland => Tools.Has("weston") && Tools.Has("Xwayland");

    /// <summary>
    /// A Wayland desktop instead of an X server: weston on no real screen, with XWayland for X programs (the window
    /// library is X11 only, so the game runs through XWayland as on a player's Wayland desktop), at
    /// <paramref name="scale"/> times the usual density. Its X display is read from weston's log. Its pointer has no
    /// device behind it (XWayland fails on a faked pointer move there): drive it with keys.
    /// </summary>
    public static VirtualScreen StartWayland(int width, int height, int scale)
    {
        var runtime = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "zagmotor-wayland-" + Guid.NewGuid().ToString("N")));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var display = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Read(string line)
        {
            said.Enqueue(line);
            var m = System.Text.RegularExpressions.Regex.Match(line, @"xserver listening on display (:\d+)");
            if (m.Success) display.TrySetResult(m.Groups[1].Value);
        }
        var p = Child.Start("weston", ["--backend=headless-backend.so", "--use-pixman", "--xwayland", "--socket=wayland-0", $"--width={width}",
                $"--height={height}", $"--scale={scale}", "--debug"],
            new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime.FullName, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            onOutput: Read, onError: Read);
        if (!display.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            p.Dispose();
            throw new InvalidOperationException("weston did not start XWayland: " + string.Join(" | ", said.TakeLast(5)));
        }
        return new VirtualScreen(p, display.Task.Result,
            new() { ["XDG_RUNTIME_DIR"] = runtime.FullName, ["WAYLAND_DISPLAY"] = "wayland-0" }, runtime.FullName);
    }

    /// <summary>Runs xdotool on this screen, for example ("mousemove", "270", "480", "click", "1"); fails the test when it fails.</summary>
    public string Xdo(params string[] args)
    {
        var run = Processes.Run("xdotool", args, new Dictionary<string, string?> { ["DISPLAY"] = Name });
        Assert.True(run.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {run.Error}");
        return run.Output.Trim();
    }

    /// <summary>The DISPLAY value.</summary>
    public string Name { get; }

    public static bool CanStart => Tools.Has("Xvfb");

    /// <summary>
    /// Starts Xvfb on a display number of its choosing and returns once it accepts clients: with -displayfd it
    /// prints the number only when it is ready (its socket file appears earlier, before it listens).
    /// </summary>
    /// <param name="serverArgs">More Xvfb arguments, for example -noreset (keeps X resources when the last client leaves).</param>
    public static VirtualScreen Start(int width = 1280, int height = 1024, params string[] serverArgs)
    {
        var number = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var p = Child.Start("Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", .. serverArgs],
            onOutput: line => number.TrySetResult(line));
        if (!number.Task.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Task.Result, out int n))
        {
            string said = p.Error.Trim();
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start." + (said.Length > 0 ? " " + said : ""));
        }
        return new VirtualScreen(p, $":{n}");
    }

    /// <summary>Starts openbox on the screen and waits until it manages windows (starting it again if it gave up).</summary>
    public void StartWindowManager()
    {
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Child Start() => Child.Start("openbox", [], new Dictionary<string, string?> { ["DISPLAY"] = Name }, onError: said.Enqueue);
        _windowManager = Start();
        // The desktop count is the window manager's: xdotool can read it once openbox manages the screen.
        try
        {
            Waits.Until(() =>
            {
                if (_windowManager.HasExited)
                {
                    // It gave up (or fell over) on the screen: what it said goes into the failure, should it never take over.
                    try { _windowManager.Dispose(); }
                    catch (ChildCrashedException e) { said.Enqueue(e.Message); }
                    _windowManager = Start();
                }
                return Processes.Run("xdotool", ["get_num_desktops"], new Dictionary<string, string?> { ["DISPLAY"] = Name }).ExitCode == 0;
            }, "openbox did not take over the screen");
        }
        catch (TimeoutException)
        {
            throw new TimeoutException("openbox did not take over the screen" + (said.IsEmpty ? "" : ": " + string.Join(" | ", said.Take(5))));
        }
    }

    /// <summary>Loads X resources (xrdb -nocpp -load), for example "Xft.dpi: 192"; the screen must keep them (-noreset).</summary>
    public void LoadResources(string text)
    {
        var run = Processes.Run("xrdb", ["-nocpp", "-load", "-"], new Dictionary<string, string?> { ["DISPLAY"] = Name }, input: text + "\n");
        if (run.ExitCode != 0) throw new InvalidOperationException($"xrdb failed: {run.Error}");
    }

    public void Dispose()
    {
        try
        {
            _windowManager?.Dispose();
            _server.Dispose();
        }
        finally
        {
            if (_runtimeDir != null) try { Directory.Delete(_runtimeDir, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>The game running in a window on a virtual screen of its own, driven with real X input through xdotool.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Child _process;

    public RunningGame(IEnumerable<string> args, int width = 1280, int height = 1024, bool windowManager = false)
    {
        Screen = VirtualScreen.Start(width, height);
        if (windowManager) Screen.StartWindowManager();
        _process = Child.Start(Game.Command(args, display: Screen.Name));
    }

    public VirtualScreen Screen { get; }

    /// <summary>Waits for a file the game writes (a snapshot: the game time has reached it).</summary>
    public void WaitFor(string path, int seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!File.Exists(path))
        {
            if (_process.HasExited) throw new InvalidOperationException($"The game ended before {Path.GetFileName(path)}: {_process.Error}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{Path.GetFileName(path)} did not appear in {seconds} s.");
            Thread.Sleep(20);
        }
    }

    /// <summary>Runs xdotool on the game's screen, for example ("mousemove", "270", "480", "click", "1").</summary>
    public string Xdo(params string[] args) => Screen.Xdo(args);

    /// <summary>The game window's id.</summary>
    public string Window => Xdo("search", "--sync", "--name", "^Zagmotor$").Split('\n')[0];

    /// <summary>Waits for the game to quit by itself.</summary>
    public RunResult Finish(int seconds = 60) => _process.Finish(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        try { _process.Dispose(); }
        finally { Screen.Dispose(); }
    }
}

/// <summary>Waiting for an event with a generous time-out that only runs out when the event never comes.</summary>
internal static class Waits
{
    public static readonly TimeSpan Long = TimeSpan.FromSeconds(60);

    public static void Until(Func<bool> happened, string never)
    {
        var end = DateTime.UtcNow + Long;
        while (!happened())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException(never);
            Thread.Sleep(20);
        }
    }
}

/// <summary>A test that needs a real window: skipped when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualScreen.CanStart) Skip = "Xvfb is not installed.";
    }
}

/// <summary>A table of tests that need a real window: skipped when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualScreen.CanStart) Skip = "Xvfb is not installed.";
    }
}

/// <summary>A window test that drives the game with xdotool (and maybe openbox): skipped when they are missing.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute(bool windowManager = false)
    {
        if (!VirtualScreen.CanStart) Skip = "Xvfb is not installed.";
        else if (!Tools.Has("xdotool")) Skip = "xdotool is not installed.";
        else if (windowManager && !Tools.Has("openbox")) Skip = "openbox is not installed.";
    }
}

/// <summary>A table of window tests driven with xdotool (and maybe openbox): skipped when they are missing.</summary>
public sealed class InputTheoryAttribute : TheoryAttribute
{
    public InputTheoryAttribute(bool windowManager = false)
    {
        if (!VirtualScreen.CanStart) Skip = "Xvfb is not installed.";
        else if (!Tools.Has("xdotool")) Skip = "xdotool is not installed.";
        else if (windowManager && !Tools.Has("openbox")) Skip = "openbox is not installed.";
    }
}

/// <summary>A test that needs a window and PulseAudio: skipped when either is missing.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        if (!VirtualScreen.CanStart) Skip = "Xvfb is not installed.";
        else if (!Tools.Has("pulseaudio") || !Tools.Has("pactl") || !Tools.Has("parec"))
            Skip = "PulseAudio (pulseaudio, pactl, parec) is not installed.";
    }
}

internal static class Game
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Zagmotor.Desktop.dll");

    /// <summary>The game's start, on <paramref name="display"/> (without one, no display at all).</summary>
    /// <param name="asPlayer">Run as a player without special rights (<see cref="Player"/>).</param>
    public static Command Command(IEnumerable<string> args, IDictionary<string, string>? environment = null, bool asPlayer = false,
        string? display = null)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        if (environment != null) foreach (var (k, v) in environment) env[k] = v;
        if (!(asPlayer && Player.IsRoot)) return new Command("dotnet", [Program, .. args]) { Environment = env };
        env["HOME"] = Path.GetTempPath();
        return new Command("setpriv", [$"--reuid={Player.Name}", $"--regid={Player.Group}", "--clear-groups", "dotnet", Program, .. args])
        {
            Environment = env,
        };
    }

    /// <summary>Runs the game to its end; with <paramref name="window"/>, on a virtual screen of its own.</summary>
    public static RunResult Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 60, bool window = false,
        bool asPlayer = false)
    {
        using var screen = window ? VirtualScreen.Start() : null;
        return Child.Run(Command(args, environment, asPlayer, screen?.Name), TimeSpan.FromSeconds(timeoutSeconds));
    }
}

/// <summary>A fresh temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zagmotor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// A player without special rights, for what only such a player meets (a file it may not read, a folder it may not
/// write): the tests' own user, or "nobody" (through setpriv) when the tests run as root, who may do anything.
/// </summary>
internal static class Player
{
    public const string Name = "nobody", Group = "nogroup";

    public static bool IsRoot => geteuid() == 0;

    /// <summary>Null when the game can be run as such a player here, else why not.</summary>
    public static string? WhyNot => IsRoot && !Tools.Has("setpriv") ? "Running the game as a player without root rights needs setpriv." : null;

    /// <summary>Gives the player the file or folder, when the tests run as root.</summary>
    public static void Own(string path)
    {
        if (!IsRoot) return;
        var run = Processes.Run("chown", ["-h", $"{Name}:{Group}", path]);
        Assert.True(run.ExitCode == 0, run.Error);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
