namespace Zagmotor.Core;

/// <summary>Holds the current screen, runs it once per frame and switches screens.</summary>
public sealed class GameStateManager
{
    private GameState? _current;

    public GameState? Current => _current;

    /// <summary>Heard just before every change of screen, with the screen being left (null for none) and the one entered.</summary>
    public event Action<GameState?, GameState>? Changing;

    /// <summary>The first screen: entered without exiting anything.</summary>
    public void SetInitialState(GameState state)
    {
        _current = state;
        state.Enter();
    }

    /// <summary>Exits the current screen and enters <paramref name="state"/>, also when it is the current one.</summary>
    public void ChangeState(GameState state)
    {
        Changing?.Invoke(_current, state);
        _current?.Exit();
        _current = state;
        state.Enter();
    }

    public void Update() => _current?.CustomUpdate();
}
