using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;

namespace Zagmotor.Replays;

/// <summary>
/// Plays a recorded run in place of the host: it waits for the main menu, starts the run there from the recorded
/// seed and starting record, then gives every frame the recorded frame time and pointer (the host's input steers
/// nothing) and lets the city hand chunks over in the recorded frames only. When the run has left for game over it
/// compares the end with the recording and puts the player's own record back.
/// </summary>
/// <remarks>
/// A press is played where its meaning lies on this screen: on the continue dialog's button it landed on, at that
/// button's centre whatever the window's size; elsewhere just off the screen, where no button is (driving reads only
/// that a press happened). While it plays the game saves nothing (<see cref="GameManager.SavesHeld"/>).
/// </remarks>
public sealed class ReplayPlayer : IFrameFeed
{
    private readonly ReplayKeeper _keeper;
    private readonly Replay _replay;
    private readonly GameManager _game;
    private int _index;
    private bool _started;
    private bool _overrun;
    private (int total, int high, int coins, int kits, int plays, Shop.ItemId vehicle) _own;

    internal ReplayPlayer(ReplayKeeper keeper, Replay replay)
    {
        _keeper = keeper;
        _replay = replay;
        _game = keeper.gameManager;
    }

    public Replay Replay => _replay;

    /// <summary>The run has started and its frames are being played.</summary>
    public bool IsRunning => _started;

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => _index;

    /// <summary>The frame time of the next recorded frame once the run is playing; null before and after.</summary>
    public float? NextDeltaTime => _started && _index < _replay.Frames.Count ? _replay.Frames[_index].DeltaTime : null;

    private Scene Scene => _keeper.Scene;

    public float NextFrame(float hostDeltaTime)
    {
        var current = _game.StateManager?.Current;
        if (!_started)
        {
            Scene.Input.Set(false, false, false, Scene.Input.Position);
            if (current == null || current != _game._mainMenuScreen) return hostDeltaTime;
            Start();
            current = _game.StateManager!.Current;
        }

        if (current != _game._gamePlayScreen)
        {
            Finish();
            return hostDeltaTime;
        }
        if (_index < _replay.Frames.Count)
        {
            var f = _replay.Frames[_index++];
            Scene.Input.Set(f.Has(FrameMarks.WentDown), f.Has(FrameMarks.WentUp), f.Has(FrameMarks.IsDown), PressPosition(f));
            return f.DeltaTime;
        }
        // More run than recording: no more presses until the run ends on its own.
        _overrun = true;
        Scene.Input.Set(false, false, false, Scene.Input.Position);
        return _replay.Frames[^1].DeltaTime;
    }

    private Vec2 PressPosition(in ReplayFrame f)
    {
        if (f.Has(FrameMarks.OnButton) && _game._gamePlayScreen is GamePlayScreen play
            && play.useRepairKitToContinuePanel.ButtonCentre(f.Button) is { } centre)
        {
            var s = _game.GUICamera!.WorldToScreenPoint(centre);
            return new Vec2(s.X, s.Y);
        }
        return new Vec2(-1f, -1f);
    }

    /// <summary>The city collects a worker's chunk only in a frame whose recording says it did.</summary>
    private bool HandOverDue() => _overrun || (_index > 0 && _replay.Frames[_index - 1].Has(FrameMarks.HandOver));

    private void Start()
    {
        _started = true;
        Scene.Screen.HoldFrames = false;
        var g = _game;
        var d = g.gameData;
        _own = (d.totalScore, d.highScore, d.coins, d.repairKits, d.gamePlayCount, d.selectedVehicleId);
        g.SavesHeld = true;
        g.ChangeVehicle(_replay.Vehicle);
        d.coins = _replay.Coins;
        d.repairKits = _replay.RepairKits;
        d.highScore = _replay.HighScore;
        g.UpdateCoinsView();
        g.UpdateRepairKitView();
        g.Reset(_replay.RunSeed);
        var city = g.cityGenerationManager!;
        city.CoinSpins = _replay.CoinSpins;
        city.HandOverGate = HandOverDue;
        g.playerController!.state = PlayerController.MOVING;
        g.ChangeState(GameManager.GAMEPLAY_STATE);
    }

    private void Finish()
    {
        var g = _game;
        var d = g.gameData;
        var result = new ReplayResult(_replay, g.score, d.coins, d.repairKits, _overrun ? _replay.Frames.Count + 1 : _index);
        if (_started)
        {
            g.cityGenerationManager!.HandOverGate = null;
            // A game that only watches keeps the replay's vehicle where it crashed, under the game-over screen.
            if (g.keepsRecord) g.ChangeVehicle(_own.vehicle);
            (d.totalScore, d.highScore, d.coins, d.repairKits, d.gamePlayCount) = (_own.total, _own.high, _own.coins, _own.kits, _own.plays);
            g.UpdateCoinsView();
            g.UpdateRepairKitView();
            g.SavesHeld = false;
        }
        _keeper.Ended(this, result);
    }
}
