using Zagmotor.Content;
using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Shop;
using Zagmotor.UI;

namespace Zagmotor.Sandboxes;

/// <summary>
/// The whole game with a player's hand on the main menu, through the pointer. "shop": a first start with 1000
/// coins; once the menu shows, the shop button is tapped; with --autoplay a vehicle is opened, bought and chosen,
/// which leads through the title back to the menu with the new vehicle.
/// "menu": with --autoplay the free repair kit is tapped, its video watched to the end and the kit collected.
/// </summary>
public sealed class ShopSandbox : Sandbox
{
    public const int SANDBOX_COINS = 1000;

    private readonly bool _shop;
    private ShopSandboxDriver? _driver;
    private GameHost? _game;

    public ShopSandbox(bool shop) { _shop = shop; }

    public override void Build(Scene scene, SandboxOptions options)
    {
        // The driver comes first, so that the pointer it sets is read in the same frame.
        var driver = scene.CreateObject("ShopSandboxDriver").AddComponent<ShopSandboxDriver>();
        var manager = GameScene.Build(scene);
        _game = new GameHost(manager);
        var game = manager.GameObject;
        driver.gameManager = manager;
        driver.menu = game.GetComponent<MainMenuScreen>()!;
        driver.shop = game.GetComponent<AutoShopScreen>()!;
        driver.openShop = _shop;
        driver.autoplay = options.Autoplay;
        if (_shop) driver.gameManager.gameData.coins = SANDBOX_COINS;
        _driver = driver;
    }

    public override GameHost? Game => _game;

    public override string? ExitSummary => _driver == null ? null : string.Create(CultureInfo.InvariantCulture,
        $"shop: {_driver.gameManager.GetCoins()} coins, {_driver.gameManager.GetRepairKit()} repair kits, {_driver.gameManager.GetVehiclesPurchaseData().Count(o => o)} vehicles owned, {_driver.Taps} taps");
}

/// <summary>Taps for the sandbox: a press held for a few frames, released where it was pressed.</summary>
public sealed class ShopSandboxDriver : Component
{
    public const int HOLD_FRAMES = 6;

    public GameManager gameManager = null!;
    public MainMenuScreen menu = null!;
    public AutoShopScreen shop = null!;
    public bool openShop, autoplay;

    private GameState? _screen;
    private double _since;
    private int _step, _pressFrames;
    private Vec2 _at;

    public int Taps { get; private set; }

    protected internal override void OnFrame()
    {
        if (_pressFrames > 0)
        {
            _pressFrames--;
            Scene.Input.Set(false, _pressFrames == 0, _pressFrames > 0, _at);
            return;
        }
        var current = gameManager.StateManager?.Current;
        if (current != _screen)
        {
            _screen = current;
            _since = Scene.Time.Time;
        }
        double t = Scene.Time.Time - _since;
        var ui = gameManager.GUICamera;
        if (ui == null) return;

        if (current == menu && menu.State == MainMenuScreen.NORMAL_STATE && t >= 1.0)
        {
            if (openShop && _step == 0) Tap(ui, menu.mainMenuPanel.buttons[0]);
            else if (!openShop && autoplay && _step == 0) Tap(ui, menu.freeRepairKitButton);
        }
        else if (current == menu && menu.State == MainMenuScreen.FREE_REPAIRKIT_PANEL_UPDATING && _step == 1
                 && menu.freeRepairKitPanel.IsAcceptingInputs())
        {
            Tap(ui, menu.freeRepairKitPanel.buttons[0]);
        }
        else if (current == shop && openShop && autoplay && shop.State is AutoShopScreen.MAIN_UPDATING or AutoShopScreen.ITEM_INFORMATION_PANEL_UPDATING)
        {
            ShopScript(ui, t);
        }
    }

    /// <summary>Opens the third vehicle, buys it and chooses it (the title then shows it; no run follows).</summary>
    private void ShopScript(Camera ui, double t)
    {
        var info = shop.itemInformationPanel;
        if (_step == 1 && t >= 2.0)
        {
            var slot = shop.autoshopList.carList.data[2].itemSlot!;
            Press(At(shop.autoshopList.viewport, slot.vehicleSlot.Transform.Position));
        }
        else if (_step == 2 && t >= 3.5 && info.IsAcceptingInputs()) Tap(ui, info.purchaseButton);
        else if (_step == 3 && t >= 5.0 && info.IsAcceptingInputs()) Tap(ui, info.selectButton);
    }

    private static Vec2 At(Camera camera, Vec3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vec2(p.X, p.Y);
    }

    private void Tap(Camera ui, Component button) => Press(At(ui, button.Transform.Position));

    private void Press(Vec2 at)
    {
        _at = at;
        _step++;
        Taps++;
        _pressFrames = HOLD_FRAMES;
        Scene.Input.Set(true, false, true, at);
    }
}
