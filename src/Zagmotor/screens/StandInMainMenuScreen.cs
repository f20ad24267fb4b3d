using Zagmotor.Core;
using Zagmotor.Play;

namespace Zagmotor.Screens;

/// <summary>
/// Stand-in: holds the main menu's place until the real main menu lands (it replaces this file and its entry in
/// the game manager's screen lookup and in the game scene). It shows a blinking "TAP TO PLAY" and starts a run at
/// the first touch, so that the title never leads nowhere.
/// </summary>
public sealed class StandInMainMenuScreen : GameState
{
    /// <summary>Seconds before a touch starts a run (a touch that left the title does not).</summary>
    public float readyDelay = 0.5f;
    /// <summary>What the screen shows while it waits for the touch.</summary>
    public Platform.GameObject? prompt;

    private float _timeAccumulator;

    public override void Init() { }

    public override void Enter()
    {
        gameManager.FireGameEvent(GameEvent.VehicleEngineStarted);
        _timeAccumulator = 0f;
        prompt?.SetActive(true);
    }

    public override void CustomUpdate()
    {
        _timeAccumulator += Scene.Time.DeltaTime;
        if (_timeAccumulator < readyDelay || !Scene.Input.WentDown) return;
        gameManager.playerController!.state = PlayerController.MOVING;
        gameManager.ChangeState(GameManager.GAMEPLAY_STATE);
    }

    public override void Exit() => prompt?.SetActive(false);
}
