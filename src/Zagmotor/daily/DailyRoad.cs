using System.Globalization;
using Zagmotor.Platform;
using Zagmotor.Road;

namespace Zagmotor.Daily;

/// <summary>
/// The road of the day: one city a day, the same for every player of a version, laid out from a seed made from the
/// UTC date alone. A run takes its day when it starts and keeps that road to its end, over midnight too.
/// </summary>
public static class DailyRoad
{
    /// <summary>The UTC date now on the device's clock.</summary>
    public static DateOnly Today(IClock clock) => DateOnly.FromDateTime(clock.ToUniversal(clock.Now));

    /// <summary>
    /// The city's seed for a day: the day's number mixed (a fixed integer hash, the same on every machine) so that
    /// neighbouring days get unrelated roads.
    /// </summary>
    public static int SeedOf(DateOnly day)
    {
        ulong z = (ulong)day.DayNumber + 0x5A47_4D4F_544F_5221UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return unchecked((int)z ^ (int)(z >> 32));
    }

    /// <summary>The day within <paramref name="daysBack"/> days of <paramref name="today"/> (either way) whose road has this seed, or null.</summary>
    public static DateOnly? DayOfSeed(int seed, DateOnly today, int daysBack = 400)
    {
        for (int d = 0; d <= daysBack; d++)
        {
            if (SeedOf(today.AddDays(-d)) == seed) return today.AddDays(-d);
            if (d > 0 && SeedOf(today.AddDays(d)) == seed) return today.AddDays(d);
        }
        return null;
    }

    public static string Name(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Lays out the city of <paramref name="day"/>'s road for the next run. Its first chunk's rows 0..25, which a
    /// new game leaves as the game before left them, get what a first game after start-up finds there (zeros), so
    /// the road is the same whatever was played before; a replay of the run carries them as it carries any.
    /// </summary>
    public static void LayOut(Core.GameManager game, DateOnly day)
    {
        game.Reset(SeedOf(day));
        game.cityGenerationManager!.CarriedRoad = new int[CityGenerationManager.CARRIED_ENTRIES];
    }
}
