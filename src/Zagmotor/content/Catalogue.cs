using Zagmotor.Platform;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>
/// The shop's catalogue: three packs of repair kits and the vehicles, with their names, descriptions, prices,
/// models and display order. The vehicles are authored in the order of their ids, so that the player record's
/// owned-flag i belongs to vehicle id 3 + i (the Sedan, owned from the start, is entry 0). They are shown cheapest
/// first.
/// </summary>
/// <remarks>
/// The vehicle list is this one: the game manager's vehicle table, the save's owned flags and chosen vehicle, the
/// vehicle templates and the showroom all read it from <see cref="Vehicles"/>. A new vehicle is its id, its line
/// here and its model.
/// </remarks>
public static class Catalogue
{
    /// <summary>One authored line of the catalogue.</summary>
    public readonly record struct Entry(ItemId Id, string Name, string Description, int Price, int Amount = 0)
    {
        /// <summary>A vehicle's model: builds it into the kit and returns its footprint's half width and front z.</summary>
        internal Func<VehicleKit, (float HalfWidth, float Front)>? Model { get; init; }
    }

    public static readonly Entry[] RepairKitPacks =
    [
        new(ItemId.RepairKit, "Repair Kit", "One crash, undone.\\nDuct tape, a wrench and\\na lot of optimism.", 30, 1),
        new(ItemId.RepairKit, "3 Repair Kits", "Three second chances.\\nFor drivers who like\\nto live a little.", 75, 3),
        new(ItemId.RepairKit, "10 Repair Kits", "A whole crate of do-overs.\\nThe city's lampposts\\nfear you already.", 200, 10),
    ];

    /// <summary>The vehicles in id order (the owned flags' order), each with its price.</summary>
    public static readonly Entry[] Vehicles =
    [
        new(ItemId.Sedan, "Sedan", "Four doors, four wheels,\\nzero drama. Mostly.", 0) { Model = VehicleModels.Sedan },
        new(ItemId.SUV, "SUV", "Sits up high, sees the\\nturns coming. Sometimes.", 150) { Model = VehicleModels.Suv },
        new(ItemId.IceCreamTruck, "Ice Cream\\nTruck", "Plays a jingle at every\\ncorner. Brakes for nobody.", 250) { Model = VehicleModels.IceCreamTruck },
        new(ItemId.HotdogTruck, "Hotdog\\nTruck", "Relish the zig.\\nMustard the zag.", 300) { Model = VehicleModels.HotdogTruck },
        new(ItemId.LinemanTruck, "Lineman\\nTruck", "Fixes the power lines\\nyou nearly drove into.", 600) { Model = VehicleModels.LinemanTruck },
        new(ItemId.GarbageTruck, "Garbage\\nTruck", "Takes out the trash and\\ntakes every corner.", 900) { Model = VehicleModels.GarbageTruck },
        new(ItemId.DumpTruck, "Dump Truck", "Heavy, honest and\\nsurprisingly nimble.", 1000) { Model = VehicleModels.DumpTruck },
        new(ItemId.OilTruck, "Oil Truck", "Full tank, steady hands.\\nPlease don't crash.", 1100) { Model = VehicleModels.OilTruck },
        new(ItemId.BullDozer, "Bulldozer", "Technically not a car.\\nTechnically unstoppable.", 1400) { Model = VehicleModels.BullDozer },
        new(ItemId.FireTruck, "Fire Truck", "Hot on the road,\\ncool under pressure.", 1250) { Model = VehicleModels.FireTruck },
        new(ItemId.TowingPickup, "Tow Truck", "Tows the cars you\\nleft at the corners.", 450) { Model = VehicleModels.TowingPickup },
        new(ItemId.MediaVan, "News Van", "Breaking news: you\\nmade the turn!", 400) { Model = VehicleModels.MediaVan },
        new(ItemId.Taxi, "Taxi", "Knows every shortcut.\\nTakes none of them.", 100) { Model = VehicleModels.Taxi },
        new(ItemId.PoliceCar, "Police Car", "Zig-zagging is not\\na crime. Yet.", 350) { Model = VehicleModels.PoliceCar },
        new(ItemId.SchoolBus, "School Bus", "Big, yellow and\\nalways late.", 800) { Model = VehicleModels.SchoolBus },
        new(ItemId.Ambulance, "Ambulance", "Comes with its own\\nrepair kit. Probably.", 700) { Model = VehicleModels.Ambulance },
        new(ItemId.Wrangler, "Off-Roader", "Built for the wild.\\nStuck with the city.", 500) { Model = VehicleModels.Wrangler },
        new(ItemId.F1, "Racer", "Fastest thing in town,\\nnow on public roads.", 2000) { Model = VehicleModels.F1 },
        new(ItemId.Porche, "Roadster", "Low, loud and\\nawfully shiny.", 1600) { Model = VehicleModels.Porche },
        new(ItemId.MiniCooper, "Mini", "Small car, big turns.\\nParks anywhere.", 200) { Model = VehicleModels.MiniCooper },
    ];

    /// <summary>The vehicle ids in the list's (owned flags') order.</summary>
    public static readonly ItemId[] VehicleIds = Array.ConvertAll(Vehicles, e => e.Id);

    public static int VehicleCount => Vehicles.Length;

    public static bool IsVehicle(ItemId id) => Array.IndexOf(VehicleIds, id) >= 0;

    /// <summary>The vehicle's line; throws when the id is no vehicle.</summary>
    public static Entry Vehicle(ItemId id) =>
        Array.IndexOf(VehicleIds, id) is var i and >= 0 ? Vehicles[i] : throw new ArgumentOutOfRangeException(nameof(id), id, "not a vehicle");

    /// <summary>The repair-kit section's records, in authored order, shown as authored.</summary>
    public static ItemData[] RepairKitItems(Func<Entry, GameObject> model) => Items(RepairKitPacks, consumable: true, model);

    /// <summary>The vehicle section's records, in authored (id) order, shown cheapest first.</summary>
    public static ItemData[] VehicleItems(Func<Entry, GameObject> model) => Items(Vehicles, consumable: false, model);

    private static ItemData[] Items(Entry[] entries, bool consumable, Func<Entry, GameObject> model)
    {
        // Display order: by price, ties in authored order.
        var byPrice = Enumerable.Range(0, entries.Length).OrderBy(i => entries[i].Price).ThenBy(i => i).ToArray();
        var items = new ItemData[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            items[i] = new ItemData
            {
                id = e.Id,
                name = e.Name,
                description = e.Description,
                price = e.Price,
                consumable = consumable,
                amount = e.Amount,
                order = Array.IndexOf(byPrice, i),
                modelTemplate = model(e),
            };
        }
        return items;
    }
}
