using System.Runtime.InteropServices;
using Zagmotor.Persistence;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>The real program running in the background, its error lines read as they come.</summary>
internal sealed class BackgroundGame : IDisposable
{
    private readonly Child _process;
    private readonly List<string> _lines = new();

    /// <param name="asPlayer">Run as a player without special rights (<see cref="Player"/>).</param>
    public BackgroundGame(IEnumerable<string> args, IDictionary<string, string>? environment = null, bool asPlayer = false)
    {
        _process = Child.Start(Game.Command(args, environment, asPlayer), onError: line =>
        {
            lock (_lines)
            {
                _lines.Add(line);
                Monitor.PulseAll(_lines);
            }
        });
    }

    public int Id => _process.Id;

    public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }

    public string Output => _process.Output;

    /// <summary>The first error line that matches, waiting up to the timeout; null if none came.</summary>
    public string? WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            for (int seen = 0; ; )
            {
                for (; seen < _lines.Count; seen++) if (match(_lines[seen])) return _lines[seen];
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited) return _lines.Skip(seen).FirstOrDefault(match);
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 100)));
            }
        }
    }

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
    public void Kill() => Signal(9);

    /// <summary>The exit code; fails when the game did not end in time or crashed.</summary>
    public int WaitForExit(TimeSpan timeout) => _process.Finish(timeout).ExitCode;

    public void Dispose() => _process.Dispose();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}

/// <summary>Reading the save file the way the game does.</summary>
internal static class SaveFile
{
    public static readonly IClock Clock = SystemClock.Instance;

    /// <summary>The record in the file; fails the test when it is not a whole, canonical save.</summary>
    public static Zagmotor.Core.GameData Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var status = PersistenceManager.TryDecode(bytes, Clock, out var record, out string problem);
        Assert.True(status == PersistenceManager.Decoded.Canonical, $"{path} ({bytes.Length} bytes) is not a whole save: {problem}");
        return record;
    }

    /// <summary>"Game over N: score S, runs played R, saved." → R.</summary>
    public static int RunsPlayed(string line)
    {
        const string key = "runs played ";
        int at = line.IndexOf(key, StringComparison.Ordinal) + key.Length;
        return int.Parse(line[at..line.IndexOf(',', at)], System.Globalization.CultureInfo.InvariantCulture);
    }

    public static bool IsSavedGameOver(string line) => line.StartsWith("Game over ", StringComparison.Ordinal) && line.EndsWith(", saved.", StringComparison.Ordinal);
}
