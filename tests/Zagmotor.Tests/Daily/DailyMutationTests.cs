using Zagmotor.Fuzz;
using Zagmotor.Tests.Persistence;

namespace Zagmotor.Tests.Daily;

/// <summary>A short in-process version of the daily file's fuzz run (fuzz/README.md): valid files mutated at random.</summary>
public sealed class DailyMutationTests
{
    [Fact]
    public void Mutated_daily_files_never_break_the_decoder_and_what_it_reads_is_what_it_would_write()
    {
        var rng = new Random(20270104);
        var seeds = DailyTargets.Seeds().Select(s => s.bytes).ToArray();
        foreach (var seed in seeds) DailyTargets.Decode(seed);
        for (int i = 0; i < 20000; i++) DailyTargets.Decode(SaveMutationTests.Mutate(rng, seeds[rng.Next(seeds.Length)]));
    }
}
