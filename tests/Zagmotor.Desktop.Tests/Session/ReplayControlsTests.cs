using Zagmotor.Platform;
using Zagmotor.Core;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Play;
using Zagmotor.Replays;
using Zagmotor.Screens;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// The game's scenes share the process-wide mesh builder, so a test that builds one in this process must not run
/// beside another that does (the play controls' tests): it runs alone, after the parallel ones.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class InProcessSceneCollection
{
    public const string NAME = "A game scene in this process (process-wide mesh builder)";
}

/// <summary>R on the game-over screen, in a session driven frame by frame as the window host drives it.</summary>
[Collection(InProcessSceneCollection.NAME)]
public sealed class ReplayControlsTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly GameSession _session;
    private float _dt = 1f / 60f;

    public ReplayControlsTests()
    {
        _session = new GameSession(new LaunchOptions { DataDir = _tmp.Path, Seed = 5 }, Platform.SilentAudioDevice.Instance);
        Manager = _session.Scene.Find("GameManager")!.GetComponent<GameManager>()!;
    }

    private GameManager Manager { get; }
    private ReplayKeeper Keeper => _session.Scene.Find("Replays")!.GetComponent<ReplayKeeper>()!;

    private void Frame(bool click = false, params GameAction[] keys)
    {
        // Uneven frame times, as a window has them.
        _dt = _dt > 0.016f ? 0.011f : 0.0213f;
        _session.Frame(new HostFrame { Focused = true, WentDown = click, WentUp = click, Position = new(270, 480), Actions = keys }, _dt);
    }

    private void Until(Func<bool> done, double seconds = 60)
    {
        double end = _session.Scene.Time.Time + seconds;
        while (!done())
        {
            Assert.True(_session.Scene.Time.Time < end, "it did not get there in time");
            Frame();
        }
    }

    [Fact]
    public void R_on_game_over_watches_the_run_just_ended_which_the_player_can_pause_but_not_steer()
    {
        var menu = Manager.GetComponent<MainMenuScreen>()!;
        Until(() => Manager.StateManager!.Current == menu && menu.IsReady);
        Frame(click: true);
        // Good driving for two seconds (clicks at the turns), then none: the vehicle leaves the road at a turn.
        var driver = new Sandboxes.CityAutoDriver(_session.Scene, Manager.playerController!, Manager.cityGenerationManager!);
        driver.Reset();
        var play = Manager.GetComponent<GamePlayScreen>()!;
        double goodUntil = _session.Scene.Time.Time + 2;
        Until(() =>
        {
            Frame(click: _session.Scene.Time.Time < goodUntil && driver.ShouldTap());
            return play._state != GamePlayScreen.GAMEPLAY_STATE || !Manager.IsRunInProgress;
        }, 30);
        Assert.Equal(GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING, play._state);
        // The continue offer (the first start has a kit): Escape declines it, a tap where its button is.
        var over = Manager.GetComponent<GameOverScreen>()!;
        Until(() => { Frame(keys: GameAction.Back); return Manager.StateManager!.Current == over; });
        Until(() => over.gameOverPanel.IsAcceptingInputs());
        var run = Keeper.LastRun!;
        Assert.Contains(run.Frames, f => f.Has(FrameMarks.OnButton) && f.Button == GamePlayScreen.DECLINE_BUTTON);
        Assert.True(Manager.WaitForSaves(TimeSpan.FromSeconds(10)) && Keeper.WaitForWrites(TimeSpan.FromSeconds(10)));
        byte[] save = File.ReadAllBytes(_tmp.File("save.dat"));
        long saves = Manager.SavesWritten;

        Frame(keys: GameAction.WatchReplay);
        Assert.True(Keeper.IsPlaying);
        Until(() => Keeper.Player?.IsRunning == true, 20);
        // Clicks and keys steer nothing; P pauses the replay and a click goes on.
        for (int i = 0; i < 40; i++) Frame(click: i % 3 == 0, keys: i % 7 == 0 ? [GameAction.ConfirmDown, GameAction.ConfirmUp, GameAction.Back] : []);
        Frame(keys: GameAction.Pause);
        Assert.True(_session.Controls.IsHeld);
        double time = _session.Scene.Time.Time;
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(time, _session.Scene.Time.Time);
        Frame(click: true);
        Assert.False(_session.Controls.IsHeld);
        Until(() => !Keeper.IsPlaying, 60);

        Assert.True(Keeper.LastResult!.AsRecorded, Keeper.LastResult.Summary);
        Assert.Same(over, Manager.StateManager!.Current);
        Assert.True(Manager.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(saves, Manager.SavesWritten);
        Assert.Equal(save, File.ReadAllBytes(_tmp.File("save.dat")));
    }

    public void Dispose() => _tmp.Dispose();
}
