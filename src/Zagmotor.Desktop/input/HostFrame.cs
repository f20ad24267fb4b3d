namespace Zagmotor.Desktop.Input;

/// <summary>The keys the game listens to, as the window reports them (one entry per press, in order).</summary>
internal enum HostKey
{
    Space,
    Enter,
    Escape,
    P,
    M,
    R,
    /// <summary>F11, or Enter with Alt held.</summary>
    Fullscreen,
}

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
    /// <summary>Wheel notches: positive away from the user.</summary>
    public float Wheel { get; init; }
    public IReadOnlyList<HostKey> Keys { get; init; }
}

/// <summary>What the shared controls ask the window host to do.</summary>
[Flags]
internal enum HostRequest
{
    None = 0,
    ToggleFullscreen = 1,
}
