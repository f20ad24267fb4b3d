namespace Zagmotor.Platform;

/// <summary>The player's choices on the options screen; a host keeps them between starts.</summary>
[HostFacing]
public sealed record GameOptions
{
    /// <summary>Volumes go from 0 (silent) to this many steps (full, the game's own level).</summary>
    public const int VOLUME_STEPS = 10;

    /// <summary>0..<see cref="VOLUME_STEPS"/>.</summary>
    public int MusicVolume { get; init; } = VOLUME_STEPS;
    /// <summary>0..<see cref="VOLUME_STEPS"/>.</summary>
    public int EffectsVolume { get; init; } = VOLUME_STEPS;
    public bool Fullscreen { get; init; }
    public bool EdgeSmoothing { get; init; } = true;
    /// <summary>Ghost runs are shown beside the player's.</summary>
    public bool Ghosts { get; init; } = true;

    /// <summary>The same choices with each volume brought into 0..<see cref="VOLUME_STEPS"/>.</summary>
    public GameOptions Clamped() => this with
    {
        MusicVolume = Math.Clamp(MusicVolume, 0, VOLUME_STEPS),
        EffectsVolume = Math.Clamp(EffectsVolume, 0, VOLUME_STEPS),
    };

    /// <summary>A volume step as a gain: 0 silent, 1 full.</summary>
    public static float Gain(int steps) => Math.Clamp(steps, 0, VOLUME_STEPS) / (float)VOLUME_STEPS;
}

/// <summary>
/// Where the options live: the host applies each change at once (the window's mode, edge smoothing) and keeps it;
/// the game applies the volumes to its own sounds. Main thread only.
/// </summary>
[HostFacing]
public interface IGameOptions
{
    GameOptions Current { get; }
    /// <summary>Makes <paramref name="options"/> (clamped) the current choices; the host applies and keeps them.</summary>
    void Apply(GameOptions options);
}

/// <summary>Options kept in memory only (headless runs and tests); it counts every change.</summary>
public sealed class MemoryGameOptions : IGameOptions
{
    public MemoryGameOptions(GameOptions? start = null) => Current = (start ?? new GameOptions()).Clamped();

    public GameOptions Current { get; private set; }
    /// <summary>Every options set applied, in order.</summary>
    public List<GameOptions> Applied { get; } = new();

    public void Apply(GameOptions options)
    {
        Current = options.Clamped();
        Applied.Add(Current);
    }
}
