
namespace Zagmotor.Platform;

/// <summary>Uniform pseudo-random numbers.</summary>
public sealed class UniformRandom
{
    private readonly Random _random;
    public UniformRandom(int seed) { _random = new Random(seed); }

    /// <summary>Seeded from the clock, or from the process seed when one was set (for reproducible runs).</summary>
    public UniformRandom() : this(RandomSeed.Next()) { }

    /// <summary>Next value in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>Integer with min ≤ result &lt; max; min when max ≤ min.</summary>
    public int Next(int min, int max) => max <= min ? min : _random.Next(min, max);
}
