/*
 * Drives a seeded road with a callback that answers, for a turn, how far before its line to tap,
 * or null for no tap. One test taps on the line at the turns and expects 3000 rows without a
 * crash; the others spoil one chosen turn per drive and compare the distance travelled with the
 * line recorded for that turn. A new RoadDrive is made for each drive, so the seed alone fixes the
 * road.
 */
namespace Zagmotor.Tests.Road;

/// <summary>The walk, the blocks' colliders and the vehicle agree: tapping at the turns never crashes, and a tap
/// missed or made a row early always does, within a row.</summary>
public class RoadDriveTests
{
    private const float S = RoadWorld.S;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    [InlineData(20260)]
    public void TappingExactlyAtTheTurnsNeverCrashes(int seed)
    {
        var result = new RoadDrive(seed).Drive(rows: 3000, _ => 0f);

        Assert.False(result.Crashed, $"crash after {result.Travelled / S:F1} rows, {result.TurnsPassed} turns");
        Assert.Null(result.OffTilesAt);
        // 3000 / 8 is 375, the turns to expect even if each leg ran the longest 8 rows.
        Assert.True(result.TurnsPassed > 3000 / 8, $"only {result.TurnsPassed} turns");
        Assert.True(result.MaxTapMismatch < 0.02f, $"taps {result.MaxTapMismatch} off the turn centres");
    }

    public static TheoryData<int> Seeds => [3, 11, 4242];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryMissedTapCrashesWithinARow(int seed)
    {
        for (int missed = 1; missed <= 30; missed++)
        {
            var result = new RoadDrive(seed).Drive(rows: 400, t => t.Index == missed ? null : 0f);

            Assert.True(result.Crashed, $"turn {missed} missed without a crash");
            float line = result.TurnLines[missed];
            Assert.Equal(missed + 1, result.TurnLines.Count);
            Assert.InRange(result.Travelled, line, line + S);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryTapARowEarlyCrashesWithinARow(int seed)
    {
        int tried = 0;
        for (int early = 1; early <= 30; early++)
        {
            var drive = new RoadDrive(seed);
            // The callback sets this when the chosen turn comes up, so it means something only
            // after Drive has returned.
            bool longLeg = true;
            var result = drive.Drive(rows: 400, t =>
            {
                if (t.Index != early) return 0f;
                longLeg = t.LegIn >= 2;
                return longLeg ? S : 0f;
            });
            if (!longLeg) continue;   // a row early would be the previous turn
            tried++;

            Assert.True(result.Crashed, $"turn {early} taken a row early without a crash");
            float tapLine = result.TurnLines[early];
            Assert.InRange(result.Travelled, tapLine, tapLine + S);
        }
        // Keeps the test from passing when nearly all the chosen turns were skipped.
        Assert.True(tried >= 10);
    }
}
