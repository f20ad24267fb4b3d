namespace Zagmotor.Desktop.Input;

/// <summary>What the window host read from its devices for one frame, in the game's screen units.</summary>
internal readonly record struct HostFrame
{
    public bool Focused { get; init; }
    public bool Minimized { get; init; }
    public bool WentDown { get; init; }
    public bool WentUp { get; init; }
    public bool IsDown { get; init; }
    /// <summary>The pointer in screen pixels of the play area, origin at its bottom left.</summary>
    public Vec2 Position { get; init; }
    /// <summary>Scroll in wheel notches (the wheel, a pad's shoulders or right stick): positive away from the user.</summary>
    public float Wheel { get; init; }
    /// <summary>This frame's actions from every device, in the order they came (one entry per press or repeat).</summary>
    public IReadOnlyList<InputAction> Actions { get; init; }
    /// <summary>The device the player used last, as of this frame.</summary>
    public InputDevice Device { get; init; }
    /// <summary>The last connected gamepad went away in this frame.</summary>
    public bool PadLost { get; init; }
}

/// <summary>What the shared controls ask the window host to do.</summary>
[Flags]
internal enum HostRequest
{
    None = 0,
    ToggleFullscreen = 1,
}
