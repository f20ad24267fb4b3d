using System.Diagnostics;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a virtual screen started once for the whole test run.
/// </summary>
internal static class Display
{
    private static readonly object Gate = new();
    private static string? _display;
    private static Process? _server;

    public static bool CanHave => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) || Tools.Has("Xvfb");

    public static string Get()
    {
        lock (Gate)
        {
            if (_display != null) return _display;
            var existing = System.Environment.GetEnvironmentVariable("DISPLAY");
            _display = !string.IsNullOrEmpty(existing) ? existing : StartServer();
            return _display;
        }
    }

    private static string StartServer()
    {
        for (int n = 90 + System.Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (p.HasExited) continue; // lost a race for the number: try the next
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { p.Kill(); throw new InvalidOperationException("Xvfb did not start."); }
            _server = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return $":{n}";
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    private static void Stop()
    {
        try { if (_server is { HasExited: false }) _server.Kill(); } catch (InvalidOperationException) { }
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
        if (!Display.CanHave) Skip = "No display: DISPLAY is unset and Xvfb is not installed.";
    }
}

/// <summary>A test that needs a window and PulseAudio: skipped when either is missing.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        if (!Display.CanHave) Skip = "No display: DISPLAY is unset and Xvfb is not installed.";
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

    public static RunResult Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 60, bool window = false)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (window) psi.Environment["DISPLAY"] = Display.Get();
        else psi.Environment.Remove("DISPLAY");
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
