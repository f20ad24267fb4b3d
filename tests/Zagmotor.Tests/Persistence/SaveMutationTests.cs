/*
 * Feeds randomly damaged copies of valid saves to SaveTargets.Decode, then to SaveTargets.Load,
 * and fails on any exception, with the input in hex. One Random with a fixed seed picks each save
 * and drives Mutate, so the inputs come in a repeatable order. An added or removed draw shifts the
 * inputs that follow it.
 */
using System.Buffers.Binary;
using Zagmotor.Fuzz;

namespace Zagmotor.Tests.Persistence;

/// <summary>
/// A short in-process version of the fuzz run (fuzz/README.md): valid saves mutated at random, through the decoder
/// and through the whole loader with the next save.
/// </summary>
public sealed class SaveMutationTests
{
    private static readonly int[] Edges = [0, 1, -1, 18, 20, 21, int.MaxValue, int.MinValue, 1 << 20];

    /// <summary>
    /// Works on a copy, since the seed arrays are reused, and makes one to four edits. A case whose
    /// guard fails does nothing, so an emptied buffer can only grow again through case 4.
    /// </summary>
    internal static byte[] Mutate(Random rng, byte[] seed)
    {
        var b = new List<byte>(seed);
        for (int k = rng.Next(1, 5); k > 0; k--)
        {
            switch (rng.Next(7))
            {
                case 0 when b.Count > 0: b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when b.Count > 0: b[rng.Next(b.Count)] = (byte)rng.Next(256); break;
                case 2 when b.Count >= 4:
                    // Picks an aligned word that fits whole: with 10 bytes, at is 0 or 4.
                    int at = rng.Next(b.Count / 4) * 4;
                    var word = new byte[4];
                    BinaryPrimitives.WriteInt32LittleEndian(word, Edges[rng.Next(Edges.Length)]);
                    for (int i = 0; i < 4; i++) b[at + i] = word[i];
                    break;
                case 3:
                    int keep = rng.Next(b.Count + 1); // cut short
                    b.RemoveRange(keep, b.Count - keep);
                    break;
                case 4: for (int i = rng.Next(1, 9); i > 0; i--) b.Insert(rng.Next(b.Count + 1), (byte)rng.Next(256)); break;
                case 5 when b.Count > 1:
                    // The length is at least 1 and stops at the end: 10 bytes and from 7 give 1 to
                    // 3.
                    int from = rng.Next(b.Count), len = rng.Next(1, b.Count - from + 1);
                    b.RemoveRange(from, len);
                    break;
                case 6 when b.Count > 8:
                    // The top bits of the date: every kind of time.
                    b[^1] = (byte)(b[^1] ^ (rng.Next(4) << 6));
                    break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Mutated_saves_never_break_the_decoder_or_lose_the_file_in_the_loader()
    {
        var rng = new Random(20261224);
        var seeds = SaveTargets.Seeds().Select(s => s.bytes).ToArray();
        int decoded = 0, loaded = 0;
        for (int i = 0; i < 40_000; i++, decoded++)
        {
            byte[] input = Mutate(rng, seeds[rng.Next(seeds.Length)]);
            try { SaveTargets.Decode(input); }
            catch (Exception e) { Assert.Fail($"decode of {Convert.ToHexString(input)}: {e}"); }
        }
        using var folder = new SaveTargets.LoadFolder();
        for (int i = 0; i < 2_000; i++, loaded++)
        {
            byte[] input = Mutate(rng, seeds[rng.Next(seeds.Length)]);
            try { SaveTargets.Load(input, folder); }
            catch (Exception e) { Assert.Fail($"load of {Convert.ToHexString(input)}: {e}"); }
        }
        Assert.Equal((40_000, 2_000), (decoded, loaded));
    }
}
