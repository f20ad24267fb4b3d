/*
 * Checks which replay files may be raced as a ghost on a given day. Each case in Files builds its
 * bytes only when the test runs, writes them to a temporary world's folder and has
 * DailyHost.ReadGhost judge them against that world's clock. A case carries either null, for a
 * ghost that must load, or a fragment the refusal must contain.
 */
using Zagmotor.Daily;
using Zagmotor.Platform;
using Zagmotor.Replays;
using Zagmotor.Tests.Fixtures;

namespace Zagmotor.Tests.Daily;

public sealed class GhostRefusalTests
{
    /// <summary>
    /// The dates spelled out in the expected refusals follow from this day: 2027-01-03 is Today
    /// minus one, 2027-01-05 Today plus one. Change them together.
    /// </summary>
    private static readonly DateTime Noon = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateOnly Today = DateOnly.FromDateTime(Noon);

    /// <summary>What a file given to race holds: a replay of some seed and version, or other bytes.</summary>
    public static TheoryData<string, Func<byte[]>, string?> Files => new()
    {
        { "today's daily run", () => Replay(DailyRoad.SeedOf(Today)), null },
        { "yesterday's daily run", () => Replay(DailyRoad.SeedOf(Today.AddDays(-1))), "is a run on the daily road of 2027-01-03, and today's (2027-01-04, UTC) is another road" },
        { "tomorrow's, from a clock ahead", () => Replay(DailyRoad.SeedOf(Today.AddDays(1))), "is a run on the daily road of 2027-01-05" },
        { "a run on a city of its own", () => Replay(123456), "is not a run on a daily road" },
        { "another version's daily run", () => Replay(DailyRoad.SeedOf(Today), "0.0.1-other"), "was recorded by version 0.0.1-other of the game and this is version " },
        { "no replay at all", () => "just text"u8.ToArray(), "is no replay: it does not start as a replay does" },
    };

    /// <summary>
    /// A null version means the current one, so a case that gives only a seed can be refused only
    /// over its road.
    /// </summary>
    private static byte[] Replay(int seed, string? version = null) => ReplayFormat.Encode(new Replay
    {
        GameVersion = version ?? ReplayFormat.CurrentGameVersion,
        RunSeed = seed,
        Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)],
    });

    [Theory, MemberData(nameof(Files))]
    public void A_ghost_of_another_day_or_version_is_refused_in_one_line_that_says_why(string what, Func<byte[]> bytes, string? why)
    {
        using var w = new TestWorld(() => Noon);
        string path = Path.Combine(w.Folder, "friend.replay");
        File.WriteAllBytes(path, bytes());

        var ghost = DailyHost.ReadGhost(path, w.Services.Clock, out string refusal);

        if (why == null)
        {
            Assert.NotNull(ghost);
            Assert.Equal("", refusal);
            return;
        }
        // Fragments may stop short, as the one ending in "this is version " does, so the running
        // version's number is not pinned here.
        Assert.Null(ghost);
        Assert.StartsWith(path + " ", refusal);
        Assert.Contains(why, refusal);
        Assert.DoesNotContain('\n', refusal);
        _ = what;
    }
}
