using Zagmotor.Content;
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Platform;
using Zagmotor.Replays;
using Zagmotor.Sandboxes;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// One run of the program: the scene with its services and content, the controls between the devices and the
/// scene (freeze, pause overlay, keys), the settings, and the command line's schedule (snapshots at game times,
/// quitting after a game time). The window host steps the scene through <see cref="Frame"/> and the controls;
/// the headless host steps the scene itself, with no devices, and uses only the schedule and the quit.
/// </summary>
internal sealed class GameSession
{
    private readonly LaunchOptions _options;
    private int _nextSnapshot;

    /// <param name="settings">The settings as loaded (the window host reads them before it opens the window).</param>
    /// <param name="replay">Watch this replay instead of playing: the save is neither read nor written.</param>
    /// <param name="ghost">Daily runs race this replay (checked to be of today's daily road) as their ghost.</param>
    public GameSession(LaunchOptions options, IAudioDevice audio, Settings? settings = null, Replay? replay = null, Replay? ghost = null)
    {
        _options = options;
        if (replay == null) Directory.CreateDirectory(options.DataDir);
        RandomSeed.Set(options.Seed);

        var log = new ConsoleLog();
        var links = new SystemLinkOpener(log);
        Rewarded = new RewardedBreak();
        var share = new DesktopShareService(links, log, options.DataDir);
        Settings = settings ?? new Settings();
        Options = new DesktopOptions(() => Settings, ChangeSettings);
        var services = new PlatformServices(options.DataDir)
        {
            Options = Options,
            Log = log,
            Links = links,
            Share = share,
            RewardedVideo = Rewarded,
            Audio = audio,
        };
        Scene = new Scene(services, options.Width, options.Height);

        if (options.Sandbox is { } name)
        {
            Sandbox = SandboxTable.Create(name) ?? throw new ArgumentException($"Unknown sandbox \"{name}\".");
            Sandbox.Build(Scene, new SandboxOptions { Autoplay = options.Autoplay });
            Game = Sandbox.Game;
        }
        else
        {
            Game = options.Autoplay ? GameAutoplay.BuildGame(Scene) : GameHost.Build(Scene);
            Replays = ReplayHost.Of(Scene);
            if (replay != null) Replays!.WatchOnly(replay);
            if (ghost != null) Daily.DailyHost.Of(Scene)?.RaceWith(ghost, options.GhostPath ?? "the ghost");
            // RACE THIS in a game that only watches: a game that races the file starts once this one has quit.
            if (replay != null) Daily.DailyHost.Of(Scene)?.OnRaceChosen(_ => _raceChosen = true);
        }
        Controls = new PlayControls(Scene, Game, audio, Settings.Muted, muted => ChangeSettings(Settings with { Muted = muted }));
        var notice = Controls.ShareNotice;
        notice.Game = Game;
        notice.OpenFolder = () => share.OpenFolder(notice.FolderNotOpened);
        share.Follow(Scene.Capture);
        share.Shared += notice.Show;
        share.NotSaved += notice.ShowNotSaved;
    }

    public Scene Scene { get; }
    public Sandbox? Sandbox { get; }
    public RewardedBreak Rewarded { get; }
    public PlayControls Controls { get; }
    public Settings Settings { get; private set; }
    /// <summary>The game, when the scene runs it (the game itself, or a sandbox built on it).</summary>
    public GameHost? Game { get; }

    /// <summary>Waits for the game's saves to reach the disk (from any thread); true when there is nothing to wait for.</summary>
    public bool FlushSaves(TimeSpan timeout) => Game?.FlushSaves(timeout) ?? true;

    public ReplayHost? Replays { get; }

    /// <summary>
    /// A game that only watches a replay is over once it has played: at once without a window, and when the player
    /// leaves the game-over screen in one (R there watches it again).
    /// </summary>
    private bool WatchedToTheEnd => Replays?.WatchedToTheEnd(leftGameOver: !_options.Headless) == true;

    /// <summary>The process's exit code: 1 when a replay watched here ran differently from its recording.</summary>
    public int ExitCode => _options.ReplayPath != null && Replays?.LastPlayedAsRecorded == false ? 1 : 0;

    /// <summary>At most this many start-up frames are stepped unseen (the game's start-up screen takes five).</summary>
    private const int MaxHeldStartFrames = 16;

    /// <summary>
    /// The start-up's frames that are never shown, stepped at once at the nominal frame time (or the fixed one) with
    /// no input. The window host calls it on the thread that built the scene, while its own readies the renderer, so
    /// that the splash's first frame waits for neither.
    /// </summary>
    public void StepHeldStart() => Controls.StepHeldStart((float)(_options.FrameTime ?? NominalFrameTime), MaxHeldStartFrames);

    private const double NominalFrameTime = 1.0 / 60;

    /// <summary>One frame of the window host: the controls step the scene unless it is frozen.</summary>
    public HostRequest Frame(in HostFrame input, float deltaTime)
    {
        var request = Controls.Frame(input, deltaTime) | Options.TakeRequests();
        if (_settingsUnsaved && Replays?.IsWatching != true) SaveSettings();
        return request;
    }

    /// <summary>The options screen's choices, kept in the settings.</summary>
    public DesktopOptions Options { get; }

    private bool _settingsUnsaved;

    /// <summary>
    /// Keeps new settings and writes them when they changed. While a replay is watched nothing is written to the
    /// data folder: they are written once it is over (never in a game that only watches).
    /// </summary>
    public void ChangeSettings(Settings settings)
    {
        if (settings == Settings) return;
        Settings = settings;
        if (Replays?.IsWatching == true) _settingsUnsaved = true;
        else SaveSettings();
    }

    private void SaveSettings()
    {
        _settingsUnsaved = false;
        SettingsFile.Save(_options.DataDir, Settings, Scene.Services.Log.Info);
    }

    /// <summary>
    /// Asks for the captures due by <paramref name="gameTime"/>; call in the frame that reaches it. They go to
    /// <paramref name="window"/> when given (the window host captures its whole window), else to the scene.
    /// </summary>
    public void RequestDueSnapshots(double gameTime, List<string>? window = null)
    {
        var shots = _options.Snapshots;
        while (_nextSnapshot < shots.Count && gameTime >= shots[_nextSnapshot].Time)
        {
            var path = shots[_nextSnapshot++].Path;
            if (window != null) window.Add(path);
            else Scene.Capture.Request(path);
        }
    }

    /// <summary>No game time passes: the window is away or a run waits under the pause overlay.</summary>
    public bool IsFrozen => Controls.IsFrozen;

    /// <summary>
    /// Real seconds spent frozen. An autoplay run counts them towards --quit-after: nobody is there to bring the
    /// window back, and the run must still end.
    /// </summary>
    public void Rested(double seconds)
    {
        if (_options.Autoplay) _restedSeconds += seconds;
    }

    private double _restedSeconds;
    private bool _raceChosen;

    /// <summary>Starts this program again on the same data folder, racing the replay just watched as its ghost.</summary>
    private void RaceAnew(string replayPath, TextWriter output)
    {
        try
        {
            string self = Environment.ProcessPath ?? "zagmotor";
            var start = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
            // Run through the dotnet host (a build, not a download): the program's own assembly comes first.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            foreach (var a in new[] { "--ghost", replayPath, "--data-dir", _options.DataDir }) start.ArgumentList.Add(a);
            System.Diagnostics.Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            output.WriteLine($"zagmotor: the game that races {replayPath} could not be started: {e.Message}");
        }
    }

    /// <summary>True once the game time (with an autoplay run's frozen time) has reached --quit-after, or a replay was watched to its end.</summary>
    public bool QuitDue(double gameTime) => (_options.QuitAfter is double q && gameTime + _restedSeconds >= q)
        || WatchedToTheEnd;

    /// <summary>Ends the run as closing the window does: every component hears quit; the summary is printed.</summary>
    public void Quit(TextWriter output)
    {
        Scene.Quit();
        if (_raceChosen && _options.ReplayPath is { } raced) RaceAnew(raced, output);
        var watched = _options.ReplayPath != null ? Replays?.LastSummary : null;
        if ((Sandbox?.ExitSummary ?? Game?.Summary ?? watched) is { } summary) output.WriteLine(summary);
    }
}
