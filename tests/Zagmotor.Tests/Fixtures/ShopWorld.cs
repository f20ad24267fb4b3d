using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Services;
using Zagmotor.Shop;
using Zagmotor.UI;

namespace Zagmotor.Tests.Fixtures;

/// <summary>Records its entries and the sub-state it was left in by the change that entered it.</summary>
public sealed class ProbeScreen : GameState
{
    public int entries;
    public int State => _state;
    public override void Init() { }
    public override void Enter() { entries++; _state = 1; }
    public override void CustomUpdate() { }
    public override void Exit() { }
}

/// <summary>
/// The main menu and the shop as the game assembles them (their content builders, the real vehicle and display
/// models), around a small game: a UI root with its camera, the game-wide counters, a sharing manager, and probe
/// screens for the title, the credits, a run and game over. The start-up's steps run in the constructor; the
/// pointer goes through a headless host at 60 frames per second. The clock is pinned and can be moved.
/// </summary>
public sealed class ShopWorld : IDisposable
{
    private readonly TestWorld _files = new();
    private DateTime _utcNow = TestWorld.UtcNow;

    public ShopWorld(Action<GameData>? record = null)
    {
        Clock = new SystemClock(TestWorld.UtcPlusOne, () => _utcNow);
        Services = new PlatformServices(_files.Folder) { Clock = Clock, Log = Log, Links = Links, Share = Shares, RewardedVideo = Video };
        Scene = new Scene(Services, 540, 960);
        VehicleTemplates.Register(Scene);

        Scene.BeginLoad();
        var root = UIFactory.Object(Scene, "UI", null, new Vec3(0, 0, -20));
        UICamera = root.AddComponent<Camera>();
        UICamera.CullingMask = Layers.Mask(Layers.UI);
        UIManager = root.AddComponent<UIManager>();
        UIManager.halfWidth = 3f;
        Counters = UIFactory.Object(Scene, "Counters", root.Transform, new Vec3(0, 0, 15));
        KitIcon = UIFactory.Object(Scene, "KitIcon", Counters.Transform, new Vec3(2.2f, 4.8f, 0));
        var coins = UIFactory.Stroked(Scene, "Coins", Counters.Transform, new Vec3(-2.2f, 4.8f, 0), "", 0.4f, Rgba.White, Rgba.Black, 0.03f);
        var kits = UIFactory.Stroked(Scene, "RepairKits", KitIcon.Transform, Vec3.Zero, "", 0.4f, Rgba.White, Rgba.Black, 0.03f);
        Sharing = Scene.CreateObject("SharingManager").AddComponent<SharingManager>();

        var game = Scene.CreateObject("GameManager");
        Menu = MenuContent.Build(Scene, root.Transform, game, KitIcon, null);
        Shop = ShopContent.Build(Scene, root.Transform, game, UIManager.halfWidth, Counters, KitIcon, Sharing, Menu.FreeRepairKitPanel);
        Title = game.AddComponent<ProbeScreen>();
        Credits = game.AddComponent<ProbeScreen>();
        Run = game.AddComponent<ProbeScreen>();
        Manager = game.AddComponent<RecordingGameManager>();
        Manager.gameData = GameScene.StartingRecord();
        Manager.uiManager = UIManager;
        Manager.GUICamera = UICamera;
        Manager.coinsText = coins;
        Manager.repairKitsText = kits;
        record?.Invoke(Manager.gameData);
        Scene.EndLoad();
        Host = new HeadlessHost(Scene);

        // The probes stand in the slots of the title, the credits and a run.
        Manager._titleScreen = Title;
        Manager._creditsScreen = Credits;
        Manager._gamePlayScreen = Run;
        foreach (var s in new GameState[] { Title, Credits, Run }) s.gameManager = Manager;

        // The start-up: the panels shown for a frame, the UI anchored, the game initialised, the panels hidden.
        var panels = new UIPanel[] { Menu.MainMenuPanel, Menu.FreeRepairKitPanel, Shop.ShopPanel, Shop.InformationPanel };
        foreach (var p in panels) p.SetActive(true);
        Host.Frame();
        UIManager.AnchorAllUIElements();
        Manager.Init();
        foreach (var p in panels) p.SetActive(false);
    }

    public Scene Scene { get; }
    public PlatformServices Services { get; }
    public SystemClock Clock { get; }
    public MemoryLog Log { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
    public RecordingShareService Shares { get; } = new();
    public ScriptedRewardedVideo Video { get; } = new();
    public HeadlessHost Host { get; }
    public Camera UICamera { get; }
    public UIManager UIManager { get; }
    public GameObject Counters { get; }
    public GameObject KitIcon { get; }
    public SharingManager Sharing { get; }
    public MenuContent.Parts Menu { get; }
    public ShopContent.Parts Shop { get; }
    public ProbeScreen Title { get; }
    public ProbeScreen Credits { get; }
    public ProbeScreen Run { get; }
    public RecordingGameManager Manager { get; }
    /// <summary>The game-wide repair kit counter's text.</summary>
    public string KitsLabel => Manager.repairKitsText!.text;
    public string DataFolder => _files.Folder;

    public GameState? Current => Manager.StateManager!.Current;
    public MainMenuScreen MenuScreen => Menu.Screen;
    public AutoShopScreen ShopScreen => Shop.Screen;
    public AutoshopList List => Shop.List;
    public ItemInformationPanel Information => Shop.InformationPanel;

    /// <summary>Moves the device clock.</summary>
    public void AdvanceClock(TimeSpan by) => _utcNow += by;

    public int Count(GameEvent e) => Manager.Events.Count(x => x == e);

    // ---- pointer -------------------------------------------------------------------------------------------

    public static Vec2 PixelOn(Camera camera, Vec3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vec2(p.X, p.Y);
    }

    public Vec2 Pixel(Component c) => PixelOn(UICamera, c.Transform.Position);
    public Vec2 Pixel(GameObject o) => PixelOn(UICamera, o.Transform.Position);

    /// <summary>The pixel of a list slot's centre.</summary>
    public Vec2 SlotPixel(ItemData item) =>
        PixelOn(List.viewport, item.itemSlot!.Transform.TransformPoint(new Vec3(ItemList.COLUMN_WIDTH * 0.5f, -ItemList.ROW_HEIGHT * 0.5f, 0)));

    public void Press(Vec2 at) => Host.Frame(true, at);
    public void Release(Vec2 at) => Host.Frame(false, at);
    public void Frame() => Host.Frame();
    public void Tap(Vec2 at) { Press(at); Release(at); }
    public void Tap(Component c) => Tap(Pixel(c));

    /// <summary>Frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, double seconds = 5)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && !done(); i++) Host.Frame();
        Assert.True(done(), "not reached in time");
    }

    // ---- screens -------------------------------------------------------------------------------------------

    /// <summary>Opens the shop and waits for a finger to be able to use it.</summary>
    public void OpenShop()
    {
        Manager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
        Frame();
    }

    /// <summary>Scrolls the list so that the item's slot is near the middle of the view (as far as the limits let it).</summary>
    public void ScrollTo(ItemData item)
    {
        float centre = item.itemSlot!.Transform.Position.Y - ItemList.ROW_HEIGHT * 0.5f;
        List.Scroll(List.viewport.Transform.Position.Y - centre);
    }

    /// <summary>Opens an item in the shop by tapping its slot, and waits until its panel takes taps.</summary>
    public void OpenItem(ItemData item)
    {
        ScrollTo(item);
        Tap(SlotPixel(item));
        Assert.Same(item, ShopScreen.SelectedItem);
        RunUntil(Information.IsAcceptingInputs);
        Frame();
    }

    public ItemData Vehicle(ItemId id) => List.carList.data.Single(d => d.id == id);
    public ItemData Pack(int amount) => List.itemList.data.Single(d => d.amount == amount);

    public void Dispose() => _files.Dispose();
}
