using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Props;
using Zagmotor.UI;

namespace Zagmotor.Shop;

/// <summary>
/// Shows one item large: its model turning slowly, its name and description, and a purchase button with the price
/// or, for an owned vehicle, a select button. A vehicle not owned yet is black, still and called "???".
/// </summary>
public sealed class ItemInformationPanel : UIPanel
{
    public static readonly Quaternion AVATAR_ROTATION = Rotation.Euler(-90f, 135f, 0f);
    public const float AVATAR_SCALE = 0.2f;

    /// <summary>Parent of the item's model.</summary>
    public GameObject AvatarSlot = null!;
    public TextLabel nameText = null!;
    public TextLabel descriptionText = null!;
    public IconLabelButton purchaseButton = null!;
    public Button selectButton = null!;
    /// <summary>Marks the vehicle being driven; optional.</summary>
    public GameObject? drivingBadge;
    internal ItemData? _data;
    internal GameObject? _go;

    public ItemData? Data => _data;
    /// <summary>The model shown.</summary>
    public GameObject? Avatar => _go;

    public override void Init() => base.Init();

    /// <summary>Shows an item; call it right after showing the panel.</summary>
    public void SetData(ItemData data)
    {
        _data = data;
        if (_go != null) Scene.Destroy(_go);
        _go = Scene.Instantiate(data.modelTemplate!, Vec3.Zero, Quaternion.Identity);
        _go.Layer = Layers.NameToLayer("UI");
        var t = _go.Transform;
        t.SetParent(AvatarSlot.Transform, false);
        t.LocalPosition = Vec3.Zero;
        t.LocalRotation = AVATAR_ROTATION;
        t.LocalScale = new Vec3(AVATAR_SCALE);
        SetRotating(false);

        // Shown with its line breaks, like every authored name (the list slot shows it so too).
        nameText.Text = ItemData.WithLineBreaks(data.name);
        descriptionText.Text = ItemData.WithLineBreaks(data.description);
        drivingBadge?.SetActive(false);

        if (data.consumable)
        {
            selectButton.SetActive(false);
            ShowPrice();
        }
        else if (data.purchased)
        {
            Blacker()?.SetOriginalColor();
            selectButton.SetActive(true);
            purchaseButton.SetActive(false);
        }
        else
        {
            Blacker()?.SetBlackColor();
            nameText.Text = "???";
            descriptionText.Text = "???";
            selectButton.SetActive(false);
            ShowPrice();
        }
    }

    /// <summary>
    /// Shows or hides the marker of the vehicle being driven (an owned vehicle only). Its select button stays: it
    /// leads to the title with that vehicle, as for any other owned one.
    /// </summary>
    public void SetDriving(bool driving) =>
        drivingBadge?.SetActive(driving && _data is { consumable: false, purchased: true });

    /// <summary>Packs and owned vehicles turn; a black vehicle stands still.</summary>
    public void StartRotateVehicle()
    {
        SetRotating(true);
        if (_data is { consumable: false, purchased: false }) SetRotating(false);
    }

    /// <summary>The vehicle shown is now owned: colours, name, description and the select button.</summary>
    public void PurchaseItem()
    {
        if (_data == null || _data.consumable) return;
        _data.Purchase();
        Blacker()?.SetOriginalColor();
        nameText.Text = ItemData.WithLineBreaks(_data.name);
        descriptionText.Text = ItemData.WithLineBreaks(_data.description);
        selectButton.SetActive(true);
        purchaseButton.SetActive(false);
    }

    private void ShowPrice()
    {
        purchaseButton.SetActive(true);
        purchaseButton.SetText(ItemSlot.Digits(_data!.price));
    }

    private void SetRotating(bool on)
    {
        if (_go?.GetComponent<Rotator>() is { } rotator) rotator.Enabled = on;
    }

    private MeshBlacker? Blacker() => _go?.GetComponent<MeshBlacker>();
}
