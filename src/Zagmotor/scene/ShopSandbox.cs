using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Services;
using Zagmotor.Shop;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>
/// The main menu and the shop on their own, over a plain sky: a small game around them (counters, stand-in screens
/// for the title, the run and the credits that come straight back to the menu). "shop" opens the shop at once.
/// With --autoplay the pointer opens an item, buys it and closes it (shop), or earns the free repair kit (menu).
/// </summary>
public sealed class ShopSandbox : Sandbox
{
    private readonly bool _startInShop;
    private ShopSandboxDriver? _driver;

    public ShopSandbox(bool startInShop) { _startInShop = startInShop; }

    public override void Build(Scene scene, SandboxOptions options)
    {
        StandInVehicles.Register(scene);
        scene.BeginLoad();

        var world = scene.CreateObject("SkyCamera");
        var sky = world.AddComponent<Camera>();
        sky.CullingMask = 0;
        sky.Background = UISprites.Hex(0x7FC8F8);

        var root = UIFactory.Object(scene, "UI", null, new Vec3(0, 0, -20));
        var uiCamera = root.AddComponent<Camera>();
        uiCamera.CullingMask = Layers.Mask(Layers.UI);
        uiCamera.Clear = CameraClear.DepthOnly;
        var uiManager = root.AddComponent<UIManager>();
        uiManager.halfWidth = 3f;

        var counters = UIFactory.Object(scene, "Counters", root.Transform, new Vec3(0, 0, 15));
        Counter(scene, counters.Transform, "Coins", Anchor.UpperLeft, new Vec3(0.95f, -0.45f, 0), ShopSprites.Coin(0.46f, "SandboxCoin"), out var coinsText);
        var kitIcon = Counter(scene, counters.Transform, "RepairKits", Anchor.UpperRight, new Vec3(-0.95f, -0.45f, 0),
            ShopSprites.RepairKit(0.5f, "SandboxKit"), out var kitsText);

        var sharing = scene.CreateObject("SharingManager").AddComponent<SharingManager>();

        var driver = scene.CreateObject("ShopSandboxDriver").AddComponent<ShopSandboxDriver>();
        var game = scene.CreateObject("GameManager");
        var menu = MenuContent.Build(scene, root.Transform, game, kitIcon, null);
        var shop = ShopContent.Build(scene, root.Transform, game, uiManager.halfWidth, counters, kitIcon, sharing, menu.FreeRepairKitPanel);
        var back = game.AddComponent<BackToMenuScreen>();
        back.shopPanel = shop.ShopPanel;
        back.informationPanel = shop.InformationPanel;
        var manager = game.AddComponent<CountingGameManager>();
        manager.gameData = GameScene.StartingRecord();
        manager.gameData.coins = 1000;
        manager.gameData.repairKits = 3;
        manager.coinsText = coinsText;
        manager.kitsText = kitsText;

        driver.gameManager = manager;
        driver.uiManager = uiManager;
        driver.menu = menu;
        driver.shop = shop;
        driver.back = back;
        driver.startInShop = _startInShop;
        driver.autoplay = options.Autoplay;
        _driver = driver;

        scene.EndLoad();
    }

    public override string? ExitSummary => _driver == null ? null : string.Create(CultureInfo.InvariantCulture,
        $"shop: {_driver.gameManager.GetCoins()} coins, {_driver.gameManager.GetRepairKit()} repair kits, {_driver.gameManager.GetVehiclesPurchaseData().Count(o => o)} vehicles owned");

    private static GameObject Counter(Scene scene, Transform parent, string name, Anchor anchor, Vec3 offset, Sprite icon, out StrokedText number)
    {
        var pill = UIFactory.Sprite(scene, name, parent, Vec3.Zero, ShopSprites.Pill(1.55f, 0.6f, "Sandbox" + name));
        MenuContent.Anchored(pill.GameObject, anchor, offset);
        var iconRenderer = UIFactory.Sprite(scene, "Icon", pill.Transform, new Vec3(-0.55f, 0, -1), icon);
        number = UIFactory.Stroked(scene, "Count", pill.Transform, new Vec3(0.18f, 0.02f, -1), "0", 0.44f, Rgba.White, UISprites.Navy, 0.035f);
        return iconRenderer.GameObject;
    }
}

/// <summary>Keeps the sandbox's two counter labels in step with the record.</summary>
public sealed class CountingGameManager : GameManager
{
    public StrokedText coinsText = null!, kitsText = null!;

    internal void ShowCounters()
    {
        coinsText.SetText(GetCoins().ToString(CultureInfo.InvariantCulture));
        kitsText.SetText(GetRepairKit().ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Stands in for the title, a run and the credits: hides what the shop left on screen and returns to the menu.</summary>
public sealed class BackToMenuScreen : GameState
{
    public UIPanel shopPanel = null!;
    public ItemInformationPanel informationPanel = null!;
    private float _time;

    public override void Init() { }
    public override void Enter() => _time = 0f;

    public override void CustomUpdate()
    {
        _time += Scene.Time.DeltaTime;
        if (_time < 0.5f) return;
        shopPanel.SetActive(false);
        informationPanel.Reset();
        informationPanel.SetActive(false);
        gameManager.playerController?.Init();
        gameManager.ChangeState(GameManager.MAINMENU_STATE);
    }

    public override void Exit() { }
}

/// <summary>Plays the start-up and the game manager's UI step for the sandbox, and the autoplay taps.</summary>
public sealed class ShopSandboxDriver : Component
{
    public CountingGameManager gameManager = null!;
    public UIManager uiManager = null!;
    public MenuContent.Parts menu = null!;
    public ShopContent.Parts shop = null!;
    public BackToMenuScreen back = null!;
    public bool startInShop, autoplay;
    private int _frame;
    private double _autoStart = -1;

    protected internal override void OnFrame()
    {
        _frame++;
        var panels = new UIPanel[] { menu.MainMenuPanel, menu.FreeRepairKitPanel, shop.ShopPanel, shop.InformationPanel };
        switch (_frame)
        {
            case 1:
                foreach (var p in panels) p.SetActive(true);
                break;
            case 2:
                uiManager.AnchorAllUIElements();
                break;
            case 3:
                // The game manager's start-up, with the screens of this sandbox in their slots.
                gameManager._mainMenuScreen = menu.Screen;
                gameManager._autoShopScreen = shop.Screen;
                gameManager._titleScreen = back;
                gameManager._creditsScreen = back;
                gameManager._gamePlayScreen = back;
                back.gameManager = menu.Screen.gameManager = shop.Screen.gameManager = gameManager;
                uiManager.Init(gameManager);
                gameManager.Init();
                break;
            case 4:
                foreach (var p in panels) p.SetActive(false);
                gameManager.ChangeState(startInShop ? GameManager.CHARACTER_SELECTION_STATE : GameManager.MAINMENU_STATE);
                break;
        }
        if (_frame > 4 && autoplay) AutoPlay();
        if (_frame >= 3) uiManager.CustomUpdate();
        if (_frame > 4) gameManager.ShowCounters();
    }

    /// <summary>
    /// In the shop: opens the third vehicle, buys it if the coins allow, then closes the panel. In the menu: taps
    /// the free repair kit, lets the video finish and collects the kit.
    /// </summary>
    private void AutoPlay()
    {
        if (_autoStart < 0) _autoStart = Scene.Time.Time;
        double t = Scene.Time.Time - _autoStart;
        if (_pressFrames > 0)
        {
            // Held for a few frames, then released where it was pressed.
            _pressFrames--;
            Scene.Input.Set(false, _pressFrames == 0, _pressFrames > 0, _at);
            return;
        }
        var info = shop.InformationPanel;
        var ui = uiManager.GetComponent<Camera>()!;
        if (!startInShop)
        {
            if (_step == 0 && t >= 2.5) Press(Pixel(ui, menu.FreeRepairKitButton.Transform.Position));
            else if (_step == 1 && t >= 10.0) Press(Pixel(ui, menu.FreeRepairKitPanel.buttons[0].Transform.Position));
            return;
        }
        if (_step == 0 && t >= 2.0) Press(Pixel(shop.List.viewport, shop.List.carList.data[2].itemSlot!.vehicleSlot.Transform.Position));
        else if (_step == 1 && t >= 3.5) Press(Pixel(ui, info.purchaseButton.Transform.Position));
        else if (_step == 2 && t >= 5.0) Press(Pixel(ui, info.buttons[0].Transform.Position));
    }

    private static Vec2 Pixel(Camera c, Vec3 world)
    {
        var s = c.WorldToScreenPoint(world);
        return new Vec2(s.X, s.Y);
    }

    private Vec2 _at;
    private int _pressFrames, _step;

    private void Press(Vec2 at)
    {
        _at = at;
        _step++;
        _pressFrames = 6;
        Scene.Input.Set(true, false, true, at);
    }
}
