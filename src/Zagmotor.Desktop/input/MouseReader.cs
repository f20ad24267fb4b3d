using Raylib_cs;
using Zagmotor.Desktop.Rendering;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// The mouse for one frame: the left button is the touch, the wheel scrolls. The button's edges come from the X
/// server's raw events where there are any (see <see cref="RawButtonReader"/>), so a press and a release between two
/// frames are one tap; elsewhere from the window library's per-frame edges.
/// </summary>
/// <remarks>
/// The raw events come over a connection of our own and carry no position; the position is the library's, which
/// learns of the pointer's moves when it polls. A press read before that poll would take the place the pointer
/// had before it moved there (a click sent with its move read 126 pixels off). So the raw events are drained just
/// before the library polls (<see cref="DrainRaw"/>) and used after it: every move that came before them is known.
/// </remarks>
internal sealed class MouseReader
{
    private readonly RawButtonReader? _raw;
    private readonly ClickEdges _edges = new();
    private readonly Action _press, _release;
    /// <summary>Raw presses (true) and releases drained before the library's last poll, in order.</summary>
    private readonly List<bool> _drained = new();
    private bool _hadFocus;
    private bool _wasFocused;
    private bool _libraryDown;
    private int _upWhileHeld;
    private System.Numerics.Vector2? _last;
    private (System.Numerics.Vector2, int, int) _place;
    private int _settling;

    public MouseReader(RawButtonReader? raw)
    {
        _raw = raw;
        _press = () => _drained.Add(true);
        _release = () => _drained.Add(false);
    }

    /// <summary>Just before the window library polls its events: the raw button events so far.</summary>
    public void DrainRaw() => _raw?.Drain(_press, _release);

    public readonly record struct Reading(bool WentDown, bool WentUp, bool IsDown, Vec2 Position, float Wheel, bool Used);

    /// <param name="focused">The window has the focus now.</param>
    public Reading Read(PlayArea area, bool focused)
    {
        PointerMapping.Reset();
        var window = Raylib.GetMousePosition();
        var mouse = PointerMapping.ToFrame(window, area.FrameWidth, area.FrameHeight);
        var (position, inside) = area.ToScreen(mouse.X, mouse.Y);
        // A press that came with the focus is the click that brought the window back, not a tap: a press counts
        // once the window was focused in the frame before (or on a desktop that never focuses it).
        bool countable = inside && ((focused && _wasFocused) || !_hadFocus);
        _hadFocus |= focused;
        _wasFocused = focused;

        bool down, up, held;
        if (_raw != null)
        {
            foreach (bool press in _drained)
                if (press) _edges.Press(countable);
                else _edges.Release();
            _drained.Clear();
            // A release the server never sent (the focus taken mid-press) must not hold the button forever: once
            // the library has seen it up in two frames after the press, it is up.
            if (_upWhileHeld >= 2) _edges.Release();
            (down, up, held) = _edges.Next();
            _upWhileHeld = held && !down && !Raylib.IsMouseButtonDown(MouseButton.Left) ? _upWhileHeld + 1 : 0;
        }
        else
        {
            down = Raylib.IsMouseButtonPressed(MouseButton.Left) && countable;
            up = Raylib.IsMouseButtonReleased(MouseButton.Left) && _libraryDown;
            _libraryDown = (_libraryDown || down) && !up && Raylib.IsMouseButtonDown(MouseButton.Left);
            held = _libraryDown;
        }
        float wheel = Raylib.GetMouseWheelMove();
        // The pointer is in use once it moves (the first reading only learns where it is), clicks or scrolls. The
        // pointer's place is kept relative to the window: a window that moved or changed size (fullscreen by a key)
        // moves it without the player, so for a couple of frames after that a move is not counted.
        var place = (Raylib.GetWindowPosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (place != _place) _settling = 2;
        else if (_settling > 0) _settling--;
        _place = place;
        bool moved = _last is { } last && last != window && _settling == 0;
        _last = window;
        return new Reading(down, up, held, position, wheel, moved || down || wheel != 0);
    }
}
