/*
 * Checks how the game manager switches screens, apart from what the real screens do. The
 * constructor fills the manager's six screen slots with probes that log their calls into one
 * shared list, enters the main menu and clears the list. Each test then calls ChangeState and
 * compares the current screen, the exact order of calls and the sub-states left behind. No frames
 * are run, so only screen changes add to the log.
 */
using Zagmotor.Core;
using Zagmotor.Screens;

namespace Zagmotor.Tests.Core;

public sealed class ScreenStateTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<string> _calls = new();
    private readonly GameManager _manager;
    /// <summary>
    /// Indexed by the manager's state constants, so a probe's id is also the state id that selects
    /// it.
    /// </summary>
    private readonly ProbeScreen[] _screens = new ProbeScreen[6];

    /// <summary>Records its calls; its Enter picks sub-state 1, as the title's does.</summary>
    private sealed class ProbeScreen : GameState
    {
        public List<string> calls = null!;
        public int id;
        public override void Init() => calls.Add($"init {id}");
        public override void Enter() { calls.Add($"enter {id}"); _state = 1; }
        public override void CustomUpdate() => calls.Add($"update {id}");
        public override void Exit() => calls.Add($"exit {id}");
    }

    /// <summary>
    /// The slots are filled after EndLoad, so loading cannot replace the probes, and before
    /// ChangeState, so the first screen entered is already a probe.
    /// </summary>
    public ScreenStateTests()
    {
        var scene = _world.NewScene();
        scene.BeginLoad();
        var game = scene.CreateObject("GameManager");
        _manager = game.AddComponent<GameManager>();
        game.AddComponent<InitGameScreen>();
        for (int i = 0; i < 6; i++)
        {
            _screens[i] = game.AddComponent<ProbeScreen>();
            _screens[i].calls = _calls;
            _screens[i].id = i;
        }
        scene.EndLoad();
        // Probes in the screens' slots, so the state machine is tested on its own.
        _manager._titleScreen = _screens[GameManager.TITLE_STATE];
        _manager._mainMenuScreen = _screens[GameManager.MAINMENU_STATE];
        _manager._autoShopScreen = _screens[GameManager.CHARACTER_SELECTION_STATE];
        _manager._creditsScreen = _screens[GameManager.CREDITS_STATE];
        _manager._gamePlayScreen = _screens[GameManager.GAMEPLAY_STATE];
        _manager._gameOverScreen = _screens[GameManager.GAMEOVER_STATE];
        _manager.ChangeState(GameManager.MAINMENU_STATE);
        _calls.Clear();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Valid ids run from 0 to 5, so -1 and 6 are the nearest misses on either side. Neither
    /// overload may even exit the current screen.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MinValue)]
    public void Ids_outside_the_screens_change_nothing(int id)
    {
        _manager.ChangeState(id);
        _manager.ChangeState(id, 2);
        Assert.Same(_screens[GameManager.MAINMENU_STATE], _manager.StateManager!.Current);
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData(GameManager.TITLE_STATE, 2)]
    [InlineData(GameManager.CREDITS_STATE, 0)]
    [InlineData(GameManager.GAMEOVER_STATE, -7)]
    public void The_given_sub_state_replaces_the_one_Enter_chose(int id, int subState)
    {
        // The marker 9 differs from the 1 that Enter sets and from the sub-states given, so any
        // screen whose sub-state was touched stands out, including the main menu being left.
        foreach (var s in _screens) s.SetState(9);

        _manager.ChangeState(id, subState);

        Assert.Same(_screens[id], _manager.StateManager!.Current);
        // Enter sets sub-state 1 itself, so the manager has to apply the given one after Enter or
        // it would be lost.
        Assert.Equal([$"exit {GameManager.MAINMENU_STATE}", $"enter {id}"], _calls);
        for (int i = 0; i < 6; i++)
            Assert.Equal(i == id ? subState : 9, _screens[i]._state);
    }

    [Fact]
    public void Changing_to_the_current_screen_exits_and_enters_it()
    {
        // Without a sub-state argument the 1 chosen by Enter stays, and the change is not skipped
        // although the screen is already current.
        _manager.ChangeState(GameManager.MAINMENU_STATE);
        Assert.Equal(["exit 1", "enter 1"], _calls);
        Assert.Equal(1, _screens[GameManager.MAINMENU_STATE]._state);
    }
}
