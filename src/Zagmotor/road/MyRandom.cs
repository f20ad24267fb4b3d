using Zagmotor.Platform;

namespace Zagmotor.Road;

/// <summary>Uniform random numbers for the generators; each owner keeps its own instance.</summary>
public class MyRandom
{
    private UniformRandom _random;

    /// <summary>Seeded from the clock, or reproducibly when the process was given a seed (<see cref="RandomSeed"/>).</summary>
    public MyRandom() { _random = new UniformRandom(); }

    public MyRandom(int seed) { _random = new UniformRandom(seed); }

    /// <summary>Starts the sequence of the seed again, as a new instance with that seed would.</summary>
    public void Reseed(int seed) => _random = new UniformRandom(seed);

    /// <summary>Integer with min ≤ result &lt; max; min when max equals min.</summary>
    public virtual int Range(int min, int max) => _random.Next(min, max);

    /// <summary>(max − min) × u + min with u uniform in [0, 1).</summary>
    public virtual float Range(float min, float max) => (max - min) * ToUnitFloat(_random.NextDouble()) + min;

    /// <summary>A double in [0, 1) as a float in [0, 1): values just below 1 would otherwise round up to 1.</summary>
    internal static float ToUnitFloat(double u)
    {
        const float largestBelowOne = 0.99999994f;
        float f = (float)u;
        return f < 1f ? f : largestBelowOne;
    }
}
