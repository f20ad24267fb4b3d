using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// Keys and pads on every screen: moves a focus between the buttons the current screen offers, and turns confirm
/// into a press and a release of the pointer on the focused button, so that it goes the way a click goes (the
/// pressed picture, the click, the screen's own rules). Back, options and the daily run are taps where the screen
/// says they are. Its frame runs before the replay keeper's and the game manager's, so both see the pointer it sets.
/// </summary>
/// <remarks>
/// While a key or a pad was used last, the pointer rests where the last key press was, so that a mouse lying still
/// elsewhere does not drag the shop's list between a press and its release. A replay playing takes no actions.
/// </remarks>
public sealed class FocusNavigator : Component
{
    /// <summary>A move sideways counts this much more than a move in the pressed direction.</summary>
    public const float ACROSS_WEIGHT = 3f;

    public GameManager gameManager = null!;
    /// <summary>Draws the focus; optional.</summary>
    public FocusMark? mark;

    private readonly List<FocusTarget> _targets = new();
    private GameState? _screen;
    private int? _key;
    /// <summary>Where the focus was when each screen was left: it comes back there when the button is offered again.</summary>
    private readonly Dictionary<GameState, int> _left = new();
    private int? _wanted;
    private bool _pressing;
    private bool _tapAsked;
    private Vec2? _restAt;
    private bool _shareLooked;

    /// <summary>The share notice, whose OPEN FOLDER takes the focus while it shows (it tells the navigator itself).</summary>
    internal ShareNotice? share;

    /// <summary>The focused button as the screen offers it this frame; null when the focus rests on nothing.</summary>
    public FocusTarget? Current { get; private set; }
    /// <summary>The focus mark is on the screen (a key or a pad was used last).</summary>
    public bool MarkShown { get; private set; }
    /// <summary>What the current screen offered this frame.</summary>
    public IReadOnlyList<FocusTarget> Targets => _targets;

    /// <summary>The key of the share notice's button among the targets.</summary>
    public const int SHARE_NOTICE_KEY = 1 << 20;

    protected internal override void OnFrame()
    {
        var actions = Scene.Actions;
        var screen = gameManager.StateManager?.Current;
        if (Scene.Feed != null || screen == null)
        {
            _pressing = false;
            _restAt = null;
            Show(null, false);
            return;
        }
        if (screen != _screen)
        {
            if (_screen is { KeepsFocus: true } && _key is { } was) _left[_screen] = was;
            _screen = screen;
            _key = null;
            _wanted = _left.TryGetValue(screen, out var back) ? back : null;
        }

        Collect(screen);
        bool down = false, up = false;
        Vec2 at = default;
        var list = actions.Actions;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case GameAction.FocusUp: Move(screen, new Vec2(0f, 1f)); break;
                case GameAction.FocusDown: Move(screen, new Vec2(0f, -1f)); break;
                case GameAction.FocusLeft: Move(screen, new Vec2(-1f, 0f)); break;
                case GameAction.FocusRight: Move(screen, new Vec2(1f, 0f)); break;
                case GameAction.FocusNext: Step(screen, 1); break;
                case GameAction.FocusPrevious: Step(screen, -1); break;
                case GameAction.ConfirmDown:
                    if (_pressing || down) break;
                    if (ConfirmPoint(screen) is { } p)
                    {
                        (down, at, _pressing) = (true, p, true);
                        _restAt = p;
                    }
                    break;
                case GameAction.ConfirmUp:
                    if (!_pressing) break;
                    (up, _pressing) = (true, false);
                    break;
                case GameAction.Back: Tap(screen, ScreenKey.Back, ref down, ref up, ref at); break;
                case GameAction.Options: Tap(screen, ScreenKey.Options, ref down, ref up, ref at); break;
                case GameAction.Daily: Tap(screen, ScreenKey.Daily, ref down, ref up, ref at); break;
            }
            if (_tapAsked)
            {
                // A screen's own move that presses what it moved to (a volume's step): a click on it, now.
                _tapAsked = false;
                if (!_pressing && !down && Find(_key) is { Key: not SHARE_NOTICE_KEY } t)
                {
                    (down, up, at) = (true, true, t.Centre);
                    _restAt = at;
                }
            }
        }
        // A release the host lost (the key let go while the game stood still) still ends the press.
        if (_pressing && !actions.ConfirmHeld && !down)
        {
            up = true;
            _pressing = false;
        }

        var pointer = Scene.Input;
        if (down || up || _pressing)
        {
            var p = _restAt ?? pointer.Position;
            pointer.Set(down, up, _pressing, down ? at : p, pointer.Scroll);
        }
        else if (actions.KeysOrPadLast && _restAt is { } rest && !pointer.WentDown && !pointer.IsDown)
        {
            pointer.Set(false, pointer.WentUp, false, rest, pointer.Scroll);
        }
        else if (!actions.KeysOrPadLast)
        {
            _restAt = null;
        }

        Collect(screen);
        Show(Find(_key), actions.KeysOrPadLast);
    }

    private void Collect(GameState screen)
    {
        _targets.Clear();
        screen.FocusTargets(_targets);
        ShareTarget();
        if (_key is { } k && !Contains(k)) _key = null;
        if (_key == null && _wanted is { } w && Contains(w)) (_key, _wanted) = (w, null);
        if (_key == null && screen.DefaultFocus is { } d && Contains(d)) _key = d;
    }

    /// <summary>OPEN FOLDER, while the share notice shows, is one more button on whatever screen is current.</summary>
    private void ShareTarget()
    {
        if (!_shareLooked)
        {
            share ??= Scene.Find("ShareNotice")?.GetComponent<ShareNotice>();
            _shareLooked = true;
        }
        if (share is { OffersFolder: true } s)
        {
            var (min, max) = s.ButtonBox;
            _targets.Add(new FocusTarget(SHARE_NOTICE_KEY, ShareNotice.BUTTON_TEXT, min, max));
        }
    }

    private bool Contains(int key)
    {
        foreach (var t in _targets)
            if (t.Key == key) return true;
        return false;
    }

    private FocusTarget? Find(int? key)
    {
        if (key == null) return null;
        foreach (var t in _targets)
            if (t.Key == key) return t;
        return null;
    }

    /// <summary>Where confirm presses: the focused button, or the screen's main tap when nothing is focused.</summary>
    private Vec2? ConfirmPoint(GameState screen)
    {
        if (Find(_key) is { } f)
        {
            if (f.Key == SHARE_NOTICE_KEY)
            {
                share?.Press();
                return null;
            }
            return f.Centre;
        }
        return KeyPoint(screen, ScreenKey.Main);
    }

    private Vec2? KeyPoint(GameState screen, ScreenKey key)
    {
        if (screen.KeyTarget(key) is not Vec3 target || gameManager.GUICamera is not { } ui) return null;
        var s = ui.WorldToScreenPoint(target);
        return new Vec2(s.X, s.Y);
    }

    /// <summary>A tap (press and release in one frame) where the screen puts the key; not in the middle of a press.</summary>
    private void Tap(GameState screen, ScreenKey key, ref bool down, ref bool up, ref Vec2 at)
    {
        if (_pressing || down || KeyPoint(screen, key) is not { } p) return;
        (down, up, at) = (true, true, p);
        _restAt = p;
    }

    private void Move(GameState screen, Vec2 direction)
    {
        var from = Find(_key);
        if (from is { } held && screen.TakesFocusMove(held.Key, direction)) return;
        if (from == null)
        {
            // Nothing focused yet: the button nearest that way from the middle of the screen.
            var middle = new Vec2(Scene.Screen.Width * 0.5f, Scene.Screen.Height * 0.5f);
            var first = Nearest(_targets, null, middle, direction) ?? (_targets.Count > 0 ? _targets[0] : null);
            if (first is { } f) Focus(screen, f.Key);
            return;
        }
        if (Nearest(_targets, from, from.Value.Centre, direction) is { } next) Focus(screen, next.Key);
    }

    /// <summary>
    /// The target nearest in <paramref name="direction"/> from the focused box (or from <paramref name="origin"/>
    /// when nothing is focused). Boxes count without their outer margins (outlines and shadows overlap between
    /// neighbours). A target counts when its middle lies beyond the box's edge that way and it is no further off
    /// sideways than it is away (within 45 degrees, edge to edge; up and down take one further off when there is
    /// none); the cost is the distance that way plus, weighted, the sideways gap; the nearer middle sideways breaks ties.
    /// </summary>
    public static FocusTarget? Nearest(IReadOnlyList<FocusTarget> targets, FocusTarget? from, Vec2 origin, Vec2 direction) =>
        Nearest(targets, from, origin, direction, true)
        // Up and down go on to whatever is further that way (the screens are tall); left and right stay in their row.
        ?? (direction.Y != 0f ? Nearest(targets, from, origin, direction, false) : null);

    private static FocusTarget? Nearest(IReadOnlyList<FocusTarget> targets, FocusTarget? from, Vec2 origin, Vec2 direction, bool cone)
    {
        var across = new Vec2(-direction.Y, direction.X);
        var (fromMin, fromMax) = from is { } f ? Inner(f.Min, f.Max) : (origin, origin);
        var (_, f1) = Span(fromMin, fromMax, direction);
        var (s0, s1) = Span(fromMin, fromMax, across);
        var centre = (fromMin + fromMax) * 0.5f;
        FocusTarget? best = null;
        float bestCost = float.MaxValue;
        foreach (var t in targets)
        {
            if (from is { } g && t.Key == g.Key) continue;
            var (min, max) = Inner(t.Min, t.Max);
            var (t0, t1) = Span(min, max, direction);
            float middle = (t0 + t1) * 0.5f;
            if (middle <= f1) continue;
            float along = t0 >= f1 ? t0 - f1 : middle - f1;
            var (a0, a1) = Span(min, max, across);
            float gap = MathF.Max(0f, MathF.Max(a0 - s1, s0 - a1));
            if (cone && gap > along) continue;
            float cost = along + ACROSS_WEIGHT * gap + 0.01f * MathF.Abs(Vec2.Dot((min + max) * 0.5f - centre, across));
            if (cost < bestCost)
            {
                bestCost = cost;
                best = t;
            }
        }
        return best;
    }

    /// <summary>A box without its outer margins: a twelfth of its size off each side.</summary>
    private static (Vec2, Vec2) Inner(Vec2 min, Vec2 max)
    {
        var inset = (max - min) * (1f / 12f);
        return (min + inset, max - inset);
    }

    /// <summary>A box's extent along an axis, low end first.</summary>
    private static (float, float) Span(Vec2 min, Vec2 max, Vec2 axis)
    {
        float a = Vec2.Dot(min, axis), b = Vec2.Dot(max, axis);
        return a <= b ? (a, b) : (b, a);
    }

    /// <summary>Tab and Shift+Tab: the next or previous target in the screen's order, round the end.</summary>
    private void Step(GameState screen, int by)
    {
        if (_targets.Count == 0) return;
        int i = -1;
        for (int n = 0; n < _targets.Count; n++)
            if (_targets[n].Key == _key) i = n;
        i = i < 0 ? (by > 0 ? 0 : _targets.Count - 1) : ((i + by) % _targets.Count + _targets.Count) % _targets.Count;
        Focus(screen, _targets[i].Key);
    }

    /// <summary>From a screen's own move: the focused button is clicked in this frame (once per action).</summary>
    public void TapFocused() => _tapAsked = true;

    /// <summary>Puts the focus on <paramref name="key"/> of the current screen (a screen's own moves).</summary>
    public void Focus(GameState screen, int key)
    {
        _key = key;
        _wanted = null;
        screen.FocusMoved(key);
        // The screen may have moved things (a list scrolled): the boxes as they are now.
        _targets.Clear();
        screen.FocusTargets(_targets);
        ShareTarget();
    }

    private void Show(FocusTarget? target, bool keys)
    {
        Current = target;
        MarkShown = keys && target != null;
        mark?.Show(MarkShown ? target : null);
    }
}
