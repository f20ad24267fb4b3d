using System.Diagnostics;

namespace Zagmotor.Platform;

/// <summary>The device services the game reaches through the engine.</summary>
public sealed class PlatformServices
{
    public PlatformServices(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    /// <summary>The per-application persistent data folder.</summary>
    public string DataFolder { get; }
    public IClock Clock { get; init; } = SystemClock.Instance;
    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();
    public IShareService Share { get; init; } = new RecordingShareService();
    public IRewardedVideo RewardedVideo { get; init; } = new ScriptedRewardedVideo();
    public ILog Log { get; init; } = new MemoryLog();
    public IAudioDevice Audio { get; init; } = SilentAudioDevice.Instance;

    /// <summary>Full path of a file in the data folder; the name must be a plain file name.</summary>
    public string DataPath(string fileName)
    {
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.");
        return Path.Combine(DataFolder, fileName);
    }

    /// <summary>The platform's usual per-user data place for this game.</summary>
    public static string DefaultDataFolder()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Zagmotor");
    }
}

// ---- clock --------------------------------------------------------------------------------------------------

/// <summary>The device clock: local wall-clock time and its conversion to and from UTC.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime ToUniversal(DateTime local);
    DateTime ToLocal(DateTime utc);
}

/// <summary>A clock in a given time zone; the system clock by default, or a fixed time for tests.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new(TimeZoneInfo.Local);
    private readonly TimeZoneInfo _zone;
    private readonly Func<DateTime> _utcNow;

    public SystemClock(TimeZoneInfo zone, Func<DateTime>? utcNow = null)
    {
        _zone = zone;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public TimeZoneInfo Zone => _zone;

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(_utcNow(), _zone), DateTimeKind.Local);

    public DateTime ToUniversal(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        var t = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (_zone.IsInvalidTime(t)) t = t.AddHours(1);
        return TimeZoneInfo.ConvertTimeToUtc(t, _zone);
    }

    public DateTime ToLocal(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local) return utc;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), _zone), DateTimeKind.Local);
    }
}

// ---- links, sharing, rewarded video, log ---------------------------------------------------------------------

public interface ILinkOpener
{
    /// <summary>
    /// Opens a link with the desktop's opener; false when it could not be started. When the opener fails after it
    /// started, <paramref name="failed"/> runs once, on any thread.
    /// </summary>
    bool Open(string url, Action? failed = null);
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> Opened = new();
    /// <summary>Refuse every link at once, or report every link as failed after it started.</summary>
    public bool Refuses, FailsLater;
    public bool Open(string url, Action? failed = null)
    {
        Opened.Add(url);
        if (FailsLater) failed?.Invoke();
        return !Refuses;
    }
}

/// <summary>Opens http, https and mailto links with the system opener, passed as one argument, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly ILog _log;
    public SystemLinkOpener(ILog log) { _log = log; }

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" or "mailto" or "file";

    public bool Open(string url, Action? failed = null)
    {
        if (!IsAllowed(url)) { _log.Info($"Link refused: {url}"); return false; }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            // The opener tells by its exit code whether it found something to show the link with.
            var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
            p.Exited += (_, _) =>
            {
                int code = p.ExitCode;
                p.Dispose();
                if (code == 0) return;
                _log.Info($"Link not opened ({opener} exit code {code}): {url}");
                failed?.Invoke();
            };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return true;
        }
        catch (Exception e)
        {
            _log.Info($"Link not opened ({e.Message}): {url}");
            return false;
        }
    }
}

/// <summary>What a share sheet receives: action, content type, the file link, the text and the chooser title.</summary>
public sealed record ShareRequest(string Action, string Type, string FileUri, string Text, string Subject, string ChooserTitle);

public interface IShareService
{
    void Share(ShareRequest request);
}

public sealed class RecordingShareService : IShareService
{
    public readonly List<ShareRequest> Requests = new();
    public void Share(ShareRequest request) => Requests.Add(request);
}

/// <summary>Desktop stand-in for the share sheet: logs the request and opens the picture.</summary>
public sealed class DesktopShareService : IShareService
{
    private readonly ILinkOpener _links;
    private readonly ILog _log;
    public readonly List<ShareRequest> Requests = new();

    public DesktopShareService(ILinkOpener links, ILog log) { _links = links; _log = log; }

    public void Share(ShareRequest request)
    {
        Requests.Add(request);
        _log.Info($"Share \"{request.Text}\" ({request.Type}): {request.FileUri}");
        _links.Open(request.FileUri);
    }
}

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>A rewarded video placement: is-ready, and show with exactly one result, delivered on the main thread.</summary>
public interface IRewardedVideo
{
    bool IsReady(string placement);
    void Show(string placement, Action<ShowResult> onResult);
}

/// <summary>For tests: always ready (unless told otherwise) and answers each show with the next scripted result.</summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    public bool Ready = true;
    public ShowResult NextResult = ShowResult.Finished;
    public readonly List<string> Shown = new();
    private readonly List<(Action<ShowResult> cb, ShowResult r)> _pending = new();

    public bool IsReady(string placement) => Ready;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        Shown.Add(placement);
        _pending.Add((onResult, Ready ? NextResult : ShowResult.Failed));
    }

    /// <summary>Delivers the pending results (the headless host calls this once per frame).</summary>
    public void Deliver()
    {
        if (_pending.Count == 0) return;
        var list = _pending.ToArray();
        _pending.Clear();
        foreach (var (cb, r) in list) cb(r);
    }
}

public interface ILog
{
    void Info(string message);
}

public sealed class MemoryLog : ILog
{
    public readonly List<string> Lines = new();
    public void Info(string message) { lock (Lines) Lines.Add(message); }
}

public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine(message);
}

// ---- random, threads ------------------------------------------------------------------------------------------

/// <summary>Uniform pseudo-random numbers.</summary>
public sealed class UniformRandom
{
    private readonly Random _random;
    public UniformRandom(int seed) { _random = new Random(seed); }

    /// <summary>Seeded from the clock, or from the process seed when one was set (for reproducible runs).</summary>
    public UniformRandom() : this(RandomSeed.Next()) { }

    /// <summary>Next value in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>Integer with min ≤ result &lt; max; min when max ≤ min.</summary>
    public int Next(int min, int max) => max <= min ? min : _random.Next(min, max);
}

/// <summary>Seeds for new generators: the clock's millisecond tick, or a sequence derived from a set seed.</summary>
public static class RandomSeed
{
    private static int? _override;
    private static int _counter;

    /// <summary>Makes every generator created from now on reproducible (the command line's --seed).</summary>
    public static void Set(int? seed) { _override = seed; _counter = 0; }

    public static int Next()
    {
        if (_override is int s) return unchecked(s + Interlocked.Increment(ref _counter) * 7919);
        return unchecked((int)Environment.TickCount64 ^ Interlocked.Increment(ref _counter) * 7919);
    }
}

public static class Threads
{
    /// <summary>Creates and starts a background thread running one operation.</summary>
    public static Thread Start(Action action, string name)
    {
        var t = new Thread(() => action()) { IsBackground = true, Name = name };
        t.Start();
        return t;
    }
}
