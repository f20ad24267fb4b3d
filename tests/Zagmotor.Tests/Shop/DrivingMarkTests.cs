using Zagmotor.Core;
using Zagmotor.Screens;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Shop;

/// <summary>The shop marks the vehicle being driven, in its list slot and in its panel, and moves the mark when another is chosen.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class DrivingMarkTests : IDisposable
{
    private readonly ShopWorld _w = new(record =>
    {
        record.coins = 0;
        record.vehiclesPurchaseData![(int)ItemId.Taxi - 3] = true;
    });

    public void Dispose() => _w.Dispose();

    private ItemId[] MarkedSlots() => _w.List.carList.data.Where(d => d.itemSlot!.IsMarkedDriving).Select(d => d.id).ToArray();

    private bool OwnedShown(ItemId id) => _w.Vehicle(id).itemSlot!.purchasedLabel.ActiveSelf;

    [Fact]
    public void Only_the_driven_vehicle_is_marked_and_the_mark_follows_a_change_of_vehicle()
    {
        _w.OpenShop();
        Assert.Equal([ItemId.Sedan], MarkedSlots());
        // The driven one wears its mark in place of the owned marker; another owned one keeps "OWNED".
        Assert.Equal((false, true), (OwnedShown(ItemId.Sedan), OwnedShown(ItemId.Taxi)));

        _w.OpenItem(_w.Vehicle(ItemId.Taxi));
        Assert.False(_w.Information.drivingBadge!.ActiveSelf);
        Assert.True(_w.Information.selectButton.IsActive());
        _w.Tap(_w.Information.selectButton);
        Assert.Equal(ItemId.Taxi, _w.Manager.GetSelectedVehicleId());
        // At once, while the list stays on screen under the title.
        Assert.Equal([ItemId.Taxi], MarkedSlots());
        Assert.Equal((true, false), (OwnedShown(ItemId.Sedan), OwnedShown(ItemId.Taxi)));

        // Back in the shop later: the panel of the driven vehicle is marked, another's is not.
        _w.RunUntil(() => _w.Current == _w.Title);
        _w.Manager.ChangeState(GameManager.MAINMENU_STATE);
        _w.OpenShop();
        Assert.Equal([ItemId.Taxi], MarkedSlots());
        _w.OpenItem(_w.Vehicle(ItemId.Taxi));
        Assert.True(_w.Information.drivingBadge!.ActiveInHierarchy);
        Assert.True(_w.Information.selectButton.IsActive(), "the vehicle being driven offers no DRIVE IT!");
        _w.Tap(_w.Information.buttons[AutoShopScreen.CANCEL_BUTTON]);
        _w.RunUntil(() => !_w.Information.GameObject.ActiveSelf);
        _w.OpenItem(_w.Vehicle(ItemId.Sedan));
        Assert.False(_w.Information.drivingBadge!.ActiveSelf);
        Assert.True(_w.Information.selectButton.IsActive());
    }

    [Fact]
    public void Choosing_the_vehicle_being_driven_plays_the_title_with_it_and_keeps_the_run_as_it_stands()
    {
        _w.OpenShop();
        var sedan = _w.Manager.playerController!;
        _w.OpenItem(_w.Vehicle(ItemId.Sedan));
        Assert.True(_w.Information.drivingBadge!.ActiveInHierarchy);

        _w.Tap(_w.Information.selectButton);
        _w.RunUntil(() => _w.Current == _w.Title);
        Assert.Equal(TitleScreen.CHANGE_VEHICLE, _w.Title._state);
        Assert.Same(sedan, _w.Manager.playerController);
        Assert.False(sedan.GameObject.IsDestroyed);
        Assert.Equal([ItemId.Sedan], MarkedSlots());
        _w.RunUntil(() => _w.Current == _w.MenuScreen);
        Assert.Equal(ItemId.Sedan, _w.Manager.GetSelectedVehicleId());
        Assert.False(_w.Information.GameObject.ActiveSelf);
    }

    [Fact]
    public void Vehicles_not_owned_and_packs_never_wear_the_mark()
    {
        _w.OpenShop();
        _w.List.MarkDriving(ItemId.F1); // not owned
        Assert.Empty(MarkedSlots());
        Assert.False(_w.Vehicle(ItemId.F1).itemSlot!.purchasedLabel.ActiveSelf);

        // A pack's slot has the mark too, but asked to wear it, it does not, even marked as bought.
        foreach (var pack in _w.List.itemList.data)
        {
            Assert.NotNull(pack.itemSlot!.drivingLabel);
            pack.Purchase();
            pack.itemSlot.SetDriving(true);
            Assert.False(pack.itemSlot.IsMarkedDriving, pack.name);
        }

        _w.OpenItem(_w.Vehicle(ItemId.F1));
        _w.Information.SetDriving(true);
        Assert.False(_w.Information.drivingBadge!.ActiveSelf);
        _w.Tap(_w.Information.buttons[AutoShopScreen.CANCEL_BUTTON]);
        _w.RunUntil(() => !_w.Information.GameObject.ActiveSelf);

        _w.OpenItem(_w.List.itemList.data[0]);
        _w.Information.SetDriving(true);
        Assert.False(_w.Information.drivingBadge!.ActiveSelf);
    }
}
