using System.Collections.Concurrent;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>The UI root and everything of the run's screens on it, as <see cref="RunContent.Create"/> builds it.</summary>
public sealed class RunUI
{
    public required GameObject Root { get; init; }
    public required UIManager UIManager { get; init; }
    public required Camera Camera { get; init; }

    /// <summary>The game-wide coin and repair kit counters (the shop hides them while it shows its own).</summary>
    public required GameObject Counters { get; init; }
    public required StrokedText Coins { get; init; }
    public required StrokedText RepairKits { get; init; }
    public required GameObject CoinIcon { get; init; }
    /// <summary>Where received repair kits fly to.</summary>
    public required GameObject RepairKitIcon { get; init; }
    public required StrokedText Score { get; init; }

    public required UIPanel Splash { get; init; }
    public required UIPanel Title { get; init; }
    public required GameObject MockBackground { get; init; }

    public required UIPanel Continue { get; init; }
    public required DoublePopUIAnimationEffect ContinueRepairKit { get; init; }
    public required SlideUIAnimationEffect ContinueHeader { get; init; }
    public required SlideUIAnimationEffect ContinueOkButton { get; init; }
    public required SlideUIAnimationEffect ContinueCancelButton { get; init; }
    public required StrokedText Countdown { get; init; }

    public required UIPanel GameOver { get; init; }
    public required StrokedText GameOverScore { get; init; }
    public required StrokedText GameOverHighScore { get; init; }
    public required SlideUIAnimationEffect GameOverScoreSlide { get; init; }
    public required SlideUIAnimationEffect GameOverHighScoreSlide { get; init; }
    public required SlideUIAnimationEffect GameOverButtonsSlide { get; init; }
    /// <summary>The "NEW BEST!" badge beside the best score; hidden unless the run beat it.</summary>
    public required GameObject GameOverNewBest { get; init; }

    public required UIPanel Credits { get; init; }

    /// <summary>The stand-in main menu's prompt.</summary>
    public required GameObject TapToPlay { get; init; }
}

/// <summary>
/// The UI of the game as the scene holds it: the UI root with its manager and orthographic camera (over the city,
/// clearing depth only), the counters, and the panels of the start-up, title, run, game-over and credits screens.
/// Depth in the UI runs along z away from the camera: the splash is nearest, the still city picture farthest.
/// </summary>
public static class RunContent
{
    public const float HALF_WIDTH = 3f;
    /// <summary>Where the UI lives in the world, away from the city (the main camera does not draw the UI layer anyway).</summary>
    public static readonly Vec3 RootPosition = new(0f, -200f, 0f);

    /// <summary>Tall enough to fill any phone shape (up to 13 units of height for the 6 units of width).</summary>
    public const float FULL_HEIGHT = 13.5f;

    // Depths of the layers (local z under the root).
    private const float Z_MOCK = 40f, Z_COUNTERS = 20f, Z_SCORE = 19f, Z_PANEL = 12f, Z_COUNTDOWN = 8f, Z_SPLASH = 4f;

    public static readonly Rgba Ink = UISprites.Navy;
    public static readonly Rgba CardInk = UISprites.Hex(0x24306E);
    public static readonly Rgba CardSubtle = UISprites.Hex(0x5B6AA8);

    // Every panel enters in about half a second and leaves in about 0.4 s.
    private const float IN_SCALE = 2f, OUT_SCALE = 2.4f;

    /// <summary>The link targets of the credits (the creator's social profile, microblog profile and web site).</summary>
    public const string CREDITS_SOCIAL_URL = "https://social.example/zagmotor";
    public const string CREDITS_MICROBLOG_URL = "https://microblog.example/@zagmotor";
    public const string CREDITS_WEB_URL = "https://zagmotor.example/";
    /// <summary>The link notice's place on the credits: under their card, clear of the link buttons and OK.</summary>
    public static readonly Vec3 CREDITS_NOTICE_PLACE = new(0f, -2.8f, 0f);

    /// <summary>Builds the UI; call while the scene loads. The listed panels start inactive; the splash and the title active.</summary>
    public static RunUI Create(Scene scene)
    {
        var root = UIFactory.Object(scene, "UI", null, RootPosition);
        var camera = root.AddComponent<Camera>();
        camera.CullingMask = Layers.Mask(Layers.UI);
        camera.Clear = CameraClear.DepthOnly;
        camera.Depth = UIManager.UI_CAMERA_DEPTH;
        camera.OrthographicSize = HALF_WIDTH * 16f / 9f;
        var uiManager = root.AddComponent<UIManager>();
        uiManager.halfWidth = HALF_WIDTH;
        var r = root.Transform;

        var mock = UIFactory.Sprite(scene, "MockBackground", r, new Vec3(0, 0, Z_MOCK), Once("MockCity", () => RunSprites.MockCity(2 * HALF_WIDTH + 0.2f, FULL_HEIGHT))).GameObject;

        // Counters in the top corners, the score below them in the middle.
        var counters = UIFactory.Object(scene, "GoldAndRepairKitPanel", r, new Vec3(0, 0, Z_COUNTERS));
        var coinIcon = Counter(scene, counters.Transform, "Coins", Anchor.UpperLeft, new Vec3(1.05f, -0.52f, 0), Once("CounterCoin", () => UISprites.Coin(0.52f, "CounterCoin")), out var coins);
        var kitIcon = Counter(scene, counters.Transform, "RepairKits", Anchor.UpperRight, new Vec3(-1.05f, -0.52f, 0), Once("CounterRepairKit", () => UISprites.RepairKit(0.58f, "CounterRepairKit")), out var kits);
        var scoreAnchor = UIFactory.Object(scene, "ScoreAnchor", r, new Vec3(0, 0, Z_SCORE));
        UIFactory.Anchored(scoreAnchor, Anchor.UpperCenter, new Vec3(0, -1.55f, 0));
        var score = UIFactory.Stroked(scene, "Score", scoreAnchor.Transform, Vec3.Zero, "0", 1.15f, Rgba.White, Ink, 0.06f);
        score.GameObject.SetActive(false);

        var splash = Splash(scene, r);
        var title = Title(scene, r);
        var cont = Continue(scene, r, kitIcon, out var kitPop, out var header, out var ok, out var cancel);
        var countdown = UIFactory.Stroked(scene, "Countdown", r, new Vec3(0, 1.3f, Z_COUNTDOWN), "3", 2.6f, Play.GamePlayScreen.CountdownRed, Ink, 0.09f);
        countdown.GameObject.SetActive(false);
        var over = GameOver(scene, r, out var overScore, out var overHigh, out var scoreSlide, out var highSlide, out var buttonsSlide, out var newBest);
        var credits = Credits(scene, r);

        var tapToPlay = UIFactory.Stroked(scene, "TapToPlay", r, new Vec3(0, 1.6f, Z_PANEL), "TAP TO PLAY", 0.75f, Rgba.White, Ink, 0.055f);
        tapToPlay.GameObject.AddComponent<StrokedTextBlinker>().secondsPerCycle = 1.2f;
        tapToPlay.GameObject.SetActive(false);

        // Built active, so that every widget found its labels; hidden until their screens show them.
        cont.GameObject.SetActive(false);
        over.GameObject.SetActive(false);
        credits.GameObject.SetActive(false);

        return new RunUI
        {
            Root = root, UIManager = uiManager, Camera = camera,
            Counters = counters, Coins = coins, RepairKits = kits, CoinIcon = coinIcon, RepairKitIcon = kitIcon, Score = score,
            Splash = splash, Title = title, MockBackground = mock,
            Continue = cont, ContinueRepairKit = kitPop, ContinueHeader = header, ContinueOkButton = ok, ContinueCancelButton = cancel,
            Countdown = countdown,
            GameOver = over, GameOverScore = overScore, GameOverHighScore = overHigh,
            GameOverScoreSlide = scoreSlide, GameOverHighScoreSlide = highSlide, GameOverButtonsSlide = buttonsSlide,
            GameOverNewBest = newBest,
            Credits = credits,
            TapToPlay = tapToPlay.GameObject,
        };
    }

    // ---- splash and title ----------------------------------------------------------------------------------

    /// <summary>An opaque backdrop with the game's name and a zig-zag road; it fades away to the title.</summary>
    private static UIPanel Splash(Scene scene, Transform root)
    {
        var o = UIFactory.Object(scene, "SplashPanel", root, new Vec3(0, 0, Z_SPLASH));
        var panel = o.AddComponent<UIPanel>();
        var p = o.Transform;

        var backdropColour = Rgba.White;
        var backdrop = UIFactory.Sprite(scene, "Backdrop", p, new Vec3(0, 0, 3), Once("SplashBackdrop", () => RunSprites.SplashBackdrop(2 * HALF_WIDTH + 0.2f, FULL_HEIGHT)));
        var fade = backdrop.GameObject.AddComponent<ColorTransitionUIAnimationEffect>();
        // Opaque from creation on, so nothing behind it shows before its first frame; it clears as it leaves.
        fade.color1 = backdropColour;
        fade.color2 = backdropColour;
        fade.color3 = backdropColour with { a = 0f };
        fade.inCurve = Curves.Linear(0f, 1f, 1f, 1f);
        fade.outCurve = Curves.EaseInOut(0.25f, 1f);
        fade.inTimeScale = 3.5f;
        fade.outTimeScale = 2.8f;

        var logoRoot = UIFactory.Object(scene, "Logo", p, new Vec3(0, 1.0f, 0));
        UIFactory.Stroked(scene, "Name", logoRoot.Transform, Vec3.Zero, "ZAGMOTOR", 1.05f, Rgba.White, Ink, 0.07f);
        UIFactory.Shadowed(scene, "Line", logoRoot.Transform, new Vec3(0, -0.95f, 0), "a zig-zag city drive", 0.4f, UISprites.Hex(0xCFE0FF));
        var logoPop = Pop(logoRoot, 0f, 0.8f, 0.14f, outStart: 0f, inScale: 3.5f, outScale: 2.8f);

        var road = UIFactory.Sprite(scene, "Road", p, new Vec3(0, -1.7f, 1), Once("ZigZagRoad", () => RunSprites.ZigZagRoad(3.6f)));
        var roadPop = Pop(road.GameObject, 0.25f, 1f, 0.1f, outStart: 0f, inScale: 3.5f, outScale: 2.8f);

        panel.animationEffects = [fade, logoPop, roadPop];
        return panel;
    }

    /// <summary>The game's name sliding in over the city with a ribbon and a hint on how to play.</summary>
    private static UIPanel Title(Scene scene, Transform root)
    {
        var o = UIFactory.Object(scene, "TitlePanel", root, new Vec3(0, 0, Z_PANEL));
        var panel = o.AddComponent<UIPanel>();
        var p = o.Transform;

        var logo = UIFactory.Stroked(scene, "Logo", p, new Vec3(0, 3.1f, 0), "ZAGMOTOR", 1.05f, Rgba.White, Ink, 0.075f);
        var logoSlide = logo.GameObject.AddComponent<DiagonalSlideUIAnimationEffect>();
        logoSlide.inPosition = UI.Position.Left;
        logoSlide.yOffset = 1.5f;
        logoSlide.inCurve = Curves.BackOut(0f, 0.6f, 0.12f);
        logoSlide.outCurve = Curves.EaseOut(0.3f, 1f);
        logoSlide.inTimeScale = IN_SCALE;
        logoSlide.outTimeScale = OUT_SCALE;

        var ribbon = UIFactory.Sprite(scene, "Ribbon", p, new Vec3(0, 2.2f, 1), Once("TitleRibbon", () => UISprites.Ribbon(4.4f, 0.62f, "TitleRibbon")), UISprites.Pink);
        UIFactory.Shadowed(scene, "Tagline", ribbon.Transform, new Vec3(0, 0.02f, -0.5f), "tap to zig, tap to zag!", 0.38f, Rgba.White);
        var ribbonSlide = Slide(ribbon.GameObject, UI.Position.Right, 0.15f, 0.75f);

        var hint = UIFactory.Object(scene, "Hint", p, new Vec3(0, 1.35f, 0));
        UIFactory.Stroked(scene, "Text", hint.Transform, Vec3.Zero, "stay on the road, grab the coins", 0.34f, Rgba.White, Ink, 0.03f);
        var hintSlide = Slide(hint, UI.Position.Left, 0.3f, 0.9f);

        panel.animationEffects = [logoSlide, ribbonSlide, hintSlide];
        return panel;
    }

    // ---- run -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The continue dialog on a card: a header, the repair kit (it flies in from its counter and, when used, down to
    /// the vehicle), a green button to use it (id 0) and a smaller one to decline (id 1).
    /// </summary>
    private static UIPanel Continue(Scene scene, Transform root, GameObject kitCounterIcon,
        out DoublePopUIAnimationEffect kitPop, out SlideUIAnimationEffect header, out SlideUIAnimationEffect ok, out SlideUIAnimationEffect cancel)
    {
        var o = UIFactory.Object(scene, "UseRepairKitToContinuePanel", root, new Vec3(0, 0, Z_PANEL));
        var panel = o.AddComponent<UIPanel>();
        var p = o.Transform;

        var card = Card(scene, p, new Vec3(0, 0.75f, 4), 4.9f, 4.5f);

        var headerObject = UIFactory.Object(scene, "Header", p, new Vec3(0, 2.4f, 0));
        UIFactory.Stroked(scene, "Text", headerObject.Transform, Vec3.Zero, "CRASHED!", 0.72f, UISprites.Hex(0xFF5A4F), Ink, 0.055f);
        UIFactory.Label(scene, "Question", headerObject.Transform, new Vec3(0, -0.66f, 0.5f), "fix it and drive on?", 0.36f, CardInk);
        header = Slide(headerObject, UI.Position.Left, 0f, 0.6f);

        var kit = UIFactory.Sprite(scene, "RepairKit", p, new Vec3(0, 0.9f, 1), Once("DialogRepairKit", () => UISprites.RepairKit(1.25f, "DialogRepairKit")));
        kitPop = kit.GameObject.AddComponent<DoublePopUIAnimationEffect>();
        kitPop.uiPanelTransform = o;
        kitPop.position1Transform = kitCounterIcon;
        kitPop.inPositionCurve = Curves.EaseInOut(0.1f, 0.75f);
        kitPop.inScaleCurve = Curves.Linear(0.25f, 1f, 0.9f, 0.45f);
        kitPop.outPositionCurve = Curves.EaseInOut(0f, 1f);
        kitPop.outScaleCurve = Curves.Linear(0f, 1f, 1f, 0.35f);
        kitPop.inTimeScale = IN_SCALE;
        kitPop.outTimeScale = 1.8f;
        kitPop.targetScale = 1f;

        var use = UIFactory.IconButton(scene, "UseRepairKit", p, new Vec3(0, -0.35f, 0), 0,
            Look(UISprites.Green, 3.6f, 0.95f, "UseRepairKitButton"), Once("UseRepairKitIcon", () => UISprites.RepairKit(0.5f, "UseRepairKitIcon")), "USE 1 KIT", 0.48f);
        ok = Slide(use.GameObject, UI.Position.Right, 0.2f, 0.8f);

        var decline = UIFactory.TextButton(scene, "Decline", p, new Vec3(0, -1.35f, 0), 1,
            Look(UISprites.Pink, 2.6f, 0.7f, "DeclineButton"), "NO THANKS", 0.36f);
        cancel = Slide(decline.GameObject, UI.Position.Left, 0.3f, 0.9f);

        panel.buttons = [use, decline];
        panel.animationEffects = [card, header, kitPop, ok, cancel];
        use.SetText("USE 1 KIT");
        return panel;
    }

    /// <summary>The scores on a card, sliding in one after the other, with share (id 1) and okay (id 0).</summary>
    private static UIPanel GameOver(Scene scene, Transform root, out StrokedText score, out StrokedText highScore,
        out SlideUIAnimationEffect scoreSlide, out SlideUIAnimationEffect highScoreSlide, out SlideUIAnimationEffect buttonsSlide,
        out GameObject newBest)
    {
        var o = UIFactory.Object(scene, "GameOverPanel", root, new Vec3(0, 0, Z_PANEL));
        var panel = o.AddComponent<UIPanel>();
        var p = o.Transform;

        var header = UIFactory.Stroked(scene, "Header", p, new Vec3(0, 3.5f, 0), "GAME OVER", 0.85f, Rgba.White, Ink, 0.065f);
        var headerSlide = header.GameObject.AddComponent<DiagonalSlideUIAnimationEffect>();
        headerSlide.inPosition = UI.Position.Right;
        headerSlide.yOffset = 1.2f;
        headerSlide.inCurve = Curves.BackOut(0f, 0.55f, 0.1f);
        headerSlide.outCurve = Curves.EaseOut(0.3f, 1f);
        headerSlide.inTimeScale = IN_SCALE;
        headerSlide.outTimeScale = OUT_SCALE;

        var card = Card(scene, p, new Vec3(0, 0.525f, 4), 4.9f, 4.55f);

        var scoreRoot = UIFactory.Object(scene, "ScoreRow", p, new Vec3(0, 2.3f, 0));
        UIFactory.Label(scene, "Caption", scoreRoot.Transform, new Vec3(0, 0, 0.5f), "SCORE", 0.36f, CardSubtle);
        score = UIFactory.Stroked(scene, "Score", scoreRoot.Transform, new Vec3(0, -0.72f, 0), "0", 1.0f, Rgba.White, Ink, 0.06f);
        scoreSlide = Slide(scoreRoot, UI.Position.Left, 0.1f, 0.65f);

        var highRoot = UIFactory.Object(scene, "HighScoreRow", p, new Vec3(0, 0.65f, 0));
        UIFactory.Label(scene, "Caption", highRoot.Transform, new Vec3(0, 0, 0.5f), "BEST", 0.36f, CardSubtle);
        highScore = UIFactory.Stroked(scene, "HighScore", highRoot.Transform, new Vec3(0, -0.62f, 0), "0", 0.8f, UISprites.Hex(0xFFD23F), Ink, 0.055f);
        highScoreSlide = Slide(highRoot, UI.Position.Right, 0.2f, 0.75f);

        // A tilted ribbon beside the best score that springs in last, after a run that beat it.
        var badge = UIFactory.Sprite(scene, "NewBest", highRoot.Transform, new Vec3(1.28f, -0.02f, -0.5f),
            Once("NewBestRibbon", () => UISprites.Ribbon(1.7f, 0.48f, "NewBestRibbon")), UISprites.Pink);
        badge.Transform.LocalRotation = Rotation.Euler(0f, 0f, 10f);
        UIFactory.Stroked(scene, "Text", badge.Transform, new Vec3(0, 0.01f, -0.2f), "NEW BEST!", 0.32f, Rgba.White, Ink, 0.03f);
        var badgePop = Pop(badge.GameObject, 0.6f, 1f, 0.35f, outStart: 0f, inScale: IN_SCALE, outScale: OUT_SCALE);
        newBest = badge.GameObject;

        // Low enough that the focus mark's brackets on SHARE or OK stay clear of the best score above them.
        var buttons = UIFactory.Object(scene, "Buttons", p, new Vec3(0, -1.05f, 0));
        var share = UIFactory.TextButton(scene, "Share", buttons.Transform, new Vec3(-1.15f, 0, 0), 1,
            Look(UISprites.Blue, 2.0f, 0.85f, "ShareButton"), "SHARE", 0.44f);
        var okay = UIFactory.TextButton(scene, "Okay", buttons.Transform, new Vec3(1.15f, 0, 0), 0,
            Look(UISprites.Green, 2.0f, 0.85f, "OkayButton"), "OK", 0.5f);
        buttonsSlide = Slide(buttons, UI.Position.Left, 0.3f, 0.9f);

        panel.buttons = [okay, share];
        panel.animationEffects = [headerSlide, card, scoreSlide, highScoreSlide, buttonsSlide, badgePop];
        return panel;
    }

    /// <summary>Who made the game, three links (ids 1 to 3) and okay (id 0).</summary>
    private static UIPanel Credits(Scene scene, Transform root)
    {
        var o = UIFactory.Object(scene, "CreditsPanel", root, new Vec3(0, 0, Z_PANEL));
        var panel = o.AddComponent<UIPanel>();
        var p = o.Transform;

        var header = UIFactory.Stroked(scene, "Header", p, new Vec3(0, 3.6f, 0), "CREDITS", 0.85f, Rgba.White, Ink, 0.065f);
        var headerSlide = Slide(header.GameObject, UI.Position.Left, 0f, 0.55f);

        var card = Card(scene, p, new Vec3(0, 0.6f, 4), 4.9f, 5.4f);
        var text = UIFactory.Object(scene, "Text", p, new Vec3(0, 2.45f, 0));
        UIFactory.Label(scene, "Made", text.Transform, Vec3.Zero, "made by", 0.3f, CardSubtle);
        UIFactory.Label(scene, "Team", text.Transform, new Vec3(0, -0.48f, 0), "the Zagmotor team", 0.46f, CardInk);
        UIFactory.Label(scene, "Detail", text.Transform, new Vec3(0, -1.05f, 0), "code, models, pictures and sounds\nall made for this game", 0.29f, CardSubtle);
        UIFactory.Label(scene, "Font", text.Transform, new Vec3(0, -1.85f, 0), "type: Quicksand\n(SIL Open Font Licence)", 0.29f, CardSubtle);
        var textSlide = Slide(text, UI.Position.Right, 0.1f, 0.65f);

        var links = UIFactory.Object(scene, "Links", p, new Vec3(0, -0.15f, 0));
        var social = UIFactory.TextButton(scene, "Social", links.Transform, new Vec3(-1.45f, 0, 0), 1,
            Look(UISprites.Blue, 1.35f, 0.7f, "SocialButton"), "PAGE", 0.32f);
        var microblog = UIFactory.TextButton(scene, "Microblog", links.Transform, new Vec3(0, 0, 0), 2,
            Look(UISprites.Purple, 1.35f, 0.7f, "MicroblogButton"), "NEWS", 0.32f);
        var web = UIFactory.TextButton(scene, "Web", links.Transform, new Vec3(1.45f, 0, 0), 3,
            Look(UISprites.Orange, 1.35f, 0.7f, "WebButton"), "WEB", 0.32f);
        var linksSlide = Slide(links, UI.Position.Left, 0.2f, 0.8f);

        var okay = UIFactory.TextButton(scene, "Okay", p, new Vec3(0, -1.35f, 0), 0,
            Look(UISprites.Green, 2.4f, 0.85f, "CreditsOkayButton"), "OK", 0.5f);
        var okaySlide = Slide(okay.GameObject, UI.Position.Right, 0.3f, 0.9f);

        panel.buttons = [okay, social, microblog, web];
        panel.animationEffects = [headerSlide, card, textSlide, linksSlide, okaySlide];
        return panel;
    }

    // ---- pieces --------------------------------------------------------------------------------------------

    /// <summary>A counter pill anchored to a corner: icon on the left, number beside it. Returns the icon.</summary>
    private static GameObject Counter(Scene scene, Transform parent, string name, Anchor anchor, Vec3 offset, Sprite icon, out StrokedText number)
    {
        var pill = UIFactory.Sprite(scene, name, parent, Vec3.Zero, Once("CounterPill", () => UISprites.Pill(1.75f, 0.62f, "CounterPill")));
        UIFactory.Anchored(pill.GameObject, anchor, offset);
        var iconRenderer = UIFactory.Sprite(scene, "Icon", pill.Transform, new Vec3(-0.6f, 0, -1), icon);
        number = UIFactory.Stroked(scene, "Count", pill.Transform, new Vec3(-0.2f, 0.02f, -1), "0", 0.46f, Rgba.White, Ink, 0.035f, TextAnchor.MiddleLeft);
        return iconRenderer.GameObject;
    }

    /// <summary>A white card that fades in behind a panel's contents.</summary>
    internal static FadeUIAnimationEffect Card(Scene scene, Transform panel, Vec3 at, float width, float height)
    {
        string name = FormattableString.Invariant($"Card{width}x{height}");
        var card = UIFactory.Sprite(scene, "Card", panel, at, Once(name, () => UISprites.Card(width, height, name)));
        var fade = card.GameObject.AddComponent<FadeUIAnimationEffect>();
        fade.inTargetAlpha = 0.94f;
        fade.outTargetAlpha = 0f;
        fade.inCurve = Curves.EaseOut(0f, 0.45f);
        fade.outCurve = Curves.EaseOut(0.2f, 1f);
        fade.inTimeScale = IN_SCALE;
        fade.outTimeScale = OUT_SCALE;
        return fade;
    }

    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Painted = new();

    /// <summary>Pictures are painted once per process and shared by every scene built with them (assets are never changed).</summary>
    internal static Sprite Once(string name, Func<Sprite> paint) => Painted.GetOrAdd(name, _ => new Lazy<Sprite>(paint)).Value;

    internal static UIFactory.ButtonLook Look(Rgba color, float width, float height, string name) =>
        new(Once(name, () => UISprites.Button(color, width, height, false, name)),
            Once(name + "Pressed", () => UISprites.Button(color, width, height, true, name + "Pressed")));


    internal static SlideUIAnimationEffect Slide(GameObject o, UI.Position from, float start, float end)
    {
        var slide = o.AddComponent<SlideUIAnimationEffect>();
        slide.inPosition = from;
        slide.inCurve = Curves.BackOut(start, end, 0.1f);
        slide.outCurve = Curves.EaseOut(start * 0.5f, 1f);
        slide.inTimeScale = IN_SCALE;
        slide.outTimeScale = OUT_SCALE;
        return slide;
    }

    private static PopV2UIAnimationEffect Pop(GameObject o, float start, float end, float overshoot, float outStart, float inScale, float outScale)
    {
        var pop = o.AddComponent<PopV2UIAnimationEffect>();
        pop.inScaleCurve = Curves.BackOut(start, end, overshoot);
        pop.outScaleCurve = Curves.EaseOut(outStart, 1f);
        pop.inTimeScale = inScale;
        pop.outTimeScale = outScale;
        pop.targetScale = 1f;
        return pop;
    }
}
