using System.CommandLine.Parsing;
using System.CommandLine;
using System.Globalization;
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;
using Zagmotor.Platform;
using Zagmotor.Sandboxes;

namespace Zagmotor.Desktop.Session;

/// <summary>A screen capture asked for on the command line: at a game time, to a file.</summary>
internal readonly record struct SnapshotRequest(double Time, string Path);

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public string DataDir { get; init; } = DataFolder.Default();
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The size came from --size: the window opens at exactly that size.</summary>
    public bool SizeGiven { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public double? QuitAfter { get; init; }
    public IReadOnlyList<SnapshotRequest> Snapshots { get; init; } = [];
    public string? Sandbox { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Write the icon files here and quit (used by the release build).</summary>
    public string? IconsDir { get; init; }
    /// <summary>No vsync and no frame cap: frames as fast as the machine draws them.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Print a frame-time summary at exit.</summary>
    public bool FrameStats { get; init; }
    /// <summary>Smooth the edges of meshes.</summary>
    public bool AntiAliasing { get; init; } = true;
    /// <summary>The way edges are smoothed, when the command line names one; null: the renderer's choice.</summary>
    public EdgeSmoothing? EdgeSmoothing { get; init; }
    /// <summary>A fixed game time per window frame (seconds), for reproducible pictures; null: the real frame time.</summary>
    public double? FrameTime { get; init; }
    /// <summary>Print the window's layout, screens, presses and game events on standard output (for window tests).</summary>
    public bool ReportLayout { get; init; }
    /// <summary>Captures show the frame as every other frame is shown, not drawn exactly as of its moment (for window tests).</summary>
    public bool CaptureAsShown { get; init; }
    /// <summary>For every press, the frame shown before it and the three from the one that read it, as shown, into this folder (for window tests).</summary>
    public string? CapturePresses { get; init; }
    /// <summary>Watch this replay file instead of playing (the save is neither read nor written).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Daily runs race this replay (another player's run on today's daily road) as the ghost.</summary>
    public string? GhostPath { get; init; }
}

/// <summary>The command line: options, their checks and the one-line errors.</summary>
internal sealed class CommandLine
{
    public const int BadArguments = 2;

    /// <summary>The --sandbox value that lists the sandboxes instead of showing one.</summary>
    public const string ListSandboxes = "list";

    /// <summary>The --sandbox value of the desktop's own bare window (the window host runs it).</summary>
    public const string EmptyWindow = "empty";
    private const string EmptyWindowDescription = "a bare window that only clears and swaps: the yardstick for frame and start-up times";

    /// <summary>The game's sandboxes and the desktop's own bare window: names and what they show.</summary>
    private static readonly (string Name, string Description)[] SandboxEntries =
        [.. SandboxTable.All.Select(e => (e.Name, e.Description)), (EmptyWindow, EmptyWindowDescription)];

    private static IEnumerable<string> SandboxNames => SandboxEntries.Select(e => e.Name);

    private readonly Option<string> DataDir = new("--data-dir")
    {
        Description = "Folder for the save file and screenshots (created if missing).",
        HelpName = "DIR",
    };

    private readonly Option<(int w, int h)> Size = new("--size")
    {
        Description = "Window size in pixels, for example 540x960.",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed for every random generator, for reproducible runs.",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--seed"),
    };

    private readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window, at fixed 1/60 s frames, as fast as possible.",
    };

    private readonly Option<double?> QuitAfter = new("--quit-after")
    {
        Description = "Quit after this many seconds of game time.",
        HelpName = "SECONDS",
        CustomParser = r => ParseSeconds(r, r.Tokens[0].Value, "--quit-after"),
    };

    private readonly Option<SnapshotRequest[]> Snapshot = new("--snapshot")
    {
        Description = "Capture the screen to PATH when the game time reaches SECONDS (repeatable).",
        HelpName = "SECONDS=PATH",
        Arity = ArgumentArity.OneOrMore,
        CustomParser = ParseSnapshots,
    };

    private readonly Option<string> SandboxName = new("--sandbox")
    {
        Description = "Show a visual test scene instead of the game (\"list\" lists them): " + string.Join(", ", SandboxNames) + ".",
        HelpName = "NAME",
    };

    private readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "Let an in-game player tap through the game (and the sandboxes that support it).",
    };

    private readonly Option<bool> Uncapped = new("--uncapped")
    {
        Description = "Draw frames as fast as possible: no vsync, no frame cap.",
    };

    private readonly Option<bool> FrameStats = new("--frame-stats")
    {
        Description = "At exit, print the frame count and the mean, median and 99th-percentile frame times.",
    };

    private readonly Option<bool> NoAntiAliasing = new("--no-antialias")
    {
        Description = "Draw without smoothing the edges.",
    };

    private readonly Option<string> EdgeMethod = new("--edge-smoothing")
    {
        Description = "Smooth edges by \"multisample\" or \"filter\" whatever the GL renderer (by default multisampling on a GPU, the filter on a software renderer).",
        HelpName = "METHOD",
    };

    private readonly Option<double?> FixedFrameTime = new("--frame-time")
    {
        Description = "Advance the game by this many seconds every window frame, whatever the real frame time (reproducible pictures).",
        HelpName = "SECONDS",
        CustomParser = r => ParsePositiveSeconds(r, r.Tokens[0].Value, "--frame-time"),
    };

    private readonly Option<bool> ReportLayout = new("--report-layout")
    {
        Description = "Print the window's layout, the screens, presses and game events on standard output (for tests).",
        Hidden = true,
    };

    private readonly Option<bool> CaptureAsShown = new("--capture-as-shown")
    {
        Description = "Capture frames as they are shown, the canvas as kept up, not drawn whole for the capture (for tests).",
        Hidden = true,
    };

    private readonly Option<string> CapturePressesDir = new("--capture-presses")
    {
        Description = "For every press, capture the frame before it and the three from the one that read it, as shown, into the folder (for tests).",
        HelpName = "FOLDER",
        Hidden = true,
    };

    private readonly Option<string> ReplayFile = new("--replay")
    {
        Description = "Watch a recorded run (last-run.replay, best-run.replay in the data folder, or a shared one); the save is not touched.",
        HelpName = "FILE",
    };

    private readonly Option<string> GhostFile = new("--ghost")
    {
        Description = "Race a replay of today's daily road (another player's run) as the ghost of your daily runs.",
        HelpName = "FILE",
    };

    private readonly Option<string> WriteIcons = new("--write-icons")
    {
        Description = "Write the game's icon (PNGs, .ico, .icns) into DIR and quit.",
        HelpName = "DIR",
        Hidden = true,
    };

    /// <summary>The keys, the mouse and the gamepad, as --help lists them.</summary>
    public const string ControlsHelp =
        "Controls (keys / gamepad):\n" +
        "  click, Space, Enter / A        steer while driving; elsewhere press the focused or the main button\n" +
        "  arrows, Tab, Shift+Tab / d-pad, left stick   move the focus between a screen's buttons\n" +
        "  Escape / B                     go back (credits, shop, item, options, offer, game over), or pause a run\n" +
        "  P / Start                      pause a run; click or press any key or button to go on\n" +
        "  mouse wheel / shoulders, right stick   scroll the shop\n" +
        "  M / Back                       mute and unmute (MUTED shows while the sound is off)\n" +
        "  R / Y                          on the game-over screen: watch the run just ended\n" +
        "  O                              the options screen (also the gear on the main menu)\n" +
        "  D                              on the main menu: a run on the daily road\n" +
        "  F11, Alt+Enter                 fullscreen on and off";

    private RootCommand Build()
    {
        DataDir.Validators.Add(r =>
        {
            if (FolderProblem("--data-dir", r.GetValueOrDefault<string>(), mustBeWritable: false) is { } problem) r.AddError(problem);
        });
        WriteIcons.Validators.Add(r =>
        {
            if (FolderProblem("--write-icons", r.GetValueOrDefault<string>(), mustBeWritable: true) is { } problem) r.AddError(problem);
        });
        ReplayFile.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) r.AddError($"--replay wants a replay file, not \"{path}\".");
        });
        GhostFile.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) r.AddError($"--ghost wants a replay file, not \"{path}\".");
        });
        EdgeMethod.AcceptOnlyFromAmong("multisample", "filter");
        SandboxName.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>();
            if (name != ListSandboxes && name != EmptyWindow && SandboxTable.Create(name) == null)
                r.AddError($"--sandbox wants one of {string.Join(", ", SandboxNames)} or {ListSandboxes}, not \"{name}\".");
        });
        return new RootCommand("Zagmotor: a zig-zag driving game.\n\n" + ControlsHelp)
        {
            DataDir, Size, Seed, Headless, QuitAfter, Snapshot, SandboxName, Autoplay, Uncapped, FrameStats, NoAntiAliasing,
            FixedFrameTime, EdgeMethod, ReplayFile, GhostFile, WriteIcons, ReportLayout, CaptureAsShown, CapturePressesDir,
        };
    }

    /// <summary>
    /// Parses the arguments. Returns the options, or null with <paramref name="exitCode"/> set: 0 after help or
    /// version output, <see cref="BadArguments"/> after a one-line error on <paramref name="error"/>.
    /// </summary>
    public static LaunchOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var cl = new CommandLine();
        var root = cl.Build();
        if (Normalize(root, args, out string problem) is not { } tokens)
        {
            error.WriteLine(PrintableText.Of($"zagmotor: {problem} (see --help)"));
            exitCode = BadArguments;
            return null;
        }
        // No "@file" arguments (a value starting with @ is a value) and no bundles of one-letter options.
        var result = root.Parse(tokens, new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false });
        if (result.Errors.Count > 0)
        {
            // The message may hold a value as given (a folder's path): on one line, escaped, nothing a terminal acts on.
            error.WriteLine(PrintableText.Of($"zagmotor: {result.Errors[0].Message.Trim().TrimEnd('.')} (see --help)"));
            exitCode = BadArguments;
            return null;
        }
        if (result.Action is not null && result.Action is not System.CommandLine.Invocation.ParseErrorAction)
        {
            // --help or --version: let the library print it.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        if (result.GetValue(cl.SandboxName) == ListSandboxes)
        {
            int width = SandboxEntries.Max(e => e.Name.Length);
            foreach (var entry in SandboxEntries)
                output.WriteLine($"{entry.Name.PadRight(width)}  {entry.Description}");
            return null;
        }
        if (result.GetValue(cl.Headless) && result.GetResult(cl.FixedFrameTime) is not null)
        {
            error.WriteLine("zagmotor: --frame-time sets the window's frame time; --headless always runs 1/60 s frames (see --help)");
            exitCode = BadArguments;
            return null;
        }
        Option[] notWithReplay = [cl.SandboxName, cl.Autoplay, cl.Seed];
        if (result.GetResult(cl.ReplayFile) is { Implicit: false }
            && notWithReplay.FirstOrDefault(o => result.GetResult(o) is { Implicit: false }) is { } clash)
        {
            error.WriteLine($"zagmotor: --replay plays the recorded run as it was; it cannot be combined with {clash.Name} (see --help)");
            exitCode = BadArguments;
            return null;
        }
        Option[] notWithGhost = [cl.SandboxName, cl.ReplayFile];
        if (result.GetResult(cl.GhostFile) is { Implicit: false }
            && notWithGhost.FirstOrDefault(o => result.GetResult(o) is { Implicit: false }) is { } other)
        {
            error.WriteLine($"zagmotor: --ghost races a replay in your own daily runs; it cannot be combined with {other.Name} (see --help)");
            exitCode = BadArguments;
            return null;
        }
        var size = result.GetResult(cl.Size) is null ? (540, 960) : result.GetValue(cl.Size);
        var snapshots = result.GetValue(cl.Snapshot) ?? [];
        return new LaunchOptions
        {
            DataDir = Path.GetFullPath(result.GetValue(cl.DataDir) ?? DataFolder.Default()),
            Width = size.Item1,
            Height = size.Item2,
            SizeGiven = result.GetResult(cl.Size) is not null,
            Seed = result.GetValue(cl.Seed),
            Headless = result.GetValue(cl.Headless),
            QuitAfter = result.GetValue(cl.QuitAfter),
            Snapshots = snapshots.OrderBy(s => s.Time).ToArray(),
            Sandbox = result.GetValue(cl.SandboxName),
            Autoplay = result.GetValue(cl.Autoplay),
            IconsDir = result.GetValue(cl.WriteIcons) is { } icons ? Path.GetFullPath(icons) : null,
            Uncapped = result.GetValue(cl.Uncapped),
            FrameStats = result.GetValue(cl.FrameStats),
            AntiAliasing = !result.GetValue(cl.NoAntiAliasing),
            EdgeSmoothing = result.GetValue(cl.EdgeMethod) switch
            {
                "multisample" => Rendering.EdgeSmoothing.Multisample,
                "filter" => Rendering.EdgeSmoothing.Filter,
                _ => null,
            },
            FrameTime = result.GetValue(cl.FixedFrameTime),
            ReportLayout = result.GetValue(cl.ReportLayout),
            CaptureAsShown = result.GetValue(cl.CaptureAsShown),
            CapturePresses = result.GetValue(cl.CapturePressesDir) is { } presses ? Path.GetFullPath(presses) : null,
            ReplayPath = result.GetValue(cl.ReplayFile) is { } replay ? Path.GetFullPath(replay) : null,
            GhostPath = result.GetValue(cl.GhostFile) is { } ghost ? Path.GetFullPath(ghost) : null,
        };
    }

    /// <summary>
    /// The arguments as the parser is to see them, or null with <paramref name="problem"/>. "--name=value" is split
    /// here, so that an empty value is an empty value of its own option (the parser would take the next word); an
    /// option that needs a value but is followed by another option or by nothing is refused (the parser would take
    /// "--seed --headless" as the seed "--headless" and blame the wrong word); so is a long option written with
    /// one dash ("-headless" would otherwise read as the bundle -h -e -a...).
    /// </summary>
    private static List<string>? Normalize(RootCommand root, string[] args, out string problem)
    {
        problem = "";
        var names = new HashSet<string>(StringComparer.Ordinal);
        var needValue = new HashSet<string>(StringComparer.Ordinal);
        foreach (var option in root.Options)
            foreach (var name in option.Aliases.Append(option.Name))
            {
                names.Add(name);
                if (option.Arity.MinimumNumberOfValues > 0) needValue.Add(name);
            }
        var tokens = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--")
            {
                tokens.AddRange(args[i..]);
                break;
            }
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2 && needValue.Contains(a[..eq]))
            {
                tokens.Add(a[..eq]);
                tokens.Add(a[(eq + 1)..]);
                continue;
            }
            if (a.StartsWith("--", StringComparison.Ordinal) && eq == a.Length - 1 && names.Contains(a[..eq]))
            {
                problem = $"{a[..eq]} takes no value";
                return null;
            }
            if (a.Length > 2 && a[0] == '-' && a[1] != '-' && names.Contains("-" + (eq > 0 ? a[..eq] : a)))
            {
                problem = $"unknown option {a}; long options take two dashes: -{a}";
                return null;
            }
            tokens.Add(a);
            if (!needValue.Contains(a)) continue;
            if (i + 1 == args.Length || args[i + 1] == "--" || names.Contains(args[i + 1]) || IsOptionWithValue(args[i + 1], needValue))
            {
                problem = $"{a} wants a value";
                return null;
            }
            tokens.Add(args[++i]);
        }
        return tokens;
    }

    private static bool IsOptionWithValue(string a, HashSet<string> needValue) =>
        a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is > 2 and var eq && needValue.Contains(a[..eq]);

    /// <summary>
    /// Why <paramref name="path"/> cannot be the folder an option names: empty, not a folder (a file, a pipe, a
    /// device), or, with <paramref name="mustBeWritable"/>, an existing folder that takes no new file (tried with
    /// the icons' file name, the only folder option that needs it). A missing folder is made later; one that cannot
    /// be made is refused then.
    /// </summary>
    private static string? FolderProblem(string option, string? path, bool mustBeWritable)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) return $"{option} wants a folder, not \"{path}\".";
        string full = Path.GetFullPath(path);
        var kind = FileKinds.Of(full, followLinks: true);
        if (kind is not (FileKind.Missing or FileKind.Directory))
            return $"{option} {path}: {full} is {(kind == FileKind.Other ? "nothing that can be opened" : FileKinds.Describe(kind))}, not a folder.";
        if (kind == FileKind.Missing && FileKinds.Of(full, followLinks: false) == FileKind.Link)
            return $"{option} {path}: {full} is a link to nothing, not a folder.";
        if (mustBeWritable && kind == FileKind.Directory && SafeFile.CheckReplaceable(Path.Combine(full, IconFiles.Name + ".ico"), followLinks: false) is { } e)
            return $"{option} {path}: the folder cannot be written ({WriteCause(e)}).";
        return null;
    }

    /// <summary>Why a folder takes no new file, in a few words.</summary>
    internal static string WriteCause(Exception e) =>
        e is IOException && !OperatingSystem.IsWindows() && e.HResult == 30 ? "a read-only disk" : SafeFile.Cause(e);

    private static (int, int) ParseSize(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (TryParseSize(text, out var w, out var h)) return (w, h);
        r.AddError($"--size wants WIDTHxHEIGHT in pixels (each 64..8192), not \"{text}\".");
        return default;
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }

    private static int? ParseInt(ArgumentResult r, string option)
    {
        var text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"{option} wants a whole number, not \"{text}\".");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult r, string text, string option)
    {
        if (TryParseSeconds(text, out var v)) return v;
        r.AddError($"{option} wants a number of seconds ≥ 0, not \"{text}\".");
        return null;
    }

    private static double? ParsePositiveSeconds(ArgumentResult r, string text, string option)
    {
        if (TryParseSeconds(text, out var v) && v > 0 && v <= 1) return v;
        r.AddError($"{option} wants a number of seconds above 0 and at most 1, not \"{text}\".");
        return null;
    }

    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds >= 0;

    /// <summary>
    /// A capture replaces only a regular file, in a folder that exists and takes new files; nothing else is
    /// written over.
    /// </summary>
    private static string? SnapshotTargetProblem(string path)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        string? folder = Path.GetDirectoryName(path);
        if (folder == null) kind = FileKind.Directory; // the root
        if (kind is not (FileKind.Missing or FileKind.Regular)) return $"{path} is {FileKinds.Describe(kind)}, not a file";
        if (FileKinds.Of(folder!, followLinks: true) != FileKind.Directory) return $"the folder {folder} does not exist";
        if (SafeFile.CheckReplaceable(path, followLinks: false) is { } e) return $"the folder {folder} cannot be written ({WriteCause(e)})";
        return null;
    }

    private static SnapshotRequest[] ParseSnapshots(ArgumentResult r)
    {
        var list = new List<SnapshotRequest>();
        foreach (var token in r.Tokens)
        {
            var text = token.Value;
            int eq = text.IndexOf('=');
            if (eq <= 0 || eq == text.Length - 1 || !TryParseSeconds(text[..eq], out var t))
            {
                r.AddError($"--snapshot wants SECONDS=PATH, for example 2=shot.png, not \"{text}\".");
                return [];
            }
            string path = Path.GetFullPath(text[(eq + 1)..]);
            if (SnapshotTargetProblem(path) is { } problem)
            {
                r.AddError($"--snapshot {text}: {problem}.");
                return [];
            }
            list.Add(new SnapshotRequest(t, path));
        }
        return list.ToArray();
    }
}
