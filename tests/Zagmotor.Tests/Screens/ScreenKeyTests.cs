/*
 * Checks what the main and back keys do on the menu, in a run, in the credits, at game over and in
 * the shop. Press asks the game manager where the key's button lies on the current screen and
 * clicks there, so a key takes the same path as a pointer. Since panels accept input only after
 * they have opened, the tests run frames until a panel is ready before they press a key meant for
 * it.
 */
using Zagmotor.Core;
using Zagmotor.Play;
using Zagmotor.Shop;
using Zagmotor.Tests.Fixtures;

namespace Zagmotor.Tests.Screens;

/// <summary>The main and back keys, as a keyboard host uses them: a quick click where the screen says.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class ScreenKeyTests
{
    /// <summary>Clicks where the key's button is; false when the key means nothing on the current screen.</summary>
    private static bool Press(GameWorld w, ScreenKey key)
    {
        // No position means that the key has no use at this moment; nothing is clicked and the
        // caller gets false.
        if (w.Manager.KeyTapPosition(key) is not { } at) return false;
        w.Host.Click(at);
        return true;
    }

    [Fact]
    public void On_the_menu_the_main_key_plays_once_the_prompt_is_up_and_back_does_nothing()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        Assert.False(Press(w, ScreenKey.Main)); // still "ready, get set"
        w.RunUntil(() => ((Zagmotor.Screens.MainMenuScreen)w.MainMenu).IsReady);
        Assert.False(Press(w, ScreenKey.Back));
        Assert.True(Press(w, ScreenKey.Main));
        Assert.Same(w.Play, w.Current);
    }

    [Fact]
    public void While_driving_the_main_key_steers_and_the_continue_offer_is_declined_by_back_only()
    {
        using (var w = new GameWorld())
        {
            w.StartRun();
            w.Drive(0.5);
            // The count is taken just before the key, so turns made earlier do not matter and
            // exactly one more is expected.
            int turns = w.Count(GameEvent.VehicleDirectionChanged);
            Assert.True(Press(w, ScreenKey.Main));
            Assert.Equal(turns + 1, w.Count(GameEvent.VehicleDirectionChanged));
            Assert.False(Press(w, ScreenKey.Back)); // pausing is the host's, not the screen's
        }

        // The single kit is what brings up the offer to continue; with none, a crash leads
        // straight to game over.
        using var v = new GameWorld(m => m.gameData.repairKits = 1);
        v.StartRun();
        v.Drive(2.5);
        v.Crash();
        Assert.Equal(GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING, v.Play._state);
        v.RunUntil(() => v.Play.useRepairKitToContinuePanel.IsAcceptingInputs());
        Assert.False(Press(v, ScreenKey.Main)); // the kit is never spent by a stray key
        Assert.True(Press(v, ScreenKey.Back));
        v.RunUntil(() => v.Current == v.GameOver);
        // Declining costs nothing: the kit is still there at game over.
        Assert.Equal(1, v.Manager.GetRepairKit());
    }

    [Theory]
    [InlineData(ScreenKey.Main)]
    [InlineData(ScreenKey.Back)]
    public void Either_key_closes_the_credits_and_dismisses_game_over(ScreenKey key)
    {
        // Without kits the crash below skips the offer to continue.
        using var w = new GameWorld(m => m.gameData.repairKits = 0);
        w.ToMainMenu();
        w.Manager.ChangeState(GameManager.CREDITS_STATE);
        w.RunUntil(() => w.Credits.creditsPanel.IsAcceptingInputs());
        Assert.True(Press(w, key));
        w.RunUntil(() => w.Current == w.MainMenu);

        w.StartRun();
        w.Crash();
        w.RunUntil(() => w.GameOver.gameOverPanel.IsAcceptingInputs());
        Assert.True(Press(w, key));
        // Game over leads back through the title, while the credits return to the menu directly.
        w.RunUntil(() => w.Current == w.Title);
    }

    [Fact]
    public void In_the_shop_back_leaves_the_item_panel_then_the_shop_and_main_buys()
    {
        // Enough coins for the purchase further down.
        using var w = new GameWorld(m => m.gameData.coins = 1000);
        w.ToMainMenu();
        w.Manager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
        var shop = (AutoShopScreen)w.Current!;
        Assert.False(Press(w, ScreenKey.Main)); // the list has no main button

        // Open the first pack of kits, leave it with back, open it again and buy it with main.
        var list = shop.autoshopList;
        w.Host.RunFrames(2);
        // The point lies half a column to the right of the slot's origin and half a row below it,
        // the middle of the cell; y is negative because rows extend downwards. It is then turned
        // into screen coordinates for the pointer.
        var slot = list.itemList.data[0].itemSlot!.Transform.TransformPoint(new Vec3(ItemList.COLUMN_WIDTH * 0.5f, -ItemList.ROW_HEIGHT * 0.5f, 0));
        var pack = list.viewport.WorldToScreenPoint(slot);
        // The first round opens the panel and leaves it with back; the second breaks off with the
        // panel open and ready, for the purchase.
        for (int round = 0; round < 2; round++)
        {
            w.Step(true, new Vec2(pack.X, pack.Y));
            w.Step(false, new Vec2(pack.X, pack.Y));
            Assert.Equal(AutoShopScreen.ITEM_INFORMATION_PANEL_UPDATING, shop.State);
            w.RunUntil(() => shop.itemInformationPanel.IsAcceptingInputs());
            if (round == 1) break;
            Assert.True(Press(w, ScreenKey.Back));
            w.RunUntil(() => shop.State == AutoShopScreen.MAIN_UPDATING);
        }
        // Compared with the count before the purchase, so the test does not depend on the size of
        // the pack.
        int kits = w.Manager.GetRepairKit();
        Assert.True(Press(w, ScreenKey.Main));
        Assert.True(w.Manager.GetRepairKit() > kits);

        w.RunUntil(() => shop.State == AutoShopScreen.ITEM_POPPEDOUT_PANEL_UPDATING);
        w.RunUntil(() => shop.itemPoppedOutPanel.IsAcceptingInputs());
        Assert.True(Press(w, ScreenKey.Main)); // collect
        // Collecting the item leaves the shop altogether, so it is entered again below to try back
        // on the list.
        w.RunUntil(() => w.Current == w.MainMenu);

        w.Manager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
        w.Host.RunFrames(2);
        Assert.True(Press(w, ScreenKey.Back));
        Assert.Same(w.MainMenu, w.Current);
    }
}
