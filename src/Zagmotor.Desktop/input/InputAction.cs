namespace Zagmotor.Desktop.Input;

/// <summary>
/// What a player asks for, whatever the device: each reader turns its own keys, buttons and sticks into these, and
/// nothing past the readers looks at a device.
/// </summary>
internal enum InputAction
{
    /// <summary>Space, Enter, the pad's A: presses the focused or main button; in a run, steers.</summary>
    Confirm,
    /// <summary>Escape, the pad's B.</summary>
    Back,
    /// <summary>P, the pad's Start.</summary>
    Pause,
    /// <summary>M, the pad's Back (Select).</summary>
    Mute,
    /// <summary>F11, Alt+Enter.</summary>
    Fullscreen,
    /// <summary>R, the pad's Y: on game over, watch the run just ended.</summary>
    WatchReplay,
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    /// <summary>Tab.</summary>
    FocusNext,
    /// <summary>Shift+Tab.</summary>
    FocusPrevious,
    /// <summary>O: the options screen.</summary>
    Options,
    /// <summary>D: the day's road.</summary>
    Daily,
}

/// <summary>The kind of device a player used last: the focus mark shows for keys and pads, not for the pointer.</summary>
internal enum InputDevice
{
    None,
    Pointer,
    Keyboard,
    Gamepad,
}
