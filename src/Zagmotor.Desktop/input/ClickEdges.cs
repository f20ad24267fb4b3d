namespace Zagmotor.Desktop.Input;

/// <summary>
/// Turns the button's presses and releases, in the order they happened, into one frame's edges. A press and a
/// release that came between two frames are one tap: both edges in the same frame. More than that waits for the
/// next frame, so each frame shows at most one press, and a release never precedes a press within a frame.
/// </summary>
internal sealed class ClickEdges
{
    private readonly Queue<bool> _pending = new();
    /// <summary>The button as the queued events leave it.</summary>
    private bool _queuedDown;
    private bool _down;

    /// <summary>A press, counted only when <paramref name="countable"/> (focused, inside the play area).</summary>
    public void Press(bool countable)
    {
        if (!countable || _queuedDown) return;
        _pending.Enqueue(true);
        _queuedDown = true;
    }

    /// <summary>A release, counted when it ends a counted press (wherever the pointer is by then).</summary>
    public void Release()
    {
        if (!_queuedDown) return;
        _pending.Enqueue(false);
        _queuedDown = false;
    }

    /// <summary>This frame's edges and whether the button is held after them.</summary>
    public (bool wentDown, bool wentUp, bool isDown) Next()
    {
        bool down = false, up = false;
        if (_pending.TryPeek(out var first) && first)
        {
            _pending.Dequeue();
            down = _down = true;
        }
        if (_pending.TryPeek(out var next) && !next)
        {
            _pending.Dequeue();
            up = true;
            _down = false;
        }
        return (down, up, _down);
    }

    /// <summary>Forgets everything queued and held (the game did not see it and never will).</summary>
    public void Clear()
    {
        _pending.Clear();
        _queuedDown = _down = false;
    }
}
