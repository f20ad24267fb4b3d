using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Replays;
using Zagmotor.UI;

namespace Zagmotor.Daily;

/// <summary>
/// The daily road: starts a run on the road of the UTC day (DAILY on the main menu, or its key), keeps the day's best
/// run and its replay in the daily book, and lets a recorded daily run of the same day drive beside the player as
/// a ghost: the day's best, or another player's run given to race.
/// </summary>
/// <remarks>
/// A daily run plays by the usual rules and is recorded like every run. It takes its day when it starts and keeps it
/// to its end: a run that crosses midnight stays on its road, and its score counts for the day it began. Its
/// first chunk is laid out from cleared carried-over rows (what a first game after start-up finds), so the city
/// is the same whatever was played before. The component's frame runs after the game manager's: the ghost plays
/// the frame the run has just played.
/// </remarks>
public sealed class DailyRuns : Component
{
    public GameManager gameManager = null!;
    public ReplayKeeper replays = null!;
    /// <summary>Shows the day's best beside the DAILY button; optional.</summary>
    public StrokedText? bestText;
    /// <summary>Shown while a daily run is on; optional.</summary>
    public GameObject? runMark;
    /// <summary>Shown on the game-over screen of a daily run that became the day's best; optional.</summary>
    public GameObject? newBestMark;

    private DailyBook? _book;
    private bool _starting;
    private DateOnly? _runDay;
    private int _startFrame;
    private double _runTime;
    private Replay? _raced;
    private DateOnly _shownDay;
    private float _refresh;

    /// <summary>The ghost of the daily run in progress; null without one.</summary>
    public GhostRace? Ghost { get; private set; }

    /// <summary>Another player's run on today's road has been given to race.</summary>
    public bool IsRacing => _raced != null && _raced.RunSeed == DailyRoad.SeedOf(Today);

    /// <summary>The day of the daily run in progress; null when no daily run is.</summary>
    public DateOnly? RunDay => _runDay;

    /// <summary>
    /// "RACE THIS" was chosen for a replay just watched, in a game that only watches (which cannot race itself):
    /// the host may start a game that races it.
    /// </summary>
    public event Action<Replay>? RaceChosen;

    /// <summary>Heard whenever a daily run has become its day's best.</summary>
    public event Action<DailyBest>? NewBest;

    public DateOnly Today => DailyRoad.Today(Scene.Services.Clock);

    /// <summary>The daily bests of the data folder; null in a game that keeps no record.</summary>
    public DailyBook? Book
    {
        get
        {
            if (_book == null && gameManager.keepsRecord)
            {
                _book = new DailyBook(Scene.Services);
                _book.Load();
            }
            return _book;
        }
    }

    protected internal override void OnCreate()
    {
        gameManager.EventFired += OnGameEvent;
        replays.RunRecorded += OnRunRecorded;
        replays.PlaybackEnded += _ =>
        {
            // The playback ends a frame after its game over is shown: RACE THIS comes now, if it can be raced.
            if (gameManager.IsOnGameOver && gameManager._gameOverScreen is Screens.GameOverScreen over) over.raceButton?.SetActive(CanRaceWatched);
        };
    }

    /// <summary>
    /// Another player's daily run to race instead of the day's best. Null with the one line that says why it
    /// cannot be raced: made by another version, or on another day's road (or none).
    /// </summary>
    public string? RaceWith(Replay replay, string name)
    {
        string? why = Refusal(replay, name, Today);
        if (why == null) _raced = replay;
        RefreshLabel();
        return why;
    }

    /// <summary>The replay whose playback has just ended on its game-over screen can be raced today.</summary>
    public bool CanRaceWatched =>
        replays.IsWatching && replays.LastResult?.Replay is { } watched && Refusal(watched, "", Today) == null;

    /// <summary>
    /// "RACE THIS" on a watched replay's game-over screen: the next daily run races it, and starts as soon as the
    /// main menu is back. A game that only watches hands the choice to its host instead.
    /// </summary>
    public void RaceWatched()
    {
        if (!CanRaceWatched) return;
        var watched = replays.LastResult!.Replay;
        if (!gameManager.keepsRecord)
        {
            RaceChosen?.Invoke(watched);
            return;
        }
        _raced = watched;
        _raceOnMenu = true;
    }

    private bool _raceOnMenu;
    private int _preparedFor = -2;

    /// <summary>Why a replay cannot be raced today, in one line; null when it can.</summary>
    public static string? Refusal(Replay replay, string name, DateOnly today)
    {
        if (replay.GameVersion != ReplayFormat.CurrentGameVersion)
            return $"{name} was recorded by version {replay.GameVersion} of the game and this is version {ReplayFormat.CurrentGameVersion}; a ghost races only in the version that recorded it";
        if (replay.RunSeed == DailyRoad.SeedOf(today)) return null;
        return DailyRoad.DayOfSeed(replay.RunSeed, today) is { } day
            ? $"{name} is a run on the daily road of {DailyRoad.Name(day)}, and today's ({DailyRoad.Name(today)}, UTC) is another road; a ghost races only on its own day"
            : $"{name} is not a run on a daily road, so no ghost can race it on today's ({DailyRoad.Name(today)}, UTC)";
    }

    /// <summary>The run on the road of the day begins, as a tap on the main menu begins a run.</summary>
    public void StartDaily()
    {
        if (replays.IsPlaying || gameManager.IsRunInProgress) return;
        var day = Today;
        DailyRoad.LayOut(gameManager, day);
        gameManager.playerController!.state = PlayerController.MOVING;
        _starting = true;
        gameManager.ChangeState(GameManager.GAMEPLAY_STATE);
        _starting = false;
        if (_runDay == null) return;
        var ghost = GhostFor(day);
        if (ghost == null || !Scene.Services.Options.Current.Ghosts) return;
        Ghost = _prepared?.Replay == ghost ? _prepared : GhostRace.Prepare(Scene, ghost);
        _prepared = null;
    }

    /// <summary>A ghost's game made on the main menu, where a frame's hitch shows least, for the daily run to come.</summary>
    private GhostRace? _prepared;

    private void PrepareOnMenu()
    {
        if (!Scene.Services.Options.Current.Ghosts)
        {
            _prepared = null;
            return;
        }
        if (replays.IsPlaying) return;
        var ghost = _raced != null && _raced.RunSeed == DailyRoad.SeedOf(Today) ? _raced : Book?.BestOf(Today)?.Replay;
        if (ghost != null && _prepared?.Replay != ghost) _prepared = GhostRace.Prepare(Scene, ghost);
    }

    /// <summary>The run raced on <paramref name="day"/>: one given to race, else the day's best (if this version plays it).</summary>
    private Replay? GhostFor(DateOnly day)
    {
        if (_raced != null)
        {
            if (_raced.RunSeed == DailyRoad.SeedOf(day)) return _raced;
            Scene.Services.Log.Info($"The ghost given to race was of another day's road; today's run races {(Book?.BestOf(day) != null ? "the day's best" : "no ghost")}.");
            _raced = null;
        }
        return Book?.BestOf(day)?.Replay;
    }

    private void OnGameEvent(GameEvent e, int? arg)
    {
        if (e == GameEvent.GameStarted)
        {
            _runDay = _starting ? Today : null;
            _startFrame = Scene.Time.FrameCount;
            _runTime = 0;
            runMark?.SetActive(_runDay != null);
            newBestMark?.SetActive(false);
        }
        else if (e == GameEvent.GameOver)
        {
            Ghost?.Stop();
            Ghost = null;
            _runDay = null;
            runMark?.SetActive(false);
        }
    }

    private void OnRunRecorded(Replay run)
    {
        if (_runDay is not { } day || Book is not { } book) return;
        if (!book.Offer(day, run)) return;
        // Kept, so the day counts as driven; but a run of no points is nothing to celebrate.
        if (run.EndScore <= 0) return;
        newBestMark?.SetActive(true);
        NewBest?.Invoke(book.BestOf(day)!);
    }

    protected internal override void OnFrame()
    {
        if (_raceOnMenu && gameManager.IsOnMainMenu && !replays.IsPlaying)
        {
            _raceOnMenu = false;
            StartDaily();
        }
        else if (gameManager.IsOnMainMenu && _preparedFor != Scene.Time.FrameCount - 1)
        {
            // The first frame of a visit to the menu.
            PrepareOnMenu();
        }
        if (gameManager.IsOnMainMenu) _preparedFor = Scene.Time.FrameCount;
        if (Ghost != null && gameManager.IsRunInProgress && Scene.Time.FrameCount > _startFrame)
        {
            _runTime += Scene.Time.DeltaTime;
            Ghost.Follow(_runTime, gameManager);
        }
        _refresh -= Scene.Time.DeltaTime;
        if (_refresh <= 0f)
        {
            _refresh = 1f;
            if (Today != _shownDay) RefreshLabel();
        }
    }

    /// <summary>The label beside DAILY: the day's best, or the score of the run given to race.</summary>
    public void RefreshLabel()
    {
        _shownDay = Today;
        if (bestText == null) return;
        var best = gameManager.keepsRecord ? Book?.BestOf(_shownDay) : null;
        string text = _raced != null && _raced.RunSeed == DailyRoad.SeedOf(_shownDay)
            ? "RACE " + _raced.EndScore.ToString(CultureInfo.InvariantCulture)
            : "BEST " + (best == null ? "-" : best.Score.ToString(CultureInfo.InvariantCulture));
        bestText.SetText(text);
    }

    /// <summary>Waits until the daily bests handed to the writer are on disk.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _book?.WaitForWrites(timeout) ?? true;

    protected internal override void OnQuit() => WaitForWrites(TimeSpan.FromSeconds(10));
}
