/*
 * Sets up a menu panel with counters, buttons and enter and exit animations, and runs it without
 * the game. Build creates the objects, gathers the animations for the panel and passes the
 * references to UISandboxDriver, which on each frame updates the UI manager, then the panel, and
 * then looks for a tap. A tap only notes a payment and starts the panel's exit; once the exit has
 * finished, the payment is added, the counters are rewritten and the panel is activated again.
 * ClickCountingGameManager stands where the UI manager expects the game manager.
 */
using Zagmotor.Content;
using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Sandboxes;

/// <summary>
/// The UI on its own: a menu panel on the orthographic UI camera with an outlined title, counters anchored in the
/// top corners, round buttons anchored in the bottom corners, and the enter effects (slide, diagonal slide, pop,
/// double pop, fade, colour transition). Tapping a button plays the exit, pays the counters and brings the panel
/// back in. With --autoplay the play button is tapped through the pointer after two seconds.
/// </summary>
public sealed class UISandbox : Sandbox
{
    /// <summary>
    /// The button numbers serve both as the IDs that OnTapped tells apart and, for PLAY_BUTTON, as
    /// an index into panel.buttons, so they have to agree with the order of that array.
    /// </summary>
    public const int PLAY_BUTTON = 0;
    public const int SHOP_BUTTON = 1;
    public const int FREE_KIT_BUTTON = 2;
    public const int INFO_BUTTON = 3;
    public const int RATE_BUTTON = 4;

    public const float HALF_WIDTH = 3f;
    public static readonly Rgba TitleStroke = UISprites.Hex(0x1B2A6B);

    private UISandboxDriver? _driver;

    public override void Build(Scene scene, SandboxOptions options)
    {
        scene.BeginLoad();

        var game = scene.CreateObject("GameManager");
        var gameManager = game.AddComponent<ClickCountingGameManager>();

        // The camera sits at z = -20 on the root, and the UI hangs beneath it. A smaller local z
        // is nearer to the camera: the background is at 20, the counters at 15, the card at 12 and
        // the buttons at 8 or 6.
        var root = UIFactory.Object(scene, "UI", null, new Vec3(0, 0, -20));
        var camera = root.AddComponent<Camera>();
        camera.CullingMask = Layers.Mask(Layers.UI);
        camera.Background = UISprites.Hex(0x5A6BFF);
        var uiManager = root.AddComponent<UIManager>();
        uiManager.halfWidth = HALF_WIDTH;

        // Backdrop: not part of the panel, never animated. Tall enough for any phone shape.
        UIFactory.Sprite(scene, "Background", root.Transform, new Vec3(0, 0, 20), UISprites.Background(2 * HALF_WIDTH, 13f));

        // Counters in the top corners.
        var coinIcon = Counter(scene, root.Transform, "Coins", Anchor.UpperLeft, new Vec3(1.0f, -0.5f, 0), UISprites.Coin(0.5f), out var coins);
        // The counters are built before the panel because the kit badge below needs this icon as
        // one end of its flight. The coin icon goes to the driver instead, which sets it as a
        // target on each tap.
        var kitIcon = Counter(scene, root.Transform, "RepairKits", Anchor.UpperRight, new Vec3(-1.0f, -0.5f, 0), UISprites.RepairKit(0.55f), out var kits);

        var panelObject = UIFactory.Object(scene, "MenuPanel", root.Transform, Vec3.Zero);
        var panel = panelObject.AddComponent<UIPanel>();
        // Each effect created below has to be added here as well, since this list is what the
        // panel receives as its animationEffects.
        var effects = new List<UIAnimationEffect>();
        var p = panelObject.Transform;

        // Title and ribbon.
        var title = UIFactory.Stroked(scene, "Title", p, new Vec3(0, 3.45f, 10), "ZAGMOTOR", 1.0f, Rgba.White, TitleStroke, 0.075f);
        // The first two numbers of a curve are the start and end of its window within the
        // animation. The elements enter one after another because these windows are staggered: the
        // title uses 0 to 0.55, the play button 0.45 to 0.85 and the free kit button 0.62 to 1.
        var titleSlide = title.GameObject.AddComponent<DiagonalSlideUIAnimationEffect>();
        titleSlide.inPosition = UI.Position.Left;
        titleSlide.yOffset = 1.5f;
        titleSlide.inCurve = Curves.BackOut(0f, 0.55f, 0.12f);
        titleSlide.outCurve = Curves.EaseOut(0.35f, 1f);
        titleSlide.inTimeScale = 0.8f;
        titleSlide.outTimeScale = 1.6f;
        effects.Add(titleSlide);

        // Starts with zero alpha, matching color1, so the ribbon is not seen before its colour
        // transition begins.
        var ribbon = UIFactory.Sprite(scene, "Ribbon", p, new Vec3(0, 2.62f, 11), UISprites.Ribbon(4.3f, 0.6f), new Rgba(1, 1, 1, 0));
        // The ribbon carries two effects, this slide for its position and the colour transition
        // below for its tint; both belong in the list.
        effects.Add(Slide(ribbon.GameObject, UI.Position.Right, 0.1f, 0.6f));
        var ribbonColor = ribbon.GameObject.AddComponent<ColorTransitionUIAnimationEffect>();
        ribbonColor.color1 = new Rgba(1, 1, 1, 0);
        ribbonColor.color2 = UISprites.Pink;
        ribbonColor.color3 = new Rgba(1, 1, 1, 0);
        ribbonColor.inCurve = Curves.EaseOut(0.15f, 0.6f);
        ribbonColor.outCurve = Curves.EaseOut(0f, 0.5f);
        ribbonColor.inTimeScale = 0.8f;
        ribbonColor.outTimeScale = 1.6f;
        effects.Add(ribbonColor);
        // A child of the ribbon, so it travels along with the slide.
        UIFactory.Shadowed(scene, "Tagline", ribbon.Transform, new Vec3(0, 0.02f, -0.5f), "zig-zag through the city!", 0.36f, Rgba.White);

        // Badges: the coin pops up and, on leaving, flies into the coin counter; the kit flies in from its counter and back.
        var coinBadge = UIFactory.Sprite(scene, "CoinBadge", p, new Vec3(-1.05f, 1.45f, 8), UISprites.Coin(1.1f, "CoinBadge"));
        var coinPop = coinBadge.GameObject.AddComponent<PopUIAnimationEffect>();
        // The pop effects are given the panel object itself; the place the coin flies to is not
        // set here but by the driver, just before each exit.
        coinPop.parentUIPanelTransform = panelObject;
        coinPop.inScaleCurve = Curves.BackOut(0.3f, 0.75f, 0.25f);
        coinPop.outPositionCurve = Curves.EaseIn(0f, 1f);
        coinPop.outScaleCurve = Curves.Linear(0f, 1f, 1f, 0.4f);
        coinPop.inTimeScale = 0.8f;
        coinPop.outTimeScale = 1.6f;
        coinPop.targetScale = 1f;
        effects.Add(coinPop);

        var kitBadge = UIFactory.Sprite(scene, "KitBadge", p, new Vec3(1.05f, 1.45f, 8), UISprites.RepairKit(1.15f, "KitBadge"));
        var kitPop = kitBadge.GameObject.AddComponent<DoublePopUIAnimationEffect>();
        kitPop.uiPanelTransform = panelObject;
        // Fixed once at build time, unlike the coin's target, because the kit uses its counter on
        // the way in as well as on the way out.
        kitPop.position1Transform = kitIcon;
        kitPop.inPositionCurve = Curves.EaseInOut(0.3f, 0.85f);
        kitPop.inScaleCurve = Curves.Linear(0.15f, 1f, 0.7f, 0.45f);
        kitPop.outPositionCurve = Curves.EaseInOut(0f, 1f);
        kitPop.outScaleCurve = Curves.Linear(0f, 1f, 1f, 0.45f);
        kitPop.inTimeScale = 0.8f;
        kitPop.outTimeScale = 1.6f;
        kitPop.targetScale = 1f;
        effects.Add(kitPop);

        // The card behind the buttons fades in.
        var card = UIFactory.Sprite(scene, "Card", p, new Vec3(0, -1.25f, 12), UISprites.Card(4.9f, 4.5f), new Rgba(1, 1, 1, 0));
        var cardFade = card.GameObject.AddComponent<FadeUIAnimationEffect>();
        cardFade.inTargetAlpha = 0.55f;
        cardFade.outTargetAlpha = 0f;
        cardFade.inCurve = Curves.EaseOut(0f, 0.5f);
        cardFade.outCurve = Curves.EaseOut(0f, 0.6f);
        cardFade.inTimeScale = 0.8f;
        cardFade.outTimeScale = 1.6f;
        effects.Add(cardFade);

        // Buttons.
        var play = UIFactory.TextButton(scene, "Play", p, new Vec3(0, 0.15f, 8), PLAY_BUTTON,
            UIFactory.ButtonLook.Rounded(UISprites.Green, 3.5f, 1.05f, "PlayButton"), "PLAY", 0.62f);
        var playPop = play.GameObject.AddComponent<PopV2UIAnimationEffect>();
        playPop.inScaleCurve = Curves.BackOut(0.45f, 0.85f, 0.18f);
        playPop.outScaleCurve = Curves.EaseOut(0.4f, 1f);
        playPop.inTimeScale = 0.8f;
        playPop.outTimeScale = 1.6f;
        playPop.targetScale = 1f;
        effects.Add(playPop);

        var shop = UIFactory.IconButton(scene, "Shop", p, new Vec3(0, -1.25f, 8), SHOP_BUTTON,
            UIFactory.ButtonLook.Rounded(UISprites.Orange, 3.5f, 0.9f, "ShopButton"), UISprites.Coin(0.46f, "PriceCoin"), "BUY 250", 0.46f);
        effects.Add(Slide(shop.GameObject, UI.Position.Right, 0.55f, 0.95f));

        var freeKit = UIFactory.AddButton<TimerButton>(scene, "FreeKit", p, new Vec3(0, -2.55f, 8), FREE_KIT_BUTTON,
            UIFactory.ButtonLook.Rounded(UISprites.Blue, 3.5f, 0.9f, "FreeKitButton"));
        // The label and timer are children of the button and lie 0.1 nearer to the camera, so they
        // move with it and are drawn in front of its face.
        UIFactory.Shadowed(scene, "Label", freeKit.Transform, new Vec3(0, 0.13f, -0.1f), "FREE KIT", 0.42f, Rgba.White);
        freeKit.timerText = UIFactory.Label(scene, "Timer", freeKit.Transform, new Vec3(0, -0.2f, -0.1f), "0h 1m", 0.28f, new Rgba(0.85f, 0.95f, 1f));
        // One minute, matching the "0h 1m" the timer text starts with; the driver feeds in the
        // elapsed minutes.
        freeKit.timerInMinutes = 1;
        effects.Add(Slide(freeKit.GameObject, UI.Position.Left, 0.62f, 1f));

        var info = UIFactory.AddButton<Button>(scene, "Info", p, new Vec3(0, 0, 6), INFO_BUTTON,
            UIFactory.ButtonLook.Round(UISprites.Purple, 0.82f, UISprites.RoundIcon.Info, "InfoButton"));
        // Offsets are measured from the corner towards the inside of the screen, so x is positive
        // on the left and negative on the right. The driver's Start has the UI manager apply them.
        UIFactory.Anchored(info.GameObject, Anchor.LowerLeft, new Vec3(0.75f, 0.8f, 0));
        var infoFade = info.GameObject.AddComponent<FadeUIAnimationEffect>();
        infoFade.inTargetAlpha = 1f;
        infoFade.inCurve = Curves.EaseOut(0.5f, 1f);
        infoFade.outCurve = Curves.EaseOut(0.5f, 1f);
        infoFade.inTimeScale = 0.8f;
        infoFade.outTimeScale = 1.6f;
        effects.Add(infoFade);

        var rate = UIFactory.AddButton<Button>(scene, "Rate", p, new Vec3(0, 0, 6), RATE_BUTTON,
            UIFactory.ButtonLook.Round(UISprites.Pink, 0.82f, UISprites.RoundIcon.Star, "RateButton"));
        UIFactory.Anchored(rate.GameObject, Anchor.LowerRight, new Vec3(-0.75f, 0.8f, 0));
        var ratePop = rate.GameObject.AddComponent<PopV2UIAnimationEffect>();
        ratePop.inScaleCurve = Curves.BackOut(0.6f, 1f, 0.2f);
        ratePop.outScaleCurve = Curves.EaseOut(0.5f, 1f);
        ratePop.inTimeScale = 0.8f;
        ratePop.outTimeScale = 1.6f;
        ratePop.targetScale = 1f;
        effects.Add(ratePop);

        // Attached to the root, not the panel, so the message about the last tap stays on screen
        // while the panel leaves and returns.
        var status = UIFactory.Shadowed(scene, "Status", root.Transform, Vec3.Zero, "tap a button", 0.34f, Rgba.White);
        UIFactory.Anchored(status.GameObject, Anchor.LowerCenter, new Vec3(0, 0.8f, 9));

        // Keep this in the order of the button constants: AutoTap looks the play button up by its
        // ID.
        panel.buttons = [play, shop, freeKit, info, rate];
        panel.animationEffects = effects.ToArray();

        var driverObject = scene.CreateObject("UISandboxDriver");
        var driver = driverObject.AddComponent<UISandboxDriver>();
        driver.gameManager = gameManager;
        driver.uiManager = uiManager;
        driver.panel = panel;
        driver.coinPop = coinPop;
        driver.coinIcon = coinIcon;
        driver.coinsText = coins;
        driver.kitsText = kits;
        driver.shop = shop;
        driver.freeKit = freeKit;
        driver.status = status;
        driver.autoplay = options.Autoplay;
        _driver = driver;

        scene.EndLoad();
    }

    /// <summary>
    /// Taps are counted by the driver and clicks by the game manager, from the events the UI fires,
    /// so the summary shows both ends of the same input.
    /// </summary>
    public override string? ExitSummary => _driver == null ? null
        : string.Create(CultureInfo.InvariantCulture, $"ui: {_driver.taps} taps, {_driver.gameManager.Clicks} clicks, {_driver.panelEntries} panel entries");

    /// <summary>A counter pill anchored to a corner: icon on the left, number on the right. Returns the icon.</summary>
    private static GameObject Counter(Scene scene, Transform root, string name, Anchor anchor, Vec3 offset, Sprite icon, out StrokedText number)
    {
        // The position given here is provisional in x and y; the anchor decides where the pill
        // ends up. Icon and number are its children and follow it.
        var pill = UIFactory.Sprite(scene, name, root, new Vec3(0, 0, 15), UISprites.Pill(1.55f, 0.6f));
        UIFactory.Anchored(pill.GameObject, anchor, offset);
        var iconRenderer = UIFactory.Sprite(scene, "Icon", pill.Transform, new Vec3(-0.55f, 0, -1), icon);
        // The "0" is replaced when the driver first calls ShowCounters.
        number = UIFactory.Stroked(scene, "Count", pill.Transform, new Vec3(0.18f, 0.02f, -1), "0", 0.44f, Rgba.White, TitleStroke, 0.035f);
        return iconRenderer.GameObject;
    }


    /// <summary>
    /// Builds a slide whose entry fills the window from start to end with a slight overshoot. The
    /// exit begins at 0.6 of start, so elements that arrive later also leave later: the shop
    /// button, with start 0.55, begins to leave at 0.33, the ribbon at 0.06.
    /// </summary>
    private static SlideUIAnimationEffect Slide(GameObject o, UI.Position from, float start, float end)
    {
        var slide = o.AddComponent<SlideUIAnimationEffect>();
        slide.inPosition = from;
        slide.inCurve = Curves.BackOut(start, end, 0.1f);
        slide.outCurve = Curves.EaseOut(start * 0.6f, 1f);
        slide.inTimeScale = 0.8f;
        slide.outTimeScale = 1.6f;
        return slide;
    }
}

/// <summary>Plays the part of a screen for the sandbox's panel, and of the game manager's frame for the UI manager.</summary>
public sealed class UISandboxDriver : Component
{
    public ClickCountingGameManager gameManager = null!;
    public UIManager uiManager = null!;
    public UIPanel panel = null!;
    public PopUIAnimationEffect coinPop = null!;
    public GameObject coinIcon = null!;
    public StrokedText coinsText = null!, kitsText = null!;
    public IconLabelButton shop = null!;
    public TimerButton freeKit = null!;
    public ShadowedText status = null!;
    public bool autoplay;

    public int coins = 50, kits = 3, taps, panelEntries;
    private bool _started;
    /// <summary>
    /// What the last tap will pay, held back until the exit animation is over and then set to zero.
    /// </summary>
    private int _pendingCoins, _pendingKits;
    /// <summary>
    /// The frame on which the automatic press was made, or -1 before it. It is not reset
    /// afterwards, so there is only one automatic tap per session.
    /// </summary>
    private int _autoTapFrame = -1;

    protected internal override void OnFrame()
    {
        // Runs on the first frame, ahead of everything else, so the code below finds the panel set
        // up.
        if (!_started) Start();
        // The pointer is set before the UI manager and the panel update, so they see the simulated
        // press in the same frame.
        if (autoplay) AutoTap();

        uiManager.CustomUpdate();
        // Whole minutes, rounded down: 59 seconds give 0 and 60 give 1.
        freeKit.SetElapsedInMinutes((int)(Scene.Time.Time / 60.0));
        // Asked before the panel's own update, and counted on each return of the panel as well as
        // on its first entry.
        if (panel.IsFirstCall()) panelEntries++;
        panel.CustomUpdate();
        if (panel.IsAcceptingInputs() && panel.HasInput()) OnTapped(panel.GetTappedButtonID());
        // The payment is cleared as soon as it is added, so it cannot be paid twice. Activating
        // the panel again starts the next round.
        if (panel.IsExitAnimationFinished())
        {
            coins += _pendingCoins;
            kits += _pendingKits;
            _pendingCoins = _pendingKits = 0;
            ShowCounters();
            panel.SetActive(true);
        }
    }

    /// <summary>What the start-up screen and the game manager do over the first frames.</summary>
    private void Start()
    {
        _started = true;
        // Corner elements are put in place before the panel is initialised and activated, so its
        // first entry starts from the anchored layout.
        uiManager.AnchorAllUIElements();
        uiManager.Init(gameManager);
        panel.Init();
        shop.SetText("BUY 250");
        ShowCounters();
        panel.SetActive(true);
    }

    /// <summary>
    /// The locals coins and kits hide the fields of the same name: they are the amounts for this
    /// tap, while the totals stay as they are until the exit ends. Any ID not listed falls to the
    /// RATE case.
    /// </summary>
    private void OnTapped(int id)
    {
        taps++;
        (string name, int coins, int kits) = id switch
        {
            UISandbox.PLAY_BUTTON => ("PLAY", 10, 0),
            UISandbox.SHOP_BUTTON => ("BUY", 25, 0),
            UISandbox.FREE_KIT_BUTTON => ("FREE KIT", 0, 1),
            UISandbox.INFO_BUTTON => ("INFO", 1, 0),
            _ => ("RATE", 5, 0),
        };
        _pendingCoins = coins;
        _pendingKits = kits;
        // Shows whichever amount is not zero; the free kit, with 0 coins and 1 kit, reads "FREE
        // KIT tapped  (+1)".
        status.SetText(string.Create(CultureInfo.InvariantCulture, $"{name} tapped  (+{(coins > 0 ? coins : kits)})"));
        // The coin's target has to be set before Exit starts the flight towards it.
        coinPop.SetTargetTransform(coinIcon);
        panel.Exit();
    }

    private void ShowCounters()
    {
        coinsText.SetText(coins.ToString(CultureInfo.InvariantCulture));
        kitsText.SetText(kits.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Presses the play button through the pointer two seconds in, and releases it a few frames later.</summary>
    private void AutoTap()
    {
        var pointer = Scene.Input;
        var playButton = panel.buttons[UISandbox.PLAY_BUTTON];
        // Recomputed on each call from the button's current position, so the pointer follows the
        // button while it moves. The camera is looked up on the UI manager's own object, where
        // Build placed both.
        var at = uiManager.GetComponent<Camera>()!.WorldToScreenPoint(playButton.Transform.Position);
        var position = new Vec2(at.X, at.Y);
        // The press lasts seven frames in all: if it falls on frame 120, the button is held on 121
        // to 125 and released on 126. After that no branch applies and real input is left alone.
        if (_autoTapFrame < 0 && Scene.Time.Time >= 2.0)
        {
            _autoTapFrame = Scene.Time.FrameCount;
            pointer.Set(true, false, true, position);
        }
        else if (_autoTapFrame > 0 && Scene.Time.FrameCount == _autoTapFrame + 6)
        {
            pointer.Set(false, true, false, position);
        }
        else if (_autoTapFrame > 0 && Scene.Time.FrameCount < _autoTapFrame + 6)
        {
            pointer.Set(false, false, true, position);
        }
    }
}

/// <summary>A game manager with no game: it counts the button clicks the UI reports.</summary>
public sealed class ClickCountingGameManager : GameManager
{
    public int Clicks { get; private set; }

    /// <summary>
    /// Counts button clicks and lets the other events pass without effect; the base method is not
    /// called.
    /// </summary>
    public override void FireGameEvent(GameEvent gameEvent)
    {
        if (gameEvent == GameEvent.ButtonClicked) Clicks++;
    }
}
