using Zagmotor.Fuzz;
using Zagmotor.Tests.Persistence;

namespace Zagmotor.Tests.Replays;

/// <summary>A short in-process version of the replay fuzz run (fuzz/README.md): valid replays mutated at random.</summary>
public sealed class ReplayMutationTests
{
    [Fact]
    public void Mutated_replays_never_break_the_decoder_and_what_it_reads_is_what_it_would_write()
    {
        var rng = new Random(20261226);
        var seeds = ReplayTargets.Seeds().Select(s => s.bytes).Append(Zagmotor.Replays.ReplayFormat.Encode(ReplayFormatTests.Sample())).ToArray();
        foreach (var seed in seeds) ReplayTargets.Decode(seed);
        for (int i = 0; i < 20000; i++) ReplayTargets.Decode(SaveMutationTests.Mutate(rng, seeds[rng.Next(seeds.Length)]));
    }
}
