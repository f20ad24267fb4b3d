using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Shop;

/// <summary>
/// One section of the shop list: its items in a grid of three columns, filled left to right and then downwards,
/// each in a slot copied from <see cref="itemSlotTemplate"/> with a copy of the item's model.
/// </summary>
public sealed class ItemList : Component
{
    public const int COLUMNS = 3;
    public const float COLUMN_WIDTH = 1.875f;
    public const float ROW_HEIGHT = 2.5f;

    public GameObject itemSlotTemplate = null!;
    /// <summary>The section's catalogue in authored order; sorted by display order once laid out.</summary>
    public ItemData[] data = [];
    /// <summary>Size of the grid area in world units.</summary>
    public float width, height;

    /// <summary>Sorts the records by their display order and builds one slot per record.</summary>
    public void RenderList()
    {
        var sorted = new ItemData[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            data[i].index = i;
            sorted[data[i].order] = data[i];
        }
        data = sorted;

        int uiLayer = Layers.NameToLayer("UI");
        for (int i = 0; i < data.Length; i++)
        {
            var item = data[i];
            var slotObject = Scene.Instantiate(itemSlotTemplate, Vec3.Zero, Quaternion.Identity);
            slotObject.Name = item.name;
            slotObject.Transform.SetParent(Transform, false);
            slotObject.Transform.LocalPosition = new Vec3(i % COLUMNS * COLUMN_WIDTH, -(i / COLUMNS) * ROW_HEIGHT, 0f);
            slotObject.Transform.LocalRotation = Quaternion.Identity;
            var slot = slotObject.GetComponent<ItemSlot>()!;

            var model = Scene.Instantiate(item.modelTemplate!, Vec3.Zero, Quaternion.Identity);
            model.Layer = uiLayer;
            model.Transform.SetParent(slot.vehicleSlot.Transform, false);
            model.Transform.LocalPosition = Vec3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;

            slot.SetData(item);
        }
    }

    /// <summary>Owned flags, in authored order (call before <see cref="RenderList"/>).</summary>
    public void SetPurchaseData(bool[] purchaseData)
    {
        for (int i = 0; i < data.Length; i++) data[i].purchased = purchaseData[i];
    }

    /// <summary>A new array of the owned flags, entry i for the record authored at position i.</summary>
    public bool[] GetPurchaseData()
    {
        var flags = new bool[data.Length];
        for (int i = 0; i < data.Length; i++) flags[data[i].index] = data[i].purchased;
        return flags;
    }

    public bool Contains(Vec3 worldPosition) => Cell(worldPosition) >= 0;

    /// <summary>The item under a world point that <see cref="Contains"/> accepted.</summary>
    public ItemData GetClickedItem(Vec3 worldPosition) => data[Cell(worldPosition)];

    /// <summary>
    /// The grid cell under a world point, or −1 outside the grid or on a cell without an item. A point to the right
    /// of the third column (a grid area wider than three columns) is in no cell: it would otherwise count as the
    /// first cell of the next row.
    /// </summary>
    private int Cell(Vec3 worldPosition)
    {
        var p = worldPosition - Transform.Position;
        if (p.X < 0f || p.X > width || p.Y > 0f || p.Y < -height) return -1;
        int row = (int)MathF.Floor(p.Y / -ROW_HEIGHT);
        int column = (int)MathF.Floor(p.X / COLUMN_WIDTH);
        if (column >= COLUMNS) return -1;
        int cell = row * COLUMNS + column;
        return cell >= 0 && cell < data.Length ? cell : -1;
    }
}
