using Zagmotor.Platform;
using Zagmotor.Screens;

namespace Zagmotor.Replays;

/// <summary>
/// Replays as a host sees them: reading a replay file with the one line that says why it cannot be played, a game
/// that only watches one, R on the game-over screen, whether a replay is being watched (the host then writes
/// nothing to the data folder either), and what the window needs to keep a replay at its speed. A game has one.
/// </summary>
[HostFacing]
public sealed class ReplayHost
{
    private readonly ReplayKeeper _keeper;

    internal ReplayHost(ReplayKeeper keeper) => _keeper = keeper;

    /// <summary>The replays of the game in the scene; null for a scene without the game.</summary>
    public static ReplayHost? Of(Scene scene) =>
        scene.Find(ReplayKeeper.OBJECT_NAME)?.GetComponent<ReplayKeeper>()?.Host;

    /// <summary>The replay in the file, or null with the line that says why it cannot be played.</summary>
    public static Replay? Read(string path, out string refusal)
    {
        var read = ReplayFiles.Read(path);
        refusal = read.Replay == null ? ReplayFiles.Refusal(path, read) : "";
        return read.Replay;
    }

    /// <summary>
    /// Makes the game one that only watches <paramref name="replay"/>: the save is neither read nor written. Call
    /// before the first frame.
    /// </summary>
    public void WatchOnly(Replay replay) => _keeper.WatchOnly(replay);

    /// <summary>R on the game-over screen: leaves it as okay does and watches the run just ended. False when it cannot now.</summary>
    public bool WatchLastRun() => _keeper.WatchLastRun();

    public bool IsPlaying => _keeper.IsPlaying;

    /// <summary>A replay is being watched (from R or the start of a watching game to the replay's game over left).</summary>
    public bool IsWatching => _keeper.IsWatching;

    /// <summary>A game that only watches a replay.</summary>
    public bool WatchesOnly => _keeper.WatchesOnly;

    /// <summary>
    /// A game that only watches is over once its replay has played: at once, or with
    /// <paramref name="leftGameOver"/> once the player has left the game-over screen it ends on (R there watches again).
    /// </summary>
    public bool WatchedToTheEnd(bool leftGameOver) =>
        _keeper.WatchesOnly && !_keeper.IsPlaying && _keeper.LastResult != null
        && (!leftGameOver || _keeper.gameManager.StateManager?.Current is not GameOverScreen);

    /// <summary>How the last playback ended, in one line; null before one has.</summary>
    public string? LastSummary => _keeper.LastResult?.Summary;

    /// <summary>False when the last playback ran differently from its recording.</summary>
    public bool LastPlayedAsRecorded => _keeper.LastResult?.AsRecorded ?? true;

    /// <summary>The frames of the replay whose run is playing, while frames are left; null otherwise.</summary>
    public IReadOnlyList<ReplayFrame>? PlayingFrames => _keeper.Player is { NextDeltaTime: not null } p ? p.Replay.Frames : null;

    /// <summary>Frames of <see cref="PlayingFrames"/> played so far.</summary>
    public int FramesPlayed => _keeper.Player?.FramesPlayed ?? 0;
}
