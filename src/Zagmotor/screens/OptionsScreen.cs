using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Screens;

/// <summary>
/// The player's options, opened from the main menu's gear: the music and effects volumes in steps, fullscreen,
/// edge smoothing and ghosts, each applied at once through the host's options, and a page listing the controls.
/// OK, or going back, returns to the main menu.
/// </summary>
public sealed class OptionsScreen : GameState
{
    // Button ids of the options panel.
    public const int OK_BUTTON = 0;
    public const int MUSIC_DOWN_BUTTON = 1;
    public const int MUSIC_UP_BUTTON = 2;
    public const int EFFECTS_DOWN_BUTTON = 3;
    public const int EFFECTS_UP_BUTTON = 4;
    public const int FULLSCREEN_BUTTON = 5;
    public const int EDGE_SMOOTHING_BUTTON = 6;
    public const int GHOSTS_BUTTON = 7;
    public const int CONTROLS_BUTTON = 8;
    /// <summary>The controls page's button that goes back to the options.</summary>
    public const int CONTROLS_BACK_BUTTON = 0;

    // Sub-states.
    public const int OPTIONS = 0;
    public const int TO_CONTROLS = 1;
    public const int CONTROLS = 2;
    public const int TO_OPTIONS = 3;
    public const int LEAVING = 4;

    /// <summary>Focus keys of the controls page's buttons count from here (the options' are their ids).</summary>
    public const int CONTROLS_FOCUS = 100;

    public const string ON = "ON", OFF = "OFF";

    public UIPanel optionsPanel = null!;
    public UIPanel controlsPanel = null!;
    /// <summary>The pips of the two volumes, quietest first: lit up to the volume.</summary>
    public SpriteRenderer[] musicPips = [], effectsPips = [];
    public Rgba pipOn, pipOff;
    /// <summary>The three switches, each showing its setting.</summary>
    public SwitchButton fullscreenSwitch = null!, edgeSmoothingSwitch = null!, ghostsSwitch = null!;

    public int State => _state;

    private IGameOptions Options => Scene.Services.Options;

    public override void Init()
    {
        // Hidden when the UI manager wired the panels it found shown: these get the shared input here.
        foreach (var panel in new[] { optionsPanel, controlsPanel })
        {
            panel.uiManager = gameManager.uiManager!;
            panel.inputManager = gameManager.uiManager!.InputManager!;
            panel.Init();
            panel.SetActive(false);
        }
    }

    public override void Enter()
    {
        optionsPanel.SetActive(true);
        controlsPanel.SetActive(false);
        Show(Options.Current);
        _state = OPTIONS;
    }

    public override void Exit()
    {
        optionsPanel.SetActive(false);
        controlsPanel.SetActive(false);
    }

    public override void CustomUpdate()
    {
        // The host may change the options too (F11): the screen always shows them as they are.
        Show(Options.Current);
        switch (_state)
        {
            case OPTIONS:
                optionsPanel.CustomUpdate();
                if (!optionsPanel.IsAcceptingInputs()) break;
                FollowVolumeBars();
                if (optionsPanel.HasInput()) OnOptionTapped(optionsPanel.GetTappedButtonID());
                break;
            case TO_CONTROLS:
            case LEAVING:
                optionsPanel.CustomUpdate();
                if (!optionsPanel.IsExitAnimationFinished()) break;
                optionsPanel.SetActive(false);
                if (_state == LEAVING)
                {
                    gameManager.ChangeState(GameManager.MAINMENU_STATE);
                    break;
                }
                controlsPanel.SetActive(true);
                _state = CONTROLS;
                break;
            case CONTROLS:
                controlsPanel.CustomUpdate();
                if (controlsPanel.IsAcceptingInputs() && controlsPanel.HasInput() && controlsPanel.GetTappedButtonID() == CONTROLS_BACK_BUTTON)
                {
                    controlsPanel.Exit();
                    _state = TO_OPTIONS;
                }
                break;
            case TO_OPTIONS:
                controlsPanel.CustomUpdate();
                if (!controlsPanel.IsExitAnimationFinished()) break;
                controlsPanel.SetActive(false);
                optionsPanel.SetActive(true);
                _state = OPTIONS;
                break;
        }
    }

    private void OnOptionTapped(int id)
    {
        var o = Options.Current;
        switch (id)
        {
            case OK_BUTTON:
                optionsPanel.Exit();
                _state = LEAVING;
                return;
            case CONTROLS_BUTTON:
                optionsPanel.Exit();
                _state = TO_CONTROLS;
                return;
            case MUSIC_DOWN_BUTTON: o = o with { MusicVolume = o.MusicVolume - 1 }; break;
            case MUSIC_UP_BUTTON: o = o with { MusicVolume = o.MusicVolume + 1 }; break;
            case EFFECTS_DOWN_BUTTON: o = o with { EffectsVolume = o.EffectsVolume - 1 }; break;
            case EFFECTS_UP_BUTTON: o = o with { EffectsVolume = o.EffectsVolume + 1 }; break;
            case FULLSCREEN_BUTTON: o = o with { Fullscreen = !o.Fullscreen }; break;
            case EDGE_SMOOTHING_BUTTON: o = o with { EdgeSmoothing = !o.EdgeSmoothing }; break;
            case GHOSTS_BUTTON: o = o with { Ghosts = !o.Ghosts }; break;
            default: return;
        }
        o = o.Clamped();
        if (o != Options.Current) Options.Apply(o);
        Show(Options.Current);
    }

    /// <summary>The volume bar a press landed on and the pointer still holds: 1 music, 2 effects, 0 none.</summary>
    private int _heldBar;

    /// <summary>
    /// A press on a volume's bar sets the volume to the pip under the pointer, and while the pointer stays down the
    /// volume follows it along the bar (left of the first pip, to none). Each new volume clicks, as minus and plus do.
    /// </summary>
    private void FollowVolumeBars()
    {
        var pointer = Scene.Input;
        var ui = gameManager.GUICamera!;
        var at = ui.ScreenToWorldPoint(new Vec3(pointer.Position, 0f));
        if (pointer.WentDown) _heldBar = OnBar(MUSIC_DOWN_BUTTON, MUSIC_UP_BUTTON, at) ? 1 : OnBar(EFFECTS_DOWN_BUTTON, EFFECTS_UP_BUTTON, at) ? 2 : 0;
        else if (!pointer.IsDown) _heldBar = 0;
        if (_heldBar == 0) return;
        var o = Options.Current;
        int volume = StepAt(_heldBar == 1 ? musicPips : effectsPips, at.X);
        var changed = (_heldBar == 1 ? o with { MusicVolume = volume } : o with { EffectsVolume = volume }).Clamped();
        if (changed != o)
        {
            Options.Apply(changed);
            Show(Options.Current);
        }
        if (changed != o || pointer.WentDown) gameManager.uiManager!.FireButtonClickedEvent();
        if (!pointer.IsDown) _heldBar = 0;
    }

    /// <summary>The bar of a volume: between its minus and its plus, as tall as they are.</summary>
    private bool OnBar(int downId, int upId, Vec3 at)
    {
        Bounds down = default, up = default;
        foreach (var b in optionsPanel.buttons)
        {
            if (b.id == downId) down = b.Bounds;
            else if (b.id == upId) up = b.Bounds;
        }
        return at.X > down.Max.X && at.X < up.Min.X && at.Y >= down.Min.Y && at.Y <= down.Max.Y;
    }

    /// <summary>The volume a pointer at <paramref name="x"/> stands for: the pips up to the one under it, none left of the first.</summary>
    private static int StepAt(SpriteRenderer[] pips, float x)
    {
        var first = pips[0].Bounds.Center;
        float step = (pips[^1].Bounds.Center.X - first.X) / (pips.Length - 1);
        return Math.Clamp((int)MathF.Floor((x - first.X) / step + 0.5f) + 1, 0, pips.Length);
    }

    private void Show(GameOptions o)
    {
        Light(musicPips, o.MusicVolume);
        Light(effectsPips, o.EffectsVolume);
        fullscreenSwitch.Show(o.Fullscreen);
        edgeSmoothingSwitch.Show(o.EdgeSmoothing);
        ghostsSwitch.Show(o.Ghosts);
    }

    private void Light(SpriteRenderer[] pips, int steps)
    {
        for (int i = 0; i < pips.Length; i++) pips[i].Color = i < steps ? pipOn : pipOff;
    }

    /// <summary>Going back presses OK on the options and the controls page's back button there; nothing in between.</summary>
    public override Vec3? KeyTarget(ScreenKey key) => (_state, key) switch
    {
        (OPTIONS, ScreenKey.Back) => optionsPanel.ButtonCentre(OK_BUTTON),
        (CONTROLS, ScreenKey.Back) => controlsPanel.ButtonCentre(CONTROLS_BACK_BUTTON),
        _ => null,
    };

    public override void FocusTargets(List<FocusTarget> into)
    {
        var ui = gameManager.GUICamera!;
        var (panel, from) = _state switch
        {
            OPTIONS => (optionsPanel, 0),
            CONTROLS => (controlsPanel, CONTROLS_FOCUS),
            _ => (null, 0),
        };
        if (panel == null || !panel.IsAcceptingInputs()) return;
        foreach (var b in panel.buttons)
            if (b.IsActive()) into.Add(FocusTarget.Of(from + b.id, b, ui));
    }

    /// <summary>The options' rows top to bottom, each its controls left to right.</summary>
    private static readonly int[][] Rows =
    [
        [MUSIC_DOWN_BUTTON, MUSIC_UP_BUTTON],
        [EFFECTS_DOWN_BUTTON, EFFECTS_UP_BUTTON],
        [FULLSCREEN_BUTTON],
        [EDGE_SMOOTHING_BUTTON],
        [GHOSTS_BUTTON],
        [CONTROLS_BUTTON, OK_BUTTON],
    ];

    /// <summary>
    /// Up and down go row by row, in the same column where both rows have two controls; a row of one (a switch,
    /// on the right) leads to the right-hand control of a row of two. Left and right: see <see cref="Sideways"/>.
    /// </summary>
    public override bool TakesFocusMove(int key, Vec2 direction)
    {
        if (_state != OPTIONS) return false;
        int row = Array.FindIndex(Rows, r => Array.IndexOf(r, key) >= 0);
        if (row < 0) return false;
        if (direction.Y == 0f) return Sideways(row, key, direction.X > 0f);
        int next = row + (direction.Y > 0f ? -1 : 1);
        if (next < 0 || next >= Rows.Length) return true;
        int column = Rows[row].Length == 1 ? 1 : Array.IndexOf(Rows[row], key);
        var to = Rows[next];
        gameManager.focus?.Focus(this, to[Math.Min(column, to.Length - 1)]);
        return true;
    }

    /// <summary>
    /// Left and right change a choice where they mean less and more, as on a slider: on a volume they press its
    /// minus or plus (the focus goes there), on a switch they turn it off or on. The last row moves as usual.
    /// </summary>
    private bool Sideways(int row, int key, bool right)
    {
        var focus = gameManager.focus;
        if (focus == null || row == Rows.Length - 1) return false;
        var controls = Rows[row];
        if (controls.Length == 2)
        {
            focus.Focus(this, controls[right ? 1 : 0]);
            focus.TapFocused();
            return true;
        }
        var o = Options.Current;
        bool on = key switch
        {
            FULLSCREEN_BUTTON => o.Fullscreen,
            EDGE_SMOOTHING_BUTTON => o.EdgeSmoothing,
            _ => o.Ghosts,
        };
        if (on != right) focus.TapFocused();
        return true;
    }

    /// <summary>The first row's control on the options; back on the controls page.</summary>
    public override int? DefaultFocus => _state switch
    {
        OPTIONS => MUSIC_UP_BUTTON,
        CONTROLS => CONTROLS_FOCUS + CONTROLS_BACK_BUTTON,
        _ => null,
    };
}

/// <summary>A button that shows an on/off setting: its text and its colour follow the setting.</summary>
public sealed class SwitchButton : LabelButton
{
    public Sprite onNormal = null!, onPressed = null!, offNormal = null!, offPressed = null!;
    private bool? _shown;

    public bool IsOn => _shown == true;

    /// <summary>Its four pictures, on and off, normal and pressed.</summary>
    public override Sprite? SpriteSwap(int index) => index switch
    {
        0 => onNormal, 1 => onPressed, 2 => offNormal, 3 => offPressed, _ => null,
    };

    public void Show(bool on)
    {
        if (_shown == on) return;
        _shown = on;
        normalSprite = on ? onNormal : offNormal;
        touchSprite = on ? onPressed : offPressed;
        _spriteRenderer.Sprite = state == TOUCH ? touchSprite : normalSprite;
        SetText(on ? OptionsScreen.ON : OptionsScreen.OFF);
    }
}
