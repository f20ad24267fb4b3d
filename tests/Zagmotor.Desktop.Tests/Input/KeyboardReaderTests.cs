/*
 * Checks how KeyboardReader.Action maps one key, with the state of Alt and Shift, to a GameAction
 * or to null, calling it directly so that no window or real key event is needed.
 */
using Raylib_cs;
using Zagmotor.Desktop.Input;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

public sealed class KeyboardReaderTests
{
    /// <summary>
    /// The modifiers decide between actions on the same key: Enter alone gives ConfirmDown but with
    /// Alt Fullscreen, and Tab gives FocusNext but with Shift FocusPrevious. Expected actions are
    /// names that Enum.Parse reads case-sensitively, so a renamed GameAction member makes its row
    /// throw instead of failing the comparison; null, as for Q, means the key does nothing.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, false, false, "ConfirmDown")]
    [InlineData(KeyboardKey.Enter, false, false, "ConfirmDown")]
    [InlineData(KeyboardKey.KpEnter, false, false, "ConfirmDown")]
    [InlineData(KeyboardKey.Enter, true, false, "Fullscreen")]
    [InlineData(KeyboardKey.F11, false, false, "Fullscreen")]
    [InlineData(KeyboardKey.Escape, false, false, "Back")]
    [InlineData(KeyboardKey.P, false, false, "Pause")]
    [InlineData(KeyboardKey.M, false, false, "Mute")]
    [InlineData(KeyboardKey.R, false, false, "WatchReplay")]
    [InlineData(KeyboardKey.Up, false, false, "FocusUp")]
    [InlineData(KeyboardKey.Left, false, false, "FocusLeft")]
    [InlineData(KeyboardKey.Tab, false, false, "FocusNext")]
    [InlineData(KeyboardKey.Tab, false, true, "FocusPrevious")]
    [InlineData(KeyboardKey.O, false, false, "Options")]
    [InlineData(KeyboardKey.D, false, false, "Daily")]
    [InlineData(KeyboardKey.Q, false, false, null)]
    internal void Each_key_the_controls_table_lists_gives_its_action(KeyboardKey key, bool alt, bool shift, string? action) =>
        Assert.Equal(action == null ? null : Enum.Parse<GameAction>(action), KeyboardReader.Action(key, alt, shift));
}
