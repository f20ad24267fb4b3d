using Zagmotor.Platform;

namespace Zagmotor.Shop;

/// <summary>
/// One item of the shop's catalogue: a pack of repair kits (bought again and again) or a vehicle (bought once).
/// Everything but <see cref="index"/>, <see cref="purchased"/> and <see cref="itemSlot"/> is authored content.
/// </summary>
public sealed class ItemData
{
    /// <summary>Position of the record in its section's authored array; set when the section is laid out.</summary>
    public int index;
    /// <summary>Display position in the section's grid; the orders of one section are 0..n−1.</summary>
    public int order;
    /// <summary>The item's model, copied into its list slot and into the item panels.</summary>
    public GameObject? modelTemplate;
    public ItemId id;
    /// <summary>Display name; a backslash-n in it is a line break.</summary>
    public string name = "";
    /// <summary>Text of the information panel; a backslash-n in it is a line break.</summary>
    public string description = "";
    public int price;
    /// <summary>A pack of repair kits (true) or a vehicle (false).</summary>
    public bool consumable;
    /// <summary>Repair kits a pack gives.</summary>
    public int amount;
    /// <summary>The vehicle is owned.</summary>
    public bool purchased;
    /// <summary>The list slot showing this item.</summary>
    public ItemSlot? itemSlot;

    /// <summary>The vehicle is now owned; its list slot shows it so.</summary>
    public void Purchase()
    {
        purchased = true;
        itemSlot?.MarkItemPurchased();
    }

    /// <summary>An authored text with its backslash-n pairs turned into line breaks.</summary>
    public static string WithLineBreaks(string authored) => authored.Replace("\\n", "\n", StringComparison.Ordinal);
}
