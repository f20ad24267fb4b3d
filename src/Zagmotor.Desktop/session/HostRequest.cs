namespace Zagmotor.Desktop.Session;

/// <summary>What the session asks the window host to do at the end of a frame.</summary>
[Flags]
internal enum HostRequest
{
    None = 0,
    /// <summary>F11, Alt+Enter: fullscreen on or off.</summary>
    ToggleFullscreen = 1,
    /// <summary>The options chose fullscreen or a window: the window is brought to what the settings now say.</summary>
    MatchFullscreen = 2,
    /// <summary>The options turned edge smoothing on or off: the renderer follows the settings.</summary>
    EdgeSmoothingChanged = 4,
}
