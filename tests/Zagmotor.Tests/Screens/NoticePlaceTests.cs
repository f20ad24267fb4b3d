/*
 * Shows notices over the menu, the credits, the shop's item panel and the game-over panel, and
 * compares their rectangles with the active buttons there. OnScreen projects world bounds through
 * a camera to screen points, so a notice and a button are measured in the same space. Check adds
 * collisions to _overlaps rather than failing at once, so a test tours its screens first and its
 * closing Assert.Empty lists what was found. A screen has to be open and settled before Check,
 * because positions are read as they stand at that moment.
 */
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Shop;
using Zagmotor.UI;

namespace Zagmotor.Tests.Screens;

/// <summary>
/// A notice never lies over a button the screen under it takes: each notice's rectangle on the screen against the
/// buttons of every screen it is shown on, in the game's narrowest and tallest shapes and the smallest window.
/// </summary>
[Collection(CitySceneCollection.NAME)]
public sealed class NoticePlaceTests
{
    private readonly List<string> _overlaps = new();

    /// <summary>
    /// Sorts the two projected corners on each axis, so Min stays below Max even if the projection
    /// flips an axis; the separation test in Check depends on that order.
    /// </summary>
    private static (Vec2 Min, Vec2 Max) OnScreen(Camera camera, Bounds b)
    {
        var lo = camera.WorldToScreenPoint(b.Min);
        var hi = camera.WorldToScreenPoint(b.Max);
        return (new Vec2(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y)), new Vec2(MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y)));
    }

    private static (Vec2 Min, Vec2 Max) OnScreen(Camera camera, GameObject o) =>
        OnScreen(camera, o.GetComponent<SpriteRenderer>()!.Bounds);

    /// <summary>Notes every taking button of <paramref name="panel"/> that the notice's rectangle overlaps.</summary>
    private void Check(string where, string notice, (Vec2 Min, Vec2 Max) rect, Camera ui, UIPanel panel)
    {
        // Counted so that a panel with no active button fails here instead of passing with nothing
        // compared.
        int buttons = 0;
        foreach (var button in panel.buttons.Where(b => b.IsActive()))
        {
            buttons++;
            var b = OnScreen(ui, button.GameObject);
            // Apart when one rectangle ends before the other begins on either axis. Shared edges
            // count as apart: a notice ending at Y 100 does not cover a button starting at Y 100.
            bool apart = rect.Max.X <= b.Min.X || b.Max.X <= rect.Min.X || rect.Max.Y <= b.Min.Y || b.Max.Y <= rect.Min.Y;
            if (!apart) _overlaps.Add($"{where}: the {notice} covers {button.GameObject.Name}");
        }
        Assert.True(buttons > 0, $"{where}: no buttons");
    }

    /// <summary>
    /// Width and height: 540 x 960 and 270 x 480 have the same 9:16 shape at two sizes, while 540 x
    /// 1260 is taller, at 3:7.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 540, 1260 }, { 270, 480 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_link_and_save_notices_on_the_menu_and_the_credits_lie_clear_of_their_buttons(int width, int height)
    {
        using var w = new ShopWorld();
        w.Scene.ResizeScreen(width, height);
        w.Host.RunFor(2.0);
        var link = w.Menu.LinkNotice;
        var save = w.MenuScreen.saveNotice!;
        link.Show();
        save.Show("the disk is full");
        w.Frame();
        Check("main menu", "link notice", OnScreen(w.UICamera, link.notice), w.UICamera, w.Menu.MainMenuPanel);
        Check("main menu", "save notice", OnScreen(w.UICamera, save.notice), w.UICamera, w.Menu.MainMenuPanel);

        w.Manager.ChangeState(GameManager.CREDITS_STATE);
        w.RunUntil(w.Credits.creditsPanel.IsAcceptingInputs);
        link.Show();
        w.Frame();
        Check("credits", "link notice", OnScreen(w.UICamera, link.notice), w.UICamera, w.Credits.creditsPanel);

        // Back on the menu, it is in the menu's place again.
        w.Tap(w.Credits.creditsPanel.buttons.Single(b => b.id == CreditsScreen.OKAY_BUTTON));
        w.RunUntil(() => w.Current == w.MenuScreen);
        w.Frame();
        Check("main menu after the credits", "link notice", OnScreen(w.UICamera, link.notice), w.UICamera, w.Menu.MainMenuPanel);
        Assert.Empty(_overlaps);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_share_notice_lies_clear_of_the_game_over_and_item_panel_buttons(int width, int height)
    {
        // The purchase record is indexed by item id minus 3, hence the offset. Owning the taxi but
        // not the F1 brings both an owned and an unowned vehicle into the tour below.
        using var w = new ShopWorld(r => { r.coins = 5000; r.vehiclesPurchaseData![(int)ItemId.Taxi - 3] = true; });
        w.Scene.ResizeScreen(width, height);
        var notice = ShareNotice.Create(w.Scene);
        notice.Show(Path.Combine(w.DataFolder, "screenshot.png"));
        w.OpenShop();

        foreach (var item in new[] { w.Vehicle(ItemId.Sedan), w.Vehicle(ItemId.Taxi), w.Vehicle(ItemId.F1), w.Pack(3) })
        {
            w.OpenItem(item);
            // ScreenRect is already in screen points, so it goes to Check without a projection.
            Check(item.name, "share notice", notice.ScreenRect, w.UICamera, w.Information);
            w.Tap(w.Information.buttons[AutoShopScreen.CANCEL_BUTTON]);
            // The same panel serves the next item, so it must have closed before that one is
            // opened.
            w.RunUntil(() => !w.Information.GameObject.ActiveSelf);
        }

        var gameOver = (GameOverScreen)w.Manager._gameOverScreen!;
        w.Manager.ChangeState(GameManager.GAMEOVER_STATE);
        w.RunUntil(gameOver.gameOverPanel.IsAcceptingInputs);
        Check("game over", "share notice", notice.ScreenRect, w.UICamera, gameOver.gameOverPanel);
        Assert.Empty(_overlaps);
    }
}
