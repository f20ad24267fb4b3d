/*
 * Checks the shop's scrolling list in a headless scene: grid layout, hit testing, scrolling, owned
 * flags and slot contents, and then the authored catalogue. A fixture builds a scene whose camera
 * object carries the list. Its render step assigns the section data, applies the owned flags and
 * renders last, so the tests inspect slots only after that call. Results are read back through the
 * items, which hold their slots, and through the sections, whose data is then in display order.
 * Sections are queried with world points, the list itself with screen pixels. The catalogue checks
 * use the real content instead of the fixture.
 */
using Zagmotor.Platform;
using Zagmotor.Props;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Shop;

/// <summary>A bare list: the list camera with its sections, a minimal slot template and one red model.</summary>
internal sealed class ListFixture
{
    public static readonly Rgba8 Red = new(200, 30, 30, 255);

    /// <summary>
    /// The defaults make the list 2 × 2.8125 = 5.625 units wide, exactly three columns of 1.875. On
    /// 540 pixels that is 96 pixels per unit, so the 960-pixel screen is 10 units high.
    /// </summary>
    public ListFixture(int width = 540, int height = 960, float halfWidth = 2.8125f)
    {
        Scene = TestScene.Create(width, height);
        var cameraObject = Scene.CreateObject("Autoshop");
        // The camera stands away from the world origin, so mixing up local and world points gives
        // a result far off: the list's left edge is at world x = 60 − 2.8125 = 57.1875. The list's
        // local z of 20 cancels the camera's −20 and puts the content at world z = 0.
        cameraObject.Transform.Position = new Vec3(60, 0, -20);
        Camera = cameraObject.AddComponent<Camera>();
        List = cameraObject.AddComponent<AutoshopList>();
        List.halfWidth = halfWidth;
        List.list = Scene.CreateObject("List", cameraObject.Transform);
        List.list.Transform.LocalPosition = new Vec3(0, 0, 20);
        List.itemListHeader = Scene.CreateObject("KitsHeader", List.list.Transform);
        List.itemList = Scene.CreateObject("Kits", List.list.Transform).AddComponent<ItemList>();
        List.carListHeader = Scene.CreateObject("CarsHeader", List.list.Transform);
        List.carList = Scene.CreateObject("Cars", List.list.Transform).AddComponent<ItemList>();
        List.itemList.itemSlotTemplate = List.carList.itemSlotTemplate = SlotTemplate(Scene);
        // The items made by this fixture share this one template model, so whatever a slot does to
        // its model must happen on a copy, or it would show in the other slots.
        Model = ModelTemplate(Scene, "Car");
        Host = new HeadlessHost(Scene);
    }

    public Scene Scene { get; }
    public Camera Camera { get; }
    public AutoshopList List { get; }
    public GameObject Model { get; }
    public HeadlessHost Host { get; }

    public static GameObject SlotTemplate(Scene scene)
    {
        var root = scene.CreateTemplate("Slot");
        var slot = root.AddComponent<ItemSlot>();
        slot.vehicleSlot = scene.CreateTemplate("VehicleSlot", root.Transform);
        TextLabel Label(string name, Transform parent) => scene.CreateTemplate(name, parent).AddComponent<TextLabel>();
        slot.nameText = Label("Name", root.Transform);
        slot.nameTextShadow = Label("NameShadow", root.Transform);
        slot.priceText = Label("Price", root.Transform);
        // The price shadow hangs under the price label, while the name's shadow sits beside its
        // label on the root. AssertSlot therefore checks the active state on the price label
        // alone.
        slot.priceTextShadow = Label("PriceShadow", slot.priceText.Transform);
        slot.purchasedLabel = scene.CreateTemplate("Owned", root.Transform);
        return root;
    }

    /// <summary>One object with a red three-vertex mesh, a mesh blacker and a rotator that is off.</summary>
    public static GameObject ModelTemplate(Scene scene, string name)
    {
        var model = scene.CreateTemplate(name);
        var mesh = new Mesh(name);
        mesh.SetVertices(new Vec3[] { Vec3.Zero, Vec3.UnitX, Vec3.UnitY });
        // The colours run parallel to the vertices, one for each. ColorsOf reads them back from a
        // slot's copy to tell a blackened model from a coloured one.
        mesh.SetColors(new[] { Red, Red, Red });
        mesh.SetTriangles(new[] { 0, 1, 2 });
        model.AddComponent<MeshFilter>().Mesh = mesh;
        model.AddComponent<MeshRenderer>();
        model.AddComponent<MeshBlacker>();
        model.AddComponent<Rotator>().Enabled = false;
        return model;
    }

    /// <summary>
    /// The order is the place in the shop and is independent of the item's position in the array
    /// handed to Render.
    /// </summary>
    public ItemData Vehicle(string name, int order, int price = 100) =>
        new() { id = ItemId.Taxi, name = name, description = name + " text", price = price, order = order, modelTemplate = Model };

    /// <summary>
    /// A pack is consumable and gets no owned flag, because Render passes flags for the vehicles
    /// alone.
    /// </summary>
    public ItemData Pack(string name, int order, int amount, int price = 30) =>
        new() { id = ItemId.RepairKit, name = name, price = price, order = order, amount = amount, consumable = true, modelTemplate = Model };

    /// <summary>Fills both sections (vehicles with the given owned flags) and renders the list.</summary>
    public void Render(ItemData[] packs, ItemData[] vehicles, bool[]? owned = null)
    {
        List.itemList.data = packs;
        List.carList.data = vehicles;
        // Flag i belongs to vehicles[i] as the caller passed them, not to the i-th one shown.
        // Without flags, a new array of the same length makes every vehicle unowned.
        List.SetVehiclesPurchaseData(owned ?? new bool[vehicles.Length]);
        List.RenderList();
    }

    /// <summary>Twenty vehicles shown in reverse of their authored order.</summary>
    public ItemData[] TwentyVehicles() => Enumerable.Range(0, 20).Select(i => Vehicle("V" + i, 19 - i)).ToArray();

    public static Rgba8[] ColorsOf(ItemData item) => MeshOf(item).Colors.ToArray();

    /// <summary>
    /// Usable only once rendering has given the item a slot; a missing slot, filter or mesh ends in
    /// a null reference exception. Child 0 of the vehicle slot is the slot's own copy of the model,
    /// not the template.
    /// </summary>
    public static Mesh MeshOf(ItemData item) => item.itemSlot!.vehicleSlot.Transform.GetChild(0).GameObject.GetComponent<MeshFilter>()!.Mesh!;

    /// <summary>The world point at (x, y) of a section's grid (x right, y down from its top left corner).</summary>
    public static Vec3 InSection(ItemList section, float x, float y) => section.Transform.Position + new Vec3(x, -y, 0);
}

/// <summary>
/// Each test builds its own fixture, so scroll offsets, purchases and blackened models do not carry
/// over from one case to the next.
/// </summary>
public sealed class ShopListTests
{
    /// <summary>
    /// Authored item i has order 19 − i, so display place i holds authored item 19 − i, and its
    /// index still tells that authored place. Place 7, for example, is column 7 % 3 = 1 and row 7 /
    /// 3 = 2, at (1.875, −5).
    /// </summary>
    [Fact]
    public void Twenty_vehicles_fill_seven_rows_of_three_in_display_order_with_copies_of_their_models_on_the_UI_layer()
    {
        var f = new ListFixture();
        var vehicles = f.TwentyVehicles();
        f.Render([], vehicles);

        var cars = f.List.carList;
        for (int i = 0; i < 20; i++)
        {
            var item = cars.data[i];
            Assert.Equal(19 - i, item.index);
            Assert.Equal(i, item.order);
            var slot = item.itemSlot!.Transform;
            Assert.Equal(item.name, slot.GameObject.Name);
            Assert.Same(cars.Transform, slot.Parent);
            Assert.Equal(new Vec3(i % 3 * 1.875f, -(i / 3) * 2.5f, 0), slot.LocalPosition);
            var model = slot.GameObject.GetComponent<ItemSlot>()!.vehicleSlot.Transform.GetChild(0).GameObject;
            Assert.Equal(Layers.UI, model.Layer);
            Assert.Equal(Vec3.Zero, model.Transform.LocalPosition);
            Assert.False(model.IsTemplate);
        }
        // One direct child per item: the unfilled twenty-first cell gets no filler slot, and an
        // empty section gets no children.
        Assert.Equal(new[] { 20, 0 }, new[] { cars.Transform.ChildCount, f.List.itemList.Transform.ChildCount });
    }

    /// <summary>
    /// Cells are 1.875 wide and 2.5 high, and the cell number is row × 3 + column: (3.0, 16.0) is
    /// column 1 of row 6, so 19. Several points lie just past an edge, such as 1.9 against 1.875,
    /// 2.6 against 2.5 and 5.7 against 5.625.
    /// </summary>
    public static TheoryData<float, float, int> GridPoints => new()
    {
        // x, y (down from the grid's top left), cell or −1
        { 0.1f, 0.1f, 0 },
        { 1.9f, 0.1f, 1 },
        { 5.6f, 2.4f, 2 },
        { 0.1f, 2.6f, 3 },
        { 1.0f, 16.0f, 18 },
        { 3.0f, 16.0f, 19 },
        { 4.0f, 16.0f, -1 }, // the empty third cell of the last row
        { 1.0f, 17.6f, -1 }, // below the grid
        { -0.1f, 1.0f, -1 }, // left of it
        { 1.0f, -0.1f, -1 }, // above it
        { 5.7f, 1.0f, -1 },  // right of it
    };

    [Theory]
    [MemberData(nameof(GridPoints))]
    public void A_point_finds_the_item_of_its_cell_and_nothing_outside_the_filled_cells(float x, float y, int cell)
    {
        var f = new ListFixture();
        f.Render([], f.TwentyVehicles());
        var cars = f.List.carList;
        var point = ListFixture.InSection(cars, x, y);

        Assert.Equal(cell >= 0, cars.Contains(point));
        // GetClickedItem is asked only about points that Contains accepts; these cases set no rule
        // for its result elsewhere.
        if (cell >= 0) Assert.Same(cars.data[cell], cars.GetClickedItem(point));
    }

    /// <summary>
    /// With half width 3 the area is 6 units wide, but three columns fill only 5.625 of it. For x =
    /// 5.8 the column is 5.8 / 1.875 = 3.09, so 3, and row 0 × 3 + 3 would name cell 3, the first
    /// of the next row, if the column were not checked as well.
    /// </summary>
    [Fact]
    public void A_grid_area_wider_than_three_columns_does_not_take_a_point_beyond_the_third_column_for_the_next_row()
    {
        var f = new ListFixture(halfWidth: 3f);
        f.Render([], f.TwentyVehicles());
        var cars = f.List.carList;
        Assert.Equal(6f, cars.width);

        Assert.False(cars.Contains(ListFixture.InSection(cars, 5.8f, 1.0f)));
        Assert.True(cars.Contains(ListFixture.InSection(cars, 5.6f, 1.0f)));
    }

    /// <summary>
    /// The orders show B first, then A, then C. The flags go in and come out by authored place, so
    /// the true at place 0 stays with A although A is shown second.
    /// </summary>
    [Fact]
    public void Owned_flags_belong_to_the_authored_order_and_come_back_in_it_after_a_purchase()
    {
        var f = new ListFixture();
        var a = f.Vehicle("A", order: 1);
        var b = f.Vehicle("B", order: 0);
        var c = f.Vehicle("C", order: 2);
        f.Render([], [a, b, c], owned: [true, false, false]);

        Assert.Equal([b, a, c], f.List.carList.data);
        Assert.True(a.purchased);
        Assert.False(b.purchased);
        Assert.Equal([true, false, false], f.List.GetVehiclesPurchaseData());

        c.Purchase();
        var flags = f.List.GetVehiclesPurchaseData();
        Assert.Equal([true, false, true], flags);
        // Every call must hand out a new array, so that changing one result cannot alter another.
        Assert.NotSame(flags, f.List.GetVehiclesPurchaseData());
    }

    [Fact]
    public void A_slot_shows_a_pack_with_its_price_an_owned_vehicle_in_colour_and_an_unowned_one_black_as_question_marks()
    {
        var f = new ListFixture();
        // The doubled backslash puts two characters, a backslash and an n, into the name. The slot
        // must turn them into a real line break, which is what the expected texts contain.
        var pack = f.Pack("Repair\\nKit", 0, 1, price: 30);
        var owned = f.Vehicle("Ice Cream\\nTruck", 0, price: 250);
        var locked = f.Vehicle("Racer", 1, price: 2000);
        f.Render([pack], [owned, locked], owned: [true, false]);

        AssertSlot(pack, "Repair\nKit", price: "30", ownedMarker: false, black: false);
        AssertSlot(owned, "Ice Cream\nTruck", price: null, ownedMarker: true, black: false);
        AssertSlot(locked, "???", price: "2000", ownedMarker: false, black: true);
        // The model's colours are its own copy: the template's mesh keeps its colours.
        Assert.Equal(ListFixture.Red, f.Model.GetComponent<MeshFilter>()!.Mesh!.Colors[0]);

        // No second render follows: the purchase itself must bring the existing slot up to date,
        // including the model's colours that were black until now.
        locked.Purchase();
        AssertSlot(locked, "Racer", price: null, ownedMarker: true, black: false);
    }

    /// <summary>
    /// A null price means that the price label must be inactive, and its text is then not compared.
    /// Black keeps alpha 255, so only the red, green and blue of a locked model go to zero.
    /// </summary>
    private static void AssertSlot(ItemData item, string name, string? price, bool ownedMarker, bool black)
    {
        var slot = item.itemSlot!;
        Assert.Same(item, slot.Data);
        Assert.Equal(name, slot.nameText.Text);
        Assert.Equal(name, slot.nameTextShadow.Text);
        Assert.Equal(price != null, slot.priceText.GameObject.ActiveSelf);
        if (price != null) Assert.Equal([price, price], new[] { slot.priceText.Text, slot.priceTextShadow.Text });
        Assert.Equal(ownedMarker, slot.purchasedLabel.ActiveSelf);
        var expected = black ? new Rgba8(0, 0, 0, 255) : ListFixture.Red;
        Assert.All(ListFixture.ColorsOf(item), c => Assert.Equal(expected, c));
    }

    /// <summary>
    /// A screen pixel is 5.625 / width units. For 540 × 960 the full height is 10 units; less the
    /// band of 1.19933 it leaves 8.80067, whose half is 4.400335 and whose share of 10 is 0.880067.
    /// For 768 × 1024 it is 7.5 units, leaving 6.30067.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // screen, list half width → half height of the view, viewport height
        { 540, 960, 4.400335f, 0.8800670f },
        { 1080, 1920, 4.400335f, 0.8800670f },
        { 1080, 2400, 5.650335f, 0.9040536f },
        { 768, 1024, 3.150335f, 0.8400893f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_list_camera_covers_the_screen_below_the_header_band_and_the_content_hangs_from_its_top_left(int w, int h, float halfHeight, float viewportHeight)
    {
        var f = new ListFixture(w, h);
        f.Render([f.Pack("Kit", 0, 1)], f.TwentyVehicles());
        var l = f.List;

        Assert.Same(f.Camera, l.viewport);
        Assert.Equal(1f, f.Camera.Depth);
        Assert.Equal(halfHeight, l.halfHeight, 4);
        Assert.Equal(halfHeight, f.Camera.OrthographicSize, 4);
        Assert.Equal(0f, f.Camera.Viewport.y);
        Assert.Equal(1f, f.Camera.Viewport.width);
        Assert.Equal(viewportHeight, f.Camera.Viewport.height, 5);
        // The band left above the viewport is 1.19933 units of the list's scale.
        Assert.Equal(1.19933f, (1f - viewportHeight) * 2f * halfHeight / viewportHeight, 4);

        // The view is centred on the camera, so the content's origin sits half a width to the left
        // of it and half a height above it.
        Assert.Equal(new Vec3(-2.8125f, l.halfHeight, 20f), l.list.Transform.LocalPosition);
        // Downwards from the top: a header of 0.75, one row of packs (2.5) to −3.25, a second
        // header of 0.75 to −4, then seven rows of vehicles (17.5) ending at −21.5.
        Assert.Equal(new Vec3(0, -0.75f, 0), l.itemList.Transform.LocalPosition);
        Assert.Equal(new Vec3(0, -3.25f, 0), l.carListHeader.Transform.LocalPosition);
        Assert.Equal(new Vec3(0, -4f, 0), l.carList.Transform.LocalPosition);
        Assert.Equal(new[] { 5.625f, 2.5f, 5.625f, 17.5f }, new[] { l.itemList.width, l.itemList.height, l.carList.width, l.carList.height });
        // Scrolling raises the content's y from YMin, where the tops meet, to YMax, where the end
        // at 21.5 meets the view's bottom. With half height 4.400335 that is 4.400335 to
        // 17.099665.
        Assert.Equal(halfHeight, l.YMin, 4);
        Assert.Equal(21.5f - halfHeight, l.YMax, 4);

        // The content's top left corner is the view's top left corner.
        var topLeft = f.Camera.WorldToScreenPoint(l.itemListHeader.Transform.Position);
        Assert.Equal(0f, topLeft.X, 2);
        // Screen y counts from the bottom, so the top of the view is 0.880067 × 960 = 844.86
        // pixels up on the first screen.
        Assert.Equal(viewportHeight * h, topLeft.Y, 1);

        // At the far limit the last row's bottom edge sits on the view's bottom edge: no empty band under it.
        l.Scroll(1000f);
        Assert.Equal(l.YMax, l.listPosition.Y);
        var bottom = f.Camera.WorldToScreenPoint(l.carList.Transform.Position + new Vec3(0, -l.carList.height, 0));
        Assert.Equal(0f, bottom.Y, 1);
    }

    /// <summary>
    /// No packs are given, yet the far limit of 21.5 − 8.80067 = 12.69933 is the one that a single
    /// row of packs gives, so an empty section must count for the same height. Each move starts
    /// from the clamped position: 100 and then −3 ends at 12.69933 − 3 = 9.69933.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f }, 2f)]
    [InlineData(new[] { 2f, -1.5f }, 0.5f)]
    [InlineData(new[] { -0.001f }, 0f)]          // above the top: stops exactly at the top
    [InlineData(new[] { 100f }, 12.69933f)]      // beyond the end: stops exactly at the end (21.5 − the view's 8.80067)
    [InlineData(new[] { 100f, -3f }, 9.69933f)]
    public void Scrolling_moves_the_content_and_stops_exactly_at_either_limit(float[] moves, float offset)
    {
        var f = new ListFixture();
        f.Render([], f.TwentyVehicles());
        foreach (float m in moves) f.List.Scroll(m);

        Assert.Equal(f.List.YMin + offset, f.List.listPosition.Y, 4);
        // The position that the limits apply to and the transform that moves the content must stay
        // equal.
        Assert.Equal(f.List.listPosition, f.List.list.Transform.LocalPosition);
    }

    /// <summary>
    /// A frame moves the list by velocity / 60 and then takes the velocity down to nine tenths.
    /// Starting from 6, the first frame moves it 0.1 and the second 5.4 / 60 = 0.09, which makes
    /// 0.19.
    /// </summary>
    [Fact]
    public void A_fling_carries_on_with_the_velocity_decaying_by_a_tenth_per_frame_and_stays_clamped_at_a_limit()
    {
        var f = new ListFixture();
        f.Render([], f.TwentyVehicles());
        // A frame hook drives the list, as the shop screen does.
        var hook = f.Scene.CreateObject("Hook").AddComponent<FrameHook>();
        hook.Run = f.List.CustomUpdate;
        float y0 = f.List.listPosition.Y;

        f.List.yVelocity = 6f;
        f.Host.Frame();
        Assert.Equal(y0 + 6f / 60f, f.List.listPosition.Y, 5);
        Assert.Equal(5.4f, f.List.yVelocity, 5);
        f.Host.Frame();
        Assert.Equal(y0 + (6f + 5.4f) / 60f, f.List.listPosition.Y, 5);
        // The whole fling: 6 / 60 / (1 − 0.9) = 1 unit.
        f.Host.RunFrames(300);
        Assert.Equal(y0 + 1f, f.List.listPosition.Y, 3);

        // The list is about 1 unit from its top, and the first frame alone asks for 1000 / 60 =
        // 16.7 units back, so the clamp acts at once. The limit does not clear the velocity: after
        // three frames it is −1000 × 0.729 = −729.
        f.List.yVelocity = -1000f;
        f.Host.RunFrames(3);
        Assert.Equal(f.List.YMin, f.List.listPosition.Y);
        Assert.True(f.List.yVelocity < -700f);
        f.Host.RunFrames(100);
        Assert.Equal(f.List.YMin, f.List.listPosition.Y);
    }

    /// <summary>
    /// The view is 844.86 pixels high on this screen, so y = 844.8 is just inside and 845.5 just
    /// outside. The corner (0, 0) and the right edge x = 540 count as inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(540f, 844.8f, true)]
    [InlineData(270f, 845.5f, false)] // in the header band
    [InlineData(541f, 100f, false)]
    [InlineData(-1f, 100f, false)]
    public void Only_points_in_the_list_camera_s_rectangle_are_on_the_list(float x, float y, bool inside)
    {
        var f = new ListFixture();
        f.Render([], f.TwentyVehicles());
        Assert.Equal(inside, f.List.Contains(new Vec3(x, y, 0)));
    }

    [Fact]
    public void A_screen_point_finds_the_item_drawn_under_it_in_either_section()
    {
        var f = new ListFixture();
        var pack = f.Pack("Kit", 0, 1);
        f.Render([pack], f.TwentyVehicles());
        // The depth is cut to 0, so the list has to find the item from x and y alone.
        Vec3 Pixel(Vec3 world) => f.Camera.WorldToScreenPoint(world) with { Z = 0 };
        var packCentre = Pixel(ListFixture.InSection(f.List.itemList, 0.9f, 1.2f));
        var secondCar = Pixel(ListFixture.InSection(f.List.carList, 2.8f, 1.2f));
        // A point 0.3 above the vehicle grid lies in the 0.75 high header: on the list, but on no
        // item.
        var header = Pixel(ListFixture.InSection(f.List.carList, 0.9f, -0.3f));

        Assert.True(f.List.IsItemClicked(packCentre));
        Assert.Same(pack, f.List.GetClickedItem(packCentre));
        Assert.Same(f.List.carList.data[1], f.List.GetClickedItem(secondCar));
        Assert.False(f.List.IsItemClicked(header));

        // One row further down the list shows under the same point once the content has moved up by a row.
        f.List.Scroll(2.5f);
        // A row is three cells, so data[1] gives way to data[1 + 3]. The scroll of 2.5 is well
        // inside the limit of 12.69933 and is not cut short.
        Assert.Same(f.List.carList.data[4], f.List.GetClickedItem(secondCar));
    }
}

/// <summary>
/// Ties the authored arrays to the record. The purchase flags carry no id, only a position, so
/// moving a vehicle or inserting one before others would hand existing flags to different vehicles.
/// </summary>
public sealed class CatalogueTests
{
    [Fact]
    public void The_vehicles_are_authored_in_id_order_so_that_the_record_s_flag_i_is_vehicle_3_plus_i_and_show_cheapest_first()
    {
        var scene = TestScene.Create();
        Zagmotor.Content.VehicleTemplates.Register(scene);
        var vehicles = Zagmotor.Content.Catalogue.VehicleItems(e => Zagmotor.Content.ShopModels.For(scene, e));
        var packs = Zagmotor.Content.Catalogue.RepairKitItems(e => Zagmotor.Content.ShopModels.For(scene, e));

        // Every id from the Sedan on is a vehicle, listed once, in id order.
        Assert.Equal(Enum.GetValues<ItemId>().Where(id => id >= ItemId.Sedan).Order(), vehicles.Select(v => v.id));
        // The check above follows the enum's members and this one their numbers. Together they
        // also rule out a gap in the ids, which would break the step from flag i to id 3 + i.
        Assert.Equal(Enumerable.Range(3, vehicles.Length).Select(i => (ItemId)i), vehicles.Select(v => v.id));
        Assert.Equal(Zagmotor.Content.Catalogue.VehicleIds, vehicles.Select(v => v.id));
        // A new record must start with its selected vehicle already owned, and that vehicle must
        // be the first authored one.
        Assert.True(Zagmotor.Content.GameScene.StartingRecord().vehiclesPurchaseData![0] && vehicles[0].id == Zagmotor.Content.GameScene.StartingRecord().selectedVehicleId);
        foreach (var section in new[] { vehicles, packs })
        {
            // Sorted, the orders must be exactly 0 to n − 1, so no two items of a section claim
            // the same place and none is left out.
            Assert.Equal(Enumerable.Range(0, section.Length), section.Select(i => i.order).Order());
            var shown = section.OrderBy(i => i.order).Select(i => i.price).ToArray();
            // Neighbours with equal prices pass; only a drop in price along the display order
            // fails.
            Assert.Equal(shown.Order(), shown);
            Assert.All(section, i => Assert.NotNull(i.modelTemplate!.GetComponent<MeshBlacker>()));
        }
        Assert.All(packs, p => Assert.True(p.consumable && p.amount > 0 && p.id == ItemId.RepairKit));
        // Exactly one pack holds a single kit; with the check above, the others must hold more
        // than one.
        Assert.Equal(1, packs.Count(p => p.amount == 1));
    }
}
