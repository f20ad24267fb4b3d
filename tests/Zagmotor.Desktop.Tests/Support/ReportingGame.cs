using System.Globalization;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Tests;

/// <summary>A main-menu button as the game laid it out: centre and size in window pixels.</summary>
internal readonly record struct ReportedButton(string Name, double X, double Y, double Width, double Height);

/// <summary>The window's frame buffer and the play area in it, as the game reported them.</summary>
internal readonly record struct ReportedArea(int FrameWidth, int FrameHeight, int X, int Y, int Width, int Height)
{
    /// <summary>A point of the play area given as fractions of its width and height from its top left.</summary>
    public (int x, int y) At(double fx, double fy) => ((int)(X + fx * Width), (int)(Y + fy * Height));
}

/// <summary>
/// The game in a real window on a screen of its own (with openbox), started with --report-layout: the test reads
/// what the game says it laid out, which screen is up, where it read each press and which game events fired, and
/// drives it with real X input. Links open through a stand-in opener that writes them to a file.
/// </summary>
internal sealed class ReportingGame : IDisposable
{
    private readonly Child _process;
    private readonly List<string> _lines = new();
    private int _cursor;

    public ReportingGame(VirtualScreen screen, TempFolder data, IEnumerable<string>? args = null, IDictionary<string, string>? environment = null)
    {
        Screen = screen;
        Data = data;
        var bin = Path.Combine(data.Path, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{LinksFile}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var command = Game.Command(["--data-dir", data.Path, "--seed", "3", "--report-layout", .. args ?? []], environment, display: screen.Name);
        command.Environment["PATH"] = bin + ":" + System.Environment.GetEnvironmentVariable("PATH");
        // Many games draw at once in the screen matrix: a few drawing threads each.
        command.Environment.TryAdd("LP_NUM_THREADS", "2");
        foreach (var (k, v) in screen.Environment) command.Environment.TryAdd(k, v);
        _process = Child.Start(command, onOutput: line =>
        {
            lock (_lines)
            {
                _lines.Add(line);
                Monitor.PulseAll(_lines);
            }
        });
    }

    public VirtualScreen Screen { get; }
    public TempFolder Data { get; }
    public string LinksFile => Data.File("links.txt");
    public string Error => _process.Error;
    public bool HasExited => _process.HasExited;

    public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <summary>
    /// The first report line after the last one waited for that matches, waiting up to the timeout; moves past it.
    /// Throws, with the lines seen, when none comes.
    /// </summary>
    public string WaitFor(Func<string, bool> match, string what, int seconds = 60)
    {
        if (TryWaitFor(match, TimeSpan.FromSeconds(seconds)) is { } line) return line;
        lock (_lines)
            throw new TimeoutException($"no {what} within {seconds} s; last lines: {string.Join(" | ", _lines.TakeLast(20))}; all of them: {Transcript()}"
                + (_process.HasExited ? $"; the game ended: {Error}" : ""));
    }

    /// <summary>As <see cref="WaitFor(Func{string, bool}, string, int)"/>, null when no line came in time.</summary>
    public string? TryWaitFor(Func<string, bool> match, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            while (true)
            {
                for (; _cursor < _lines.Count; _cursor++)
                    if (match(_lines[_cursor])) return _lines[_cursor++];
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited) return null;
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 100)));
            }
        }
    }

    /// <summary>
    /// Presses a key again and again until a line matches (a screen takes its keys only once its panel has come
    /// in, as a player presses again), up to the timeout.
    /// </summary>
    public string PressUntil(string key, Func<string, bool> match, string what, int seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Xdo("key", "--window", Window, key);
            if (TryWaitFor(match, TimeSpan.FromSeconds(1)) is { } line) return line;
        }
        return WaitFor(match, what, 1);
    }

    /// <summary>Waits for a report of the given kind ("screen", "press", "event", ...) whose text starts so.</summary>
    public string WaitFor(string startsWith, int seconds = 60) =>
        WaitFor(l => l.StartsWith("report " + startsWith, StringComparison.Ordinal), $"\"{startsWith}\"", seconds);

    /// <summary>The screen lines from the last one waited for on, for checking what else happened.</summary>
    public IEnumerable<string> LinesSinceCursor() { lock (_lines) return _lines.Skip(_cursor).ToArray(); }

    /// <summary>The play area as last reported.</summary>
    public ReportedArea Area
    {
        get
        {
            var l = Lines.Last(l => l.StartsWith("report window ", StringComparison.Ordinal)).Split(' ');
            int I(int i) => int.Parse(l[i], CultureInfo.InvariantCulture);
            return new ReportedArea(I(2), I(3), I(5), I(6), I(7), I(8));
        }
    }

    /// <summary>The main menu's buttons as last reported.</summary>
    public Dictionary<string, ReportedButton> Buttons()
    {
        var found = new Dictionary<string, ReportedButton>();
        foreach (var line in Lines.Where(l => l.StartsWith("report button ", StringComparison.Ordinal)))
        {
            var p = line.Split(' ');
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            found[p[2]] = new ReportedButton(p[2], D(3), D(4), D(5), D(6));
        }
        return found;
    }

    /// <summary>Runs xdotool on the game's screen.</summary>
    public string Xdo(params string[] args) => Screen.Xdo(args);

    private string? _window;

    /// <summary>The game window's id once it exists, without waiting.</summary>
    public string? FindWindow()
    {
        if (_window != null) return _window;
        var run = Processes.Run("xdotool", ["search", "--name", "^Zagmotor$"], new Dictionary<string, string?> { ["DISPLAY"] = Screen.Name });
        var output = run.Output.Trim();
        return run.ExitCode == 0 && output.Length > 0 ? _window = output.Split('\n')[0] : null;
    }

    /// <summary>The game window's id.</summary>
    public string Window => _window ??= Xdo("search", "--sync", "--name", "^Zagmotor$").Split('\n')[0];

    /// <summary>
    /// Waits until the window stands still (the window manager may move it after a resize to keep it on the screen;
    /// a click sent meanwhile lands elsewhere in it): two looks at its place a third of a second apart agree.
    /// </summary>
    public void WaitUntilPlaced(int seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        string last = Xdo("getwindowgeometry", Window);
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(330);
            string now = Xdo("getwindowgeometry", Window);
            if (now == last) return;
            last = now;
        }
        throw new TimeoutException($"the window did not stand still within {seconds} s");
    }

    /// <summary>A quick click (press and release sent together) at a point of the window.</summary>
    public void Click(int x, int y) =>
        Xdo("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>Clicks and checks that the game read the press where the pointer was.</summary>
    public void ClickChecked(int x, int y, string what)
    {
        Click(x, y);
        var p = WaitFor("press", 20).Split(' ');
        double px = double.Parse(p[2], CultureInfo.InvariantCulture), py = double.Parse(p[3], CultureInfo.InvariantCulture);
        if (Math.Abs(px - x) > 1.5 || Math.Abs(py - y) > 1.5)
            throw new InvalidOperationException($"{what}: clicked at ({x}, {y}), the game read the press at ({px}, {py})");
    }

    /// <summary>The focused button as last reported (centre in window pixels), or null while nothing has the focus.</summary>
    public (string Name, double X, double Y, double Width, double Height, bool Shown)? Focus
    {
        get
        {
            var line = Lines.LastOrDefault(l => l.StartsWith("report focus ", StringComparison.Ordinal));
            if (line == null || line == "report focus none") return null;
            // A name may have spaces ("3 Repair Kits"): the numbers and the mark are the last five words.
            var p = line.Split(' ');
            int n = p.Length;
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            return (string.Join(' ', p[2..(n - 5)]), D(n - 5), D(n - 4), D(n - 3), D(n - 2), p[n - 1] == "shown");
        }
    }

    /// <summary>The options as the game last reported reading them, as "music M effects E fullscreen F ...".</summary>
    public string Options => Lines.Last(l => l.StartsWith("report options ", StringComparison.Ordinal))["report options ".Length..];

    /// <summary>Presses and releases a key, as a player does (xdotool key names: Return, Tab, Escape, o).</summary>
    public void Key(string key) => Xdo("key", "--window", Window, key);

    /// <summary>
    /// Moves the focus with <paramref name="move"/> (a key press, a pad's d-pad) until the focused button's name
    /// matches, each move waited for until the report shows where the focus went.
    /// </summary>
    public string FocusTo(Func<string, bool> match, string what, Action move, int most = 40)
    {
        // A screen that has just come up gives its first focus a frame or so later.
        var first = DateTime.UtcNow.AddSeconds(3);
        while (Focus == null && DateTime.UtcNow < first) Thread.Sleep(30);
        for (int i = 0; i <= most; i++)
        {
            var now = Focus;
            if (now is { } f && match(f.Name)) return f.Name;
            if (i == most) break;
            move();
            var end = DateTime.UtcNow.AddSeconds(2);
            while (DateTime.UtcNow < end && Focus == now) Thread.Sleep(30);
        }
        throw new InvalidOperationException($"the focus never reached {what} (it is on {Focus?.Name ?? "nothing"}); last lines: {string.Join(" | ", Lines.TakeLast(6))}; all of them: {Transcript()}");
    }

    /// <summary><see cref="FocusTo"/> by Tab, the way through every button of a screen.</summary>
    public string TabTo(Func<string, bool> match, string what) => FocusTo(match, what, () => Key("Tab"));

    public string TabTo(string name) => TabTo(n => n == name, name);

    /// <summary>Every line the game printed so far, kept in a file for a failure's message.</summary>
    public string Transcript()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"zagmotor-report-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, Lines);
        return path;
    }

    public int LinksOpened => File.Exists(LinksFile) ? File.ReadAllLines(LinksFile).Length : 0;

    public void Dispose() => _process.Dispose();
}
