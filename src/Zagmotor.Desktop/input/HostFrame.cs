using Zagmotor.Platform;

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
    /// <summary>Mouse wheel notches: positive away from the user.</summary>
    public float Wheel { get; init; }
    /// <summary>This frame's actions from the keys and pads, in the order they came (one per press or repeat).</summary>
    public IReadOnlyList<GameAction> Actions { get; init; }
    /// <summary>A confirm key or button is down at the end of the frame.</summary>
    public bool ConfirmHeld { get; init; }
    /// <summary>List scrolling from a pad (shoulders, right stick), in wheel notches: positive up the list.</summary>
    public float Scroll { get; init; }
    /// <summary>The device the player used last, as of this frame.</summary>
    public InputDevice Device { get; init; }
    /// <summary>The gamepads connected.</summary>
    public int Pads { get; init; }
    /// <summary>The last connected gamepad went away in this frame.</summary>
    public bool PadLost { get; init; }
}
