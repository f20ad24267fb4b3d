
namespace Zagmotor.Platform;

/// <summary>Seeds for new generators: the clock's millisecond tick, or a sequence derived from a set seed.</summary>
public static class RandomSeed
{
    private static int? _override;
    private static int _counter;

    /// <summary>Makes every generator created from now on reproducible (the command line's --seed).</summary>
    public static void Set(int? seed) { _override = seed; _counter = 0; }

    /// <summary>Where the sequence stands, so that seeds drawn aside (a game nobody plays) can be given back.</summary>
    public static (int? seed, int counter) Save() => (_override, Volatile.Read(ref _counter));

    public static void Restore((int? seed, int counter) saved) { _override = saved.seed; Volatile.Write(ref _counter, saved.counter); }

    public static int Next()
    {
        if (_override is int s) return unchecked(s + Interlocked.Increment(ref _counter) * 7919);
        return unchecked((int)Environment.TickCount64 ^ Interlocked.Increment(ref _counter) * 7919);
    }
}
