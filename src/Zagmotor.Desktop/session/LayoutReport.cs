using System.Globalization;
using Zagmotor.Content;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Session;
/// <summary>
/// For tests that drive the real window (--report-layout): one line on standard output whenever what they need to
/// know changes, in window pixels from the top left of the window's drawing area (where X input puts the pointer):
/// <code>
/// report window W H area X Y W H      the frame buffer's size and the play area in it
/// report screen NAME [ready|break|break skippable] [paused|away]
/// report button NAME X Y W H          a main-menu button's centre and size, as the game lays it out
/// report focus NAME X Y W H shown|hidden   the focused button's centre and size, and whether its mark shows
/// report pads N                       the gamepads connected
/// report options music M effects E fullscreen F smoothing S ghosts G   the options as the game reads them
/// report text CAP NAME                the smallest text drawn: its capital's height in pixels, its object (PARENT/NAME)
/// report press X Y                    where the game read a press of the touch
/// report event NAME                   a game event
/// </code>
/// </summary>
internal sealed class LayoutReport
{
    private readonly TextWriter _out;
    private readonly GameHost? _game;
    private readonly RewardedBreak _break;
    private readonly PlayControls _controls;
    private readonly List<(string Name, Vec2 Min, Vec2 Max)> _buttonList = new();
    private PlayArea _area;
    private string _screen = "";
    private string _buttons = "";
    private string _focus = "";
    private int _pads;
    private string _optionsLine = "";
    private readonly Zagmotor.Platform.IGameOptions _options;
    private string _smallestText = "";
    private readonly Scene _scene;

    public LayoutReport(GameSession session, TextWriter output)
    {
        _out = output;
        _break = session.Rewarded;
        _controls = session.Controls;
        _game = session.Game;
        _options = session.Options;
        _scene = session.Scene;
        if (_game != null) _game.OnEvent(e => Line($"event {e}"));
    }

    /// <summary>Before the scene's step: the press the game is about to read.</summary>
    public void Input(in HostFrame input, PlayArea area)
    {
        if (input.Pads != _pads)
        {
            _pads = input.Pads;
            Line($"pads {_pads}");
        }
        if (!input.WentDown) return;
        Line(Invariant($"press {area.X + input.Position.X:0.#} {area.Y + area.Height - input.Position.Y:0.#}"));
    }

    /// <summary>After the scene's step: the window, the screen and the menu's buttons, when they changed.</summary>
    public void Frame(PlayArea area)
    {
        if (area != _area)
        {
            _area = area;
            Line($"window {area.FrameWidth} {area.FrameHeight} area {area.X} {area.Y} {area.Width} {area.Height}");
        }
        string screen = _game?.ScreenName(_break) ?? "none";
        if (_controls.IsHeld) screen += " paused";
        else if (_controls.IsFrozen) screen += " away";
        if (screen != _screen)
        {
            _screen = screen;
            Line($"screen {screen}");
        }
        var o = _options.Current;
        string options = $"options music {o.MusicVolume} effects {o.EffectsVolume} fullscreen {o.Fullscreen} smoothing {o.EdgeSmoothing} ghosts {o.Ghosts}";
        if (options != _optionsLine)
        {
            _optionsLine = options;
            Line(options);
        }
        string text = SmallestText();
        if (text != _smallestText && text.Length > 0)
        {
            _smallestText = text;
            Line($"text {text}");
        }
        if (_game == null) return;
        string focus = _game.Focused(out var name, out var min, out var max, out bool shown)
            ? ButtonLine((name, min, max), area).Replace("button ", "focus ", StringComparison.Ordinal) + (shown ? " shown" : " hidden")
            : "focus none";
        if (focus != _focus)
        {
            _focus = focus;
            Line(focus);
        }
        _game.MainMenuButtons(_buttonList);
        string buttons = string.Join('\n', _buttonList.Select(b => ButtonLine(b, area)));
        if (buttons != _buttons && buttons.Length > 0)
        {
            _buttons = buttons;
            foreach (var line in buttons.Split('\n')) Line(line);
        }
    }

    /// <summary>The smallest text any camera draws now: "CAP NAME", or empty when none is drawn.</summary>
    private string SmallestText()
    {
        float smallest = float.MaxValue;
        TextLabel? found = null;
        foreach (var label in _scene.TextLabels)
        {
            foreach (var camera in _scene.Cameras)
            {
                float cap = label.CapHeightOnScreen(camera);
                if (cap > 0f && cap < smallest) (smallest, found) = (cap, label);
            }
        }
        if (found == null) return "";
        var parent = found.Transform.Parent?.GameObject.Name;
        return Invariant($"{smallest:0.0} {(parent == null ? "" : parent + "/")}{found.GameObject.Name}");
    }

    private static string ButtonLine((string Name, Vec2 Min, Vec2 Max) b, PlayArea area)
    {
        float cx = area.X + (b.Min.X + b.Max.X) / 2, cy = area.Y + area.Height - (b.Min.Y + b.Max.Y) / 2;
        return Invariant($"button {b.Name} {cx:0.#} {cy:0.#} {b.Max.X - b.Min.X:0.#} {b.Max.Y - b.Min.Y:0.#}");
    }

    private void Line(string text)
    {
        _out.WriteLine("report " + text);
        _out.Flush();
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
