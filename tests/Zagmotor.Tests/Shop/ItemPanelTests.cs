/*
 * Checks the two panels that show an item's model in the shop: the information panel, with its
 * texts and buttons, and the pop-out panel shown for repair kits. The tests call the panels
 * directly instead of tapping, on a world whose record owns the taxi and the ice cream truck, so
 * that an owned vehicle, a locked one and a pack are all at hand. Each panel holds one model under
 * its avatar slot. Setting another item destroys the old model, so a test must take Avatar again
 * after each change.
 */
using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Props;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Shop;

[Collection(CitySceneCollection.NAME)]
public sealed class ItemPanelTests : IDisposable
{
    private readonly ShopWorld _w = new(record =>
    {
        record.vehiclesPurchaseData![(int)ItemId.Taxi - 3] = true;
        record.vehiclesPurchaseData[(int)ItemId.IceCreamTruck - 3] = true;
    });

    public void Dispose() => _w.Dispose();

    private ItemInformationPanel Panel => _w.Information;

    /// <summary>Shows the item as the shop does: the panel first, then the item.</summary>
    private GameObject Show(ItemData item)
    {
        Panel.SetActive(true);
        Panel.SetData(item);
        return Panel.Avatar!;
    }

    /// <summary>
    /// Looks at the colour of each vertex in the model's mesh: black means zero red, green and blue
    /// with full alpha. A mesh without vertex colours would also count as black, since All is true
    /// for an empty array.
    /// </summary>
    private static bool IsBlack(GameObject model) =>
        model.GetComponent<MeshFilter>()!.Mesh!.Colors.ToArray().All(c => c.r == 0 && c.g == 0 && c.b == 0 && c.a == 255);

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the absolute value of the dot
    /// product is compared. It is 1 for equal rotations, and the small margin absorbs float error.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{actual} is not {expected}");

    /// <summary>
    /// A null price means that the purchase button is hidden. A locked vehicle shows its price but
    /// hides its name, description and colours, and does not turn.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool, string?, bool> Kinds => new()
    {
        // item, name, description, black, select shown, price on the purchase button, turns
        { "pack", "3 Repair Kits", "Three second chances.\nFor drivers who like\nto live a little.", false, false, "75", true },
        { "owned", "Taxi", "Knows every shortcut.\nTakes none of them.", false, true, null, true },
        // An authored line break shows as one in the panel's name too, as in the list.
        { "two-line name", "Ice Cream\nTruck", "Plays a jingle at every\ncorner. Brakes for nobody.", false, true, null, true },
        { "locked", "???", "???", true, false, "2000", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_information_panel_shows_an_item_by_its_kind(string kind, string name, string description, bool black,
        bool select, string? price, bool turns)
    {
        var item = kind switch
        {
            "pack" => _w.Pack(3),
            "owned" => _w.Vehicle(ItemId.Taxi),
            "two-line name" => _w.Vehicle(ItemId.IceCreamTruck),
            _ => _w.Vehicle(ItemId.F1),
        };
        var model = Show(item);

        Assert.Same(item, Panel.Data);
        Assert.Equal(name, Panel.nameText.Text);
        Assert.Equal(description, Panel.descriptionText.Text);
        Assert.Equal(black, IsBlack(model));
        Assert.Equal(select, Panel.selectButton.IsActive());
        Assert.Equal(price != null, Panel.purchaseButton.IsActive());
        if (price != null) Assert.Equal(price, Panel.purchaseButton.label.text.Text);

        // The copy stands still, turned into view, until the panel is ready for input.
        Assert.Same(Panel.AvatarSlot.Transform, model.Transform.Parent);
        Assert.Equal(Layers.UI, model.Layer);
        Assert.Equal(new Vec3(0.2f), model.Transform.LocalScale);
        AssertRotation(Rotation.Euler(-90, 135, 0), model.Transform.LocalRotation);
        Assert.False(model.GetComponent<Rotator>()!.Enabled);
        Panel.StartRotateVehicle();
        // The call turns the model for a pack or an owned vehicle, but leaves a locked one
        // standing still.
        Assert.Equal(turns, model.GetComponent<Rotator>()!.Enabled);
    }

    [Fact]
    public void Buying_the_shown_vehicle_colours_names_and_turns_it_offers_select_and_marks_its_slot()
    {
        var racer = _w.Vehicle(ItemId.F1);
        var model = Show(racer);
        Panel.StartRotateVehicle();
        var before = model.Transform.LocalRotation;
        _w.Frame();
        // StartRotateVehicle was called, yet the model must not move in the next frame, because
        // the racer is still locked.
        Assert.Equal(before, model.Transform.LocalRotation);

        Panel.PurchaseItem();
        Assert.True(racer.purchased);
        Assert.Equal("Racer", Panel.nameText.Text);
        Assert.Equal("Fastest thing in town,\nnow on public roads.", Panel.descriptionText.Text);
        Assert.False(IsBlack(model));
        Assert.True(Panel.selectButton.IsActive());
        Assert.False(Panel.purchaseButton.IsActive());
        Assert.Equal("Racer", racer.itemSlot!.nameText.Text);
        Assert.True(racer.itemSlot.purchasedLabel.ActiveSelf);

        // The purchase unlocks the turning but the test still asks for it again, then runs a
        // single frame.
        Panel.StartRotateVehicle();
        _w.Frame();
        // One frame adds a quarter of a degree about the model's own z axis. The step is
        // multiplied on the right, so it applies in the model's local frame, after the tilt it
        // already has.
        AssertRotation(before * Rotation.Euler(0, 0, 0.25f), model.Transform.LocalRotation);
    }

    [Fact]
    public void Buying_a_pack_changes_nothing_in_the_panel()
    {
        var pack = _w.Pack(1);
        Show(pack);
        string name = Panel.nameText.Text, description = Panel.descriptionText.Text;

        Panel.PurchaseItem();
        // Unlike a vehicle, a pack is not marked as purchased, so it stays on sale and the
        // purchase button remains.
        Assert.False(pack.purchased);
        Assert.Equal((name, description), (Panel.nameText.Text, Panel.descriptionText.Text));
        Assert.True(Panel.purchaseButton.IsActive());
        Assert.False(Panel.selectButton.IsActive());
    }

    [Fact]
    public void Showing_another_item_replaces_the_model()
    {
        var first = Show(_w.Vehicle(ItemId.Taxi));
        var second = Show(_w.Vehicle(ItemId.F1));

        Assert.True(first.IsDestroyed);
        // The old model must also have left the slot, not just be marked as destroyed, or two
        // models would overlap.
        Assert.Equal(1, Panel.AvatarSlot.Transform.ChildCount);
        Assert.Same(second, Panel.AvatarSlot.Transform.GetChild(0).GameObject);
    }

    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(1, 0.25f)]
    public void The_pop_out_shows_one_model_turned_by_its_slot_or_by_itself(int mode, float scale)
    {
        var panel = _w.Menu.FreeRepairKitPanel;
        panel.SetActive(true);
        var kit = _w.Menu.RepairKitTemplate;
        // The first avatar uses the opposite mode and another scale, so the second call has to
        // undo both. For mode 0 the panel is first set up with mode 1 at 0.5.
        panel.SetAvatar(kit, 0.5f, 1 - mode);
        var first = panel.Avatar!;
        panel.SetAvatar(kit, scale, mode);
        var model = panel.Avatar!;

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, panel.avatarSlot.Transform.ChildCount);
        Assert.Same(panel.avatarSlot.Transform, model.Transform.Parent);
        Assert.Equal(Layers.UI, model.Layer);
        Assert.Equal(new Vec3(scale), model.Transform.LocalScale);
        // One of the two rotators runs, not both: in mode 0 the slot turns and carries the model,
        // in mode 1 the model turns itself and the slot's rotator is switched off.
        Assert.Equal(mode == 0, panel.avatarSlot.GetComponent<RotatorY>()!.Enabled);
        Assert.Equal(mode != 0, model.GetComponent<Rotator>()!.Enabled);
        AssertRotation(mode == 0 ? Rotation.Euler(-63.18f, 135.249f, 0) : Rotation.Euler(235, 0, 0), model.Transform.LocalRotation);

        panel.SetHeaderText("Here's your\nRepair Kit");
        Assert.Equal("Here's your\nRepair Kit", panel.headerText.Text);
    }
}
