using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Props;
using Zagmotor.Screens;
using Zagmotor.Shop;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>
/// The main menu as the editor would have set it up: the menu panel with its prompt and buttons, the free repair
/// kit pop-out, and the <see cref="MainMenuScreen"/> on the game manager's object with every reference and link.
/// </summary>
public static class MenuContent
{
    // Web links, so that the desktop's opener can show them (app deep links have nothing to open them here).
    /// <summary>The maker's page on the social network.</summary>
    public const string FACEBOOK_LINK = "https://social.example/zagmotorgame";
    /// <summary>The maker's profile on the microblogging service.</summary>
    public const string TWITTER_LINK = "https://microblog.example/@zagmotorgame";
    /// <summary>The game's page in the app marketplace.</summary>
    public const string RATE_US_LINK = "https://zagmotor.example/rate";
    /// <summary>Minutes between two free repair kits.</summary>
    public const int FREE_REPAIRKIT_MINUTES = 180;

    /// <summary>How far in front of the UI root the menu's layers sit (smaller is nearer).</summary>
    public const float MENU_DEPTH = 10f;
    public const float POPOUT_DEPTH = 4f;
    public const float NOTICE_DEPTH = 1f;
    /// <summary>The pop-out's slot scale: the models are at game scale (a repair kit is about 0.5 wide).</summary>
    public const float POPOUT_SLOT_SCALE = 14f;

    /// <summary>The gear that opens the options: its diameter and its place from the top left corner.</summary>
    public const float OPTIONS_BUTTON_SIZE = 0.6f;
    public static readonly Vec3 OPTIONS_BUTTON_OFFSET = new(0.55f, -2.25f, 0f);

    public static readonly Rgba Ink = UISprites.Navy;
    public static readonly Rgba SoftInk = UISprites.Hex(0x4A5A8A);

    public sealed record Parts(MainMenuScreen Screen, UIPanel MainMenuPanel, ItemPoppedOutPanel FreeRepairKitPanel,
        ReadySetGo ReadySetGo, TimerButton FreeRepairKitButton, GameObject RepairKitTemplate, LinkNotice LinkNotice);

    /// <summary>
    /// Builds the menu under <paramref name="uiRoot"/> and adds its screen to the game manager's object (before the
    /// game manager itself, so that its configuration finds it). <paramref name="repairKitCounterIcon"/> is where
    /// the free repair kit flies.
    /// </summary>
    public static Parts Build(Scene scene, Transform uiRoot, GameObject gameManagerObject, GameObject repairKitCounterIcon,
        CameraController? cameraController)
    {
        var repairKit = ShopModels.RepairKit(scene);

        // ---- the menu panel: prompt and buttons (the screen plays no animation on it) ----
        var panelObject = UIFactory.Object(scene, "MainMenuPanel", uiRoot, new Vec3(0, 0, MENU_DEPTH));
        var panel = panelObject.AddComponent<UIPanel>();
        var p = panelObject.Transform;

        var prompt = UIFactory.Sprite(scene, "ReadySetGo", p, new Vec3(0, 1.55f, 0), Prompt("READY?", UISprites.Hex(0xFFF3B0), UISprites.Hex(0xFFB300)));
        var readySetGo = prompt.GameObject.AddComponent<ReadySetGo>();
        readySetGo.ready = prompt.Sprite;
        readySetGo.getSet = Prompt("GET SET...", UISprites.Hex(0xFFD9A0), UISprites.Hex(0xFF7A1A));
        readySetGo.tapToPlay = Prompt("TAP TO PLAY", Rgba.White, UISprites.Hex(0xBFE8FF));
        prompt.GameObject.AddComponent<SpriteBlinker>().secondsPerCycle = 1.2f;

        var shop = UIFactory.TextButton(scene, "ShopButton", p, Vec3.Zero, MainMenuScreen.AUTOSHOP_BUTTON,
            ShopSprites.Rounded(UISprites.Orange, 2.55f, 0.95f, "MenuShopButton"), "SHOP", 0.5f);
        UIFactory.Anchored(shop.GameObject, Anchor.LowerCenter, new Vec3(-1.42f, 2.15f, 0));

        var free = UIFactory.AddButton<TimerButton>(scene, "FreeRepairKitButton", p, Vec3.Zero, MainMenuScreen.FREEREPAIRKIT_BUTTON,
            ShopSprites.Rounded(UISprites.Blue, 2.55f, 0.95f, "MenuFreeKitButton"));
        UIFactory.Anchored(free.GameObject, Anchor.LowerCenter, new Vec3(1.42f, 2.15f, 0));
        UIFactory.Sprite(scene, "Icon", free.Transform, new Vec3(-0.82f, 0.02f, -0.1f), ShopSprites.RepairKit(0.62f, "MenuFreeKitIcon"));
        UIFactory.Shadowed(scene, "Label", free.Transform, new Vec3(0.3f, 0.13f, -0.1f), "FREE KIT", 0.4f, Rgba.White);
        free.timerText = UIFactory.Label(scene, "Timer", free.Transform, new Vec3(0.3f, -0.2f, -0.1f), "", 0.29f, UISprites.Hex(0xE0F2FF));
        free.timerInMinutes = FREE_REPAIRKIT_MINUTES;

        var credits = RoundButton(scene, p, "CreditsButton", MainMenuScreen.CREDITS_BUTTON, UISprites.Purple, ShopSprites.Icon.Info, -2.1f);
        var facebook = RoundButton(scene, p, "FacebookButton", MainMenuScreen.FACEBOOK_BUTTON, UISprites.Hex(0x3B6FE0), ShopSprites.Icon.Heart, -0.7f);
        var twitter = RoundButton(scene, p, "TwitterButton", MainMenuScreen.TWITTER_BUTTON, UISprites.Hex(0x29B6F6), ShopSprites.Icon.Bird, 0.7f);
        var rate = RoundButton(scene, p, "RateUsButton", MainMenuScreen.RATE_US_BUTTON, UISprites.Pink, ShopSprites.Icon.Star, 2.1f);
        // The options: a small gear in the top left corner under the best score, clear of every other button and
        // of the MUTED mark on the right.
        var gear = UIFactory.AddButton<Button>(scene, "OptionsButton", p, Vec3.Zero, MainMenuScreen.OPTIONS_BUTTON,
            ShopSprites.Round(UISprites.Hex(0x5B6AA8), OPTIONS_BUTTON_SIZE, ShopSprites.Icon.Gear, "OptionsButton"));
        UIFactory.Anchored(gear.GameObject, Anchor.UpperLeft, OPTIONS_BUTTON_OFFSET);
        panel.buttons = [shop, free, credits, facebook, twitter, rate, gear];

        // The best score under the coin counter, in the counters' style.
        var bestPill = UIFactory.Sprite(scene, "BestScore", p, Vec3.Zero, ShopSprites.Pill(1.75f, 0.84f, "BestPill"));
        UIFactory.Anchored(bestPill.GameObject, Anchor.UpperLeft, new Vec3(1.05f, -1.35f, 0));
        UIFactory.Sprite(scene, "Icon", bestPill.Transform, new Vec3(-0.6f, 0.01f, -1), FeedbackSprites.BestStar(0.5f));
        UIFactory.Label(scene, "Caption", bestPill.Transform, new Vec3(-0.2f, 0.2f, -1), "BEST", 0.29f, UISprites.Hex(0xFFE27A), TextAnchor.MiddleLeft);
        // Shown while progress is not being kept.
        var saveNotice = SaveNoticeParts(scene, p);

        var best = UIFactory.Stroked(scene, "Count", bestPill.Transform, new Vec3(-0.2f, -0.13f, -1), "0", 0.36f, Rgba.White, Ink, 0.03f, TextAnchor.MiddleLeft);

        // ---- the free repair kit pop-out ----
        var popOut = PoppedOutPanel(scene, uiRoot, "FreeRepairKitPanel");

        // ---- the screen ----
        var screen = gameManagerObject.AddComponent<MainMenuScreen>();
        screen.mainMenuPanel = panel;
        screen.freeRepairKitPanel = popOut;
        screen.repairKitPopUp = popOut.avatarSlot;
        screen.freeRepairKitButton = free;
        screen.repairKitTemplate = repairKit;
        screen.repairKitTransform = repairKitCounterIcon;
        screen.cameraController = cameraController;
        screen.readySetGo = readySetGo;
        screen.bestScoreText = best;
        screen.facebookLink = FACEBOOK_LINK;
        screen.twitterLink = TWITTER_LINK;
        screen.rateUsLink = RATE_US_LINK;
        screen.linkNotice = Notice(scene, uiRoot);
        screen.saveNotice = saveNotice;

        return new Parts(screen, panel, popOut, readySetGo, free, repairKit, screen.linkNotice);
    }

    /// <summary>The notice for a link that could not be opened: a dark pill with one line, in front of the menus.</summary>
    private static LinkNotice Notice(Scene scene, Transform uiRoot)
    {
        var o = UIFactory.Object(scene, "LinkNotice", uiRoot, new Vec3(0, 0, NOTICE_DEPTH));
        var notice = o.AddComponent<LinkNotice>();
        var pill = UIFactory.Sprite(scene, "Notice", o.Transform, new Vec3(0, -0.35f, 0), UISprites.Pill(5.2f, 0.7f, "LinkNoticePill"), UISprites.Hex(0x1E2A4A, 0.92f));
        UIFactory.Label(scene, "Text", pill.Transform, new Vec3(0, 0.01f, -0.1f), LinkNotice.TEXT, 0.3f, Rgba.White);
        notice.notice = pill.GameObject;
        pill.GameObject.SetActive(false);
        return notice;
    }

    private static SaveNotice SaveNoticeParts(Scene scene, Transform panel)
    {
        // Under the prompt, clear of the vehicle at the start.
        var o = UIFactory.Object(scene, "SaveNotice", panel, new Vec3(0, 0.45f, -1f));
        var notice = o.AddComponent<SaveNotice>();
        var pill = UIFactory.Sprite(scene, "Notice", o.Transform, Vec3.Zero, UISprites.Ribbon(5.4f, 0.95f, "SaveNoticeRibbon"), UISprites.Hex(0x9C2335));
        notice.text = UIFactory.Label(scene, "Text", pill.Transform, new Vec3(0, 0.01f, -0.1f), SaveNotice.HEADER, 0.29f, Rgba.White);
        notice.text.LineSpacing = 1.1f;
        notice.notice = pill.GameObject;
        pill.GameObject.SetActive(false);
        return notice;
    }

    /// <summary>
    /// A pop-out panel: a dimmed screen, a card with the header and a collect button (id 0), and the item turning on
    /// a glow; on leaving, the item flies to the target given to the panel.
    /// </summary>
    public static ItemPoppedOutPanel PoppedOutPanel(Scene scene, Transform uiRoot, string name)
    {
        var o = UIFactory.Object(scene, name, uiRoot, new Vec3(0, 0, POPOUT_DEPTH));
        var panel = o.AddComponent<ItemPoppedOutPanel>();
        var t = o.Transform;

        var dim = Backdrop(scene, t, new Vec3(0, 0, 4f));
        var card = UIFactory.Sprite(scene, "Card", t, new Vec3(0, 0.1f, 3f), ShopSprites.Card(4.9f, 5.7f, name + "Card"));
        var cardPop = PopIn(card.GameObject, 0f, 0.75f, 2.2f, 2.6f);
        panel.headerText = UIFactory.Label(scene, "Header", card.Transform, new Vec3(0, 2.05f, -0.3f), "", 0.46f, Ink);
        panel.headerText.LineSpacing = 1.05f;
        var collect = UIFactory.TextButton(scene, "CollectButton", card.Transform, new Vec3(0, -2.05f, -0.4f), 0,
            ShopSprites.Rounded(UISprites.Green, 2.7f, 0.9f, name + "CollectButton"), "COLLECT", 0.46f);

        var glow = UIFactory.Sprite(scene, "Glow", t, new Vec3(0, 0.35f, 2.6f), ShopSprites.Glow(3.3f, name + "Glow"), UISprites.Hex(0xFFE27A, 0.9f));
        var glowPop = PopIn(glow.GameObject, 0.2f, 0.9f, 1.6f, 2.6f);
        glow.GameObject.AddComponent<Rotator>();

        var slot = UIFactory.Object(scene, "AvatarSlot", t, new Vec3(0, -0.25f, 1.2f));
        var pop = slot.AddComponent<PopUIAnimationEffect>();
        pop.parentUIPanelTransform = o;
        pop.inScaleCurve = Curves.BackOut(0.3f, 1f, 0.25f);
        pop.outPositionCurve = Curves.EaseIn(0.1f, 1f);
        pop.outScaleCurve = Curves.Linear(0f, 1f, 1f, 0.2f);
        pop.inTimeScale = 1.5f;
        pop.outTimeScale = 1.2f;
        pop.targetScale = POPOUT_SLOT_SCALE;
        slot.AddComponent<RotatorY>();
        panel.avatarSlot = pop;

        panel.buttons = [collect];
        panel.animationEffects = [Fade(dim, 0.5f), cardPop, glowPop, pop];
        return panel;
    }

    /// <summary>A dark veil over the whole screen that fades in behind a dialog.</summary>
    public static SpriteRenderer Backdrop(Scene scene, Transform parent, Vec3 localPosition)
    {
        var dim = UIFactory.Sprite(scene, "Backdrop", parent, localPosition, ShopSprites.Square("Backdrop"), UISprites.Hex(0x0B1440, 0f));
        dim.Transform.LocalScale = new Vec3(8f, 16f, 1f);
        return dim;
    }

    public static FadeUIAnimationEffect Fade(SpriteRenderer sprite, float alpha)
    {
        var fade = sprite.GameObject.AddComponent<FadeUIAnimationEffect>();
        fade.inTargetAlpha = alpha;
        fade.outTargetAlpha = 0f;
        fade.inCurve = Curves.EaseOut(0f, 0.6f);
        fade.outCurve = Curves.EaseOut(0.2f, 1f);
        fade.inTimeScale = 1.6f;
        fade.outTimeScale = 1.6f;
        return fade;
    }

    /// <summary>A springy pop in (from <paramref name="start"/> to <paramref name="end"/> of the enter) and a quick shrink out.</summary>
    public static PopV2UIAnimationEffect PopIn(GameObject o, float start, float end, float inScale, float outScale)
    {
        var pop = o.AddComponent<PopV2UIAnimationEffect>();
        pop.inScaleCurve = Curves.BackOut(start, end, 0.12f);
        pop.outScaleCurve = Curves.EaseOut(0.3f, 1f);
        pop.inTimeScale = inScale;
        pop.outTimeScale = outScale;
        pop.targetScale = 1f;
        return pop;
    }

    private static Sprite Prompt(string text, Rgba top, Rgba bottom) =>
        ShopSprites.Lettering(text, 0.72f, top, bottom, Ink, "Prompt" + text.Replace(".", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal));

    private static Button RoundButton(Scene scene, Transform parent, string name, int id, Rgba color, ShopSprites.Icon icon, float x)
    {
        var look = ShopSprites.Round(color, 0.82f, icon, name);
        var button = UIFactory.AddButton<Button>(scene, name, parent, Vec3.Zero, id, look);
        UIFactory.Anchored(button.GameObject, Anchor.LowerCenter, new Vec3(x, 0.85f, 0));
        return button;
    }

}
