using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>The primary pointer (touch or left mouse button). Position in pixels, origin at the bottom left.</summary>
public sealed class Pointer
{
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }
    public bool IsDown { get; private set; }
    public Vec2 Position { get; private set; }

    /// <summary>Sets this frame's state; call before <see cref="Scene.Step"/>.</summary>
    public void Set(bool wentDown, bool wentUp, bool isDown, Vec2 position)
    {
        WentDown = wentDown;
        WentUp = wentUp;
        IsDown = isDown;
        Position = position;
    }

    /// <summary>Derives the edges from the held state of this frame and the last one.</summary>
    public void SetHeld(bool isDown, Vec2 position) => Set(isDown && !IsDown, !isDown && IsDown, isDown, position);
}
