using System.Diagnostics;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// A virtual screen of its own for one window test. A window that loses the focus freezes the game, and every new
/// window takes the focus, so window tests never share a screen. With a window manager (openbox) on it, windows
/// can also be minimised.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;
    private Process? _windowManager;

    private VirtualScreen(Process server, string name) { _server = server; Name = name; }

    /// <summary>The DISPLAY value.</summary>
    public string Name { get; }

    public static bool CanStart => Tools.Has("Xvfb");

    /// <summary>
    /// Starts Xvfb on a display number of its choosing and returns once it accepts clients: with -displayfd it
    /// prints the number only when it is ready (its socket file appears earlier, before it listens).
    /// </summary>
    public static VirtualScreen Start(int width = 1280, int height = 1024)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int n))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not start.");
        }
        return new VirtualScreen(p, $":{n}");
    }

    /// <summary>Starts openbox on the screen and waits until it manages windows.</summary>
    public void StartWindowManager()
    {
        var psi = new ProcessStartInfo("openbox") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = Name;
        _windowManager = Process.Start(psi)!;
        _windowManager.ErrorDataReceived += (_, _) => { };
        _windowManager.OutputDataReceived += (_, _) => { };
        _windowManager.BeginErrorReadLine();
        _windowManager.BeginOutputReadLine();
        Thread.Sleep(1000);
    }

    public void Dispose()
    {
        foreach (var p in new[] { _windowManager, _server })
        {
            try { if (p is { HasExited: false }) { p.Kill(); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
            p?.Dispose();
        }
    }
}

/// <summary>The game running in a window on a virtual screen of its own, driven with real X input through xdotool.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output, _error;
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public RunningGame(IEnumerable<string> args, int width = 1280, int height = 1024, bool windowManager = false)
    {
        Screen = VirtualScreen.Start(width, height);
        if (windowManager) Screen.StartWindowManager();
        var psi = Game.StartInfo(args);
        psi.Environment["DISPLAY"] = Screen.Name;
        _process = Process.Start(psi)!;
        _output = _process.StandardOutput.ReadToEndAsync();
        _error = _process.StandardError.ReadToEndAsync();
    }

    public VirtualScreen Screen { get; }

    /// <summary>Waits for a file the game writes (a snapshot: the game time has reached it).</summary>
    public void WaitFor(string path, int seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!File.Exists(path))
        {
            if (_process.HasExited) throw new InvalidOperationException($"The game ended before {Path.GetFileName(path)}: {_error.Result}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{Path.GetFileName(path)} did not appear in {seconds} s.");
            Thread.Sleep(20);
        }
    }

    /// <summary>Runs xdotool on the game's screen, for example ("mousemove", "270", "480", "click", "1").</summary>
    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Screen.Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output.Trim();
    }

    /// <summary>The game window's id.</summary>
    public string Window => Xdo("search", "--sync", "--name", "^Zagmotor$").Split('\n')[0];

    /// <summary>Waits for the game to quit by itself.</summary>
    public RunResult Finish(int seconds = 60)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not quit within {seconds} s.");
        }
        _process.WaitForExit();
        return new RunResult(_process.ExitCode, _output.Result, _error.Result, _watch.Elapsed);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _process.Dispose();
        Screen.Dispose();
    }
}

internal static class Tools
{
    public static bool Has(string program) => Find(program) != null;

    /// <summary>The program's full path on the PATH, or null.</summary>
    public static string? Find(string program)
    {
        var path = System.Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(':', StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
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

/// <summary>Runs the desktop program as a player would, and what it printed.</summary>
internal sealed record RunResult(int ExitCode, string Output, string Error, TimeSpan Elapsed)
{
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}

internal static class Game
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Zagmotor.Desktop.dll");

    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        return psi;
    }

    /// <summary>Runs the game to its end; with <paramref name="window"/>, on a virtual screen of its own.</summary>
    public static RunResult Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 60, bool window = false)
    {
        using var screen = window ? VirtualScreen.Start() : null;
        var psi = StartInfo(args);
        if (screen != null) psi.Environment["DISPLAY"] = screen.Name;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not quit within {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, output.Result, error.Result, watch.Elapsed);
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
