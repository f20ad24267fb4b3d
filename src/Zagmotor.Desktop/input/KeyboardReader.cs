using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// The keys as actions. Presses come from the window library's key queue, which keeps every press however short;
/// Space and Enter confirm, down and then up as the library sees the key come up (a tap shorter than a frame is
/// both in one frame); a held arrow key or Tab repeats its focus move (<see cref="HeldRepeat{T}"/>) for as long
/// as the library sees it down.
/// </summary>
internal sealed class KeyboardReader
{
    private readonly HeldRepeat<KeyboardKey> _repeat = new();
    private KeyboardKey? _held;
    /// <summary>The key whose press the game holds as confirm's, until it comes up.</summary>
    private KeyboardKey? _confirm;

    /// <summary>A confirm key is down as of the last read.</summary>
    public bool ConfirmHeld => _confirm != null;

    /// <summary>Adds this frame's actions to <paramref name="into"/>; true when a key was used.</summary>
    public bool Read(float deltaTime, List<GameAction> into)
    {
        bool used = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (Action(key, alt, shift) is not { } action) continue;
            used = true;
            if (action == GameAction.ConfirmDown)
            {
                // Pressed again before its release was seen (two taps in one frame): the first one ends here.
                if (_confirm != null) into.Add(GameAction.ConfirmUp);
                _confirm = key;
            }
            into.Add(action);
            if (Repeats(key))
            {
                _held = key;
                _repeat.Pressed(key);
            }
        }
        if (_confirm is { } c && !Raylib.IsKeyDown(c))
        {
            into.Add(GameAction.ConfirmUp);
            _confirm = null;
        }
        // The move repeats while its key is down; a press in the queue above was its first move.
        if (_held is { } h && !Raylib.IsKeyDown(h)) _held = null;
        for (int n = _repeat.Update(_held, deltaTime); n > 0; n--) into.Add(Action(_held!.Value, alt, shift)!.Value);
        return used;
    }

    private static bool Repeats(KeyboardKey key) =>
        key is KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left or KeyboardKey.Right or KeyboardKey.Tab;

    /// <summary>What a key's press does; null for a key the game has no use for.</summary>
    public static GameAction? Action(KeyboardKey key, bool alt, bool shift) => key switch
    {
        KeyboardKey.Space => GameAction.ConfirmDown,
        KeyboardKey.Enter or KeyboardKey.KpEnter => alt ? GameAction.Fullscreen : GameAction.ConfirmDown,
        KeyboardKey.Escape => GameAction.Back,
        KeyboardKey.P => GameAction.Pause,
        KeyboardKey.M => GameAction.Mute,
        KeyboardKey.R => GameAction.WatchReplay,
        KeyboardKey.F11 => GameAction.Fullscreen,
        KeyboardKey.Up => GameAction.FocusUp,
        KeyboardKey.Down => GameAction.FocusDown,
        KeyboardKey.Left => GameAction.FocusLeft,
        KeyboardKey.Right => GameAction.FocusRight,
        KeyboardKey.Tab => shift ? GameAction.FocusPrevious : GameAction.FocusNext,
        KeyboardKey.O => GameAction.Options,
        KeyboardKey.D => GameAction.Daily,
        _ => null,
    };
}
