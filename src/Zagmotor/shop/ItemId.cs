namespace Zagmotor.Shop;

/// <summary>What a shop item is. A vehicle's value is what the player record stores as the chosen vehicle.</summary>
public enum ItemId
{
    RepairKit = 1,
    Coins = 2,
    Sedan = 3,
    SUV = 4,
    IceCreamTruck = 5,
    HotdogTruck = 6,
    LinemanTruck = 7,
    GarbageTruck = 8,
    DumpTruck = 9,
    OilTruck = 10,
    BullDozer = 11,
    FireTruck = 12,
    TowingPickup = 13,
    MediaVan = 14,
    Taxi = 15,
    PoliceCar = 16,
    SchoolBus = 17,
    Ambulance = 18,
    Wrangler = 19,
    F1 = 20,
    Porche = 21,
    MiniCooper = 22,
}
