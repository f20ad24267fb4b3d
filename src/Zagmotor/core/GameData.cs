using Zagmotor.Shop;

namespace Zagmotor.Core;

/// <summary>
/// The player record: everything that survives a restart. Fields are in save-file order. A new record is all
/// zeros, without vehicle flags, and has never received a free repair kit (tick 0, unspecified kind).
/// </summary>
/// <remarks>
/// <see cref="Exchange"/> is the one place that lists the fields: the save writes and reads the record through it,
/// and <see cref="Copy"/> and <see cref="CopyFrom"/> (a replay keeps the player's record aside while it plays) go
/// through it too. A field added to the record is added there, in its place in the file.
/// </remarks>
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

    /// <summary>Hands every field, in save-file order, to <paramref name="fields"/>, which may read or replace it.</summary>
    public void Exchange(IRecordFields fields)
    {
        fields.Number(ref version);
        fields.Number(ref totalScore);
        fields.Number(ref highScore);
        fields.Vehicle(ref selectedVehicleId);
        fields.Number(ref coins);
        fields.Number(ref repairKits);
        fields.Flags(ref vehiclesPurchaseData);
        fields.Number(ref gamePlayCount);
        fields.Time(ref freeRepairKitLastAvailTimeStamp);
    }

    /// <summary>A record of its own with every field of this one (the vehicle flags in an array of their own).</summary>
    public GameData Copy()
    {
        var copy = new GameData();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>
    /// Every field of <paramref name="from"/> into this record. The flags are copied into this record's own array
    /// when it has the same length (whoever holds that array sees the change), into a new one otherwise.
    /// </summary>
    public void CopyFrom(GameData from)
    {
        var values = new FieldCopy();
        from.Exchange(values);
        values.Reading = false;
        Exchange(values);
    }

    /// <summary>Takes the fields in one pass and gives them back in the next, in the same order.</summary>
    private sealed class FieldCopy : IRecordFields
    {
        private readonly Queue<object?> _values = new();
        public bool Reading = true;

        public void Number(ref int value) => Pass(ref value);
        public void Vehicle(ref ItemId value) => Pass(ref value);
        public void Time(ref DateTime value) => Pass(ref value);

        public void Flags(ref bool[]? value)
        {
            if (Reading) { _values.Enqueue(value?.Clone()); return; }
            var flags = (bool[]?)_values.Dequeue();
            if (flags != null && value != null && value.Length == flags.Length) flags.CopyTo(value, 0);
            else value = flags;
        }

        private void Pass<T>(ref T value)
        {
            if (Reading) _values.Enqueue(value);
            else value = (T)_values.Dequeue()!;
        }
    }
}

/// <summary>What <see cref="GameData.Exchange"/> hands each field of the record to, by the field's kind.</summary>
public interface IRecordFields
{
    void Number(ref int value);
    void Vehicle(ref ItemId value);
    void Flags(ref bool[]? value);
    void Time(ref DateTime value);
}
