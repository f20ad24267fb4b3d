using Zagmotor.Content;
using Zagmotor.Sandboxes;
using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>
/// One run of the program: the scene with its services and content, and the command line's schedule (snapshots
/// at game times, quitting after a game time). Both hosts drive it the same way.
/// </summary>
internal sealed class GameSession
{
    private readonly LaunchOptions _options;
    private int _nextSnapshot;

    public GameSession(LaunchOptions options, IAudioDevice audio)
    {
        _options = options;
        Directory.CreateDirectory(options.DataDir);
        RandomSeed.Set(options.Seed);

        var log = new ConsoleLog();
        var links = new SystemLinkOpener(log);
        Rewarded = new RewardedBreak();
        var services = new PlatformServices(options.DataDir)
        {
            Log = log,
            Links = links,
            Share = new DesktopShareService(links, log),
            RewardedVideo = Rewarded,
            Audio = audio,
        };
        Scene = new Scene(services, options.Width, options.Height);

        if (options.Sandbox is { } name)
        {
            Sandbox = SandboxTable.Create(name) ?? throw new ArgumentException($"Unknown sandbox \"{name}\".");
            Sandbox.Build(Scene, new SandboxOptions { Autoplay = options.Autoplay });
        }
        else
        {
            GameScene.Build(Scene, options.Autoplay ? GameAutoplay.Create : null);
        }
    }

    public Scene Scene { get; }
    public Sandbox? Sandbox { get; }
    public RewardedBreak Rewarded { get; }

    /// <summary>Asks for the captures due by <paramref name="gameTime"/>; call in the frame that reaches it.</summary>
    public void RequestDueSnapshots(double gameTime)
    {
        var shots = _options.Snapshots;
        while (_nextSnapshot < shots.Count && gameTime >= shots[_nextSnapshot].Time)
            Scene.Capture.Request(shots[_nextSnapshot++].Path);
    }

    /// <summary>True once the game time has reached --quit-after.</summary>
    public bool QuitDue(double gameTime) => _options.QuitAfter is double q && gameTime >= q;

    /// <summary>Ends the run as closing the window does: every component hears quit; the summary is printed.</summary>
    public void Quit(TextWriter output)
    {
        Scene.Quit();
        if (Sandbox?.ExitSummary is { } summary) output.WriteLine(summary);
    }
}
