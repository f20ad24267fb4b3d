using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;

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

    /// <summary>
    /// Back means pausing now: a run is being driven and the screen gives going back no meaning of its own (the
    /// continue offer declines instead). Otherwise the game takes <see cref="GameAction.Back"/> itself.
    /// </summary>
    public bool BackPauses => _manager.IsRunInProgress && _manager.KeyTapPosition(ScreenKey.Back) == null;

    /// <summary>
    /// For tests and the layout report: the button the focus is on, its name and its corners on the screen (pixels
    /// from the bottom left), and whether the focus mark is shown; false when nothing has the focus.
    /// </summary>
    public bool Focused(out string name, out Vec2 min, out Vec2 max, out bool shown)
    {
        (name, min, max, shown) = ("", default, default, false);
        if (_manager.focus?.Current is not { } f) return false;
        (name, min, max, shown) = (f.Name, f.Min, f.Max, _manager.focus.MarkShown);
        return true;
    }

    /// <summary>Where on the screen (pixels) a tap does what the key means on the current screen, or null.</summary>
    public Vec2? KeyTapPosition(ScreenKey key) => _manager.KeyTapPosition(key);

    /// <summary>
    /// Waits until the saves made so far are on disk; true when the last one succeeded. Any thread may call it (a
    /// stop signal's handler when the main thread does not finish in time): it never touches the record.
    /// </summary>
    public bool FlushSaves(TimeSpan timeout) => _manager.WaitForSaves(timeout);

    /// <summary>
    /// For tests that drive a real window: the current screen's name, with "ready" once the main menu takes taps
    /// (or "break" while its short break shows, "break skippable" once it can be skipped), and "controls" on the
    /// options' controls page.
    /// </summary>
    public string ScreenName(RewardedBreak rewarded)
    {
        var current = _manager.StateManager?.Current;
        string screen = current?.GetType().Name ?? "none";
        if (current is MainMenuScreen menu)
        {
            if (rewarded.IsShowing) screen += rewarded.CanSkip ? " break skippable" : " break";
            else if (menu.IsReady && menu.State == MainMenuScreen.NORMAL_STATE) screen += " ready";
        }
        else if (current is OptionsScreen { State: OptionsScreen.CONTROLS or OptionsScreen.TO_CONTROLS })
        {
            screen += " controls";
        }
        return screen;
    }

    /// <summary>
    /// For tests that drive a real window: the main menu's active buttons as laid out, each a name and its corners
    /// on the screen (pixels from the bottom left); nothing on another screen.
    /// </summary>
    public void MainMenuButtons(List<(string Name, Vec2 Min, Vec2 Max)> into)
    {
        into.Clear();
        if (_manager.StateManager?.Current is not MainMenuScreen menu || _manager.GUICamera is not { } ui) return;
        foreach (var b in menu.mainMenuPanel.buttons)
        {
            if (!b.IsActive()) continue;
            var bounds = b.GetComponent<SpriteRenderer>()!.Bounds;
            var lo = ui.WorldToScreenPoint(bounds.Min);
            var hi = ui.WorldToScreenPoint(bounds.Max);
            into.Add((b.GameObject.Name, new Vec2(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y)), new Vec2(MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y))));
        }
    }

    /// <summary>The current screen and its step (a panel open on it, say): what a host's notice about it belongs to.</summary>
    internal (GameState? Screen, int Step) ScreenStep =>
        _manager.StateManager?.Current is { } s ? (s, s._state) : (null, 0);

    /// <summary>Calls <paramref name="handler"/> with each of the game's events by name (a coin, a crash, a click) as it happens.</summary>
    public void OnEvent(Action<string> handler) => _manager.EventFired += (e, _) => handler(e.ToString());

    /// <summary>One line printed when the game exits, or null.</summary>
    public string? Summary => _summary?.Invoke();
}
