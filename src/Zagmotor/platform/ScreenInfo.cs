using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>The screen the game draws on, in pixels. A host that resizes it does so through <see cref="Scene.ResizeScreen"/>.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public void Resize(int width, int height) { Width = width; Height = height; }

    /// <summary>
    /// While true the host steps the scene but shows none of its frames: the game is setting up a screen that
    /// would look half-made.
    /// </summary>
    public bool HoldFrames { get; set; }
}
