using System.Globalization;
using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.Tests.Fixtures;

/// <summary>A temporary data folder, a clock pinned to UTC+1 and a recording log.</summary>
public sealed class TestWorld : IDisposable
{
    public static readonly TimeZoneInfo UtcPlusOne =
        TimeZoneInfo.CreateCustomTimeZone("Test+01", TimeSpan.FromHours(1), "Test+01", "Test+01");

    /// <summary>15:00 UTC on 17 December 2026: 16:00 on the pinned clock.</summary>
    public static readonly DateTime UtcNow = new(2026, 12, 17, 15, 0, 0, DateTimeKind.Utc);

    public static SystemClock NewClock() => new(UtcPlusOne, () => UtcNow);

    /// <param name="utcNow">The clock's time, when a test moves it; <see cref="UtcNow"/> otherwise.</param>
    public TestWorld(Func<DateTime>? utcNow = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "zagmotor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Services = new PlatformServices(Folder) { Clock = utcNow == null ? NewClock() : new SystemClock(UtcPlusOne, utcNow), Log = Log };
    }

    public string Folder { get; }
    public MemoryLog Log { get; } = new();
    public PlatformServices Services { get; }
    public string SavePath => Path.Combine(Folder, "save.dat");

    public Scene NewScene() => new(Services);

    /// <summary>
    /// Sorted names, so tests can compare whole lists; subfolders are left out.
    /// </summary>
    public string[] FilesInFolder() => Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        // An IOException while deleting does not fail the test; other exceptions still do.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every field of a record, for comparing records.</summary>
    public static string Describe(GameData d) => string.Join(' ',
        d.version, d.totalScore, d.highScore, (int)d.selectedVehicleId, d.coins, d.repairKits,
        d.vehiclesPurchaseData == null ? "-" : string.Concat(d.vehiclesPurchaseData.Select(f => f ? '1' : '0')),
        d.gamePlayCount, d.freeRepairKitLastAvailTimeStamp.Ticks.ToString(CultureInfo.InvariantCulture), d.freeRepairKitLastAvailTimeStamp.Kind);
}
