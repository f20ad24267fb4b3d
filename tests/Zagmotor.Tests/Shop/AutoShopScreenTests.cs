/*
 * Plays through the shop in a whole game world: opening items, buying, choosing a vehicle,
 * sharing, and scrolling the list with one finger. StartWith builds a world from a prepared save
 * record and opens the shop, and the tests then act through taps and drags at screen pixels.
 * Screens and panels change over several frames, so a test waits with RunUntil for a state before
 * its next tap. Results are read from the screen's state, the game manager, the counters and the
 * saved record, which must agree after each purchase.
 */
using Zagmotor.Core;
using Zagmotor.Screens;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Shop;

/// <summary>The shop as a player uses it: presses, drags and taps through the pointer.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class AutoShopScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because StartWith disposes this world and puts another in its place. Dispose
    /// then closes whichever world is current.
    /// </summary>
    private ShopWorld _w = new();

    public void Dispose() => _w.Dispose();

    private AutoShopScreen Shop => _w.ShopScreen;

    private void StartWith(int coins, params ItemId[] owned)
    {
        _w.Dispose();
        // Coins and owned vehicles go into the record while the world is being built, so the game
        // starts up with them.
        _w = new ShopWorld(record =>
        {
            record.coins = coins;
            // The purchase flags are indexed by the id's value less 3, which puts the sedan at
            // index 0.
            foreach (var id in owned) record.vehiclesPurchaseData![(int)id - 3] = true;
        });
        _w.OpenShop();
    }

    [Fact]
    public void The_shop_shows_its_list_and_own_counters_and_the_back_button_returns_to_the_menu()
    {
        StartWith(coins: 123);
        Assert.Same(Shop, _w.Current);
        Assert.Equal(1, _w.Count(GameEvent.AutoshopScreenEnter));
        Assert.True(Shop.Autoshop.ActiveInHierarchy);
        Assert.True(Shop.uiPanel.GameObject.ActiveSelf);
        Assert.False(_w.Counters.ActiveSelf);
        Assert.Equal(("123", "1"), (Shop.coinsText.text, Shop.repairKitsText.text));

        _w.Tap(Shop.uiPanel.buttons[AutoShopScreen.BACK_BUTTON]);
        Assert.Same(_w.MenuScreen, _w.Current);
        Assert.False(Shop.Autoshop.ActiveSelf);
        Assert.False(Shop.uiPanel.GameObject.ActiveSelf);
        Assert.True(_w.Counters.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 29, false, 0f)]
    [InlineData(1, 30, true, 0.3f)]
    [InlineData(10, 250, true, 0.25f)]
    public void A_pack_is_bought_with_enough_coins_and_pops_out_then_flies_to_the_counter(int amount, int coins, bool bought, float scale)
    {
        // The single pack costs 30 coins: 29 must fail and exactly 30 must succeed, leaving none.
        StartWith(coins);
        var pack = _w.Pack(amount);
        _w.OpenItem(pack);
        Assert.Equal(1, _w.Count(GameEvent.ButtonClicked)); // opening an item clicks

        _w.Tap(_w.Information.purchaseButton);
        if (!bought)
        {
            // A refused purchase has a second in which to change something late; coins, kits and
            // panel must all be as before.
            _w.Host.RunFor(1.0);
            Assert.Equal((coins, 1), (_w.Manager.GetCoins(), _w.Manager.GetRepairKit()));
            Assert.True(_w.Information.IsAcceptingInputs());
            Assert.Equal(AutoShopScreen.ITEM_INFORMATION_PANEL_UPDATING, Shop.State);
            return;
        }

        Assert.Equal(coins - pack.price, _w.Manager.GetCoins());
        Assert.Equal((coins - pack.price).ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.coinsText.text);
        // The record starts with one repair kit, so a pack of 10 makes 11.
        Assert.Equal(1 + amount, _w.Manager.GetRepairKit());
        Assert.Equal((coins - pack.price, 1 + amount), (_w.Saved().coins, _w.Saved().repairKits)); // saved at once
        _w.RunUntil(() => Shop.State == AutoShopScreen.ITEM_POPPEDOUT_PANEL_UPDATING);
        // The kits are already credited and saved, but the game-wide label keeps the old count
        // until the model reaches it.
        Assert.Equal("1", _w.KitsLabel);

        var popOut = _w.Menu.FreeRepairKitPanel;
        Assert.False(_w.Information.GameObject.ActiveSelf);
        Assert.False(Shop.Autoshop.ActiveSelf);
        Assert.False(Shop.uiPanel.GameObject.ActiveSelf);
        Assert.True(_w.Counters.ActiveSelf);
        Assert.True(popOut.GameObject.ActiveSelf);
        Assert.Equal("Here's your\n" + pack.name, popOut.headerText.Text);
        // The size depends on the pack: 0.3 for the single kit, 0.25 for the pack of ten.
        Assert.Equal(new Vec3(scale), popOut.Avatar!.Transform.LocalScale);
        Assert.Equal(1, _w.Count(GameEvent.ItemPoppedOut));

        _w.RunUntil(popOut.IsAcceptingInputs);
        _w.Tap(popOut.buttons[0]);
        // The model flies to the counter's repair kit icon; then the menu comes.
        float nearest = float.MaxValue;
        // The wait condition doubles as a probe: each time it is evaluated it keeps the smallest
        // distance between model and icon, so the closest approach is known when the menu comes.
        // Depth is left out, since only the place on the screen matters.
        _w.RunUntil(() =>
        {
            var d = popOut.avatarSlot.Transform.Position - _w.KitIcon.Transform.Position;
            nearest = MathF.Min(nearest, new Vec2(d.X, d.Y).Length());
            return _w.Current == _w.MenuScreen;
        });
        Assert.InRange(nearest, 0f, 0.15f);
        // The game-wide counter takes the new count only now that the kit has arrived.
        Assert.Equal((1 + amount).ToString(System.Globalization.CultureInfo.InvariantCulture), _w.KitsLabel);
        Assert.False(popOut.GameObject.ActiveSelf);
        Assert.Equal(Vec3.Zero, popOut.avatarSlot.Transform.LocalScale); // reset for its next entry
    }

    [Theory]
    [InlineData(1999, false)]
    [InlineData(2000, true)]
    public void A_vehicle_is_bought_with_enough_coins_the_panel_stays_open_and_the_record_owns_it(int coins, bool bought)
    {
        StartWith(coins);
        var racer = _w.Vehicle(ItemId.F1);
        _w.OpenItem(racer);
        // Cloned so that the comparison below still has the old flags even if the purchase changes
        // the returned array in place.
        var before = (bool[])_w.Manager.GetVehiclesPurchaseData().Clone();

        _w.Tap(_w.Information.purchaseButton);
        _w.Frame();
        Assert.True(_w.Information.IsAcceptingInputs());
        Assert.Equal(bought, racer.purchased);
        // The price is 2000, so 1999 coins stay untouched and 2000 go down to 0.
        Assert.Equal(bought ? 0 : coins, _w.Manager.GetCoins());
        Assert.Equal(bought ? 1 : 0, _w.Count(GameEvent.ItemPurchased));
        Assert.Equal(bought, _w.Information.selectButton.IsActive());
        Assert.Equal(!bought, _w.Information.purchaseButton.IsActive());
        Assert.Equal(bought, racer.itemSlot!.purchasedLabel.ActiveSelf);
        var flags = _w.Manager.GetVehiclesPurchaseData();
        // Each flag keeps its old value, except that a purchase sets the F1's; the difference from
        // the sedan's id gives its index.
        for (int i = 0; i < flags.Length; i++)
            Assert.Equal(before[i] || (bought && i == ItemId.F1 - ItemId.Sedan), flags[i]);
        if (!bought) return;
        var saved = _w.Saved(); // saved at once
        Assert.Equal(0, saved.coins);
        Assert.Equal(flags, saved.vehiclesPurchaseData);
    }

    [Fact]
    public void Screenshots_show_the_opened_item_and_the_bought_vehicle_and_the_share_button_shares_the_last_one()
    {
        StartWith(coins: 5000);
        var path = Path.Combine(_w.DataFolder, "screenshot.png");
        _w.OpenItem(_w.Vehicle(ItemId.Porche));
        Assert.True(File.Exists(path));
        // Deleting the first picture makes the next check meaningful: a file found after the
        // purchase must be a new capture.
        File.Delete(path);

        _w.Tap(_w.Information.purchaseButton);
        Assert.True(File.Exists(path));

        _w.Tap(_w.Information.buttons[3]);
        var share = Assert.Single(_w.Shares.Requests);
        Assert.Equal("#Zagmotor", share.Text);
        // The expected link comes from Uri, which escapes the path, so this holds for a data
        // folder with spaces in its name as well.
        Assert.Equal(new Uri(path).AbsoluteUri, share.FileUri);
        Assert.Equal("", share.Subject);
        Assert.True(_w.Information.IsAcceptingInputs());
    }

    [Fact]
    public void A_double_tap_on_buy_buys_the_vehicle_without_choosing_it()
    {
        StartWith(coins: 5000);
        _w.OpenItem(_w.Vehicle(ItemId.F1));

        _w.Tap(_w.Information.purchaseButton);
        // Buying swaps the purchase button for the select button, and this second tap comes before
        // select takes input. The vehicle is owned, but the sedan stays selected and the panel
        // stays open.
        _w.Tap(_w.Information.selectButton);
        Assert.True(_w.Vehicle(ItemId.F1).purchased);
        Assert.Equal(ItemId.Sedan, _w.Manager.GetSelectedVehicleId());
        Assert.True(_w.Information.IsAcceptingInputs());

        // After 30 frames the same tap on select is accepted, so the hold-off must have ended by
        // then.
        for (int i = 0; i < 30; i++) _w.Frame();
        _w.Tap(_w.Information.selectButton);
        Assert.Equal(ItemId.F1, _w.Manager.GetSelectedVehicleId());
    }

    [Fact]
    public void Choosing_an_owned_vehicle_loads_it_and_goes_to_the_title_in_its_vehicle_change()
    {
        StartWith(coins: 0, ItemId.Taxi);
        // Kept from before the choice, because the manager's playerController refers to the new
        // vehicle afterwards and the old object's destruction could not be checked.
        var sedan = _w.Manager.playerController!;
        _w.OpenItem(_w.Vehicle(ItemId.Taxi));

        _w.Tap(_w.Information.selectButton);
        Assert.Equal(ItemId.Taxi, _w.Manager.GetSelectedVehicleId());
        Assert.True(sedan.GameObject.IsDestroyed);
        Assert.Equal("Taxi", _w.Manager.playerController!.GameObject.Name);
        Assert.Equal(ItemId.Taxi, _w.Saved().selectedVehicleId); // saved at once

        _w.RunUntil(() => _w.Current == _w.Title);
        Assert.Equal(TitleScreen.CHANGE_VEHICLE, _w.Title._state);
        // The shop stays on screen under the title, which closes it; the game-wide counters are back.
        Assert.True(Shop.Autoshop.ActiveInHierarchy);
        Assert.True(_w.Counters.ActiveSelf);
        // The title hands over to the menu by itself once the vehicle change is done, and by then
        // both the shop and its panel must be closed.
        _w.RunUntil(() => _w.Current == _w.MenuScreen);
        Assert.False(Shop.Autoshop.ActiveInHierarchy);
        Assert.False(_w.Information.GameObject.ActiveSelf);
    }

    [Fact]
    public void Cancel_closes_the_panel_back_to_a_list_that_no_longer_glides()
    {
        StartWith(coins: 0);
        var taxi = _w.Vehicle(ItemId.Taxi);
        _w.ScrollTo(taxi);
        // A flick sets the list gliding; a tap on an item while it glides opens the item.
        var at = _w.SlotPixel(taxi);
        _w.Press(at);
        _w.Host.Frame(true, at + new Vec2(0, 4));
        _w.Release(at + new Vec2(0, 10));
        // Makes sure the list really glides, as otherwise the rest of the test would pass without
        // proving anything.
        Assert.NotEqual(0f, _w.List.yVelocity);
        _w.Frame();
        _w.Tap(_w.SlotPixel(taxi));
        Assert.Equal(AutoShopScreen.ITEM_INFORMATION_PANEL_UPDATING, Shop.State);
        // The shop's state changes as soon as the item opens, but the panel takes input only
        // later, so the tap on cancel has to wait for it.
        _w.RunUntil(_w.Information.IsAcceptingInputs);
        _w.Frame();

        _w.Tap(_w.Information.buttons[AutoShopScreen.CANCEL_BUTTON]);
        _w.RunUntil(() => Shop.State == AutoShopScreen.MAIN_UPDATING);
        Assert.False(_w.Information.GameObject.ActiveSelf);
        Assert.Same(Shop, _w.Current);
        // Read after the panel has closed. Half a second later the position must be exactly the
        // same, so no speed from the flick may survive the visit to the panel.
        float y = _w.List.listPosition.Y;
        _w.Host.RunFor(0.5);
        Assert.Equal((0f, y), (_w.List.yVelocity, _w.List.listPosition.Y));
    }

    // ---- one finger: scroll or tap ------------------------------------------------------------------------

    /// <summary>List units per screen pixel: the list camera shows 2 × half height over its viewport's pixels.</summary>
    private float UnitsPerPixel => 2 * _w.List.halfHeight / (960 * _w.List.viewport.Viewport.height);

    /// <summary>Presses on a slot, moves the finger by the given pixels frame by frame, and lifts it.</summary>
    private void Drag(ItemData from, params Vec2[] moves)
    {
        // The slot's pixel is read once and the moves are added to it. Asking again in each frame
        // would follow the slot, which itself moves with the list.
        var at = _w.SlotPixel(from);
        _w.Press(at);
        foreach (var m in moves)
        {
            at += m;
            _w.Host.Frame(true, at);
        }
        _w.Release(at);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_finger_that_moves_by_one_pixel_scrolls_and_opens_nothing(float dy)
    {
        StartWith(coins: 0);
        // Moves the list off its starting position first, so that there is room to scroll in both
        // directions.
        _w.List.Scroll(5f);
        float y0 = _w.List.listPosition.Y;
        Drag(_w.Vehicle(ItemId.Taxi), new Vec2(0, dy), new Vec2(0, dy));

        Assert.Equal(AutoShopScreen.MAIN_UPDATING, Shop.State);
        Assert.Null(Shop.SelectedItem);
        // The first movement starts the drag; the second one moves the content with the finger. In pixels: the UI
        // sits far from the origin, so the finger's world points carry float error of a thousandth of a pixel.
        Assert.Equal(dy, (_w.List.listPosition.Y - y0) / UnitsPerPixel, 2);
    }

    [Fact]
    public void A_finger_that_moves_only_sideways_opens_the_item_under_where_it_lifts()
    {
        StartWith(coins: 0);
        var first = _w.List.carList.data[0];
        var second = _w.List.carList.data[1];
        float column = _w.SlotPixel(second).X - _w.SlotPixel(first).X;
        // Two half steps take the finger from the first slot to the second with no vertical
        // movement. No scroll begins, and the item is looked up where the finger lifts, not where
        // it went down.
        Drag(first, new Vec2(column * 0.5f, 0), new Vec2(column * 0.5f, 0));

        Assert.Equal(AutoShopScreen.ITEM_INFORMATION_PANEL_UPDATING, Shop.State);
        Assert.Same(second, Shop.SelectedItem);
        Assert.Same(second, _w.Information.Data);
    }

    [Fact]
    public void A_flick_released_while_moving_keeps_the_last_frame_s_movement_as_its_speed()
    {
        StartWith(coins: 0);
        var at = _w.SlotPixel(_w.Vehicle(ItemId.Taxi));
        _w.Press(at);
        // The finger goes to 4, 14 and then 20 pixels. The first step starts the drag, the second
        // scrolls by 10 pixels, and the release frame scrolls by the last 6.
        _w.Host.Frame(true, at + new Vec2(0, 4));
        _w.Host.Frame(true, at + new Vec2(0, 14));
        float y = _w.List.listPosition.Y;
        _w.Release(at + new Vec2(0, 20));
        Assert.Equal(y + 6 * UnitsPerPixel, _w.List.listPosition.Y, 4);
        // The speed is the last frame's movement in list units times 100, so 6 pixels give 600
        // pixels' worth of units per second. The earlier 10 pixel step leaves no trace in it.
        Assert.Equal(6 * UnitsPerPixel * 100, _w.List.yVelocity, 3);

        // The inertia: the first frame after the release moves by the velocity's share of a frame, then 0.9 of it.
        float v = _w.List.yVelocity;
        y = _w.List.listPosition.Y;
        _w.Frame();
        Assert.Equal(y + v / 60f, _w.List.listPosition.Y, 4);
        Assert.Equal(v * 0.9f, _w.List.yVelocity, 4);
    }

    [Fact]
    public void A_finger_lifted_in_the_frame_it_first_moves_ends_the_drag_without_following_the_pointer_later()
    {
        StartWith(coins: 0);
        var at = _w.SlotPixel(_w.Vehicle(ItemId.Taxi));
        _w.Press(at);
        // The finger moves and lifts in the same frame, so the drag starts and ends at once. The 3
        // pixels neither scroll the list nor count as a tap.
        _w.Release(at + new Vec2(0, 3));
        float y = _w.List.listPosition.Y;

        // The mouse wanders without a button; the next press lands somewhere else.
        _w.Host.Frame(false, at + new Vec2(0, 80));
        // If the drag were still open, these 80 pixel moves would carry the list along and the
        // comparison of y below would fail.
        _w.Host.Frame(false, at + new Vec2(0, 160));
        Assert.Equal(AutoShopScreen.MAIN_UPDATING, Shop.State);
        _w.Press(at + new Vec2(0, 200));
        Assert.Equal(y, _w.List.listPosition.Y);
        Assert.Null(Shop.SelectedItem);
    }

    [Fact]
    public void A_press_and_lift_within_one_frame_still_opens_the_item()
    {
        StartWith(coins: 0);
        var taxi = _w.Vehicle(ItemId.Taxi);
        // The input is set directly and the scene stepped once by hand, in place of the Press and
        // Release pair used elsewhere. The item has to open from this one step and the plain frame
        // after it.
        _w.Scene.Input.Set(true, true, false, _w.SlotPixel(taxi));
        _w.Scene.Step(_w.Host.FrameTime);
        _w.Frame();
        Assert.Same(taxi, Shop.SelectedItem);
        Assert.Equal(AutoShopScreen.ITEM_INFORMATION_PANEL_UPDATING, Shop.State);
    }
}
