using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.Replays;

/// <summary>
/// Plays a recorded run in place of the host: it shows the replay's record at once, waits for the main menu,
/// starts the run there from the recorded seed, road and starting record, then gives every frame the recorded frame
/// time and pointer (the host's input steers nothing) and lets the city hand chunks over in the recorded frames
/// only. When the run has left for game over it compares the end with the recording.
/// </summary>
/// <remarks>
/// A press is played where its meaning lies on this screen: on the continue dialog's button it landed on, at that
/// button's centre whatever the window's size; elsewhere just off the screen, where no button is (driving reads only
/// that a press happened). Every frame of the run is a frame of the file, so a playback ends within as many frames
/// as the file holds: a run still going when they run out (its frames stopped time, or its last press is missing)
/// is left for the title and ends as having run differently.
/// </remarks>
public sealed class ReplayPlayer : IFrameFeed
{
    private readonly ReplayKeeper _keeper;
    private readonly Replay _replay;
    private readonly GameManager _game;
    private int _index;
    private bool _started;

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
        if (!_started)
        {
            Scene.Input.Set(false, false, false, Scene.Input.Position);
            if (!_game.IsOnMainMenu) return hostDeltaTime;
            Start();
        }

        var door = _keeper.Door;
        if (!door.IsRunning)
        {
            Finish(_index);
            return hostDeltaTime;
        }
        if (_index >= _replay.Frames.Count)
        {
            // More run than recording: it cannot end as recorded, and nothing bounds it now.
            door.LeaveRun();
            Finish(_replay.Frames.Count + 1);
            Scene.Input.Set(false, false, false, Scene.Input.Position);
            return hostDeltaTime;
        }
        var f = _replay.Frames[_index++];
        Scene.Input.Set(f.Has(FrameMarks.WentDown), f.Has(FrameMarks.WentUp), f.Has(FrameMarks.IsDown), PressPosition(door, f));
        return f.DeltaTime;
    }

    private static Vec2 PressPosition(Play.IReplayDoor door, in ReplayFrame f) =>
        f.Has(FrameMarks.OnButton) && door.ContinueButtonCentre(f.Button) is { } centre ? centre : new Vec2(-1f, -1f);

    /// <summary>The city collects a worker's chunk only in a frame whose recording says it did.</summary>
    private bool HandOverDue() => _index > 0 && _replay.Frames[_index - 1].Has(FrameMarks.HandOver);

    /// <summary>The replay's record in place of the player's (kept aside by the keeper), with its labels and vehicle.</summary>
    /// <param name="loaded">The game has started up: its vehicle is changed now; before, start-up loads the replay's.</param>
    internal void ShowStart(bool loaded = true)
    {
        var g = _game;
        if (loaded) g.ChangeVehicle(_replay.Vehicle);
        else g.gameData.selectedVehicleId = _replay.Vehicle;
        g.SetCoins(_replay.Coins);
        g.SetRepairKit(_replay.RepairKits);
        g.SetHighScore(_replay.HighScore);
        g.UpdateCoinsView();
        g.UpdateRepairKitView();
    }

    private void Start()
    {
        _started = true;
        Scene.Screen.HoldFrames = false;
        var g = _game;
        ShowStart();
        g.Reset(_replay.RunSeed);
        var city = g.cityGenerationManager!;
        city.CarriedRoad = _replay.CarriedRoad;
        city.CoinSpins = _replay.CoinSpins;
        city.HandOverGate = HandOverDue;
        _keeper.Door.StartRun();
    }

    private void Finish(int crashFrame)
    {
        var g = _game;
        var result = new ReplayResult(_replay, g.score, g.GetCoins(), g.GetRepairKit(), crashFrame);
        g.cityGenerationManager!.HandOverGate = null;
        _keeper.Ended(this, result);
    }
}
