using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>The screen the game draws on, in pixels.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public void Resize(int width, int height) { Width = width; Height = height; }
}
