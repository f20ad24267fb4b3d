using Zagmotor.Daily;
using Zagmotor.Platform;
using Zagmotor.Replays;

namespace Zagmotor.Fuzz;

/// <summary>
/// What must hold for any bytes at all in daily.dat. Shared by the AFL++ target and the test suite's mutation run;
/// a broken promise throws.
/// </summary>
public static class DailyTargets
{
    /// <summary>
    /// The decoder never throws and always says why it refuses; what it reads encodes back to the very same bytes.
    /// Each input is also tried with its check sum made right, so that mutations reach the fields behind it.
    /// </summary>
    public static void Decode(ReadOnlySpan<byte> bytes)
    {
        Check(bytes);
        if (CheckSum.Sealed(bytes) is not { } sealedCopy) return;
        Check(sealedCopy);
    }

    private static void Check(ReadOnlySpan<byte> bytes)
    {
        var days = DailyBook.TryDecode(bytes, out string problem);
        if (days == null)
        {
            if (problem.Length == 0) throw new InvalidOperationException("a refusal without a reason");
            return;
        }
        if (days.Count > DailyBook.KEEP_DAYS) throw new InvalidOperationException("more days than are kept");
        if (!DailyBook.Encode(days).AsSpan().SequenceEqual(bytes))
            throw new InvalidOperationException("daily bests that were read encode to other bytes");
        // Whatever an entry holds as its replay, reading it is the replay decoder's, which must not throw either.
        foreach (var d in days) _ = d.Replay;
    }

    /// <summary>Starting points: no days, three days with replays, a broken file.</summary>
    public static IEnumerable<(string name, byte[] bytes)> Seeds()
    {
        var today = new DateOnly(2027, 1, 4);
        yield return ("empty", DailyBook.Encode([]));
        var days = Enumerable.Range(0, 3).Select(d => new DailyBest(today.AddDays(-d), 10 + d, ReplayFormat.Encode(new Replay
        {
            RunSeed = DailyRoad.SeedOf(today.AddDays(-d)),
            Frames = Enumerable.Repeat(new ReplayFrame(1f / 60f, FrameMarks.None), 20 + d).ToArray(),
            EndScore = 10 + d,
        }))).ToList();
        var three = DailyBook.Encode(days);
        yield return ("three", three);
        yield return ("short", three[..30]);
    }
}
