using Zagmotor.Platform;
using Zagmotor.Shop;

namespace Zagmotor.Replays;

/// <summary>What the pointer did in a frame of a run, and whether the city handed a chunk over in it.</summary>
[Flags]
[HostFacing]
public enum FrameMarks : byte
{
    None = 0,
    WentDown = 2,
    WentUp = 4,
    IsDown = 8,
    /// <summary>The press landed on a button of the continue dialog (<see cref="ReplayFrame.Button"/>).</summary>
    OnButton = 16,
    /// <summary>The city collected its worker's chunk in this frame.</summary>
    HandOver = 32,
}

/// <summary>One frame of a run: the time the game stepped with and what it was given.</summary>
[HostFacing]
public readonly record struct ReplayFrame(float DeltaTime, FrameMarks Marks, int Button = -1)
{
    public bool Has(FrameMarks mark) => (Marks & mark) == mark;
}

/// <summary>
/// A run as it was played: the game's version, the run's seed, the record it started from, the coins' spin and the
/// road it inherited from the game before, every frame from the first one of the run to the one that left for game
/// over, and how it ended (to check a playback against).
/// </summary>
[HostFacing]
public sealed class Replay
{
    public string GameVersion { get; init; } = ReplayFormat.CurrentGameVersion;
    public int RunSeed { get; init; }
    public ItemId Vehicle { get; init; } = ItemId.Sedan;
    public int RepairKits { get; init; }
    public int Coins { get; init; }
    public int HighScore { get; init; }
    /// <summary>The six coins' spin angles when the run began (they spin on the menu before it).</summary>
    public float[] CoinSpins { get; init; } = new float[6];
    /// <summary>
    /// The road table's rows 0..25 of the first chunk when the run began (column, road type for each row), which a
    /// game keeps from the game before it and its crash check reads; zeros in a session's first game.
    /// </summary>
    public int[] CarriedRoad { get; init; } = new int[2 * ReplayFormat.CARRIED_ROWS];
    public IReadOnlyList<ReplayFrame> Frames { get; init; } = [];
    public int EndScore { get; init; }
    public int EndCoins { get; init; }
    public int EndRepairKits { get; init; }

    /// <summary>The frame of the crash that ended the run, counted from 1.</summary>
    public int CrashFrame => Frames.Count;
}
