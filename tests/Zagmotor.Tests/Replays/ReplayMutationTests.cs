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

/// <summary>A short in-process version of the playback fuzz run: mutated replays played in a headless game.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class ReplayPlaybackMutationTests
{
    [Fact]
    public void Mutated_replays_play_to_an_end_within_their_frames()
    {
        using var stage = new ReplayTargets.PlaybackStage();
        var rng = new Random(20270104);
        var seeds = ReplayTargets.Seeds().Select(s => s.bytes).ToArray();
        foreach (var seed in seeds) ReplayTargets.Play(seed, stage);
        for (int i = 0; i < 6000; i++) ReplayTargets.Play(SaveMutationTests.Mutate(rng, seeds[rng.Next(seeds.Length)]), stage);
        Assert.True(stage.Played > 400, $"only {stage.Played} of the mutated files played");
    }
}
