using Raylib_cs;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// The keys as actions. Presses come from the window library's key queue, which keeps every press however short;
/// a held arrow key or Tab repeats its focus move (<see cref="HeldRepeat{T}"/>) for as long as the library sees it
/// down.
/// </summary>
internal sealed class KeyboardReader
{
    private readonly HeldRepeat<KeyboardKey> _repeat = new();
    private KeyboardKey? _held;

    /// <summary>Adds this frame's actions to <paramref name="into"/>; true when a key was used.</summary>
    public bool Read(float deltaTime, List<InputAction> into)
    {
        bool used = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (Action(key, alt, shift) is not { } action) continue;
            into.Add(action);
            used = true;
            if (Repeats(key))
            {
                _held = key;
                _repeat.Pressed(key);
            }
        }
        // The move repeats while its key is down; a press in the queue above was its first move.
        if (_held is { } h && !Raylib.IsKeyDown(h)) _held = null;
        for (int n = _repeat.Update(_held, deltaTime); n > 0; n--) into.Add(Action(_held!.Value, alt, shift)!.Value);
        return used;
    }

    private static bool Repeats(KeyboardKey key) =>
        key is KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left or KeyboardKey.Right or KeyboardKey.Tab;

    /// <summary>What a key does; null for a key the game has no use for.</summary>
    public static InputAction? Action(KeyboardKey key, bool alt, bool shift) => key switch
    {
        KeyboardKey.Space => InputAction.Confirm,
        KeyboardKey.Enter or KeyboardKey.KpEnter => alt ? InputAction.Fullscreen : InputAction.Confirm,
        KeyboardKey.Escape => InputAction.Back,
        KeyboardKey.P => InputAction.Pause,
        KeyboardKey.M => InputAction.Mute,
        KeyboardKey.R => InputAction.WatchReplay,
        KeyboardKey.F11 => InputAction.Fullscreen,
        KeyboardKey.Up => InputAction.FocusUp,
        KeyboardKey.Down => InputAction.FocusDown,
        KeyboardKey.Left => InputAction.FocusLeft,
        KeyboardKey.Right => InputAction.FocusRight,
        KeyboardKey.Tab => shift ? InputAction.FocusPrevious : InputAction.FocusNext,
        KeyboardKey.O => InputAction.Options,
        KeyboardKey.D => InputAction.Daily,
        _ => null,
    };
}
