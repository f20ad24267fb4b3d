using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Zagmotor.Desktop.Tests;

/// <summary>How a program ended, and what it printed.</summary>
internal sealed record RunResult(int ExitCode, string Output, string Error)
{
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}

/// <summary>
/// A program to start: its arguments, and the environment variables to set on top of the tests' own (a null value
/// removes one). With <see cref="RunnersHome"/> it keeps the runner's home and XDG folders (a build that needs the
/// runner's package caches); every other program gets a home of the tests' own.
/// </summary>
internal sealed record Command(string Program, IReadOnlyList<string> Args)
{
    public Dictionary<string, string?> Environment { get; init; } = new();
    public string? WorkingDirectory { get; init; }
    public bool RunnersHome { get; init; }
}

/// <summary>A program the tests started crashed (a fatal signal, an unhandled exception, wine's crash handler).</summary>
internal sealed class ChildCrashedException(string message) : Exception(message);

/// <summary>
/// A program a test started, with whatever it starts in turn. It runs in a session (and so a process group) of its
/// own, and with every signal at its default disposition: a runner started under nohup, or with &amp; from a
/// script, ignores SIGHUP or SIGINT, .NET hands ignored signals on to the programs it starts and cannot reset
/// them, so each program is started through <c>setsid</c> (util-linux) and <c>env --default-signal</c> (GNU
/// coreutils 8.31 or later), which both exec it in the same process. Its output is read as it comes; ending it
/// ends its whole group.
/// </summary>
internal sealed class Child : IDisposable
{
    /// <summary>How long a program's output may stay open after it ended (wine's server holds it a few seconds).</summary>
    public static readonly TimeSpan OutputGrace = TimeSpan.FromSeconds(15);

    private readonly Process _process;
    private readonly string _name;
    private readonly StringBuilder _output = new(), _error = new();
    private readonly Task _outputRead, _errorRead;
    private bool _finished, _endedByUs, _disposed;

    private Child(Command command, Action<string>? onOutput, Action<string>? onError, bool input, bool binaryOutput)
    {
        _name = Path.GetFileName(command.Program);
        var psi = new ProcessStartInfo(Wrapper.Prefix[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input,
            WorkingDirectory = command.WorkingDirectory ?? Path.GetTempPath(),
        };
        foreach (var a in (string[])[.. Wrapper.Prefix[1..], Tools.Find(command.Program) ?? command.Program, .. command.Args])
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in TestEnvironment.For(command)) Set(psi, k, v);
        foreach (var (k, v) in command.Environment) Set(psi, k, v);
        _process = Process.Start(psi)!;
        _outputRead = binaryOutput ? Task.CompletedTask : Task.Run(() => Read(_process.StandardOutput, _output, onOutput));
        _errorRead = Task.Run(() => Read(_process.StandardError, _error, onError));
    }

    /// <summary>Starts the program; the callbacks get each line of its output and error output as it comes.</summary>
    /// <param name="input">Its standard input is kept for <see cref="StandardInput"/>.</param>
    /// <param name="binaryOutput">Its output is read by the caller, from <see cref="StandardOutput"/>.</param>
    public static Child Start(Command command, Action<string>? onOutput = null, Action<string>? onError = null, bool input = false,
        bool binaryOutput = false) => new(command, onOutput, onError, input, binaryOutput);

    public static Child Start(string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null,
        Action<string>? onOutput = null, Action<string>? onError = null, bool binaryOutput = false) =>
        Start(new Command(program, args.ToArray()) { Environment = new(environment ?? new Dictionary<string, string?>()) },
            onOutput, onError, binaryOutput: binaryOutput);

    /// <summary>Runs the program to its end (<see cref="Finish"/>).</summary>
    public static RunResult Run(Command command, TimeSpan timeout, string? input = null)
    {
        using var child = Start(command, input: input != null);
        if (input != null)
        {
            child.StandardInput.Write(input);
            child.StandardInput.Close();
        }
        return child.Finish(timeout);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    /// <summary>Once it has exited.</summary>
    public int ExitCode => _process.ExitCode;
    public string Output { get { lock (_output) return _output.ToString(); } }
    public string Error { get { lock (_error) return _error.ToString(); } }
    public StreamWriter StandardInput => _process.StandardInput;
    public Stream StandardOutput => _process.StandardOutput.BaseStream;

    /// <summary>Waits for the program itself to end (not for its output); false when it is still running.</summary>
    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>
    /// Waits, all within the time-out, for the program to end and for its output to close (at most
    /// <see cref="OutputGrace"/> after it ended), then ends whatever is left of its group. Throws when it did not end
    /// in time, when something it started kept its output open, or when it crashed; a test that needs a program to
    /// end therefore always ends too, and fails when the program did not end well.
    /// </summary>
    public RunResult Finish(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        _finished = true;
        if (!_process.WaitForExit(Left(end)))
        {
            EndGroup();
            throw new TimeoutException($"{_name} did not finish within {timeout.TotalSeconds:0} s{Said()}");
        }
        var exited = DateTime.UtcNow;
        var read = Task.WhenAll(_outputRead, _errorRead);
        bool closed = read.Wait(Left(exited + OutputGrace < end ? exited + OutputGrace : end));
        EndGroup();
        if (!closed)
        {
            read.Wait(TimeSpan.FromSeconds(5));
            throw new TimeoutException($"{_name} ended, but its output was still open {(DateTime.UtcNow - exited).TotalSeconds:0} s later "
                + $"(something it started kept it){Said()}");
        }
        var result = new RunResult(_process.ExitCode, Output, Error);
        if (CrashOf(result) is { } crash) throw new ChildCrashedException($"{_name} crashed ({crash}){Said()}");
        return result;
    }

    /// <summary>Ends the program and every process left in its group (SIGKILL), and waits a little for the program.</summary>
    public void EndGroup()
    {
        if (!_process.HasExited) _endedByUs = true;
        // The group's id is the program's process id (setsid). Once the program is gone and reaped, the number is
        // still ours while processes it left hold it as their group (no new process gets it then); a process that
        // has that number itself is a new one, and its group another program's.
        if (!_process.HasExited || (kill(-_process.Id, 0) == 0 && IsLeftGroup(_process.Id))) kill(-_process.Id, SIGKILL);
        _process.WaitForExit(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Ends the group. A program that crashed by itself, with nothing to finish it, fails the test here.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        bool exitedByItself = _process.HasExited && !_endedByUs;
        EndGroup();
        var crash = exitedByItself && !_finished ? CrashOf(new RunResult(_process.ExitCode, Output, Error)) : null;
        _process.Dispose();
        if (crash != null) throw new ChildCrashedException($"{_name} crashed ({crash}){Said()}");
    }

    private string Said()
    {
        string error = Error.Trim();
        return error.Length == 0 ? "" : ": " + (error.Length > 4000 ? "…" + error[^4000..] : error);
    }

    /// <summary>Fatal signals and the crash reports of .NET and wine.</summary>
    private static string? CrashOf(RunResult r)
    {
        string? signal = (r.ExitCode - 128) switch
        {
            4 => "SIGILL", 5 => "SIGTRAP", 6 => "SIGABRT", 7 => "SIGBUS", 8 => "SIGFPE", 11 => "SIGSEGV", 31 => "SIGSYS", _ => null,
        };
        if (signal != null) return $"exit code {r.ExitCode}: {signal}";
        foreach (var mark in new[] { "Unhandled exception", "wine: Unhandled", "starting debugger" })
            if (r.Error.Contains(mark, StringComparison.Ordinal) || r.Output.Contains(mark, StringComparison.Ordinal)) return $"\"{mark}\"";
        return null;
    }

    private static void Set(ProcessStartInfo psi, string key, string? value)
    {
        if (value == null) psi.Environment.Remove(key);
        else psi.Environment[key] = value;
    }

    private static TimeSpan Left(DateTime end) => end > DateTime.UtcNow ? end - DateTime.UtcNow : TimeSpan.Zero;

    /// <summary>Reads one stream to its end, keeping it all and handing on each line.</summary>
    private static async Task Read(StreamReader reader, StringBuilder all, Action<string>? eachLine)
    {
        var buffer = new char[4096];
        var line = new StringBuilder();
        try
        {
            int n;
            while ((n = await reader.ReadAsync(buffer)) > 0)
            {
                lock (all) all.Append(buffer, 0, n);
                if (eachLine == null) continue;
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != '\n') line.Append(buffer[i]);
                    else
                    {
                        eachLine(line.ToString().TrimEnd('\r'));
                        line.Clear();
                    }
                }
            }
            if (eachLine != null && line.Length > 0) eachLine(line.ToString());
        }
        catch (Exception e) when (e is ObjectDisposedException or IOException) { } // the process was disposed meanwhile
    }

    /// <summary>Processes hold <paramref name="group"/> as their group, and none of them is a new process of that number.</summary>
    private static bool IsLeftGroup(int group)
    {
        bool members = false;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            if (pid == group) return false;
            try
            {
                // pid (name) state ppid pgrp ...: the name may hold spaces and brackets, so count from the last ')'.
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields.Length > 2 && fields[2] == group.ToString(System.Globalization.CultureInfo.InvariantCulture)) members = true;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return members;
    }

    private const int SIGKILL = 9;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>The command line every child is started behind: a session of its own, then every signal at its default.</summary>
    internal static class Wrapper
    {
        public static readonly string[] Prefix = Make();

        private static string[] Make()
        {
            var setsid = Tools.Find("setsid")
                ?? throw new InvalidOperationException("The tests start their programs through setsid (util-linux), which is not installed.");
            var env = Tools.Find("env") ?? throw new InvalidOperationException("env (GNU coreutils) is not installed.");
            using var p = Process.Start(new ProcessStartInfo(env) { ArgumentList = { "--default-signal", "true" }, RedirectStandardError = true })!;
            var said = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(20)) || p.ExitCode != 0)
                throw new InvalidOperationException("The tests reset inherited ignored signals with env --default-signal, which needs GNU coreutils "
                    + "8.31 or later: " + (said.Wait(TimeSpan.FromSeconds(1)) ? said.Result : "env did not answer"));
            return [setsid, env, "--default-signal", "--"];
        }
    }
}

/// <summary>
/// The environment every program the tests start gets, whatever the runner's holds: no XDG base folders (each
/// program's defaults under the home), no Wayland display (the window tests' screens are X), and a home of the
/// tests' own, so nothing a program keeps in the home (a data folder, wine's menu entries) reaches the runner's.
/// </summary>
internal static class TestEnvironment
{
    private static readonly string[] Cleared =
        ["XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME", "XDG_DATA_DIRS", "XDG_CONFIG_DIRS", "WAYLAND_DISPLAY"];

    private static readonly Lazy<string> _home = new(() =>
    {
        var home = Path.Combine(Path.GetTempPath(), "zagmotor-test-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return home;
    });

    /// <summary>The home every program gets unless its test gives it another.</summary>
    public static string Home => _home.Value;

    public static IEnumerable<KeyValuePair<string, string?>> For(Command command)
    {
        if (command.RunnersHome) yield break;
        foreach (var key in Cleared) yield return new(key, null);
        yield return new("HOME", Home);
    }
}

/// <summary>Runs a program to its end and keeps what it printed.</summary>
internal static class Processes
{
    /// <summary>
    /// Runs <paramref name="program"/> in the temporary folder (or <paramref name="workingDirectory"/>); an
    /// environment value of null removes that variable. Fails when it has not ended within the time-out or crashed.
    /// </summary>
    /// <param name="input">Written to its standard input, which is then closed.</param>
    /// <param name="runnersHome">It keeps the runner's home and XDG folders (<see cref="Command.RunnersHome"/>).</param>
    public static RunResult Run(string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null,
        string? workingDirectory = null, int timeoutSeconds = 60, string? input = null, bool runnersHome = false) =>
        Child.Run(new Command(program, args.ToArray())
        {
            Environment = new(environment ?? new Dictionary<string, string?>()),
            WorkingDirectory = workingDirectory,
            RunnersHome = runnersHome,
        }, TimeSpan.FromSeconds(timeoutSeconds), input);
}

internal static class Tools
{
    public static bool Has(string program) => Find(program) != null;

    /// <summary>The program's full path on the PATH (or the path itself when it names one), or null.</summary>
    public static string? Find(string program)
    {
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        var path = System.Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(':', StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
    }
}
