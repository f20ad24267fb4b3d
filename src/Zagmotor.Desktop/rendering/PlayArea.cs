
namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// The part of the window the game is drawn in, in frame buffer pixels from the window's top left corner. The game
/// was laid out for a tall phone screen: the play area is the largest centred rectangle of the window that is at
/// most 9:16 wide (taller shows more city) and at least 9:21; the rest of the window is backdrop. To the game the
/// play area is the whole screen.
/// </summary>
internal readonly record struct PlayArea(int X, int Y, int Width, int Height, int FrameWidth, int FrameHeight)
{
    public static PlayArea Fit(int frameWidth, int frameHeight)
    {
        frameWidth = Math.Max(1, frameWidth);
        frameHeight = Math.Max(1, frameHeight);
        int w = (int)Math.Min(frameWidth, (long)frameHeight * 9 / 16);
        int h = (int)Math.Min(frameHeight, (long)frameWidth * 21 / 9);
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new PlayArea((frameWidth - w) / 2, (frameHeight - h) / 2, w, h, frameWidth, frameHeight);
    }

    /// <summary>The bottom edge counted from the bottom of the frame buffer, as GL viewports count.</summary>
    public int Bottom => FrameHeight - Y - Height;

    /// <summary>
    /// A frame buffer point (origin top left) as a screen point of the game (origin bottom left of the play area),
    /// and whether it lies inside the play area.
    /// </summary>
    public (Vec2 point, bool inside) ToScreen(float frameX, float frameY)
    {
        float x = frameX - X, y = Y + Height - frameY;
        // Pixel column c covers x in [c, c + 1), row r covers y in (Height - r - 1, Height - r].
        return (new Vec2(x, y), x >= 0 && x < Width && y > 0 && y <= Height);
    }
}
