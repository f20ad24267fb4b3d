/*
 * Builds two hidden panels, the options page and the page listing the controls, and hands them to
 * an OptionsScreen component. Build adds that component first, because OptionsPanel stores the
 * volume pips and switches on it while laying out the rows. The row helpers Volume and Switch also
 * append their buttons to a shared list, which becomes the panel's button array once the foot
 * buttons are added. Cards, slides and painted pictures come from RunContent, whose cache keeps
 * one picture per name for the whole process.
 */
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>
/// The options screen as the editor would have set it up, in the credits' style: a header, a card with a row per
/// choice (volume pips between minus and plus, switches that say ON or OFF), CONTROLS and OK; and the controls page
/// with the keys and the pad's buttons for every action.
/// </summary>
public static class OptionsContent
{
    /// <summary>
    /// The depth RunContent gives its own panels too: in front of the counters at 20, since z grows
    /// away from the camera.
    /// </summary>
    private const float Z_PANEL = 12f;
    /// <summary>
    /// Distance between row centres: the five rows sit at 0, -0.92, -1.84, -2.76 and -3.68 below
    /// the rows' root.
    /// </summary>
    private const float ROW = 0.92f;
    /// <summary>The header sits low enough to leave the MUTED mark its corner on the shortest play area.</summary>
    private const float HEADER_Y = 3.45f, CARD_Y = -0.45f;
    /// <summary>
    /// Left edge of the label text; the card is 5.3 wide, so its edge lies at -2.65 and the labels
    /// start 0.35 inside it.
    /// </summary>
    private const float LABEL_X = -2.3f;
    /// <summary>
    /// The step runs from centre to centre, so it must stay above the width; 0.15 against 0.1
    /// leaves gaps of 0.05.
    /// </summary>
    public const float PIP_WIDTH = 0.1f, PIP_HEIGHT = 0.36f, PIP_STEP = 0.15f;

    /// <summary>The controls page: what, keys, pad.</summary>
    public static readonly (string What, string Keys, string Pad)[] Controls =
    [
        ("confirm, steer", "Enter, Space", "A"),
        ("go back", "Escape", "B"),
        ("move focus", "arrows, Tab", "d-pad,\nleft stick"),
        ("pause", "P", "Start"),
        ("mute", "M", "Back"),
        ("watch replay", "R", "Y"),
        ("fullscreen", "F11, Alt+Enter", ""),
        ("options", "O", ""),
        ("daily run", "D", ""),
        ("scroll the shop", "mouse wheel", "shoulders,\nright stick"),
    ];

    /// <summary>
    /// Call while the scene is being built; both panels come back inactive, and showing them is
    /// left to the returned screen.
    /// </summary>
    public static OptionsScreen Build(Scene scene, Transform uiRoot, GameObject gameManagerObject)
    {
        var screen = gameManagerObject.AddComponent<OptionsScreen>();
        screen.pipOn = UISprites.Orange;
        // The card's ink at low opacity; the pip picture itself is white, so one sprite serves for
        // both lit and unlit steps.
        screen.pipOff = RunContent.CardInk with { a = 0.18f };
        screen.optionsPanel = OptionsPanel(scene, uiRoot, screen);
        screen.controlsPanel = ControlsPanel(scene, uiRoot);
        // Hidden only after everything is in place: as in RunContent.Create, widgets are built
        // active so that they find their labels.
        screen.optionsPanel.GameObject.SetActive(false);
        screen.controlsPanel.GameObject.SetActive(false);
        return screen;
    }

    private static UIPanel OptionsPanel(Scene scene, Transform root, OptionsScreen screen)
    {
        var o = UIFactory.Object(scene, "OptionsPanel", root, new Vec3(0, 0, Z_PANEL));
        var panel = o.AddComponent<UIPanel>();
        var p = o.Transform;

        var header = UIFactory.Stroked(scene, "Header", p, new Vec3(0, HEADER_Y, 0), "OPTIONS", 0.85f, Rgba.White, RunContent.Ink, 0.065f);
        // The slides start at 0, 0.1 and 0.2 for header, rows and foot, so the groups arrive one
        // after another.
        var headerSlide = RunContent.Slide(header.GameObject, UI.Position.Left, 0f, 0.55f);
        // Local z 4 puts the card behind the rows and buttons, which stay near z 0.
        var card = RunContent.Card(scene, p, new Vec3(0, CARD_Y, 4), 5.3f, 6.5f);

        // One root for all rows lets a single slide move them together; it stands at y 2.0, so the
        // last row ends up at -1.68 in the panel.
        var rows = UIFactory.Object(scene, "Rows", p, new Vec3(0, CARD_Y + 2.45f, 0));
        var r = rows.Transform;
        // Filled by the calls below in screen order, minus before plus in each volume row;
        // CONTROLS and OK follow, giving nine entries.
        var buttons = new List<Button>();
        screen.musicPips = Volume(scene, r, "Music", "MUSIC", 0f, OptionsScreen.MUSIC_DOWN_BUTTON, OptionsScreen.MUSIC_UP_BUTTON, buttons);
        screen.effectsPips = Volume(scene, r, "Effects", "EFFECTS", -ROW, OptionsScreen.EFFECTS_DOWN_BUTTON, OptionsScreen.EFFECTS_UP_BUTTON, buttons);
        screen.fullscreenSwitch = Switch(scene, r, "Fullscreen", "FULLSCREEN", -2f * ROW, OptionsScreen.FULLSCREEN_BUTTON, buttons);
        screen.edgeSmoothingSwitch = Switch(scene, r, "EdgeSmoothing", "EDGE SMOOTHING", -3f * ROW, OptionsScreen.EDGE_SMOOTHING_BUTTON, buttons);
        screen.ghostsSwitch = Switch(scene, r, "Ghosts", "GHOSTS", -4f * ROW, OptionsScreen.GHOSTS_BUTTON, buttons);
        var rowsSlide = RunContent.Slide(rows, UI.Position.Right, 0.1f, 0.65f);

        var foot = UIFactory.Object(scene, "Foot", p, new Vec3(0, CARD_Y - 2.5f, 0));
        var controls = UIFactory.TextButton(scene, "Controls", foot.Transform, new Vec3(-1.2f, 0, 0), OptionsScreen.CONTROLS_BUTTON,
            RunContent.Look(UISprites.Purple, 2.1f, 0.75f, "OptionsControlsButton"), "CONTROLS", 0.38f);
        var okay = UIFactory.TextButton(scene, "Okay", foot.Transform, new Vec3(1.2f, 0, 0), OptionsScreen.OK_BUTTON,
            RunContent.Look(UISprites.Green, 2.1f, 0.75f, "OptionsOkayButton"), "OK", 0.46f);
        var footSlide = RunContent.Slide(foot, UI.Position.Left, 0.2f, 0.8f);

        buttons.Add(controls);
        buttons.Add(okay);
        panel.buttons = buttons.ToArray();
        panel.animationEffects = [headerSlide, card, rowsSlide, footSlide];
        return panel;
    }

    /// <summary>
    /// Anchored at the middle left, so labels of any length begin at the same x.
    /// </summary>
    private static void RowLabel(Scene scene, Transform row, string text) =>
        UIFactory.Label(scene, "Label", row, new Vec3(LABEL_X, 0, 0), text, 0.34f, RunContent.CardInk, TextAnchor.MiddleLeft);

    /// <summary>A volume row: its label, minus, the pips and plus. Returns the pips, quietest first.</summary>
    private static SpriteRenderer[] Volume(Scene scene, Transform rows, string name, string text, float y, int downId, int upId, List<Button> buttons)
    {
        var row = UIFactory.Object(scene, name, rows, new Vec3(0, y, 0)).Transform;
        RowLabel(scene, row, text);
        var down = UIFactory.AddButton<Button>(scene, name + "Down", row, new Vec3(-0.2f, 0, 0), downId,
            ShopSprites.Round(UISprites.Blue, 0.56f, ShopSprites.Icon.Minus, "OptionsMinus"));
        var pip = RunContent.Once("OptionsPip", Pip);
        // The number of steps sets both the array's length and where plus goes, so changing
        // VOLUME_STEPS widens or narrows the row.
        var pips = new SpriteRenderer[GameOptions.VOLUME_STEPS];
        for (int i = 0; i < pips.Length; i++)
            pips[i] = UIFactory.Sprite(scene, "Pip" + i, row, new Vec3(0.25f + i * PIP_STEP, 0, 0), pip);
        // Plus lies 0.45 beyond the last pip's centre (0.15 + 0.3), the same distance as from
        // minus at -0.2 to the first pip at 0.25.
        var up = UIFactory.AddButton<Button>(scene, name + "Up", row, new Vec3(0.25f + pips.Length * PIP_STEP + 0.3f, 0, 0), upId,
            ShopSprites.Round(UISprites.Blue, 0.56f, ShopSprites.Icon.Plus, "OptionsPlus"));
        buttons.Add(down);
        buttons.Add(up);
        return pips;
    }

    /// <summary>One step of a volume: a white rounded bar with a soft inner shade at its foot; tinted by its renderer.</summary>
    private static Sprite Pip()
    {
        const float margin = 4f;
        float w = PIP_WIDTH * UISprites.PIXELS_PER_UNIT, h = PIP_HEIGHT * UISprites.PIXELS_PER_UNIT;
        // Rounded up to whole pixels with a margin on each side, so the bar's edge is not cut off;
        // the bar is centred on the resulting size.
        int tw = (int)MathF.Ceiling(w + 2 * margin), th = (int)MathF.Ceiling(h + 2 * margin);
        var p = new SpritePainter(tw, th);
        var c = new Vec2(tw / 2f, th / 2f);
        // A corner radius of half the width makes both ends full half circles.
        var bar = SpritePainter.RoundedRect(c, new Vec2(w / 2f, h / 2f), w / 2f);
        p.Fill(bar, SpritePainter.Vertical(c.Y - h / 2f, new Rgba(0.82f, 0.82f, 0.86f), c.Y + h / 2f, Rgba.White));
        return new Sprite(p.ToTexture("OptionsPip"), UISprites.PIXELS_PER_UNIT, "OptionsPip");
    }

    private static SwitchButton Switch(Scene scene, Transform rows, string name, string text, float y, int id, List<Button> buttons)
    {
        var row = UIFactory.Object(scene, name, rows, new Vec3(0, y, 0)).Transform;
        RowLabel(scene, row, text);
        // All switches share these pictures through RunContent.Once, which looks only at the name:
        // a switch of another size or colour needs names of its own. On and off are equally large,
        // so toggling keeps the shape.
        var on = RunContent.Look(UISprites.Green, 1.2f, 0.6f, "OptionsSwitchOn");
        var off = RunContent.Look(UISprites.Hex(0x8A93B8), 1.2f, 0.6f, "OptionsSwitchOff");
        // Starts with the ON look and the ON text; both sprite pairs are then handed over so the
        // button can change between them.
        var button = UIFactory.AddButton<SwitchButton>(scene, name + "Switch", row, new Vec3(1.55f, 0, 0), id, on);
        button.label = UIFactory.Shadowed(scene, "Label", button.Transform, new Vec3(0, 0, -0.1f), OptionsScreen.ON, 0.32f, Rgba.White);
        (button.onNormal, button.onPressed, button.offNormal, button.offPressed) = (on.Normal, on.Pressed, off.Normal, off.Pressed);
        buttons.Add(button);
        return button;
    }

    private static UIPanel ControlsPanel(Scene scene, Transform root)
    {
        var o = UIFactory.Object(scene, "ControlsPanel", root, new Vec3(0, 0, Z_PANEL));
        var panel = o.AddComponent<UIPanel>();
        var p = o.Transform;

        var header = UIFactory.Stroked(scene, "Header", p, new Vec3(0, HEADER_Y, 0), "CONTROLS", 0.85f, Rgba.White, RunContent.Ink, 0.065f);
        var headerSlide = RunContent.Slide(header.GameObject, UI.Position.Left, 0f, 0.55f);
        // A taller card than the options': ten rows at the smallest readable size.
        var card = RunContent.Card(scene, p, new Vec3(0, CARD_Y - 0.4f, 4), 5.3f, 7.4f);

        // Heading and rows hang from this root at y 2.45 and slide in as one.
        var table = UIFactory.Object(scene, "Table", p, new Vec3(0, CARD_Y + 2.9f, 0));
        var t = table.Transform;
        // The columns are 1.83 and 1.7 wide, and the pad column has 1.57 up to the card's edge at
        // 2.65; longer entries in Controls need a line break.
        const float whatX = -2.45f, keysX = -0.62f, padX = 1.08f, size = 0.29f, step = 0.5f;
        UIFactory.Label(scene, "KeysHeading", t, new Vec3(keysX, 0, 0), "KEYS", 0.3f, RunContent.CardSubtle, TextAnchor.MiddleLeft);
        UIFactory.Label(scene, "PadHeading", t, new Vec3(padX, 0, 0), "PAD", 0.3f, RunContent.CardSubtle, TextAnchor.MiddleLeft);
        for (int i = 0; i < Controls.Length; i++)
        {
            var (what, keys, pad) = Controls[i];
            // Row 0 starts one step down because the headings occupy y 0; the tenth row is at -5,
            // which is -2.55 in the panel, above BACK at -3.6. Further rows need a taller card and
            // a lower button.
            float y = -(i + 1) * step;
            UIFactory.Label(scene, "What" + i, t, new Vec3(whatX, y, 0), what, size, RunContent.CardInk, TextAnchor.MiddleLeft);
            UIFactory.Label(scene, "Keys" + i, t, new Vec3(keysX, y, 0), keys, size, RunContent.CardInk, TextAnchor.MiddleLeft).LineSpacing = 0.95f;
            // Actions without a pad button, such as the daily run, have an empty string and get no
            // label. The line spacing matters for two-line entries like "d-pad,\nleft stick".
            if (pad.Length > 0)
                UIFactory.Label(scene, "Pad" + i, t, new Vec3(padX, y, 0), pad, size, RunContent.CardInk, TextAnchor.MiddleLeft).LineSpacing = 0.95f;
        }
        var tableSlide = RunContent.Slide(table, UI.Position.Right, 0.1f, 0.65f);

        var back = UIFactory.TextButton(scene, "Back", p, new Vec3(0, CARD_Y - 3.15f, 0), OptionsScreen.CONTROLS_BACK_BUTTON,
            RunContent.Look(UISprites.Green, 2.4f, 0.75f, "ControlsBackButton"), "BACK", 0.46f);
        var backSlide = RunContent.Slide(back.GameObject, UI.Position.Left, 0.2f, 0.8f);

        panel.buttons = [back];
        panel.animationEffects = [headerSlide, card, tableSlide, backSlide];
        return panel;
    }
}
