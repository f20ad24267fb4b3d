using Zagmotor.Core;
using Zagmotor.Platform;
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
/// timing in a window, so the frame of each hand-over is recorded as well and a playback repeats it. The run reaches
/// the keeper only through the play screen's <see cref="Play.IReplayDoor"/>. Files go to <see cref="ReplayShelf"/>;
/// while a replay plays the game saves nothing and nothing is recorded.
/// </remarks>
public sealed class ReplayKeeper : Component
{
    /// <summary>The name of the keeper's object in the scene.</summary>
    public const string OBJECT_NAME = "Replays";
    public const string LAST_RUN_FILE = ReplayShelf.LAST_RUN_FILE;
    public const string BEST_RUN_FILE = ReplayShelf.BEST_RUN_FILE;
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    public GameManager gameManager = null!;
    /// <summary>Shown while a replay's run plays, so that nobody takes it for a run of their own; optional.</summary>
    public GameObject? replayMark;
    /// <summary>The main menu's notice, which tells what kept a replay from its file; optional.</summary>
    public SaveNotice? notice;

    private List<ReplayFrame>? _frames;
    private int _handOvers;
    private Replay? _start;
    private float[] _spins = [];
    private ReplayShelf? _shelf;
    private ReplayHost? _host;
    /// <summary>The player's own record while a replay's record stands in its place.</summary>
    private GameData? _own;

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

    /// <summary>A game that only watches a replay (<see cref="ReplayHost.WatchOnly"/>).</summary>
    public bool WatchesOnly { get; private set; }

    /// <summary>
    /// A replay is being watched: from the moment it is asked for until its game-over screen is left. The record
    /// shown is the replay's then, and the game writes nothing to the data folder.
    /// </summary>
    public bool IsWatching => WatchesOnly || _own != null;

    /// <summary>The one host view of these replays.</summary>
    public ReplayHost Host => _host ??= new ReplayHost(this);

    /// <summary>The last-run and best-run files of the data folder.</summary>
    public ReplayShelf Shelf => _shelf ??= new ReplayShelf(Scene.Services);

    internal Play.IReplayDoor Door => gameManager.ReplayDoor ?? throw new InvalidOperationException("The game has no play screen.");

    private bool _hearsScreens;

    protected internal override void OnCreate() => gameManager.EventFired += OnGameEvent;

    /// <summary>The game manager makes its screens after this keeper is created: they are listened to from the first playback.</summary>
    private void HearScreens()
    {
        if (_hearsScreens || gameManager.StateManager is not { } screens) return;
        screens.Changing += OnScreenChanging;
        _hearsScreens = true;
    }

    protected internal override void OnFrame()
    {
        bool marked = Player?.IsRunning == true && gameManager.IsRunInProgress;
        if (replayMark != null && replayMark.ActiveSelf != marked) replayMark.SetActive(marked);
        if (_shelf?.TakeNotice() is { } told) notice?.ShowReplays(told.header, told.reason);
        if (_frames == null) return;
        var city = gameManager.cityGenerationManager!;
        if (_frames.Count == 0) _spins = city.CoinSpins;
        else MarkHandOver(city);

        var p = Scene.Input;
        var marks = (p.WentDown ? FrameMarks.WentDown : 0) | (p.WentUp ? FrameMarks.WentUp : 0) | (p.IsDown ? FrameMarks.IsDown : 0);
        int button = -1;
        // A press only means something to the continue dialog, and there only where it lands.
        var door = Door;
        if (p.WentDown && door.IsAskingToContinue)
        {
            button = door.ContinueButtonAt(p.Position);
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
        if (Player is { IsRunning: false } && e == GameEvent.VehicleEngineStarted && gameManager.IsOnMainMenu)
        {
            // The main menu has just been entered, and the replay's run starts before the next frame: this frame is
            // kept off the screen, so that the menu does not flash up in between.
            Scene.Screen.HoldFrames = true;
        }
        if (Player != null) return;
        if (e == GameEvent.GameStarted)
        {
            var d = gameManager.gameData;
            var city = gameManager.cityGenerationManager!;
            _start = new Replay
            {
                RunSeed = gameManager.RunSeed,
                Vehicle = d.selectedVehicleId,
                RepairKits = d.repairKits,
                Coins = d.coins,
                HighScore = gameManager.highScoreBeforeRun,
                CarriedRoad = city.CarriedRoad,
            };
            _frames = new List<ReplayFrame>(4096);
            _handOvers = city.HandOverCount;
        }
        else if (e == GameEvent.GameOver && _frames != null)
        {
            MarkHandOver(gameManager.cityGenerationManager!);
            var frames = _frames;
            _frames = null;
            if (frames.Count == 0) return;
            var d = gameManager.gameData;
            var start = _start!;
            var run = new Replay
            {
                RunSeed = start.RunSeed,
                Vehicle = start.Vehicle,
                RepairKits = start.RepairKits,
                Coins = start.Coins,
                HighScore = start.HighScore,
                CarriedRoad = start.CarriedRoad,
                CoinSpins = _spins,
                Frames = frames,
                EndScore = gameManager.score,
                EndCoins = d.coins,
                EndRepairKits = d.repairKits,
            };
            LastRun = run;
            if (gameManager.keepsRecord) Shelf.Keep(run);
            RunRecorded?.Invoke(run);
        }
    }

    /// <summary>Waits until the replays handed to the writers are on disk; true when the last ones were written.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _shelf?.WaitForWrites(timeout) ?? true;

    protected internal override void OnQuit() => WaitForWrites(QuitWait);

    /// <summary>
    /// Plays a replay: its record is shown from now on; it waits for the main menu (input steers nothing meanwhile)
    /// and then runs the recorded frames in place of the host's. False when one is already playing.
    /// </summary>
    public bool Play(Replay replay) => Play(replay, loaded: true);

    private bool Play(Replay replay, bool loaded)
    {
        if (Player != null) return false;
        _frames = null;
        LastRun ??= replay;
        HearScreens();
        RestoreOwn();
        _own = gameManager.gameData.Copy();
        gameManager.SavesHeld = true;
        Player = new ReplayPlayer(this, replay);
        Scene.Feed = Player;
        Player.ShowStart(loaded);
        return true;
    }

    /// <summary>Makes this a game that only watches <paramref name="replay"/>; call before the first frame.</summary>
    internal void WatchOnly(Replay replay)
    {
        gameManager.keepsRecord = false;
        WatchesOnly = true;
        Play(replay, loaded: false);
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
        // The replay's own game over shows its counters; a playback that did not reach one gives the record back now.
        if (!gameManager.IsOnGameOver) RestoreOwn();
        PlaybackEnded?.Invoke(result);
    }

    /// <summary>The replay's game-over screen is left: the player's own record is back from the next screen on.</summary>
    private void OnScreenChanging(GameState? from, GameState to)
    {
        if (Player == null && from is GameOverScreen) RestoreOwn();
    }

    /// <summary>
    /// Puts the player's own record back in place of the replay's, with its labels (a game that only watches keeps
    /// the replay's vehicle on the screen, and in its record, which it never saves).
    /// </summary>
    private void RestoreOwn()
    {
        if (_own is not { } own) return;
        _own = null;
        var g = gameManager;
        if (g.keepsRecord) g.ChangeVehicle(own.selectedVehicleId);
        var vehicle = g.gameData.selectedVehicleId;
        g.gameData.CopyFrom(own);
        if (!g.keepsRecord) g.gameData.selectedVehicleId = vehicle;
        g.UpdateCoinsView();
        g.UpdateRepairKitView();
        g.SavesHeld = false;
    }
}

/// <summary>How a playback ended, beside how its recording says the run ended.</summary>
public sealed record ReplayResult(Replay Replay, int Score, int Coins, int RepairKits, int CrashFrame)
{
    public bool AsRecorded =>
        Score == Replay.EndScore && Coins == Replay.EndCoins && RepairKits == Replay.EndRepairKits && CrashFrame == Replay.CrashFrame;

    public string Summary => AsRecorded
        ? FormattableString.Invariant($"replay: score {Score}, {Coins} coins, {RepairKits} repair kits, crash at frame {CrashFrame}, as recorded")
        : FormattableString.Invariant($"replay: ran differently from its recording: score {Score} ({Replay.EndScore} recorded), {Coins} coins ({Replay.EndCoins}), {RepairKits} repair kits ({Replay.EndRepairKits}), {(CrashFrame > Replay.CrashFrame ? "no crash by its last frame" : $"crash at frame {CrashFrame}")} ({Replay.CrashFrame})");
}
