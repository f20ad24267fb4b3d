using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Fixtures;

/// <summary>
/// The whole game scene as the game assembles it, on a 540 × 960 screen, with the main menu and the shop at hand.
/// The constructor lets the game's own start-up, splash and title run to the main menu; the pointer goes through a
/// headless host at 60 frames per second. The clock is pinned and can be moved; links, shares, rewarded videos and
/// the log are recorded, and so is every game event from the first frame on.
/// </summary>
public sealed class ShopWorld : IDisposable
{
    private readonly TestWorld _files = new();
    private readonly List<GameEvent> _events = new();
    private DateTime _utcNow = TestWorld.UtcNow;

    /// <param name="record">Changes the starting record before the start-up loads it (no save exists yet).</param>
    /// <param name="dataFolder">A data folder of the test's own (a special disk); else a fresh temporary one.</param>
    public ShopWorld(Action<GameData>? record = null, string? dataFolder = null)
    {
        Clock = new SystemClock(TestWorld.UtcPlusOne, () => _utcNow);
        Services = new PlatformServices(dataFolder ?? _files.Folder) { Clock = Clock, Log = Log, Links = Links, Share = Shares, RewardedVideo = Video };
        Scene = new Scene(Services, 540, 960);
        Manager = GameScene.Build(Scene);
        Manager.EventFired += (e, _) => _events.Add(e);
        record?.Invoke(Manager.gameData);
        Host = new HeadlessHost(Scene);

        var menu = (MainMenuScreen)Manager._mainMenuScreen!;
        var shop = (AutoShopScreen)Manager._autoShopScreen!;
        Menu = new MenuContent.Parts(menu, menu.mainMenuPanel, menu.freeRepairKitPanel, menu.readySetGo, menu.freeRepairKitButton,
            menu.repairKitTemplate, menu.linkNotice!);
        Shop = new ShopContent.Parts(shop, shop.uiPanel, shop.autoshopList, shop.itemInformationPanel);

        RunUntil(() => Current == MenuScreen, 30);
    }

    public Scene Scene { get; }
    public PlatformServices Services { get; }
    public SystemClock Clock { get; }
    public MemoryLog Log { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
    public RecordingShareService Shares { get; } = new();
    public ScriptedRewardedVideo Video { get; } = new();
    public HeadlessHost Host { get; }
    public GameManager Manager { get; }
    public Camera UICamera => Manager.GUICamera!;
    public MenuContent.Parts Menu { get; }
    public ShopContent.Parts Shop { get; }
    /// <summary>The game-wide coin and repair kit counters, which the shop hides while it shows its own.</summary>
    public GameObject Counters => ShopScreen.goldAndRepairKitPanel;
    /// <summary>The counters' repair kit icon, where received kits fly to.</summary>
    public GameObject KitIcon => ShopScreen.repairKitIconTransform;
    /// <summary>The game-wide repair kit counter's text.</summary>
    public string KitsLabel => Manager.repairKitsText!.text;
    public string DataFolder => _files.Folder;

    /// <summary>The record in the save file, once the saves made so far are on disk.</summary>
    public GameData Saved()
    {
        Assert.True(Manager.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Zagmotor.Persistence.PersistenceManager.Decoded.Unreadable,
            Zagmotor.Persistence.PersistenceManager.TryDecode(File.ReadAllBytes(_files.SavePath), Clock, out var saved, out _));
        return saved;
    }

    public GameState? Current => Manager.StateManager!.Current;
    public TitleScreen Title => (TitleScreen)Manager._titleScreen!;
    public CreditsScreen Credits => (CreditsScreen)Manager._creditsScreen!;
    public GamePlayScreen Run => (GamePlayScreen)Manager._gamePlayScreen!;
    public MainMenuScreen MenuScreen => Menu.Screen;
    public AutoShopScreen ShopScreen => Shop.Screen;
    public AutoshopList List => Shop.List;
    public ItemInformationPanel Information => Shop.InformationPanel;

    /// <summary>Moves the device clock.</summary>
    public void AdvanceClock(TimeSpan by) => _utcNow += by;

    public int Count(GameEvent e) => _events.Count(x => x == e);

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
