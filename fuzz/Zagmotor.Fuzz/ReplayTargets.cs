using System.Buffers.Binary;
using Zagmotor.Platform;
using Zagmotor.Replays;
using Zagmotor.Shop;

namespace Zagmotor.Fuzz;

/// <summary>
/// What must hold for any bytes at all in a replay file. Shared by the AFL++ target and the test suite's mutation
/// run; a broken promise throws.
/// </summary>
public static class ReplayTargets
{
    /// <summary>
    /// The decoder never throws and always says why it refuses; what it reads encodes back to the very same bytes.
    /// Each input is also tried with its check sum made right, so that mutations reach the fields behind it.
    /// </summary>
    public static void Decode(ReadOnlySpan<byte> bytes)
    {
        Check(bytes);
        if (bytes.Length < 4) return;
        var sealedCopy = bytes.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(sealedCopy.AsSpan(^4), Png.Crc32(sealedCopy.AsSpan(0, sealedCopy.Length - 4)));
        Check(sealedCopy);
    }

    private static void Check(ReadOnlySpan<byte> bytes)
    {
        var replay = ReplayFormat.TryDecode(bytes, out var refusal, out string problem);
        if (replay == null)
        {
            if (refusal == ReplayRefusal.None || problem.Length == 0) throw new InvalidOperationException("a refusal without a reason");
            return;
        }
        if (refusal != ReplayRefusal.None) throw new InvalidOperationException("a replay read with a refusal");
        if (!ReplayFormat.Encode(replay).AsSpan().SequenceEqual(bytes))
            throw new InvalidOperationException("a replay that was read encodes to other bytes");
    }

    /// <summary>Starting points: a steady run, a window's uneven one with presses on the dialog's buttons, a broken one.</summary>
    public static IEnumerable<(string name, byte[] bytes)> Seeds()
    {
        var steady = new Replay { RunSeed = 7, RepairKits = 1, Coins = 50, Frames = Enumerable.Repeat(new ReplayFrame(1f / 60f, FrameMarks.None), 200).ToArray() };
        yield return ("steady", ReplayFormat.Encode(steady));
        var rng = new Random(23);
        var frames = new List<ReplayFrame>();
        for (int i = 0; i < 300; i++)
        {
            var marks = (FrameMarks)(rng.Next(16) << 1) & ~FrameMarks.OnButton;
            int button = -1;
            if (rng.Next(20) == 0) (marks, button) = (marks | FrameMarks.WentDown | FrameMarks.OnButton, rng.Next(2));
            frames.Add(new ReplayFrame((float)(1 / 144.0 + rng.NextDouble() * 0.09), marks, button));
        }
        var window = new Replay
        {
            RunSeed = -5, Vehicle = ItemId.SchoolBus, RepairKits = 2, Coins = 999, HighScore = 31,
            CoinSpins = [1f, -2f, 3f, -4f, 5f, -6f], Frames = frames, EndScore = 12, EndCoins = 1001, EndRepairKits = 1,
        };
        yield return ("window", ReplayFormat.Encode(window));
        yield return ("short", ReplayFormat.Encode(steady)[..40]);
    }
}
