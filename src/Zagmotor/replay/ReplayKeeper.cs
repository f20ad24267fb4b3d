using Zagmotor.Core;
using Zagmotor.Persistence;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;

namespace Zagmotor.Replays;

/// <summary>
/// Records every run as it is played, keeps the last one and the best one in the data folder, and plays replays
/// back. Its frame runs before the game manager's (and after an in-game driver's), so it sees each frame's time and
/// pointer exactly as the game is about to read them.
/// </summary>
/// <remarks>
/// A run is recorded from the first frame after the gameplay screen's entry to the frame that leaves it for game
/// over; a run given up by quitting is not kept. The city's hand-over of a worker's chunk depends on the worker's
/// timing in a window, so the frame of each hand-over is recorded as well and a playback repeats it. Files are
/// written by the save's writer (a new file renamed over the old, never half-written); while a replay plays the
/// game saves nothing and nothing is recorded.
/// </remarks>
public sealed class ReplayKeeper : Component
{
    public const string LAST_RUN_FILE = "last-run.replay";
    public const string BEST_RUN_FILE = "best-run.replay";
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    public GameManager gameManager = null!;
    /// <summary>Shown while a replay's run plays, so that nobody takes it for a run of their own; optional.</summary>
    public GameObject? replayMark;

    private List<ReplayFrame>? _frames;
    private int _handOvers;
    private float[] _spins = [];
    private (int seed, Shop.ItemId vehicle, int kits, int coins, int high) _start;
    private int? _bestScore;
    private SaveWriter? _lastWriter, _bestWriter;

    /// <summary>The run that ended last in this game (or the replay watched, in a game that only watches).</summary>
    public Replay? LastRun { get; private set; }

    /// <summary>The replay being played or waiting for the main menu to start; null otherwise.</summary>
    public ReplayPlayer? Player { get; private set; }

    /// <summary>How the last playback ended; null before the first one has.</summary>
    public ReplayResult? LastResult { get; private set; }

    /// <summary>Heard once for every playback that has ended.</summary>
    public event Action<ReplayResult>? PlaybackEnded;

    /// <summary>Heard for every run recorded, right after its end.</summary>
    public event Action<Replay>? RunRecorded;

    public bool IsPlaying => Player != null;

    protected internal override void OnCreate() => gameManager.EventFired += OnGameEvent;

    protected internal override void OnFrame()
    {
        bool marked = Player?.IsRunning == true && gameManager.IsRunInProgress;
        if (replayMark != null && replayMark.ActiveSelf != marked) replayMark.SetActive(marked);
        if (_frames == null) return;
        var city = gameManager.cityGenerationManager!;
        if (_frames.Count == 0) _spins = city.CoinSpins;
        else MarkHandOver(city);

        var p = Scene.Input;
        var marks = (p.WentDown ? FrameMarks.WentDown : 0) | (p.WentUp ? FrameMarks.WentUp : 0) | (p.IsDown ? FrameMarks.IsDown : 0);
        int button = -1;
        // A press only means something to the continue dialog, and there only where it lands.
        if (p.WentDown && gameManager._gamePlayScreen is GamePlayScreen { _state: GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING } play)
        {
            button = play.useRepairKitToContinuePanel.ButtonAt(gameManager.GUICamera!.ScreenToWorldPoint(new Vec3(p.Position, 0f)));
            if (button >= 0) marks |= FrameMarks.OnButton;
        }
        _frames.Add(new ReplayFrame(Scene.Time.DeltaTime, marks, button));
        _handOvers = city.HandOverCount;
    }

    private void MarkHandOver(Road.CityGenerationManager city)
    {
        if (city.HandOverCount == _handOvers || _frames!.Count == 0) return;
        var last = _frames[^1];
        _frames[^1] = last with { Marks = last.Marks | FrameMarks.HandOver };
        _handOvers = city.HandOverCount;
    }

    private void OnGameEvent(GameEvent e, int? arg)
    {
        if (Player is { IsRunning: false } && e == GameEvent.VehicleEngineStarted && gameManager.StateManager?.Current == gameManager._mainMenuScreen)
        {
            // The main menu has just been entered, and the replay's run starts before the next frame: this frame is
            // kept off the screen, so that the menu does not flash up in between.
            Scene.Screen.HoldFrames = true;
        }
        if (Player != null) return;
        if (e == GameEvent.GameStarted)
        {
            var d = gameManager.gameData;
            _start = (gameManager.RunSeed, d.selectedVehicleId, d.repairKits, d.coins, gameManager.highScoreBeforeRun);
            _frames = new List<ReplayFrame>(4096);
            _handOvers = gameManager.cityGenerationManager!.HandOverCount;
        }
        else if (e == GameEvent.GameOver && _frames != null)
        {
            MarkHandOver(gameManager.cityGenerationManager!);
            var frames = _frames;
            _frames = null;
            if (frames.Count == 0) return;
            var d = gameManager.gameData;
            var run = new Replay
            {
                RunSeed = _start.seed,
                Vehicle = _start.vehicle,
                RepairKits = _start.kits,
                Coins = _start.coins,
                HighScore = _start.high,
                CoinSpins = _spins,
                Frames = frames,
                EndScore = gameManager.score,
                EndCoins = d.coins,
                EndRepairKits = d.repairKits,
            };
            LastRun = run;
            if (gameManager.keepsRecord) Keep(run);
            RunRecorded?.Invoke(run);
        }
    }

    /// <summary>Hands the run to the writers: always as the last run, and as the best run when it beat the kept one.</summary>
    private void Keep(Replay run)
    {
        var bytes = ReplayFormat.Encode(run);
        if (bytes.Length > ReplayFormat.MAX_FILE_SIZE)
        {
            Scene.Services.Log.Info($"The run is too long to keep as a replay ({bytes.Length} bytes).");
            return;
        }
        (_lastWriter ??= new SaveWriter(Scene.Services.DataPath(LAST_RUN_FILE), Scene.Services.Log)).Post(bytes);
        _bestScore ??= ReplayFiles.Read(Scene.Services.DataPath(BEST_RUN_FILE)).Replay?.EndScore ?? -1;
        if (run.EndScore <= _bestScore) return;
        _bestScore = run.EndScore;
        (_bestWriter ??= new SaveWriter(Scene.Services.DataPath(BEST_RUN_FILE), Scene.Services.Log)).Post(bytes);
    }

    /// <summary>Waits until the replays handed to the writers are on disk; true when the last ones were written.</summary>
    public bool WaitForWrites(TimeSpan timeout) =>
        (_lastWriter?.WaitForWrites(timeout) ?? true) & (_bestWriter?.WaitForWrites(timeout) ?? true);

    protected internal override void OnQuit() => WaitForWrites(QuitWait);

    /// <summary>
    /// Plays a replay: it waits for the main menu (input steers nothing meanwhile) and then runs the recorded frames
    /// in place of the host's. False when one is already playing.
    /// </summary>
    public bool Play(Replay replay)
    {
        if (Player != null) return false;
        _frames = null;
        LastRun ??= replay;
        Player = new ReplayPlayer(this, replay);
        Scene.Feed = Player;
        return true;
    }

    /// <summary>On the game-over screen: leaves it as okay does and plays the run just ended. False when it cannot now.</summary>
    public bool WatchLastRun()
    {
        if (LastRun is not { } run || Player != null) return false;
        if (gameManager.StateManager?.Current is not GameOverScreen over || !over.Leave()) return false;
        return Play(run);
    }

    internal void Ended(ReplayPlayer player, ReplayResult result)
    {
        if (Player != player) return;
        Player = null;
        if (Scene.Feed == player) Scene.Feed = null;
        LastResult = result;
        // A playback that does not end as recorded is a fault of the game worth a line; one that does is the norm.
        if (!result.AsRecorded) Scene.Services.Log.Info(result.Summary);
        PlaybackEnded?.Invoke(result);
    }
}

/// <summary>How a playback ended, beside how its recording says the run ended.</summary>
public sealed record ReplayResult(Replay Replay, int Score, int Coins, int RepairKits, int CrashFrame)
{
    public bool AsRecorded =>
        Score == Replay.EndScore && Coins == Replay.EndCoins && RepairKits == Replay.EndRepairKits && CrashFrame == Replay.CrashFrame;

    public string Summary => AsRecorded
        ? FormattableString.Invariant($"replay: score {Score}, {Coins} coins, {RepairKits} repair kits, crash at frame {CrashFrame}, as recorded")
        : FormattableString.Invariant($"replay: ran differently from its recording: score {Score} ({Replay.EndScore} recorded), {Coins} coins ({Replay.EndCoins}), {RepairKits} repair kits ({Replay.EndRepairKits}), crash at frame {CrashFrame} ({Replay.CrashFrame})");
}
