using Zagmotor.Platform;
using Zagmotor.Services;
using Zagmotor.Shop;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>
/// The shop as the editor would have set it up: its header panel with the back button and its own counters, the
/// list with its camera, both sections and the slot template, the item information panel, and the
/// <see cref="AutoShopScreen"/> on the game manager's object.
/// </summary>
public static class ShopContent
{
    /// <summary>Half the width of the list camera's view: three columns exactly.</summary>
    public const float LIST_HALF_WIDTH = 1.5f * ItemList.COLUMN_WIDTH;
    /// <summary>Where the list camera looks, far to the side of everything the UI camera shows.</summary>
    public static readonly Vec3 LIST_OFFSET = new(60f, 0f, 0f);
    public const float SHOP_DEPTH = 12f;
    public const float INFORMATION_DEPTH = 3f;
    /// <summary>The card drawn in a list slot, centred in its cell; the slot's model stays inside it.</summary>
    public const float SLOT_CARD_WIDTH = 1.72f, SLOT_CARD_HEIGHT = 2.36f;
    /// <summary>The models are at game scale (a car is about 0.75 long); a list slot shows a car about 1.15 wide.</summary>
    public const float SLOT_MODEL_SCALE = 1.35f;
    /// <summary>The model in a list slot stands turned three-quarters and tilted a little towards the viewer.</summary>
    public static readonly System.Numerics.Quaternion SLOT_MODEL_ROTATION = Rotation.Euler(-68f, 135f, 0f);
    /// <summary>The information panel shows its model larger than its own scale gives.</summary>
    public const float AVATAR_SLOT_SCALE = 12f;

    public static readonly Rgba ListSky = UISprites.Hex(0xBFE6FF);
    /// <summary>The marks of the vehicle being driven.</summary>
    public static readonly Rgba DrivingColor = UISprites.Orange;

    public sealed record Parts(AutoShopScreen Screen, UIPanel ShopPanel, AutoshopList List, ItemInformationPanel InformationPanel);

    /// <summary>
    /// Builds the shop under <paramref name="uiRoot"/> and adds its screen to the game manager's object (before the
    /// game manager itself). The game-wide counters (<paramref name="countersPanel"/>, with the repair kit icon a
    /// bought pack flies to), the sharing manager and the pop-out panel come from the rest of the game.
    /// </summary>
    public static Parts Build(Scene scene, Transform uiRoot, GameObject gameManagerObject, float uiHalfWidth,
        GameObject countersPanel, GameObject repairKitCounterIcon, SharingManager sharingManager, ItemPoppedOutPanel poppedOutPanel,
        Func<Catalogue.Entry, GameObject>? models = null)
    {
        models ??= e => ShopModels.For(scene, e);

        // ---- the shop's own panel: the header band over the list ----
        var panelObject = UIFactory.Object(scene, "AutoshopPanel", uiRoot, new Vec3(0, 0, SHOP_DEPTH));
        var panel = panelObject.AddComponent<UIPanel>();
        var p = panelObject.Transform;
        // The band covers what the list camera leaves at the top, in UI units.
        float band = AutoshopList.HEADER_BAND * uiHalfWidth / LIST_HALF_WIDTH;

        var header = UIFactory.Sprite(scene, "Header", p, Vec3.Zero, ShopSprites.HeaderBand(2f * uiHalfWidth + 0.2f, band + 0.04f));
        UIFactory.Anchored(header.GameObject, Anchor.UpperCenter, new Vec3(0, 0, 1f));
        var back = UIFactory.AddButton<Button>(scene, "BackButton", p, Vec3.Zero, AutoShopScreen.BACK_BUTTON,
            ShopSprites.Round(UISprites.Orange, 0.74f, ShopSprites.Icon.Back, "ShopBack"));
        UIFactory.Anchored(back.GameObject, Anchor.UpperLeft, new Vec3(0.58f, -band * 0.5f + 0.02f, 0));
        var title = UIFactory.Stroked(scene, "Title", p, Vec3.Zero, "SHOP", 0.62f, Rgba.White, UISprites.Navy, 0.045f);
        UIFactory.Anchored(title.GameObject, Anchor.UpperCenter, new Vec3(-0.55f, -band * 0.5f + 0.01f, 0));
        var coins = Counter(scene, p, "Coins", ShopSprites.Coin(0.42f, "ShopCoin"), new Vec3(-0.92f, -band * 0.5f + 0.29f, 0));
        var kits = Counter(scene, p, "RepairKits", ShopSprites.RepairKit(0.46f, "ShopKit"), new Vec3(-0.92f, -band * 0.5f - 0.29f, 0));
        panel.buttons = [back];

        // ---- the list and its camera (hidden until the shop opens; the panel hides it with itself) ----
        var autoshop = UIFactory.Object(scene, "Autoshop", p, LIST_OFFSET);
        autoshop.SetActive(false);
        var camera = autoshop.AddComponent<Camera>();
        camera.CullingMask = Layers.Mask(Layers.UI);
        camera.Clear = CameraClear.SolidColor;
        camera.Background = ListSky;
        var autoshopList = autoshop.AddComponent<AutoshopList>();
        autoshopList.halfWidth = LIST_HALF_WIDTH;
        autoshopList.viewport = camera;
        UIFactory.Sprite(scene, "Backdrop", autoshop.Transform, new Vec3(0, 0, 40f), ShopSprites.ListBackground(2f * LIST_HALF_WIDTH + 0.5f, 16f));

        var list = UIFactory.Object(scene, "List", autoshop.Transform, new Vec3(0, 0, 20f));
        autoshopList.list = list;
        var slotTemplate = SlotTemplate(scene);
        autoshopList.itemListHeader = SectionHeader(scene, list.Transform, "RepairKitsHeader", "REPAIR KITS", UISprites.Pink);
        autoshopList.itemList = Section(scene, list.Transform, "RepairKits", slotTemplate, Catalogue.RepairKitItems(models));
        autoshopList.carListHeader = SectionHeader(scene, list.Transform, "VehiclesHeader", "VEHICLES", UISprites.Purple);
        autoshopList.carList = Section(scene, list.Transform, "Vehicles", slotTemplate, Catalogue.VehicleItems(models));

        // ---- the item information panel ----
        var information = InformationPanel(scene, uiRoot);

        // ---- the screen ----
        var screen = gameManagerObject.AddComponent<AutoShopScreen>();
        screen.Autoshop = autoshop;
        screen.uiPanel = panel;
        screen.autoshopList = autoshopList;
        screen.goldAndRepairKitPanel = countersPanel;
        screen.itemInformationPanel = information;
        screen.itemPoppedOutPanel = poppedOutPanel;
        screen.coinsText = coins;
        screen.repairKitsText = kits;
        screen.sharingManager = sharingManager;
        screen.repairKitIconTransform = repairKitCounterIcon;
        return new Parts(screen, panel, autoshopList, information);
    }

    private static StrokedText Counter(Scene scene, Transform parent, string name, Sprite icon, Vec3 offset)
    {
        var pill = UIFactory.Sprite(scene, name, parent, Vec3.Zero, ShopSprites.Pill(1.5f, 0.5f, "Shop" + name + "Pill"));
        UIFactory.Anchored(pill.GameObject, Anchor.UpperRight, offset);
        UIFactory.Sprite(scene, "Icon", pill.Transform, new Vec3(-0.52f, 0, -0.2f), icon);
        return UIFactory.Stroked(scene, "Count", pill.Transform, new Vec3(0.16f, 0.01f, -0.2f), "0", 0.38f, Rgba.White, UISprites.Navy, 0.03f);
    }

    private static GameObject SectionHeader(Scene scene, Transform list, string name, string text, Rgba color)
    {
        var header = UIFactory.Object(scene, name, list, Vec3.Zero);
        var ribbon = UIFactory.Sprite(scene, "Ribbon", header.Transform, new Vec3(LIST_HALF_WIDTH, -0.42f, 1f),
            ShopSprites.Ribbon(2f * LIST_HALF_WIDTH - 0.3f, 0.52f, name + "Ribbon"), color);
        UIFactory.Stroked(scene, "Text", ribbon.Transform, new Vec3(0, 0.01f, -0.2f), text, 0.36f, Rgba.White, Darker(color), 0.03f);
        return header;
    }

    private static ItemList Section(Scene scene, Transform list, string name, GameObject slotTemplate, ItemData[] items)
    {
        var section = UIFactory.Object(scene, name, list, Vec3.Zero).AddComponent<ItemList>();
        section.itemSlotTemplate = slotTemplate;
        section.data = items;
        return section;
    }

    /// <summary>One grid cell: a card, the model in a three-quarter view, the name, and the price or the owned badge.</summary>
    private static GameObject SlotTemplate(Scene scene)
    {
        const float cx = ItemList.COLUMN_WIDTH * 0.5f, cy = -ItemList.ROW_HEIGHT * 0.5f;
        var root = scene.CreateTemplate("ItemSlot");
        root.Layer = Layers.UI;
        var slot = root.AddComponent<ItemSlot>();
        var t = root.Transform;

        TemplateSprite(scene, "Card", t, new Vec3(cx, cy, 2f), ShopSprites.SlotCard(SLOT_CARD_WIDTH, SLOT_CARD_HEIGHT));

        var model = Template(scene, "VehicleSlot", t, new Vec3(cx, cy + 0.12f, -1.2f));
        model.Transform.LocalRotation = SLOT_MODEL_ROTATION;
        model.Transform.LocalScale = new Vec3(SLOT_MODEL_SCALE);
        slot.vehicleSlot = model;

        (slot.nameText, slot.nameTextShadow) = TemplateText(scene, t, "Name", new Vec3(cx, cy - 0.47f, 0), 0.28f, MenuContent.Ink, TextAnchor.MiddleCenter);

        // The price, left-aligned after its coin; its shadow and coin hide with it.
        var price = Template(scene, "Price", t, new Vec3(cx - 0.06f, cy - 0.98f, 0));
        slot.priceText = TemplateLabel(scene, price, "", 0.29f, UISprites.Hex(0xC06A00), TextAnchor.MiddleLeft);
        slot.priceTextShadow = TemplateLabel(scene, Template(scene, "Shadow", price.Transform, new Vec3(0.012f, -0.018f, 0.01f)), "", 0.29f,
            UISprites.Hex(0xFFE9B0), TextAnchor.MiddleLeft);
        TemplateSprite(scene, "Coin", price.Transform, new Vec3(-0.19f, 0.005f, 0), ShopSprites.Coin(0.29f, "SlotCoin"));

        var owned = TemplateSprite(scene, "Owned", t, new Vec3(cx, cy - 0.98f, 0), ShopSprites.OwnedBadge(1.5f, 0.42f)).GameObject;
        TemplateLabel(scene, Template(scene, "Label", owned.Transform, new Vec3(0.16f, 0.005f, -0.05f)), "OWNED", 0.28f, Rgba.White, TextAnchor.MiddleCenter);
        slot.purchasedLabel = owned;

        // The vehicle being driven wears this in place of the owned marker.
        var driving = TemplateSprite(scene, "Driving", t, new Vec3(cx, cy - 0.98f, 0), ShopSprites.Ribbon(1.62f, 0.42f, "DrivingBadge"));
        driving.Color = DrivingColor;
        TemplateLabel(scene, Template(scene, "Label", driving.Transform, new Vec3(0, 0.005f, -0.05f)), "DRIVING", 0.28f, Rgba.White, TextAnchor.MiddleCenter);
        driving.GameObject.SetActive(false);
        slot.drivingLabel = driving.GameObject;
        return root;
    }

    // ---- the information panel ---------------------------------------------------------------------------------

    private static ItemInformationPanel InformationPanel(Scene scene, Transform uiRoot)
    {
        var o = UIFactory.Object(scene, "ItemInformationPanel", uiRoot, new Vec3(0, 0, INFORMATION_DEPTH));
        var panel = o.AddComponent<ItemInformationPanel>();
        var t = o.Transform;

        var dim = MenuContent.Backdrop(scene, t, new Vec3(0, 0, 4f));
        var card = UIFactory.Sprite(scene, "Card", t, new Vec3(0, -0.1f, 2.5f), ShopSprites.Card(5.3f, 7.1f, "InformationCard"));
        var c = card.Transform;
        // The card slides (a scaled card would give its price button no width to lay its text out with).
        var cardSlide = card.GameObject.AddComponent<SlideUIAnimationEffect>();
        cardSlide.inPosition = UI.Position.Right;
        cardSlide.inCurve = Curves.BackOut(0f, 0.85f, 0.06f);
        cardSlide.outCurve = Curves.EaseOut(0.25f, 1f);
        cardSlide.inTimeScale = 2.4f;
        cardSlide.outTimeScale = 2.8f;

        UIFactory.Sprite(scene, "Glow", c, new Vec3(0, 1.75f, -0.1f), ShopSprites.Glow(3.4f, "InformationGlow"), UISprites.Hex(0xFFE27A, 0.75f))
            .GameObject.AddComponent<Props.Rotator>();
        panel.AvatarSlot = UIFactory.Object(scene, "AvatarSlot", c, new Vec3(0, 1.0f, -1.8f));
        panel.AvatarSlot.Transform.LocalScale = new Vec3(AVATAR_SLOT_SCALE);

        panel.nameText = UIFactory.Label(scene, "Name", c, new Vec3(0, -0.22f, -0.3f), "", 0.5f, MenuContent.Ink);
        panel.nameText.LineSpacing = 1.0f;
        panel.descriptionText = UIFactory.Label(scene, "Description", c, new Vec3(0, -1.32f, -0.3f), "", 0.29f, MenuContent.SoftInk);
        panel.descriptionText.LineSpacing = 1.1f;

        var buy = UIFactory.IconButton(scene, "PurchaseButton", c, new Vec3(0, -2.75f, -0.4f), AutoShopScreen.PURCHASE_BUTTON,
            ShopSprites.Rounded(UISprites.Green, 3.0f, 0.95f, "PurchaseButton"), ShopSprites.Coin(0.5f, "PurchaseCoin"), "0", 0.52f);
        var select = UIFactory.TextButton(scene, "SelectButton", c, new Vec3(0, -2.75f, -0.4f), AutoShopScreen.SELECT_BUTTON,
            ShopSprites.Rounded(UISprites.Orange, 3.0f, 0.95f, "SelectButton"), "DRIVE IT!", 0.5f);
        var cancel = UIFactory.AddButton<Button>(scene, "CancelButton", c, new Vec3(2.3f, 3.28f, -0.4f), AutoShopScreen.CANCEL_BUTTON,
            ShopSprites.Round(UISprites.Pink, 0.72f, ShopSprites.Icon.Close, "CancelButton"));
        var share = UIFactory.AddButton<Button>(scene, "ShareButton", c, new Vec3(-2.3f, 3.28f, -0.4f), AutoShopScreen.SHARE_BUTTON,
            ShopSprites.Round(UISprites.Blue, 0.72f, ShopSprites.Icon.Share, "ShareButton"));
        panel.purchaseButton = buy;
        panel.selectButton = select;
        var driving = UIFactory.Sprite(scene, "Driving", c, new Vec3(0, 3.28f, -0.4f), ShopSprites.Ribbon(1.9f, 0.5f, "DrivingRibbon"), DrivingColor);
        UIFactory.Stroked(scene, "Text", driving.Transform, new Vec3(0, 0.01f, -0.2f), "DRIVING", 0.32f, Rgba.White, UISprites.Navy, 0.03f);
        driving.GameObject.SetActive(false);
        panel.drivingBadge = driving.GameObject;
        panel.buttons = [cancel, buy, select, share];
        panel.animationEffects = [MenuContent.Fade(dim, 0.55f), cardSlide];
        return panel;
    }

    // ---- template pieces ---------------------------------------------------------------------------------------

    private static GameObject Template(Scene scene, string name, Transform parent, Vec3 localPosition)
    {
        var o = scene.CreateTemplate(name, parent);
        o.Layer = Layers.UI;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static SpriteRenderer TemplateSprite(Scene scene, string name, Transform parent, Vec3 localPosition, Sprite sprite)
    {
        var sr = Template(scene, name, parent, localPosition).AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        return sr;
    }

    private static TextLabel TemplateLabel(Scene scene, GameObject o, string text, float size, Rgba color, TextAnchor anchor)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Anchor = anchor;
        label.Alignment = ((int)anchor % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right };
        label.LineSpacing = 0.95f;
        return label;
    }

    /// <summary>A label with a light copy just below and behind it (a slight emboss on the card).</summary>
    private static (TextLabel text, TextLabel shadow) TemplateText(Scene scene, Transform parent, string name, Vec3 at, float size, Rgba color, TextAnchor anchor)
    {
        var text = TemplateLabel(scene, Template(scene, name, parent, at), "", size, color, anchor);
        var shadow = TemplateLabel(scene, Template(scene, "Shadow", text.Transform, new Vec3(0, -0.018f, 0.01f)), "", size, Rgba.White, anchor);
        return (text, shadow);
    }

    private static Rgba Darker(Rgba c) => new(c.r * 0.45f, c.g * 0.45f, c.b * 0.45f, 1f);
}
