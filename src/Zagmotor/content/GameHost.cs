using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// The game as a host runs it: the splash's ground to show while the scene is being built, the scene's assembly,
/// and of the running game what a host needs: whether a run is in progress (what a pause holds), where a key's tap
/// goes, the wait for its saves when it is stopped, and its exit line.
/// </summary>
[HostFacing]
public sealed class GameHost
{
    private readonly GameManager _manager;
    private readonly Func<string?>? _summary;

    internal GameHost(GameManager manager, Func<string?>? summary = null)
    {
        _manager = manager;
        _summary = summary;
    }

    /// <summary>The splash's ground, top and bottom.</summary>
    public static Rgba SplashTop => RunSprites.SplashTop;
    public static Rgba SplashBottom => RunSprites.SplashBottom;

    /// <summary>Builds the game's scene.</summary>
    public static GameHost Build(Scene scene) => new(GameScene.Build(scene));

    /// <summary>A run is in progress: P and Escape pause it, and coming back to the window finds it paused.</summary>
    public bool IsRunInProgress => _manager.IsRunInProgress;

    /// <summary>Where on the screen (pixels) a tap does what the key means on the current screen, or null.</summary>
    public Vec2? KeyTapPosition(ScreenKey key) => _manager.KeyTapPosition(key);

    /// <summary>
    /// Waits until the saves made so far are on disk; true when the last one succeeded. Any thread may call it (a
    /// stop signal's handler when the main thread does not finish in time): it never touches the record.
    /// </summary>
    public bool FlushSaves(TimeSpan timeout) => _manager.WaitForSaves(timeout);

    /// <summary>One line printed when the game exits, or null.</summary>
    public string? Summary => _summary?.Invoke();
}
