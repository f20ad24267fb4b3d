using Zagmotor.Shop;

namespace Zagmotor.Core;

/// <summary>
/// The player record: everything that survives a restart. Fields are in save-file order. A new record is all
/// zeros, without vehicle flags, and has never received a free repair kit (tick 0, unspecified kind).
/// </summary>
public sealed class GameData
{
    public int version;
    public int totalScore;
    public int highScore;
    public ItemId selectedVehicleId;
    public int coins;
    public int repairKits;
    /// <summary>One flag per vehicle of the shop's vehicle list, by the vehicle's index in that list; true = owned.</summary>
    public bool[]? vehiclesPurchaseData;
    public int gamePlayCount;
    /// <summary>Local wall-clock time of the last free repair kit; tick 0 of unspecified kind stands for never.</summary>
    public DateTime freeRepairKitLastAvailTimeStamp = new(0, DateTimeKind.Unspecified);
}
