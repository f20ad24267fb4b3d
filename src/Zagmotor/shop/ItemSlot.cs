using System.Globalization;
using Zagmotor.Platform;

namespace Zagmotor.Shop;

/// <summary>One cell of the shop list: the item's model, its name, and its price or the owned marker.</summary>
public sealed class ItemSlot : Component
{
    /// <summary>Parent of the item's model.</summary>
    public GameObject vehicleSlot = null!;
    public TextLabel nameText = null!, nameTextShadow = null!;
    /// <summary>The price; hiding it hides what is authored under it (its shadow, its coin).</summary>
    public TextLabel priceText = null!, priceTextShadow = null!;
    public GameObject purchasedLabel = null!;
    /// <summary>Shown instead of the owned marker on the vehicle being driven; optional.</summary>
    public GameObject? drivingLabel;
    internal ItemData? _data;
    private SpriteRenderer? _card;

    public ItemData? Data => _data;

    public void SetData(ItemData data)
    {
        _data = data;
        string name = ItemData.WithLineBreaks(data.name);
        if (data.consumable)
        {
            purchasedLabel.SetActive(false);
            priceText.GameObject.SetActive(true);
            SetPrice(Digits(data.price));
        }
        else if (data.purchased)
        {
            Blacker()?.SetOriginalColor();
            purchasedLabel.SetActive(true);
            priceText.GameObject.SetActive(false);
        }
        else
        {
            Blacker()?.SetBlackColor();
            name = "???";
            purchasedLabel.SetActive(false);
            priceText.GameObject.SetActive(true);
            SetPrice(Digits(data.price));
        }
        drivingLabel?.SetActive(false);
        SetName(name);
        data.itemSlot = this;
    }

    /// <summary>Marks or unmarks the slot as the vehicle being driven (an owned vehicle only).</summary>
    public void SetDriving(bool driving)
    {
        if (drivingLabel == null || _data == null) return;
        bool show = driving && _data is { consumable: false, purchased: true };
        drivingLabel.SetActive(show);
        if (_data is { consumable: false, purchased: true }) purchasedLabel.SetActive(!show);
    }

    /// <summary>The slot's card in world space (its first picture), or its cell when it has none.</summary>
    public Bounds CardBounds => (_card ??= GameObject.GetComponentInChildren<SpriteRenderer>(true))?.Bounds
        ?? Bounds.FromCenterSize(Transform.Position + new Vec3(ItemList.COLUMN_WIDTH * 0.5f, -ItemList.ROW_HEIGHT * 0.5f, 0f),
            new Vec3(ItemList.COLUMN_WIDTH, ItemList.ROW_HEIGHT, 0f));

    public bool IsMarkedDriving => drivingLabel != null && drivingLabel.ActiveSelf;

    public void SetName(string text)
    {
        nameText.Text = text;
        nameTextShadow.Text = text;
    }

    public void SetPrice(string text)
    {
        priceText.Text = text;
        priceTextShadow.Text = text;
    }

    /// <summary>The vehicle has just been bought: owned marker, authored colours, its real name.</summary>
    public void MarkItemPurchased()
    {
        purchasedLabel.SetActive(true);
        priceText.GameObject.SetActive(false);
        Blacker()?.SetOriginalColor();
        SetName(ItemData.WithLineBreaks(_data!.name));
    }

    private MeshBlacker? Blacker() => vehicleSlot.GetComponentInChildren<MeshBlacker>(true);

    internal static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
