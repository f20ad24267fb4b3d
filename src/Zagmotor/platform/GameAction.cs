namespace Zagmotor.Platform;

/// <summary>
/// What a player asks of the game, whatever the device: a host's readers turn keys, buttons and sticks into these,
/// so the game never sees a key. Focus moves come one per press and per repeat (the host repeats held moves).
/// </summary>
[HostFacing]
public enum GameAction
{
    /// <summary>Enter, Space or the pad's A went down: the focused button is pressed (or the screen's main tap).</summary>
    ConfirmDown = 0,
    /// <summary>The confirm button came up: the pressed button taps, as at a click's release.</summary>
    ConfirmUp = 1,
    /// <summary>Go back, as Escape always has.</summary>
    Back = 2,
    /// <summary>Handled by the host (freeze and overlay); the game ignores it.</summary>
    Pause = 3,
    /// <summary>Handled by the host (sound off and on, the MUTED mark).</summary>
    Mute = 4,
    /// <summary>Handled by the host (the window's mode).</summary>
    Fullscreen = 5,
    /// <summary>Handled by the host through <c>ReplayHost.WatchLastRun</c>.</summary>
    WatchReplay = 6,
    FocusUp = 7,
    FocusDown = 8,
    FocusLeft = 9,
    FocusRight = 10,
    /// <summary>Tab: the next button in reading order.</summary>
    FocusNext = 11,
    /// <summary>Shift+Tab: the previous one.</summary>
    FocusPrevious = 12,
    /// <summary>Opens the options screen from the main menu.</summary>
    Options = 13,
    /// <summary>The main menu's daily run.</summary>
    Daily = 14,
}

/// <summary>The kind of device the player used last: the focus mark shows for keys and pads only.</summary>
[HostFacing]
public enum InputDevice
{
    Pointer = 0,
    Keys = 1,
    Pad = 2,
}

/// <summary>
/// This frame's actions, set by the host before <see cref="Scene.Step"/> as it sets the <see cref="Pointer"/>, in the
/// order the presses came. They last one step: the step clears them (the held confirm and the last device stay).
/// </summary>
public sealed class ActionInput
{
    private readonly List<GameAction> _actions = new();

    /// <summary>This frame's actions in order.</summary>
    public IReadOnlyList<GameAction> Actions => _actions;
    /// <summary>The confirm button is held at the end of this frame.</summary>
    public bool ConfirmHeld { get; private set; }
    /// <summary>List scrolling asked for in this frame, in wheel notches: positive away from the user (up the list).</summary>
    public float Scroll { get; private set; }
    /// <summary>The device used last, this frame included.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Sets this frame's actions; call before <see cref="Scene.Step"/>.</summary>
    public void Set(IEnumerable<GameAction>? actions, bool confirmHeld, float scroll, InputDevice lastDevice)
    {
        _actions.Clear();
        if (actions != null) _actions.AddRange(actions);
        ConfirmHeld = confirmHeld;
        Scroll = scroll;
        LastDevice = lastDevice;
    }

    /// <summary>Nothing pressed in this frame; the held state and the last device stay.</summary>
    public void Clear()
    {
        _actions.Clear();
        Scroll = 0f;
    }

    public bool Has(GameAction action) => _actions.Contains(action);

    /// <summary>The device kind is a key or a pad.</summary>
    public bool KeysOrPadLast => LastDevice != InputDevice.Pointer;
}
