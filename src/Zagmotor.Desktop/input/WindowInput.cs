using Raylib_cs;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// One frame of every device: the window's focus, the mouse, the keys and the gamepads, read after the window
/// library's poll, as one <see cref="HostFrame"/>. A new device is one more reader here.
/// </summary>
internal sealed class WindowInput
{
    private readonly MouseReader _mouse;
    private readonly KeyboardReader _keys = new();
    private readonly GamepadReader _pads = new();
    private readonly List<GameAction> _actions = new();
    private InputDevice _device = InputDevice.Pointer;

    public WindowInput(RawButtonReader? raw) { _mouse = new MouseReader(raw); }

    /// <summary>Just before the window library polls its events (see <see cref="MouseReader"/>).</summary>
    public void DrainRaw() => _mouse.DrainRaw();

    public HostFrame Read(PlayArea area, float deltaTime)
    {
        bool focused = Raylib.IsWindowFocused();
        var mouse = _mouse.Read(area, focused);
        _actions.Clear();
        bool keys = _keys.Read(deltaTime, _actions);
        var pads = _pads.Read(deltaTime, _actions);
        if (mouse.Used) _device = InputDevice.Pointer;
        if (pads.Used) _device = InputDevice.Pad;
        if (keys) _device = InputDevice.Keys;
        return new HostFrame
        {
            Focused = focused,
            Minimized = Raylib.IsWindowMinimized(),
            WentDown = mouse.WentDown,
            WentUp = mouse.WentUp,
            IsDown = mouse.IsDown,
            Position = mouse.Position,
            Wheel = mouse.Wheel,
            Actions = _actions,
            ConfirmHeld = _keys.ConfirmHeld || _pads.ConfirmHeld,
            Scroll = pads.Scroll,
            Device = _device,
            Pads = pads.Pads,
            PadLost = pads.LastPadLost,
        };
    }
}
