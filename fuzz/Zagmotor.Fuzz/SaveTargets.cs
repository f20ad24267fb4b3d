using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Persistence;
using Zagmotor.Platform;

namespace Zagmotor.Fuzz;

/// <summary>
/// What must hold for any bytes at all in "save.dat". Shared by the AFL++ targets and the test suite's mutation
/// run; a broken promise throws.
/// </summary>
public static class SaveTargets
{
    public static readonly IClock Clock = new SystemClock(
        TimeZoneInfo.CreateCustomTimeZone("Fuzz+01", TimeSpan.FromHours(1), "Fuzz+01", "Fuzz+01"),
        () => new DateTime(2026, 12, 17, 15, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// The decoder never throws; what it reads re-encodes to a file it reads the same way, byte for byte when it
    /// called the input canonical.
    /// </summary>
    public static void Decode(ReadOnlySpan<byte> bytes)
    {
        var status = PersistenceManager.TryDecode(bytes, Clock, out var record, out string problem);
        if (status == PersistenceManager.Decoded.Unreadable)
        {
            if (problem.Length == 0) throw new InvalidOperationException("an unreadable file without a reason");
            return;
        }
        byte[] again = PersistenceManager.Encode(record, Clock);
        if (status == PersistenceManager.Decoded.Canonical && !again.AsSpan().SequenceEqual(bytes))
            throw new InvalidOperationException("a canonical file re-encodes to other bytes");
        if (PersistenceManager.TryDecode(again, Clock, out var back, out _) != PersistenceManager.Decoded.Canonical
            || !PersistenceManager.Encode(back, Clock).AsSpan().SequenceEqual(again))
            throw new InvalidOperationException("a re-encoded record does not read back the same");
    }

    /// <summary>One folder per process for <see cref="Load"/>, with its manager.</summary>
    public sealed class LoadFolder : IDisposable
    {
        public LoadFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zagmotor-fuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
            Manager = new PersistenceManager(new PlatformServices(Path) { Clock = Clock, Log = new MemoryLog() });
        }

        public string Path { get; }
        internal PersistenceManager Manager { get; }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The loader never throws; it reads all or nothing; after it and the next save, the original bytes still
    /// exist in the folder (as the save, or kept beside it), or the save holds every field and flag they held.
    /// </summary>
    public static void Load(ReadOnlySpan<byte> bytes, LoadFolder folder)
    {
        foreach (var f in Directory.GetFiles(folder.Path)) File.Delete(f);
        string save = System.IO.Path.Combine(folder.Path, GameManager.SAVE_FILE_NAME);
        File.WriteAllBytes(save, bytes.ToArray());

        var pm = folder.Manager;
        pm.SetFileName(GameManager.SAVE_FILE_NAME);
        var record = GameScene.StartingRecord();
        byte[] before = PersistenceManager.Encode(record, Clock);
        bool read = pm.Load(record);
        if (!read && !PersistenceManager.Encode(record, Clock).AsSpan().SequenceEqual(before))
            throw new InvalidOperationException("a file that was not read changed the record");
        if (record.vehiclesPurchaseData!.Length != Catalogue.VehicleCount)
            throw new InvalidOperationException("the record's flags changed length");
        pm.Save(record);
        foreach (var f in Directory.GetFiles(folder.Path))
            if (File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)) return;
        // Not kept as it was: then it was a save of an older, shorter vehicle list, and the new save holds all of it.
        if (PersistenceManager.TryDecode(bytes, Clock, out var original, out _) == PersistenceManager.Decoded.Canonical
            && PersistenceManager.TryDecode(File.ReadAllBytes(save), Clock, out var now, out _) == PersistenceManager.Decoded.Canonical
            && original.vehiclesPurchaseData!.Length < now.vehiclesPurchaseData!.Length)
        {
            now.vehiclesPurchaseData = now.vehiclesPurchaseData[..original.vehiclesPurchaseData.Length];
            if (PersistenceManager.Encode(now, Clock).AsSpan().SequenceEqual(bytes)) return;
        }
        throw new InvalidOperationException("the original bytes were lost");
    }

    /// <summary>Starting points: saves of a few records, and a few broken ones.</summary>
    public static IEnumerable<(string name, byte[] bytes)> Seeds()
    {
        var start = GameScene.StartingRecord();
        yield return ("start", PersistenceManager.Encode(start, Clock));
        var played = GameScene.StartingRecord();
        played.totalScore = 1234;
        played.highScore = 56;
        played.coins = int.MaxValue;
        played.repairKits = 3;
        played.gamePlayCount = 78;
        played.selectedVehicleId = Zagmotor.Shop.ItemId.Taxi;
        played.freeRepairKitLastAvailTimeStamp = new DateTime(2026, 12, 17, 16, 0, 0, DateTimeKind.Local);
        for (int i = 0; i < played.vehiclesPurchaseData!.Length; i += 3) played.vehiclesPurchaseData[i] = true;
        yield return ("played", PersistenceManager.Encode(played, Clock));
        var few = GameScene.StartingRecord();
        few.vehiclesPurchaseData = new bool[18];
        yield return ("eighteen-flags", PersistenceManager.Encode(few, Clock));
        yield return ("short", PersistenceManager.Encode(start, Clock)[..30]);
    }
}
