using System.Diagnostics;

namespace Zagmotor.Desktop.Tests;

/// <summary>The programs the tests start: they always end, a crash fails, and inherited ignored signals are reset.</summary>
public class ChildTests
{
    /// <summary>
    /// A program that never ends, and one that ends while a process it started keeps its output open (as wine's
    /// debugger did): each fails within its time-out, and nothing it started is left running.
    /// </summary>
    [Theory]
    [InlineData("sleep 600 & echo $! >> {pid}; wait")]
    [InlineData("sleep 600 & echo $! >> {pid}; exit 0")]
    public void A_child_that_hangs_or_never_closes_its_output_fails_within_its_time_out_and_leaves_nothing_behind(string script)
    {
        using var tmp = new TempFolder();
        var pid = tmp.File("pid");
        var timeout = TimeSpan.FromSeconds(3);
        var clock = Stopwatch.StartNew();

        var failure = Assert.Throws<TimeoutException>(() => Processes.Run("sh", ["-c", $"echo $$ > '{pid}'; " + script.Replace("{pid}", $"'{pid}'")],
            timeoutSeconds: (int)timeout.TotalSeconds));

        Assert.True(clock.Elapsed < timeout + TimeSpan.FromSeconds(5), $"failed only after {clock.Elapsed.TotalSeconds:0.0} s: {failure.Message}");
        var pids = File.ReadAllLines(pid);
        Assert.Equal(2, pids.Length);
        foreach (var line in pids)
            Waits.Until(() => !Running(int.Parse(line)), $"process {line} ({script}) outlived its test");
    }

    [Theory]
    [InlineData("kill -SEGV $$", "SIGSEGV")]
    [InlineData("kill -ABRT $$", "SIGABRT")]
    [InlineData("echo 'wine: Unhandled page fault on read access to 0000000000000001, starting debugger...' >&2; exit 5", "wine: Unhandled")]
    [InlineData("echo 'Unhandled exception. System.InvalidOperationException: no' >&2; exit 82", "Unhandled exception")]
    public void A_child_that_crashes_fails_its_test(string script, string named)
    {
        var failure = Assert.Throws<ChildCrashedException>(() => Processes.Run("sh", ["-c", script]));

        Assert.Contains(named, failure.Message);
    }

    /// <summary>
    /// Started by a parent that ignores SIGINT and SIGHUP (a runner under nohup, or started with &amp; from a
    /// script), a program still gets both at their defaults, and it leads a session of its own.
    /// </summary>
    [Fact]
    public void A_child_of_a_parent_that_ignores_signals_has_them_back_and_a_session_of_its_own()
    {
        var run = Processes.Run("sh", ["-c", "trap '' INT HUP; exec \"$@\"", "sh", .. Child.Wrapper.Prefix,
            "sh", "-c", "grep SigIgn /proc/$$/status; cut -d' ' -f1 /proc/$$/stat; cut -d')' -f2 /proc/$$/stat | cut -d' ' -f4,5"]);

        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(run.ExitCode == 0 && lines.Length == 3, run.Output + run.Error);
        Assert.Equal("SigIgn:\t0000000000000000", lines[0]);
        Assert.Equal($"{lines[1]} {lines[1]}", lines[2]); // its process group and session are its own
    }

    private static bool Running(int pid)
    {
        try
        {
            // A process that has ended but is not yet reaped shows as Z.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
        }
        catch (IOException) { return false; }
    }
}
